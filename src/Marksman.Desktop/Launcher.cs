using Marksman.Engine;
using Marksman.Engine.Raylib;
using Marksman.Game;

namespace Marksman.Desktop;

/// <summary>
/// The composition root: reads the options, builds the world with its store and scenes, and
/// runs it headless or in the window until the window closes, the autopilot is done, or the
/// time asked for has passed.
/// </summary>
public static class Launcher
{
    /// <summary>Seeds the pilot plays each level with for --difficulty-table.</summary>
    public const int DifficultyTableSeeds = 3;

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, GameSetup? setup = null)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (OptionException e)
        {
            stderr.WriteLine($"marksman: {e.Message} (see --help)");
            return 2;
        }
        if (options.Help)
        {
            stdout.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.Bench) return Bench.Run(stdout, stderr, options.BenchOnly, options.ShotsDir);
        if (options.DifficultyTable)
        {
            foreach (var line in DifficultyTable.Lines(DifficultyTableSeeds, stderr.WriteLine)) stdout.WriteLine(line);
            return 0;
        }
        var dataDir = options.DataDir ?? DataFolder.Default();
        if (options.DumpStore) return StoreDump.Run(dataDir, stdout, stderr);
        setup ??= options.Showcase ? GameSetup.Showcase : GameSetup.Game;

        // Progress that cannot be kept is not a game worth starting: say so once and stop.
        if (!CanWrite(dataDir, out var problem))
        {
            stderr.WriteLine($"marksman: the data folder '{dataDir}' cannot be written ({problem})");
            return 1;
        }

        using var instance = InstanceLock.TryTake(dataDir);
        if (instance == null)
        {
            stderr.WriteLine($"marksman: another copy of the game is running on the data folder '{dataDir}'; close it first or give another --data-dir");
            return 1;
        }

        using var console = ConsoleLog.Attach(stdout, stderr);
        using var world = new World(options.Seed);
        int failures = 0;
        world.UnhandledException += _ => failures++;
        try
        {
            world.Store = KeyValueStore.Open(dataDir);
        }
        catch (StoreUnavailableException e)
        {
            // Like an unwritable folder: progress that cannot be kept is not a game worth starting.
            stderr.WriteLine($"marksman: progress cannot be saved, so the game does not start: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            stderr.WriteLine($"marksman: the data folder '{dataDir}' cannot be used ({e.Message})");
            return 1;
        }
        DesktopOptions.ApplyToWindow(world);
        var (app, reports) = PrepareServices(world, dataDir);
        // A player's clicks open the browser; a demo or a headless run only records the pages.
        if (!options.Demo && !options.Headless) app.Opener = SystemBrowser.Open;
        GamePlatform.Of(world).LightmapFolder = Path.Combine(dataDir, "lightmaps");
        // Only a window shows baked light; headless runs keep their cores.
        GamePlatform.Of(world).BakesLight = !options.Headless;
        // Headless, a load lasts the same frames however long its work off the main thread takes.
        world.Scenes.WaitsForPreparation = options.Headless;
        ApplyEconomyOptions(GamePlatform.Of(world), options);
        // The loading overlay compiles the game's code ahead and rehearses the mission unseen.
        GamePlatform.Of(world).CompileAhead = GameCode.Assemblies;
        GamePlatform.Of(world).RehearsesMissions = true;
        var backend = BackendLink.Open(world, options, dataDir);
        // Exceptions that escape the game loop itself end the process; they are reported first.
        UnhandledExceptionEventHandler lastChance = (_, e) => { if (e.ExceptionObject is Exception ex) reports.Report(ex); };
        AppDomain.CurrentDomain.UnhandledException += lastChance;

        setup.RegisterScenes(world);
        world.Scenes.LoadImmediately(setup.FirstScene);

        Autopilot? pilot = null;
        if (options.Demo)
        {
            var go = new GameObject("Autopilot", world);
            world.DontDestroyOnLoad(go);
            pilot = setup.AddAutopilot(go);
            // The economy's road needs the store or the ads chosen; without them the demo ends at the last result.
            if (pilot is MissionDemoAutopilot economy && (options.Store != null || options.Ads != null)) economy.EconomyRoad = true;
        }

        // Ctrl+C ends the run like a quit, so the store is flushed.
        bool interrupted = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; interrupted = true; };
        Console.CancelKeyPress += onCancel;
        // A demo is a check as much as a show: the first error ends it (and fails the run).
        bool Done() =>
            interrupted
            || app.QuitRequested
            || (options.QuitAfter is { } q && world.Time.RealTime >= q - 1e-9)
            || (pilot != null && (pilot.Finished || failures > 0));

        bool saved = false;
        try
        {
            if (options.Headless)
            {
                if (pilot != null && options.ShotsDir != null)
                    pilot.CheckpointReached += name => Log.Info($"Checkpoint {name}: no picture without a window");
                HeadlessHost.Run(world, Done);
            }
            else
            {
                // A demo opens at the default size every time and leaves the player's placement alone.
                var memory = options.Demo ? null : new WindowMemory(world.Store);
                var placement = options.Demo ? null : WindowMemory.Read(world.Store);
                using var window = new RaylibWindow(new WindowOptions { IgnoreDevices = options.Demo, Placement = placement, SoundLogFolder = options.SoundLogDir });
                if (pilot != null && options.ShotsDir is { } dir)
                    pilot.CheckpointReached += name => window.RequestScreenshot(Path.Combine(dir, name + ".png"));
                try
                {
                    while (!Done() && !window.CloseRequested)
                    {
                        window.RunFrame(world);
                        memory?.Track(window.Placement, world.Time.RealTime);
                    }
                }
                finally
                {
                    memory?.Write(window.Placement);
                }
            }
        }
        catch (WindowUnavailableException e)
        {
            stderr.WriteLine($"marksman: {e.Message}");
            return 1;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            AppDomain.CurrentDomain.UnhandledException -= lastChance;
            saved = FlushAtExit(world.Store, stderr);
            backend.Close(world);
            // The backend's closing writes come second; a store already refused is not tried again.
            if (saved) saved = FlushAtExit(world.Store, stderr);
        }
        if (!saved) return 1;

        // The demo's summary, also when it was cut short.
        if (pilot is MissionDemoAutopilot demo) stdout.WriteLine(demo.SummaryLine);

        if (pilot != null && failures > 0)
        {
            stderr.WriteLine($"marksman: the demo hit {failures} error(s); see the log above");
            return 1;
        }
        return 0;
    }

    /// <summary>The last save; a store that stopped taking writes mid-run is said in one line, never a crash.</summary>
    static bool FlushAtExit(KeyValueStore? store, TextWriter stderr)
    {
        try
        {
            store?.Flush();
            return true;
        }
        catch (Exception e) when (e is StoreUnavailableException or IOException or Microsoft.Data.Sqlite.SqliteException)
        {
            stderr.WriteLine($"marksman: the last progress could not be saved: {e.Message}");
            store!.DiscardPendingChanges();
            return false;
        }
    }

    /// <summary>Creates the folder if needed and proves a file can be written and removed there.</summary>
    public static bool CanWrite(string folder, out string problem)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-probe-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The desktop stand-ins of the game's outside services: device facts, crash reports, quitting.</summary>
    static (HostApplication app, CrashReportFolder reports) PrepareServices(World world, string dataDir)
    {
        var platform = GamePlatform.Of(world);
        platform.Device = new DesktopDevice(dataDir, machineBound: true);
        platform.DataFolder = dataDir;
        var app = new HostApplication();
        platform.Application = app;
        var reports = new CrashReportFolder(dataDir, BuildName);
        platform.CrashReports = reports;
        return (app, reports);
    }

    /// <summary>The store's answer, the ads' fill and the network, as the command line set them.</summary>
    public static void ApplyEconomyOptions(GamePlatform platform, LaunchOptions options)
    {
        if (options.Store is { } answer) platform.Settings.Store.Answer = answer;
        if (options.Ads is { } ads) platform.Settings.Ads.TryApplyMode(ads);
        if (options.Offline && platform.Network is NetworkReachability network) network.Offline = true;
    }

    /// <summary>What a crash report names as the build: version, runtime and system.</summary>
    public static string BuildName =>
        $"Marksman {typeof(Launcher).Assembly.GetName().Version} (.NET {Environment.Version}, {System.Runtime.InteropServices.RuntimeInformation.OSDescription})";

}
