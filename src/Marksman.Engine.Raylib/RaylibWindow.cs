using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Marksman.Engine.Raylib;

/// <summary>
/// The game's window. Each frame it reads the devices into the world's input, runs the
/// world's update, plays the sounds asked for, draws every camera, then the UI canvas, then
/// the full-screen overlays, takes any screenshots asked for, shows the frame and ends the
/// world's frame. Every native resource is created in the constructor and freed in
/// <see cref="Dispose"/>, in reverse order.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    readonly InputSampler input = new();
    readonly MeshCache meshes;
    readonly TextureCache textures;
    readonly FontLibrary fonts;
    readonly SceneRenderer scene;
    readonly UiRenderer ui;
    readonly MultisampleTarget multisample;
    readonly SoundPlayer? sound;
    readonly List<UiDrawCommand> uiCommands = [], overlayCommands = [];
    readonly List<string> pendingShots = [];
    readonly Stopwatch clock = new();
    readonly FramePacer pacer = new();
    bool fullScreenShown;
    WindowPlacement windowed;
    World? measured;
    Func<string, float, float>? measurer;
    bool disposed;

    public RaylibWindow(WindowOptions options)
    {
        using (DisplayProbe.Connect())
            OpenWindow(options);
        input.DevicesIgnored = options.IgnoreDevices;
        meshes = new MeshCache();
        textures = new TextureCache();
        fonts = new FontLibrary();
        try
        {
            scene = new SceneRenderer(meshes, textures);
        }
        catch (InvalidOperationException e)
        {
            fonts.Dispose();
            Rl.CloseWindow();
            throw new WindowUnavailableException(e.Message);
        }
        ui = new UiRenderer(fonts, textures);
        multisample = new MultisampleTarget();
        if (options.Sound) sound = new SoundPlayer(options.SoundLogFolder);
        // The frame rate is held by our own pacer (see FramePacer), not raylib's.
        Rl.SetTargetFPS(0);
        clock.Start();
    }

    static void OpenWindow(WindowOptions options)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // Antialiasing is drawn into a buffer of our own (MultisampleTarget), so it can change live.
        ConfigFlags flags = 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.IsWindowReady())
            throw new WindowUnavailableException("could not open a window (is there a display with OpenGL 3.3?); try --headless");
        // Escape is the game's back key, not a way out.
        Rl.SetExitKey(KeyboardKey.Null);
        if (options.Resizable) Rl.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (options.Placement is { } remembered)
        {
            var place = remembered.FitTo(Monitors());
            Rl.SetWindowSize(place.Width, place.Height);
            Rl.SetWindowPosition(place.X, place.Y);
        }
    }

    static List<WindowPlacement> Monitors()
    {
        var list = new List<WindowPlacement>();
        for (int i = 0; i < Rl.GetMonitorCount(); i++)
        {
            var p = Rl.GetMonitorPosition(i);
            int w = Rl.GetMonitorWidth(i), h = Rl.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new WindowPlacement((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }

    /// <summary>The window's place and size when windowed (while full screen, the ones it goes back to).</summary>
    public WindowPlacement Placement => fullScreenShown ? windowed : Current();

    static WindowPlacement Current()
    {
        var p = Rl.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
    }

    /// <summary>F11 flips full screen; the window follows the world's screen mode, whoever changed it.</summary>
    void FollowScreenMode(World world)
    {
        if (world.Input.GetKeyDown(Key.F11)) world.Screen.Toggle();
        bool wanted = world.Screen.FullScreen;
        if (wanted == fullScreenShown) return;
        if (wanted) windowed = Current();
        // Borderless over the monitor: no video mode change, so switching is quick and other windows stay put.
        Rl.ToggleBorderlessWindowed();
        fullScreenShown = wanted;
        if (!wanted)
        {
            Rl.SetWindowSize(windowed.Width, windowed.Height);
            Rl.SetWindowPosition(windowed.X, windowed.Y);
        }
    }

    /// <summary>The user closed the window.</summary>
    public bool CloseRequested => Rl.WindowShouldClose();

    public bool SoundAvailable => sound?.Available ?? false;
    public string? FontPath => fonts.FontPath;
    /// <summary>The GL renderer's name, as the driver gives it.</summary>
    public string RendererName => multisample.RendererName;
    /// <summary>Samples per pixel of the last frame (0 when antialiasing is off).</summary>
    public int Samples => multisample.Samples;

    /// <summary>Bench only: times the phases of each frame (see <see cref="FrameSplit"/>).</summary>
    public FrameSplit? Split { get; set; }
    /// <summary>How the last frame's wait for the frame rate went.</summary>
    public FramePacer Pacer => pacer;
    /// <summary>The UI canvas's draw commands of the last frame (overlays not included).</summary>
    public IReadOnlyList<UiDrawCommand> LastUiCommands => uiCommands;
    /// <summary>What the last frame drew, by layer.</summary>
    public DrawCounts LastDrawCounts => scene.Counts;

    /// <summary>Saves the next drawn frame (this one, when asked during the update) as a PNG.</summary>
    public void RequestScreenshot(string path) => pendingShots.Add(path);

    /// <summary>Runs one whole frame of the world in the window.</summary>
    public void RunFrame(World world)
    {
        float dt = Rl.GetFrameTime();
        var frameBegan = clock.Elapsed;
        var split = Split;
        split?.Begin();
        MeasureTextWithOurFont(world);
        input.Sample(world.Input);
        // A window that loses the focus or is minimised is an app sent to the background; an
        // autopilot drives the world itself and reports that on its own.
        if (!input.DevicesIgnored) world.SetApplicationPaused(!Rl.IsWindowFocused() || Rl.IsWindowMinimized());
        FollowScreenMode(world);
        world.Update(dt);
        input.PollMidFrame();
        if (Camera.MainOf(world) is { } main) world.Audio.ListenerPosition = main.Transform.Position;
        // The real time stands at the frame's start; the sounds start once the update is done.
        if (sound != null) sound.Play(world.Audio, world.Time.RealTime + (clock.Elapsed - frameBegan).TotalSeconds);
        else world.Audio.Drain();
        split?.End(0, false);

        Rl.BeginDrawing();
        multisample.Begin(world.Render.Antialiasing, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        scene.Draw(world);
        split?.End(1, false);
        split?.End(2, true);
        input.PollMidFrame();
        if (split is not { LeaveOutUi: true }) DrawCanvas(world);
        multisample.End();
        split?.End(3, true);
        TakeScreenshots();
        Rl.EndDrawing();
        split?.End(4, false);
        textures.Sweep();
        fonts.Maintain(clock.Elapsed.TotalSeconds);
        world.EndFrame();
        split?.End(5, false);
        pacer.Wait(world.Time.EffectiveFrameRate);
        // What came in during the wait reaches the next frame's update.
        input.PollMidFrame();
        split?.End(6, false, pacer.LastLateMilliseconds);
    }

    /// <summary>The UI lays out text with the widths this window will draw it at.</summary>
    void MeasureTextWithOurFont(World world)
    {
        if (measured == world && world.Ui.TextMeasurer == measurer) return;
        measured = world;
        measurer = (text, fontSize) =>
        {
            float scale = world.Ui.ScaleFactor;
            if (!(scale > 0) || string.IsNullOrEmpty(text)) return 0;
            return fonts.Measure(text, fontSize * scale).X / scale;
        };
        world.Ui.TextMeasurer = measurer;
    }

    void DrawCanvas(World world)
    {
        float scale = world.Ui.ScaleFactor;
        uiCommands.Clear();
        world.Ui.CollectDrawCommands(uiCommands);
        var target = new Vector2(Rl.GetRenderWidth(), Rl.GetRenderHeight());
        ui.Draw(uiCommands, scale, target);
        overlayCommands.Clear();
        foreach (var overlay in world.Render.Overlays)
            if (overlay.Visible) overlay.CollectDrawCommands(overlayCommands);
        ui.Draw(overlayCommands, scale, target);
    }

    void TakeScreenshots()
    {
        if (pendingShots.Count == 0) return;
        // Read the back buffer before it is shown: after the swap its content is undefined.
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        try
        {
            foreach (var path in pendingShots)
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (folder != null) Directory.CreateDirectory(folder);
                if (Rl.ExportImage(image, path)) Log.Info($"Screenshot saved: {path}");
                else Log.Error($"The screenshot '{path}' could not be written.");
            }
        }
        finally
        {
            Rl.UnloadImage(image);
            pendingShots.Clear();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        sound?.Dispose();
        multisample.Dispose();
        input.Dispose();
        scene.Dispose();
        fonts.Dispose();
        textures.Dispose();
        meshes.Dispose();
        Rl.CloseWindow();
    }
}
