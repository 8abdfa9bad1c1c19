using System.Diagnostics;
using System.Globalization;
using Marksman.Desktop.Showcase;
using System.Numerics;
using Marksman.Engine;
using Marksman.Engine.Benchmarks;
using static Marksman.Engine.Benchmarks.Samples;
using Marksman.Engine.Raylib;
using Marksman.Game;

namespace Marksman.Desktop;

/// <summary>
/// Performance figures, one line each: "name: median p99 unit". Frame costs are measured
/// headless on one thread; the window's frame rates run uncapped so they show the headroom.
/// The engine figures use the physics scene (200 static colliders, 40 rigid bodies, 50 ray
/// casts a frame); the showcase figures use the scene the demo tours.
/// </summary>
public static class Bench
{
    /// <summary>The hardest level: the mission figures are taken there.</summary>
    const int MissionLevel = 40;

    public static int Run(TextWriter stdout, TextWriter stderr, IReadOnlyList<string>? only = null, string? shots = null)
    {
        var culture = CultureInfo.InvariantCulture;
        // A figure runs when no filter is given or its name holds one of the filter's words.
        bool Wants(string name) => only is not { Count: > 0 } || only.Any(w => name.Contains(w, StringComparison.OrdinalIgnoreCase));
        void Line(string name, double median, double p99, string unit) =>
            stdout.WriteLine(string.Format(culture, "{0}: {1:0.0} {2:0.0} {3}", name, median, p99, unit));

        // First, while nothing of the game has run in this process yet.
        if (Wants("menu-cold-start-headless"))
            stdout.WriteLine(string.Format(culture, "menu-cold-start-headless: {0:0.0} ms", MenuBench.ColdStartHeadless()));
        // Then the first mission of the run, as a player comes to it from the menu, after what the
        // loading overlay does meanwhile: the game's code compiled ahead, the mission rehearsed.
        if (Wants($"mission1-level{MissionLevel}-first-run-frame-worst-headless"))
            stdout.WriteLine(MissionBench.FirstRunLine(1, MissionLevel, GameCode.Assemblies, rehearse: true, CpuUse.ThreadNow));
        // The game's own server beside the start, compared with a second start without it: both
        // after the first start has compiled the game's code, so only the server makes the difference.
        if (Wants("menu-start-embedded-server-headless") || Wants("menu-start-no-server-headless") || Wants("embedded-server-first-login"))
        {
            if (!Wants("menu-cold-start-headless")) MenuBench.ColdStartHeadless();
            var (withServer, login) = MenuBench.ColdStartHeadlessWithServer();
            stdout.WriteLine(string.Format(culture, "menu-start-embedded-server-headless: {0:0.0} ms", withServer));
            stdout.WriteLine(string.Format(culture, "menu-start-no-server-headless: {0:0.0} ms", MenuBench.ColdStartHeadless()));
            stdout.WriteLine(string.Format(culture, "embedded-server-first-login: {0:0.0} ms", login));
        }
        if (Wants("menu-frame-headless"))
        {
            var menu = MenuBench.Frames(warmup: 120, frames: 1200);
            Line("menu-frame-headless", Median(menu), Percentile(menu, 0.99), "us");
        }
        if (Wants("engine-frame-headless"))
        {
            var engine = PhysicsBench.Run();
            Line("engine-frame-headless", engine.MedianMicroseconds, engine.P99Microseconds, "us");
        }
        if (Wants("showcase-frame-headless"))
        {
            var frame = HeadlessFrames(ShowcaseScene.Name, ShowcaseScene.Build, warmup: 120, frames: 1200);
            Line("showcase-frame-headless", Median(frame), Percentile(frame, 0.99), "us");
        }
        // Figures that run only when a filter word names them (the window frame's split and its leave-outs take minutes).
        bool Asked(string name) => only is { Count: > 0 } && Wants(name);
        foreach (var line in MissionBench.Lines(MissionLevel, Wants, Asked)) stdout.WriteLine(line);

        for (int map = 1; map <= 4; map++)
        {
            string name = $"lightmap-bake-mission{map}";
            if (!Wants(name)) continue;
            var bake = MissionBench.BakeTime(map, MissionLevel);
            stdout.WriteLine(string.Format(culture, "{0}: {1:0.0} ms ({2} threads)", name, bake, Environment.ProcessorCount));
        }

        string[] windowLines = ["menu-cold-start-window", "menu-window-fps", "engine-window-fps", "showcase-window-fps",
            .. Enumerable.Range(1, 4).SelectMany(m => new[] { $"mission{m}-load-window", $"mission{m}-level40-window-fps", $"mission{m}-level40-window-uncapped" })];
        // The window's missions keep their baked light here, as a player's data folder would.
        var lightmaps = Path.Combine(Path.GetTempPath(), "marksman-bench-lightmaps-" + Environment.ProcessId);
        // One window for all scenes: an X server may reset when its last window closes.
        RaylibWindow? window = null;
        if (windowLines.Any(Wants) || Enumerable.Range(1, 4).Any(m => WindowSplitBench.Names(m).Any(Asked) || Asked(SlowFramesBench.Name(m))) || (shots != null && Enumerable.Range(1, 4).Any(m => WindowSplitBench.ShotNames(m).Any(Asked))))
        {
            try
            {
                // The window's cold start opens the window the other window figures use.
                double cold = MenuBench.ColdStartWindow(() => new RaylibWindow(new WindowOptions { Title = "Marksman bench", Sound = false, IgnoreDevices = true }), out var opened);
                window = opened;
                if (Wants("menu-cold-start-window")) stdout.WriteLine(string.Format(culture, "menu-cold-start-window: {0:0.0} ms", cold));
                stdout.WriteLine($"window-renderer: {window.RendererName}, antialiasing {AntialiasingName(window)} (auto)");
            }
            catch (WindowUnavailableException e)
            {
                stderr.WriteLine($"marksman: {e.Message}");
                stdout.WriteLine("menu-cold-start-window: skipped (no window could be opened)");
            }
            using (window)
            {
                WindowLine("menu-window-fps", MenuBench.ToOpenMap);
                WindowLine("engine-window-fps", PhysicsSceneForTheWindow);
                WindowLine("showcase-window-fps", world =>
                {
                    GameSetup.Showcase.RegisterScenes(world);
                    world.Scenes.LoadImmediately(GameSetup.Showcase.FirstScene);
                });
                for (int map = 1; map <= 4; map++)
                {
                    int m = map;
                    if (window != null && Wants($"mission{m}-load-window"))
                    {
                        var (first, kept) = WindowLoad(window, m, lightmaps);
                        stdout.WriteLine(string.Format(culture, "mission{0}-load-window: {1:0.0} ms (first bake in this run {2:0.0} ms)", m, kept, first));
                    }
                    WindowLineFor($"mission{m}-level40-window-fps", () => MissionBench.NewWorld(m, 40, lightmapFolder: lightmaps, bakeLight: true), capped: true);
                    WindowLineFor($"mission{m}-level40-window-uncapped", () => MissionBench.NewWorld(m, 40, lightmapFolder: lightmaps, bakeLight: true), capped: false);
                    if (window != null) WindowSplitBench.Run(window, m, () => MissionBench.NewWorld(m, 40, lightmapFolder: lightmaps, bakeLight: true), Asked, stdout);
                    if (window != null && Asked(SlowFramesBench.Name(m)))
                        SlowFramesBench.Run(window, m, () => MissionBench.NewWorld(m, 40, lightmapFolder: lightmaps, bakeLight: true), stdout);
                    if (window != null && shots != null)
                        WindowSplitBench.Shots(window, m, level => MissionBench.NewWorld(m, level, lightmapFolder: lightmaps, bakeLight: true), Asked, shots, stdout);
                }
            }
        }

        try { Directory.Delete(lightmaps, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }

        if (Wants("data-files-check"))
        {
            var check = DataFilesCheck(runs: 20);
            Line("data-files-check", Median(check), Percentile(check, 0.99), "ms");
        }

        if (new[] { "store-write-flush", "file-write-fsync-4k", "store-flush-vs-fsync" }.Any(Wants))
        {
            var (store, fsync) = StoreAgainstFsync();
            Line("store-write-flush", Median(store), Percentile(store, 0.99), "us");
            Line("file-write-fsync-4k", Median(fsync), Percentile(fsync, 0.99), "us");
            stdout.WriteLine(string.Format(culture, "store-flush-vs-fsync: {0:0.00}", Median(store) / Median(fsync)));
        }
        return 0;

        void WindowLineFor(string name, Func<World> make, bool capped)
        {
            if (!Wants(name)) return;
            var cpu = new CpuUse();
            var times = window == null ? null : WindowFramesOf(window, make, capped, cpu: cpu);
            if (times == null) stdout.WriteLine($"{name}: skipped (no window could be opened)");
            else if (capped) Line(name, 1e6 / Median(times), 1e6 / Percentile(times, 0.99), "fps");
            // Uncapped, the frame's own cost in ms: the figure held against the software renderer's limit,
            // with the CPU time it took, which a busy machine moves less.
            else stdout.WriteLine(string.Format(culture, "{0}: {1:0.0} {2:0.0} ms (cpu {3:0.0} ms a frame, main thread {4:0.0})",
                name, Median(times) / 1000, Percentile(times, 0.99) / 1000, cpu.ProcessPerFrame, cpu.MainThreadPerFrame));
        }

        void WindowLine(string name, Action<World> build)
        {
            if (!Wants(name)) return;
            var times = window == null ? null : WindowFrames(window, build);
            // The slow end of a frame rate is the 99th percentile of frame time.
            if (times != null) Line(name, 1e6 / Median(times), 1e6 / Percentile(times, 0.99), "fps");
            else stdout.WriteLine($"{name}: skipped (no window could be opened)");
        }
    }

    static string AntialiasingName(RaylibWindow window) => window.Samples == 0 ? "off" : $"{window.Samples}x";

    /// <summary>Microseconds per headless frame of a scene.</summary>
    public static double[] HeadlessFrames(string sceneName, Action<World> build, int warmup, int frames)
    {
        using var world = new World(1);
        world.Scenes.Register(sceneName, build);
        world.Scenes.LoadImmediately(sceneName);
        return TimeFrames(world, warmup, frames);
    }

    /// <summary>Microseconds of each of <paramref name="frames"/> headless frames of a running world, after a warm-up.</summary>
    public static double[] TimeFrames(World world, int warmup, int frames)
    {
        for (int i = 0; i < warmup; i++) { world.Step(HeadlessHost.FrameSeconds); world.Audio.Drain(); }
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            world.Step(HeadlessHost.FrameSeconds);
            world.Audio.Drain();
            times[i] = sw.Elapsed.TotalMicroseconds;
        }
        return times;
    }


