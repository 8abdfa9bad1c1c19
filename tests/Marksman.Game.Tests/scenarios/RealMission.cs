using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Scenarios;

/// <summary>
/// One of the game's own mission scenes, loaded headless at a chosen map and level on a fresh
/// profile, with the pilot at the controls (or nobody). It keeps what the mission announces and
/// a copy of the result panel's scores as the pilot saw them.
/// </summary>
internal sealed class RealMission : IDisposable
{
    public readonly TestGame Game = new();
    public readonly MissionPilot? Pilot;
    public readonly MissionSceneParts Parts;
    public readonly List<string> Checkpoints = [];
    public readonly List<GameRecords> Finishes = [];
    public readonly Dictionary<string, string> ResultTexts = [];
    public readonly int CoinsBefore;
    public readonly int EnemyScore;
    public readonly int EnemiesSpawned;
    /// <summary>The mission's length at its level, in seconds.</summary>
    public readonly int Clock;
    /// <summary>The world's frame count when the mission scene was built.</summary>
    public readonly long StartFrame;

    public World World => Game.World;

    /// <param name="seed">Seeds the world's random numbers first (the random props, the spawn boxes).</param>
    /// <param name="menuFrames">Frames the world (and the pilot) runs in the menu before the mission loads.</param>
    public RealMission(int map, int level, bool piloted = true, int? seed = null, int menuFrames = 0)
    {
        if (seed is { } s) World.Random.Reseed(s);
        MissionScenes.Register(World);
        GameValue.mapId = map;
        GameValue.level = level;
        CoinsBefore = Player.CurrentUser.Money;
        if (piloted)
        {
            var holder = new GameObject("Pilot", World);
            World.DontDestroyOnLoad(holder);
            Pilot = holder.AddComponent<MissionPilot>();
            Pilot.CheckpointReached += OnCheckpoint;
        }
        GameEventBus.AddListener(Events.GAMEFINISH, e => Finishes.Add((GameRecords)e.data!));
        if (menuFrames > 0)
        {
            World.Scenes.LoadImmediately("Menu");
            Game.Step(menuFrames);
        }
        World.Scenes.LoadImmediately(MissionScenes.Names[map - 1]);
        StartFrame = World.Time.FrameCount;
        Parts = MissionSceneParts.Current(World)!;
        Game.Step();
        EnemiesSpawned = Parts.Spawner.Spawned.Count;
        Clock = Parts.Hud.Timer.TimeCount;
        EnemyScore = Parts.Spawner.Spawned[0].GetComponent<DamageManager>()!.Score;
    }

    void OnCheckpoint(string name)
    {
        Checkpoints.Add(name);
        if (name != MissionPilot.ResultCheckpoint || Parts.Hud.Finish.finish is not { } panel) return;
        foreach (var path in ResultPaths.Scores)
            ResultTexts[path] = panel.Find(path)?.GameObject.GetComponent<UiText>()?.Text ?? "(missing)";
    }

    /// <summary>Coins a mission should pay: each kill's score (half again, rounded up, for a headshot) and 5 a second left.</summary>
    public int CoinsFor(PlayedMission m) =>
        m.Headshots * (int)Math.Ceiling(1.5 * EnemyScore) + (m.Kills - m.Headshots) * EnemyScore + 5 * m.TimeLeft;

    public void Step(int frames = 1) => Game.Step(frames);

    public void WaitFor(string what, Func<bool> condition, float seconds) => World.WaitFor(what, condition, seconds);

    public void Dispose() => Game.Dispose();
}
