using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// A mission played unseen on a background thread while the loading overlay shows: a world of its
/// own (profile in memory, no light baked, nothing kept, no log lines) loads the same map and level
/// and the pilot plays it for a while. Its frames run what the real mission's first frames will
/// (the soldiers brought in, their first thoughts, shots, hits, deaths, the HUD), so by the player's
/// first frame that code is compiled and its types loaded — the collections made for the game's own
/// types included, which compiling ahead by assembly cannot reach. Then the squad is brought in
/// and taken out again in rounds, so the code that builds a soldier, which the play runs only once
/// per man, is optimised too. Nothing of it reaches the player's world. Each map is rehearsed once
/// per run: later loads find the code compiled.
/// </summary>
public static class MissionRehearsal
{
    /// <summary>Seconds of play a rehearsal runs at most (the pilot wins a level-40 mission in 20–30).</summary>
    public const float PlaySeconds = 80f;

    /// <summary>Extra builds of the scene with their first frame before the play.</summary>
    public const int StartRepeats = 5;

    /// <summary>
    /// Rounds of the squad brought in after the play, and the pause after each (ms). The runtime
    /// recompiles a method with full optimisation only after it has been called often and while
    /// no new code is being compiled for a while: during the builds and the play that quiet never
    /// comes for code run once per man, and the first mission's first frame built its soldiers with
    /// the first, quick compilation. The pauses give the runtime's background compiler its while.
    /// </summary>
    public const int SquadRounds = 40, SquadPauseMilliseconds = 25;

    static readonly HashSet<int> rehearsed = [];

    /// <summary>
    /// Starts rehearsing level <paramref name="level"/> of map <paramref name="mapId"/> unless this run
    /// has rehearsed the map already (then null); the task gives the frames played. A fault in the
    /// rehearsal only ends it: the real mission has its own world.
    /// </summary>
    public static Task<int>? StartOnce(int mapId, int level, CancellationToken cancel)
    {
        lock (rehearsed)
            if (!rehearsed.Add(mapId)) return null;
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Its own flow: the caller's world and log captures stay the caller's.
        using (ExecutionContext.SuppressFlow())
        {
            new Thread(() =>
            {
                int frames = 0;
                try { frames = Run(mapId, level, cancel); }
                catch (Exception) { /* the rehearsal is only a warm-up */ }
                done.SetResult(frames);
            })
            {
                IsBackground = true,
                // The overlay's frames come first where they compete for a core.
                Priority = ThreadPriority.BelowNormal,
                Name = "Mission rehearsal",
            }.Start();
        }
        return done.Task;
    }

    /// <summary>Plays the rehearsal on this thread, its log silenced; the frames played.</summary>
    public static int Run(int mapId, int level, CancellationToken cancel = default)
    {
        const float frame = 1f / 60f;
        Log.SilenceThisFlow();
        using var world = new World(seed: 1) { Store = KeyValueStore.InMemory() };
        world.MakeCurrent();
        MissionScenes.Register(world);
        GameValue.mapId = mapId;
        GameValue.level = level;
        _ = Player.CurrentUser;
        // The build and first frame more than once: code run once per soldier is called often enough
        // then for the runtime to optimise it too, as it does everything the frames run again and again.
        for (int i = 0; i < StartRepeats && !cancel.IsCancellationRequested; i++)
        {
            world.Scenes.LoadImmediately(MissionScenes.Names[mapId - 1]);
            world.Step(frame);
        }
        world.Scenes.LoadImmediately(MissionScenes.Names[mapId - 1]);
        var holder = new GameObject("RehearsalPilot", world);
        world.DontDestroyOnLoad(holder);
        var pilot = holder.AddComponent<MissionPilot>();
        pilot.AfterResult = ResultButton.None;
        pilot.MaxMissions = 1;
        int frames = 0, most = (int)(PlaySeconds / frame);
        while (frames < most && pilot.Missions.Count == 0 && !cancel.IsCancellationRequested)
        {
            world.Step(frame);
            world.Audio.Drain();
            frames++;
        }
        if (!cancel.IsCancellationRequested)
        {
            world.Scenes.LoadImmediately(MissionScenes.Names[mapId - 1]);
            world.Step(frame);
            BringInSquad(world, SquadRounds, SquadPauseMilliseconds, cancel);
        }
        return frames;
    }

    /// <summary>
    /// Brings the spawner's squad in again at the posts of the first one, lets them have their first
    /// frame and takes them out, <paramref name="rounds"/> times with a pause after each.
    /// </summary>
    static void BringInSquad(World world, int rounds, int pauseMilliseconds, CancellationToken cancel)
    {
        const float frame = 1f / 60f;
        var spawner = world.FindObjectOfType<Spwaner>();
        if (spawner == null || spawner.Spawned.Count == 0) return;
        var posts = spawner.Spawned.Select(s => (s.Transform.Position, s.Transform.Rotation)).ToArray();
        var squad = new List<GameObject>(posts.Length);
        for (int round = 0; round < rounds && !cancel.IsCancellationRequested; round++)
        {
            foreach (var (at, facing) in posts)
                if (spawner.GetSpawnObject() is { } soldier) squad.Add(soldier.Instantiate(world, at, facing));
            world.Step(frame);
            foreach (var man in squad) world.Destroy(man);
            world.Step(frame);
            squad.Clear();
            cancel.WaitHandle.WaitOne(pauseMilliseconds);
        }
    }
}