    /// <summary>The physics bench scene with a mesh on every collider, a camera behind the shooter and a sun.</summary>
    static void PhysicsSceneForTheWindow(World world)
    {
        PhysicsBenchScene.Build(world);
        ColliderMeshes.Dress(world, new Color(0.55f, 0.53f, 0.5f), new Color(0.85f, 0.45f, 0.2f));
        world.Render.Fog = true;
        world.Render.FogDensity = 0.006f;
        var sun = new GameObject("Sun", world);
        sun.Transform.Rotation = MathUtil.FromEuler(45, -30, 0);
        sun.AddComponent<Light>();
        var eye = new GameObject("Camera", world) { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0, 14, -72);
        eye.Transform.LookAt(new Vector3(0, 0, 5));
        eye.AddComponent<Camera>().FieldOfView = 55;
    }

    /// <summary>Frame times in the window of a world made by <paramref name="make"/>, at the frame rate it asks for.</summary>
    internal static double[] WindowFramesOf(RaylibWindow window, Func<World> make, bool capped, FrameSplit? split = null,
        Action<World>? eachFrame = null, int frames = 360, CpuUse? cpu = null, Action<World>? afterFrame = null)
    {
        using var world = make();
        window.Split = split;
        try { return WindowFramesOf(window, world, capped, eachFrame, frames, cpu, afterFrame); }
        finally { window.Split = null; }
    }

