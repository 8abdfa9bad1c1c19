using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Marksman.Engine;
using Marksman.Engine.Benchmarks;
using static Marksman.Engine.Benchmarks.Samples;

namespace Marksman.Game;

/// <summary>
/// What a mission costs headless, at fixed 1/60 s frames with every frame timed. Four ways in:
/// the mission as it is played — the pilot plays it from its first frame to its result —, a
/// fire fight — the soldiers roused by a first shot, the player kept alive and the clock long, so
/// the frames are those of soldiers thinking, walking and firing bursts —, the same fight with
/// the soldiers brought up to <see cref="CrowdEnemies"/>, and the passive mission (nobody fires:
/// the soldiers wander from their posts and back). Figures: the frame cost
/// (µs, median and 99th percentile) and the real-time factor (seconds of play per second of wall
/// clock; for the played mission over one-second stretches, the second column being the slowest
/// 1 % of them, where the goal of 100 is read).
/// </summary>
public static class MissionBench
{
    public const float Frame = 1f / 60f;

    /// <summary>Enemies of the crowded fight: the level's own and more, spread round their spawn points.</summary>
    public const int CrowdEnemies = 80;

    /// <summary>
    /// The lines of --bench for one level of every map: the mission as played, then the fire fight,
    /// then the passive mission and the crowded fight. <paramref name="asked"/> (a word the caller named explicitly) adds the
    /// lines that profile the slowest frames ("worst-frames-profile").
    /// </summary>
    public static List<string> Lines(int level = 40, Func<string, bool>? wants = null, Func<string, bool>? asked = null)
    {
        wants ??= _ => true;
        asked ??= _ => false;
        var c = CultureInfo.InvariantCulture;
        var loads = new List<string>();
        // Loads first: a player's first mission of a map pays for reading and laying it out.
        for (int map = 1; map <= GameValue.MapCount; map++)
        {
            string name = $"mission{map}-load-headless";
            if (!wants(name)) continue;
            var (layout, scene, first) = LoadTime(map, level);
            loads.Add(string.Format(c, "{0}: {1:0.0} ms (layout {2:0.0}, scene {3:0.0}, first frame {4:0.0})", name, layout + scene + first, layout, scene, first));
        }
        var lines = Run(Enumerable.Range(1, GameValue.MapCount)
            .Where(map => wants($"mission{map}-level{level}-frame-headless") || wants($"mission{map}-level{level}-frame-worst-headless")
                || wants($"mission{map}-level{level}-realtime-factor"))
            .Select(map => ($"mission{map}-level{level}", SceneAt(w => MissionScenes.Register(w), map, level))));
        for (int map = 1; map <= GameValue.MapCount; map++)
        {
            string fightFrame = $"mission{map}-level{level}-fight-frame-headless", fightFactor = $"mission{map}-level{level}-fight-realtime-factor";
            if (wants(fightFrame) || wants($"mission{map}-level{level}-fight-frame-worst-headless"))
            {
                var fight = Frames(map, level, warmup: 300, frames: 1800);
                lines.Add(string.Format(c, "{0}: {1:0.0} {2:0.0} us", fightFrame, Percentile(fight, 0.5), Percentile(fight, 0.99)));
                lines.Add(string.Format(c, "mission{0}-level{1}-fight-frame-worst-headless: {2:0.0} {3:0.0} us (worst, 99.9 %)", map, level, fight.Max(), Percentile(fight, 0.999)));
            }
            if (wants(fightFactor))
                lines.Add(string.Format(c, "{0}: {1:0.0}", fightFactor, RealTimeFactor(map, level, 60f)));
        }
        for (int map = 1; map <= GameValue.MapCount; map++)
        {
            // The player passive and unseen: the soldiers keep to their posts and wander, so these are
            // the frames of their walks and path searches.
            string passive = $"mission{map}-level{level}-passive-frame-worst-headless";
            if (!wants(passive)) continue;
            var f = Frames(map, level, warmup: 300, frames: 5000, rouse: false);
            lines.Add(string.Format(c, "{0}: {1:0.0} {2:0.0} us (worst, 99.9 %; median {3:0.0})", passive, f.Max(), Percentile(f, 0.999), Percentile(f, 0.5)));
        }
        for (int map = 1; map <= GameValue.MapCount; map++)
        {
            string crowd = $"mission{map}-{CrowdEnemies}-enemies-frame-worst-headless";
            if (!wants(crowd)) continue;
            var rec = new FrameRecorder();
            Frames(map, level, warmup: 300, frames: 1800, rec, CrowdEnemies);
            var f = rec.Micros.ToArray();
            lines.Add(string.Format(c, "{0}: {1:0.0} {2:0.0} us (worst, 99.9 %; median {3:0.0})", crowd, f.Max(), Percentile(f, 0.999), Percentile(f, 0.5)));
        }
        // Where the slowest frames go (on request only: the profile costs a little on every call).
        for (int map = 1; map <= GameValue.MapCount; map++)
        {
            string played = $"mission{map}-level{level}-worst-frames-profile", fight = $"mission{map}-{CrowdEnemies}-enemies-worst-frames-profile",
                passive = $"mission{map}-level{level}-passive-worst-frames-profile", roused = $"mission{map}-level{level}-fight-worst-frames-profile";
            if (asked(played))
            {
                var rec = new FrameRecorder(profile: true);
                WarmUp(SceneAt(w => MissionScenes.Register(w), map, level), WarmUpSeconds);
                Measure(SceneAt(w => MissionScenes.Register(w), map, level), recorder: rec);
                lines.Add(ProfileLine(played, rec));
            }
            if (asked(passive))
            {
                var rec = new FrameRecorder(profile: true);
                Frames(map, level, warmup: 300, frames: 5000, rec, rouse: false);
                lines.Add(ProfileLine(passive, rec));
            }
            if (asked(roused))
            {
                var rec = new FrameRecorder(profile: true);
                Frames(map, level, warmup: 300, frames: 1800, rec);
                lines.Add(ProfileLine(roused, rec));
            }
            if (asked(fight))
            {
                var rec = new FrameRecorder(profile: true);
                Frames(map, level, warmup: 300, frames: 1800, rec, CrowdEnemies);
                lines.Add(ProfileLine(fight, rec));
            }
        }
        for (int map = 1; map <= GameValue.MapCount; map++)
        {
            // What the seed's mission comes to, to hold a change to the physics against: the record and
            // a digest of every body's pose every frame (equal only when the arithmetic is the same).
            string record = $"mission{map}-level{level}-record";
            if (!asked(record)) continue;
            var digest = new PoseDigest();
            var (frames, _, mission) = Measure(SceneAt(w => MissionScenes.Register(w), map, level), eachFrame: digest.Add);
            lines.Add(mission == null
                ? $"{record}: no result in {frames.Length} frames"
                : string.Format(c, "{0}: {1} in {2} frames, {3} kills ({4} headshots), {5} s left, {6} shots, {7} coins, {8} enemy shots, {9} damage; poses {10:x16}",
                    record, mission.Outcome, frames.Length, mission.Kills, mission.Headshots, mission.TimeLeft, mission.ShotsFired,
                    mission.CoinsEarned, mission.EnemyShots, mission.DamageTaken, digest.Value));
        }
        if (wants("ragdoll-fall-frame-headless"))
        {
            // A ragdoll's fall and settling alone: the frames while it moves, over 20 drops, after 10 untimed.
            for (int seed = 0; seed < 10; seed++) RagdollDrop.Run(seed);
            var steps = Enumerable.Range(100, 20).SelectMany(seed => RagdollDrop.Run(seed).StepMicros).ToArray();
            lines.Add(string.Format(c, "ragdoll-fall-frame-headless: {0:0.0} {1:0.0} us", Percentile(steps, 0.5), Percentile(steps, 0.99)));
        }
        loads.AddRange(lines);
        return loads;
    }

