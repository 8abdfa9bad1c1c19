using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Mission;

/// <summary>A test game in a mission: map 1 at a chosen level, with helpers to build the mission's pieces.</summary>
internal sealed class MissionTestGame : IDisposable
{
    readonly TestGame game = new();

    public World World => game.World;
    public GamePlatform Platform => game.Platform;
    public KeyValueStore Store => game.Store;

    public MissionTestGame(int level = 1, int map = 1)
    {
        GameValue.mapId = map;
        GameValue.level = level;
        _ = Player.CurrentUser;
    }

    public void Step(int frames = 1) => game.Step(frames);

    /// <summary>Runs frames until the given seconds of real time have passed.</summary>
    public void Run(float seconds) => World.RunFor(seconds);

    public T Add<T>(string name = "Object") where T : Component, new() => new GameObject(name, World).AddComponent<T>();

    /// <summary>A spawner that spawned nothing and then holds the given count of living enemies.</summary>
    public Spwaner Enemies(int count)
    {
        var go = new GameObject("Spawner", World) { Tag = "Spawner" };
        var spawner = go.AddComponent<Spwaner>();
        Step();
        spawner.enemyCount = count;
        return spawner;
    }

    /// <summary>The player's health: a damage component on the "Player" object and the health bar.</summary>
    public (DamageManager dm, HPSlider bar) PlayerHealth(int hp = 100)
    {
        var player = new GameObject("Player", World) { Tag = "Player" };
        var dm = player.AddComponent<DamageManager>();
        dm.isEnemy = false;
        dm.hp = hp;
        var bar = new GameObject("HP", true, World).AddComponent<HPSlider>();
        bar.hp = bar.AddComponent<UiSlider>();
        return (dm, bar);
    }

    public void Dispose() => game.Dispose();
}
