using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Scenes;

/// <summary>One of the game's mission scenes, loaded headless at a chosen level as the game would load it.</summary>
internal sealed class RealMission : IDisposable
{
    readonly TestGame game = new();
    public readonly List<GameRecords> Finishes = [];

    public World World => game.World;
    public MissionSceneParts Parts { get; }
    public int CoinsAtStart { get; }

    public RealMission(int mapId, int level, int seed = 7)
    {
        World.Random.Reseed(seed);
        MissionScenes.Register(World);
        GameValue.mapId = mapId;
        GameValue.level = level;
        CoinsAtStart = Player.CurrentUser.Money;
        GameEventBus.AddListener(Events.GAMEFINISH, e => Finishes.Add((GameRecords)e.data!));
        World.Scenes.LoadImmediately(MissionScenes.Names[mapId - 1]);
        Parts = MissionSceneParts.Current(World)!;
        game.Step();
    }

    public void Step(int frames = 1) => game.Step(frames);

    /// <summary>Plays frames until the mission ends or the time runs past what any mission can last.</summary>
    public bool PlayUntilFinished(Action? everyFrame = null, float maxSeconds = 150)
    {
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames && Finishes.Count == 0; i++)
        {
            everyFrame?.Invoke();
            game.Step();
        }
        return Finishes.Count > 0;
    }

    public IEnumerable<GameObject> LivingEnemies =>
        Parts.Spawner.Spawned.Where(e => !e.IsDestroyed && e.ActiveSelf && e.GetComponent<DamageManager>() is { isDie: false });

    public void Dispose() => game.Dispose();
}