    /// <summary>
    /// The first mission of a run as a player meets it: level <paramref name="level"/> of a map played
    /// by the pilot before any other mission has run in the process. First what the loading overlay
    /// does meanwhile: compiling <paramref name="compileAhead"/> and rehearsing the mission (when
    /// asked), waited for until done or for the overlay's least time, whichever comes first. Then
    /// the frames, with the code their own thread still compiled and, given a clock of the thread's
    /// CPU time (ms), the CPU time of the first frame and of the worst after it. Only meaningful
    /// before any other mission figure.
    /// </summary>
    public static string FirstRunLine(int map, int level, IReadOnlyList<System.Reflection.Assembly>? compileAhead, bool rehearse, Func<double>? threadCpuMs = null)
    {
        var c = CultureInfo.InvariantCulture;
        string name = $"mission{map}-level{level}-first-run-frame-worst-headless";
        var overlay = TimeSpan.FromSeconds(LoadingGame.MinimumSeconds + LoadingGame.HoldSeconds);
        var clock = Stopwatch.StartNew();
        using var cancel = new CancellationTokenSource();
        var code = compileAhead != null ? CodePreparation.StartOnce(compileAhead) : null;
        var rehearsal = rehearse ? MissionRehearsal.StartOnce(map, level, cancel.Token) : null;
        Task[] work = [.. new Task?[] { code, rehearsal }.OfType<Task>()];
        bool ready = Task.WaitAll(work, overlay);
        cancel.Cancel();
        string warm = (code, rehearsal) switch
        {
            (null, null) => "; nothing compiled ahead",
            _ => string.Format(c, "; overlay's work {0} in {1:0.00} s (code compiled ahead: {2}; rehearsal: {3})",
                ready ? "done" : "cut short", clock.Elapsed.TotalSeconds,
                code is { IsCompletedSuccessfully: true } ? string.Format(c, "{0} methods in {1:0.00} s", code.Result.Methods, code.Result.Elapsed.TotalSeconds) : code == null ? "no" : "not done",
                rehearsal is { IsCompletedSuccessfully: true } ? string.Format(c, "{0} frames", rehearsal.Result) : rehearsal == null ? "no" : "not done"),
        };
        // Read once before the frames: the clock's first call builds its native call.
        threadCpuMs?.Invoke();
        var rec = new FrameRecorder(keepWorst: 0, threadCpuMs: threadCpuMs);
        var frames = Measure(SceneAt(w => MissionScenes.Register(w), map, level), recorder: rec).FrameMicros;
        if (frames.Length == 0) return $"{name}: skipped (no mission started)";
        var compiling = rec.CompileMillisecondsByFrame;
        int worstLater = frames.Length > 1 ? Array.IndexOf(frames, frames.Skip(1).Max(), 1) : -1;
        double later = worstLater > 0 ? frames[worstLater] : double.NaN;
        var cpu = rec.CpuMillisecondsByFrame;
        string Cpu(int frame) => cpu.Count > frame && frame >= 0 ? string.Format(c, " (CPU {0:0.0})", cpu[frame] * 1000) : "";
        return string.Format(c,
            "{0}: {1:0.0} {2:0.0} us (worst, 99.9 %; first frame {3:0.0}{11}, worst after it {4:0.0}{12}; {5} of {6} frames over 4 ms; compiling {7:0.0} ms in {8} frames, {9:0.00} in the first, at most {10:0.00} in one after it)",
            name, frames.Max(), Percentile(frames, 0.999), frames[0], later, frames.Count(f => f > 4000), frames.Length,
            compiling.Sum(), compiling.Count(ms => ms > 0), compiling[0], compiling.Skip(1).DefaultIfEmpty(0).Max(), Cpu(0), Cpu(worstLater)) + warm;
    }

