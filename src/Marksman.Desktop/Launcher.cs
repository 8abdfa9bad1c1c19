using Marksman.Engine;
using Marksman.Engine.Raylib;

namespace Marksman.Desktop;

/// <summary>
/// The composition root: reads the options, builds the world with its store and scenes, and
/// runs it headless or in the window until the window closes, the autopilot is done, or the
/// time asked for has passed.
/// </summary>
public static class Launcher
{
    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, GameSetup? setup = null)
    {
        setup ??= GameSetup.Showcase;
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
        if (options.Bench) return Bench.Run(stdout, stderr);

        using var console = ConsoleLog.Attach(stdout, stderr);
        using var world = new World(options.Seed);
        int failures = 0;
        world.UnhandledException += _ => failures++;
        world.Store = OpenStore(options.DataDir ?? DataFolder.Default());

        setup.RegisterScenes(world);
        world.Scenes.LoadImmediately(setup.FirstScene);

        Autopilot? pilot = null;
        if (options.Demo)
        {
            var go = new GameObject("Autopilot", world);
            world.DontDestroyOnLoad(go);
            pilot = setup.AddAutopilot(go);
        }

        // Ctrl+C ends the run like a quit, so the store is flushed.
        bool interrupted = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; interrupted = true; };
        Console.CancelKeyPress += onCancel;
        // A demo is a check as much as a show: the first error ends it (and fails the run).
        bool Done() =>
            interrupted
            || (options.QuitAfter is { } q && world.Time.RealTime >= q - 1e-9)
            || (pilot != null && (pilot.Finished || failures > 0));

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
                using var window = new RaylibWindow(new WindowOptions { IgnoreDevices = options.Demo });
                if (pilot != null && options.ShotsDir is { } dir)
                    pilot.CheckpointReached += name => window.RequestScreenshot(Path.Combine(dir, name + ".png"));
                while (!Done() && !window.CloseRequested) window.RunFrame(world);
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
            world.Store?.Flush();
        }

        if (pilot != null && failures > 0)
        {
            stderr.WriteLine($"marksman: the demo hit {failures} error(s); see the log above");
            return 1;
        }
        return 0;
    }

    static KeyValueStore OpenStore(string folder)
    {
        try
        {
            return KeyValueStore.Open(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Log.Error($"The data folder '{folder}' cannot be used ({e.Message}); progress will not be kept this run.");
            return KeyValueStore.InMemory();
        }
    }

}