    static double[] WindowFramesOf(RaylibWindow window, World world, bool capped, Action<World>? eachFrame, int frames, CpuUse? cpu, Action<World>? afterFrame)
    {
        for (int i = 0; i < 60; i++) { eachFrame?.Invoke(world); window.RunFrame(world); }
        // Measured with the baked light on: a first bake may still be running.
        var wait = Stopwatch.StartNew();
        while (world.FindObjectOfType<Marksman.Game.GameManager>() != null && !MissionBench.BakedLightReady(world) && wait.Elapsed.TotalSeconds < 120)
        {
            eachFrame?.Invoke(world);
            window.RunFrame(world);
        }
        var times = new double[frames];
        var sw = new Stopwatch();
        cpu?.Start();
        for (int i = 0; i < times.Length; i++)
        {
            // The scene may ask for its own rate; uncapped overrides it every frame.
            if (!capped) world.Time.TargetFrameRate = 0;
            eachFrame?.Invoke(world);
            sw.Restart();
            window.RunFrame(world);
            times[i] = sw.Elapsed.TotalMicroseconds;
            afterFrame?.Invoke(world);
        }
        cpu?.Stop(times.Length);
        return times;
    }

    /// <summary>
    /// Milliseconds from asking for a mission in the background to its first frame drawn with its
    /// baked light: first with the light baked in this run (or read, when a previous run kept it),
    /// then again with only the kept file to read, as a later run finds it.
    /// </summary>
    static (double First, double Kept) WindowLoad(RaylibWindow window, int map, string lightmaps)
    {
        double Once()
        {
            var sw = Stopwatch.StartNew();
            using var world = new World(1) { Store = KeyValueStore.InMemory() };
            var platform = GamePlatform.Of(world);
            platform.LightmapFolder = lightmaps;
            platform.BakesLight = true;
            world.MakeCurrent();
            MissionScenes.Register(world);
            GameValue.mapId = map;
            GameValue.level = MissionLevel;
            _ = Player.CurrentUser;
            var op = world.Scenes.LoadSceneAsync(MissionScenes.Names[map - 1], allowSceneActivation: true);
            while (sw.Elapsed.TotalSeconds < 120 && (op is { IsDone: false } || !MissionBench.BakedLightReady(world))) window.RunFrame(world);
            window.RunFrame(world);
            return sw.Elapsed.TotalMilliseconds;
        }
        double first = Once();
        SceneLighting.ForgetBakes();
        return (first, Once());
    }