    static string ProfileLine(string name, FrameRecorder rec)
    {
        var (median, most) = rec.AllocatedPerFrame();
        return string.Format(CultureInfo.InvariantCulture, "{0}: {1} collections in {2} frames, allocated a frame {3:0.0} KB median, {4:0.0} KB most; all frames (ms): {5}; slowest frames:\n{6}",
            name, rec.Collections, rec.Micros.Count, median / 1024.0, most / 1024.0, rec.DescribeAll(12), rec.DescribeWorst());
    }

    /// <summary>Milliseconds of a mission load headless: the map's layout (once per run), building the scene, its first frame.</summary>
    public static (double Layout, double Scene, double FirstFrame) LoadTime(int mapId, int level)
    {
        var sw = Stopwatch.StartNew();
        _ = MissionScenes.Layout(mapId);
        double layout = sw.Elapsed.TotalMilliseconds;
        var world = BenchWorld(1);
        try
        {
            world.MakeCurrent();
            MissionScenes.Register(world);
            GameValue.mapId = mapId;
            GameValue.level = level;
            _ = Player.CurrentUser;
            sw.Restart();
            world.Scenes.LoadImmediately(MissionScenes.Names[mapId - 1]);
            double scene = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            world.Step(Frame);
            world.Audio.Drain();
            return (layout, scene, sw.Elapsed.TotalMilliseconds);
        }
        finally
        {
            world.Dispose();
        }
    }

