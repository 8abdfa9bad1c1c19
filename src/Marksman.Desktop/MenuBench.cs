using System.Diagnostics;
using Marksman.Engine;
using Marksman.Engine.Raylib;
using Marksman.Game;

namespace Marksman.Desktop;

/// <summary>
/// The menu's figures: how long a cold start takes to run the first frame of "Menu" (the start
/// scene's half-second wait included), and what one frame of the menu costs with the level map open.
/// </summary>
public static class MenuBench
{
    /// <summary>Milliseconds from an empty world to the end of the menu's first frame, at a fixed 60 Hz step.</summary>
    public static double ColdStartHeadless()
    {
        var sw = Stopwatch.StartNew();
        using var world = NewGameWorld();
        world.Scenes.LoadImmediately(GameSetup.Game.FirstScene);
        while (world.Scenes.ActiveSceneName != MenuScenes.Menu)
        {
            world.Step(HeadlessHost.FrameSeconds);
            world.Audio.Drain();
        }
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// The same cold start with the game's own server starting beside it (a fresh folder): the
    /// milliseconds to the menu's first frame, and to the first successful login.
    /// </summary>
    public static (double menu, double login) ColdStartHeadlessWithServer()
    {
        var folder = Path.Combine(Path.GetTempPath(), "marksman-bench-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var sw = Stopwatch.StartNew();
            using var world = NewGameWorld();
            var link = BackendLink.Open(world, new LaunchOptions { DeviceId = "bench-device" }, folder);
            world.Scenes.LoadImmediately(GameSetup.Game.FirstScene);
            while (world.Scenes.ActiveSceneName != MenuScenes.Menu)
            {
                world.Step(HeadlessHost.FrameSeconds);
                world.Audio.Drain();
            }
            double menu = sw.Elapsed.TotalMilliseconds;
            while (PlayFabManager.Of(world) is not { IsLoginedPlayFab: true } && sw.Elapsed.TotalSeconds < 30)
            {
                world.Step(HeadlessHost.FrameSeconds);
                world.Audio.Drain();
                Thread.Sleep(1);
            }
            double login = sw.Elapsed.TotalMilliseconds;
            link.Close(world);
            return (menu, login);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Milliseconds from opening the window to the menu's first frame on screen, in real time.</summary>
    public static double ColdStartWindow(Func<RaylibWindow> openWindow, out RaylibWindow window)
    {
        var sw = Stopwatch.StartNew();
        window = openWindow();
        using var world = NewGameWorld();
        world.Scenes.LoadImmediately(GameSetup.Game.FirstScene);
        while (world.Scenes.ActiveSceneName != MenuScenes.Menu) window.RunFrame(world);
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>Microseconds per headless frame of the menu with the level map open.</summary>
    public static double[] Frames(int warmup, int frames)
    {
        using var world = NewGameWorld();
        ToOpenMap(world);
        return Bench.TimeFrames(world, warmup, frames);
    }

    /// <summary>For the window's frame rate: the same menu, map open.</summary>
    public static void ToOpenMap(World world)
    {
        if (world.Store == null)
        {
            world.Store = KeyValueStore.InMemory();
            GameSetup.Game.RegisterScenes(world);
        }
        world.Scenes.LoadImmediately(GameSetup.Game.FirstScene);
        while (MenuManager.instance == null) world.Step(HeadlessHost.FrameSeconds);
        world.Step(HeadlessHost.FrameSeconds);
        MenuManager.instance.OnPlayClicked();
        world.RunFor(1f, HeadlessHost.FrameSeconds);
        world.Audio.Drain();
    }

    static World NewGameWorld()
    {
        var world = new World(1) { Store = KeyValueStore.InMemory() };
        GameSetup.Game.RegisterScenes(world);
        return world;
    }
}