    static double[] WindowFrames(RaylibWindow window, Action<World> build)
    {
        using var world = new World(1);
        build(world);
        world.Time.TargetFrameRate = 0;
        for (int i = 0; i < 60; i++) window.RunFrame(world);
        var times = new double[360];
        var sw = new Stopwatch();
        for (int i = 0; i < times.Length; i++)
        {
            sw.Restart();
            window.RunFrame(world);
            times[i] = sw.Elapsed.TotalMicroseconds;
        }
        return times;
    }

    /// <summary>The start-up check of every shipped data file, read afresh each run, in milliseconds.</summary>
    static double[] DataFilesCheck(int runs)
    {
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            var clock = Stopwatch.StartNew();
            ShippedData.Problems();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    /// <summary>Writing and flushing one integer to the store, beside a bare 4 KB write with fsync in the same folder.</summary>
    static (double[] store, double[] fsync) StoreAgainstFsync()
    {
        var dir = Path.Combine(Path.GetTempPath(), "marksman-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            const int warmup = 20, runs = 300;
            var store = new double[runs];
            var fsync = new double[runs];
            var sw = new Stopwatch();
            using (var kv = KeyValueStore.Open(dir))
            {
                for (int i = 0; i < warmup + runs; i++)
                {
                    sw.Restart();
                    kv.SetInt("bench", i);
                    kv.Flush();
                    if (i >= warmup) store[i - warmup] = sw.Elapsed.TotalMicroseconds;
                }
            }
            var block = new byte[4096];
            var file = Path.Combine(dir, "fsync.bin");
            for (int i = 0; i < warmup + runs; i++)
            {
                block[0] = (byte)i;
                sw.Restart();
                using (var fs = new FileStream(file, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None, 1, FileOptions.None))
                {
                    fs.Write(block);
                    fs.Flush(flushToDisk: true);
                }
                if (i >= warmup) fsync[i - warmup] = sw.Elapsed.TotalMicroseconds;
            }
            return (store, fsync);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