    /// <summary>Lines "name: median p99 unit" for each mission played by the pilot; <paramref name="missions"/> build a world with the mission scene running.</summary>
    public static List<string> Run(IEnumerable<(string Name, Func<World> Start)> missions, double warmUpSeconds = WarmUpSeconds)
    {
        var lines = new List<string>();
        var c = CultureInfo.InvariantCulture;
        double wait = warmUpSeconds;
        foreach (var (name, start) in missions)
        {
            WarmUp(start, wait);
            wait = 0;
            var (frames, factors, _) = Measure(start);
            if (frames.Length == 0)
            {
                lines.Add($"{name}-frame-headless: skipped (no mission started)");
                continue;
            }
            lines.Add(string.Format(c, "{0}-frame-headless: {1:0.0} {2:0.0} us", name, Percentile(frames, 0.5), Percentile(frames, 0.99)));
            // The hitches: the slowest frame and the 99.9th percentile.
            // The first frame brings the soldiers in (the load's last step): its own figure.
            double later = frames.Length > 1 ? frames.Skip(1).Max() : double.NaN;
            lines.Add(string.Format(c, "{0}-frame-worst-headless: {1:0.0} {2:0.0} us (worst, 99.9 %; first frame {3:0.0}, worst after it {4:0.0})",
                name, frames.Max(), Percentile(frames, 0.999), frames[0], later));
            if (factors.Length > 0)
                lines.Add(string.Format(c, "{0}-realtime-factor: {1:0} {2:0} x", name, Percentile(factors, 0.5), Percentile(factors, 0.01)));
        }
        return lines;
    }

    /// <summary>Most untimed runs past the least wall-clock time, while a run still beats the best before it.</summary>
    public const int MaxWarmUpRuns = 12;

    /// <summary>Wall-clock seconds of untimed play before the first mission of a bench is measured.</summary>
    public const double WarmUpSeconds = 10;

    /// <summary>
    /// Plays the mission untimed, at least twice and for <paramref name="minSeconds"/>, then on while
    /// a run's median frame still beats the best before it by 3 % (at most <see cref="MaxWarmUpRuns"/>
    /// runs in all once the time is up), so the figures are those of warm code, as a player's later
    /// missions find it. The runtime recompiles busy code with full optimisation (guided by what it
    /// saw it do) only after it has been busy for a while on the wall clock, and the bench plays a
    /// 20–70 second mission in about half a second: on a busy machine the first five or six runs
    /// still ran the first, quick compilation, three to four times slower, and then the next one
    /// dropped to the warm figure. The time is a floor the run count does not cut short: on a quiet
    /// machine twelve runs took 5–7 s, and the code was still being recompiled when the measured
    /// runs began. The maps share most of their code, so only the first needs the long wait. Returns
    /// the runs.
    /// </summary>
    public static int WarmUp(Func<World> start, double minSeconds)
    {
        var clock = Stopwatch.StartNew();
        double best = double.PositiveInfinity;
        for (int run = 1; ; run++)
        {
            var frames = Measure(start).FrameMicros;
            if (frames.Length == 0) return run;
            double median = Samples.Median(frames);
            bool better = median < best * 0.97;
            best = Math.Min(best, median);
            if (run < 2 || clock.Elapsed.TotalSeconds < minSeconds) continue;
            if (!better || run >= MaxWarmUpRuns) return run;
        }
    }

    /// <summary>Level <paramref name="level"/> of every map whose scene <paramref name="register"/> provides.</summary>
    public static List<string> Run(Action<World> register, int level = 40, int seed = 1) =>
        Run(Enumerable.Range(1, GameValue.MapCount).Select(map =>
            ($"mission{map}-level{level}", SceneAt(register, map, level, seed))));

    /// <summary>A world as the game's host makes it: the profile in memory, a collection after each scene load.</summary>
    static World BenchWorld(int seed)
    {
        var world = new World(seed) { Store = KeyValueStore.InMemory() };
        world.Scenes.CollectGarbageAfterLoad = true;
        return world;
    }

    public static string SceneName(int map) => "changjing" + (map - 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>A world with the player's profile in memory, the scenes registered and the map's scene loaded at a level.</summary>
    public static Func<World> SceneAt(Action<World> register, int map, int level, int seed = 1) => () =>
    {
        var world = BenchWorld(seed);
        Start(world, register, map, level, pilot: false);
        return world;
    };

    /// <summary>
    /// Loads level <paramref name="level"/> of a map into a world (registering the scenes first),
    /// optionally with the pilot playing it; false when the build has no scene for the map.
    /// </summary>
    public static bool Start(World world, Action<World> register, int map, int level, bool pilot)
    {
        world.MakeCurrent();
        world.Store ??= KeyValueStore.InMemory();
        register(world);
        GameValue.mapId = map;
        GameValue.level = level;
        _ = Player.CurrentUser;
        string scene = SceneName(map);
        if (!world.Scenes.IsRegistered(scene)) return false;
        world.Scenes.LoadImmediately(scene);
        if (pilot)
        {
            var holder = new GameObject("BenchPilot", world);
            world.DontDestroyOnLoad(holder);
            var p = holder.AddComponent<MissionPilot>();
            p.AfterResult = ResultButton.Replay;
        }
        return true;
    }

    /// <summary>
    /// Plays one mission to its result (at most <paramref name="maxSeconds"/> of play) and returns
    /// each frame's cost in µs, the real-time factor of each second of play, and the record.
    /// </summary>
    public static (double[] FrameMicros, double[] RealTimeFactors, PlayedMission? Mission) Measure(Func<World> start, float maxSeconds = 80f, FrameRecorder? recorder = null,
        Action<World>? eachFrame = null)
    {
        recorder ??= new FrameRecorder(keepWorst: 0);
        var world = start();
        try
        {
            world.MakeCurrent();
            if (world.FindObjectOfType<GameManager>() == null) world.Step(Frame);
            if (world.FindObjectOfType<GameManager>() == null) return ([], [], null);
            var holder = new GameObject("BenchPilot", world);
            world.DontDestroyOnLoad(holder);
            var pilot = holder.AddComponent<MissionPilot>();
            pilot.AfterResult = ResultButton.None;
            pilot.MaxMissions = 1;

            int maxFrames = (int)(maxSeconds / Frame);
            var frames = new List<double>(maxFrames);
            var factors = new List<double>();
            double stretch = 0;
            int inStretch = 0;
            void Step() { world.Step(Frame); world.Audio.Drain(); }
            for (int i = 0; i < maxFrames && pilot.Missions.Count == 0; i++)
            {
                double us = recorder.Step(world, Step);
                eachFrame?.Invoke(world);
                frames.Add(us);
                stretch += us;
                if (++inStretch == 60)
                {
                    factors.Add(stretch > 0 ? 1e6 / stretch : double.PositiveInfinity);
                    stretch = 0;
                    inStretch = 0;
                }
            }
            return (frames.ToArray(), factors.ToArray(), pilot.Missions.FirstOrDefault());
        }
        finally
        {
            world.Dispose();
        }
    }

    /// <summary>A world playing the mission of a map at a level as a fire fight, ready for frames.</summary>
    public static World NewWorld(int mapId, int level, int seed = 1, string? lightmapFolder = null, bool bakeLight = false, int enemies = 0, bool rouse = true)
    {
        var world = BenchWorld(seed);
        var platform = GamePlatform.Of(world);
        platform.LightmapFolder = lightmapFolder;
        platform.BakesLight = bakeLight;
        MissionScenes.Register(world);
        GameValue.mapId = mapId;
        GameValue.level = level;
        world.Scenes.LoadImmediately(MissionScenes.Names[mapId - 1]);
        var parts = MissionSceneParts.Current(world)!;
        // A bench measures a long fight, not a quick death.
        parts.Player.Damage.hp = 1_000_000;
        parts.Hud.Timer.TimeCount = 100_000;
        world.Step(Frame);
        AddEnemies(world, enemies);
        if (rouse) world.Input.TapButton("Fire1");
        return world;
    }

    /// <summary>Brings the soldiers of the running mission up to <paramref name="total"/>, the newcomers a few metres from the first ones' posts.</summary>
    static void AddEnemies(World world, int total)
    {
        var spawner = world.FindObjectOfType<Spwaner>();
        if (spawner == null || spawner.Spawned.Count == 0) return;
        int posts = spawner.Spawned.Count;
        for (int i = posts; i < total; i++)
        {
            var near = spawner.Spawned[i % posts].Transform;
            float angle = world.Random.Range(0f, MathF.Tau), reach = world.Random.Range(2f, 6f);
            var at = near.Position + new Vector3(MathF.Cos(angle) * reach, 3f, MathF.Sin(angle) * reach);
            var template = spawner.GetSpawnObject();
            if (template == null) return;
            spawner.Spawned.Add(template.Instantiate(world, spawner.DetectGround(at), near.Rotation));
        }
        world.Step(Frame);
    }

    /// <summary>Milliseconds to bake the light of a map's scene for the set of a level (nothing kept, nothing read).</summary>
    public static double BakeTime(int mapId, int level)
    {
        var meshes = MissionScenes.Scenery(mapId);
        var look = LightingSets.LookOf(MissionScenes.Layout(mapId).Style, LightingSets.SetFor(level));
        var sw = Stopwatch.StartNew();
        SceneLighting.BakeNow(meshes, look);
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>True once the running mission scene draws with its baked light.</summary>
    public static bool BakedLightReady(World world) => world.FindObjectOfType<BakedLightArrival>(includeInactive: true) is { Filled: true };

    /// <summary>Microseconds per headless frame of the fire fight, after <paramref name="warmup"/> frames.</summary>
    public static double[] Frames(int mapId, int level, int warmup, int frames, FrameRecorder? recorder = null, int enemies = 0, bool rouse = true)
    {
        using (var warm = NewWorld(mapId, level, enemies: enemies, rouse: rouse))
            for (int i = 0; i < warmup; i++) { warm.Step(Frame); warm.Audio.Drain(); }
        using var world = NewWorld(mapId, level, enemies: enemies, rouse: rouse);
        for (int i = 0; i < warmup; i++) { world.Step(Frame); world.Audio.Drain(); }
        recorder ??= new FrameRecorder(keepWorst: 0);
        var times = new double[frames];
        void Step() { world.Step(Frame); world.Audio.Drain(); }
        for (int i = 0; i < frames; i++) times[i] = recorder.Step(world, Step);
        return times;
    }

    /// <summary>
    /// Simulated seconds per wall-clock second over a stretch of the fire fight, headless. A few
    /// seconds of the same mission run first, untimed, so the figure is the game's and not the
    /// runtime's first compilation of its code.
    /// </summary>
    public static double RealTimeFactor(int mapId, int level, float seconds)
    {
        using (var warm = NewWorld(mapId, level))
            for (int i = 0; i < 600; i++) { warm.Step(Frame); warm.Audio.Drain(); }
        using var world = NewWorld(mapId, level);
        int frames = (int)(seconds / Frame);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { world.Step(Frame); world.Audio.Drain(); }
        return frames * Frame / sw.Elapsed.TotalSeconds;
    }
}

/// <summary>A running FNV-1a digest of every rigid body's position and rotation, bit for bit.</summary>
sealed class PoseDigest
{
    public ulong Value { get; private set; } = 14695981039346656037UL;

    public void Add(World world)
    {
        foreach (var b in world.Physics.Bodies)
        {
            var t = b.Transform;
            Mix(t.Position.X); Mix(t.Position.Y); Mix(t.Position.Z);
            var q = t.Rotation;
            Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
        }
    }

    void Mix(float f)
    {
        uint bits = BitConverter.SingleToUInt32Bits(f);
        var v = Value;
        for (int i = 0; i < 4; i++, bits >>= 8) v = (v ^ (bits & 0xff)) * 1099511628211UL;
        Value = v;
    }
}
