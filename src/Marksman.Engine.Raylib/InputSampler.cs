using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Marksman.Engine.Raylib;

/// <summary>Reads the devices once a frame and writes them into the world's input state.</summary>
sealed class InputSampler : IDisposable
{
    static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeyMap();
    readonly Dictionary<int, Vector2> lastTouches = [];
    readonly List<Touch> touches = [];

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Period, KeyboardKey.Period),
            (Key.Comma, KeyboardKey.Comma), (Key.Slash, KeyboardKey.Slash),
        ]);
        return [.. map];
    }

    static readonly Dictionary<KeyboardKey, Key> ByRaylibKey = Keys.ToDictionary(k => k.raylib, k => k.key);
    readonly DeviceEvents events = new();
    RawClickWatcher? clicks;
    bool clicksOpened;
    (bool down, bool windowSaw, Vector2 at) rawPrimary, rawSecondary;

    /// <summary>True to leave the pointer and keys alone (the autopilot drives them).</summary>
    public bool DevicesIgnored { get; set; }

    /// <summary>
    /// Reads the window's events once more in the middle of a frame, so that a tap shorter than a
    /// frame is still seen. The press queues and the wheel only hold one poll's worth: they are
    /// read before the poll empties them.
    /// </summary>
    public void PollMidFrame()
    {
        if (DevicesIgnored) return;
        Gather();
        Rl.PollInputEvents();
        Gather();
    }

    /// <summary>Writes what the devices said since the last frame into the world's input.</summary>
    public void Sample(InputState input)
    {
        input.ScreenSize = new Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        if (DevicesIgnored) return;
        Gather();
        events.WriteFrame(input);
        SampleTouches(input);
    }

    void Gather()
    {
        for (var k = (KeyboardKey)Rl.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Rl.GetKeyPressed())
            if (ByRaylibKey.TryGetValue(k, out var key)) events.KeyPressed(key);
        foreach (var (key, rk) in Keys) events.Key(key, Rl.IsKeyDown(rk));
        var pointer = Rl.GetMousePosition();
        bool primary = Rl.IsMouseButtonDown(MouseButton.Left), secondary = Rl.IsMouseButtonDown(MouseButton.Right);
        FeedQuickClicks(pointer, primary, secondary);
        events.Mouse(pointer, primary, secondary);
        float wheel = Rl.GetMouseWheelMove();
        if (wheel != 0) events.Wheel(wheel);
        for (int c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
            if (System.Text.Rune.IsValid(c))
                foreach (var ch in char.ConvertFromUtf32(c)) events.Typed(ch);
    }

    /// <summary>
    /// Clicks the window never saw: the raw events heard a press and later its release, while the
    /// window's button state stayed up all along (both halves came within one of its polls).
    /// Each such click over the window is fed as a press and a release.
    /// </summary>
    void FeedQuickClicks(Vector2 pointer, bool primary, bool secondary)
    {
        if (!clicksOpened)
        {
            clicksOpened = true;
            clicks = RawClickWatcher.TryOpen();
            Log.Info(clicks != null ? "Input: quick clicks heard through XInput2 raw events." : "Input: no XInput2; clicks shorter than a poll may be missed.");
        }
        if (clicks == null) return;
        var window = Rl.GetWindowPosition();
        foreach (var (press, button, onScreen) in clicks.Drain())
        {
            if (button is not (1 or 3)) continue;
            ref var held = ref button == 1 ? ref rawPrimary : ref rawSecondary;
            bool windowDown = button == 1 ? primary : secondary;
            if (press)
            {
                // Where the press was: the window may not have had the pointer's last move yet.
                held = (true, windowDown, float.IsNaN(onScreen.X) ? pointer : onScreen - window);
                continue;
            }
            var at = held.at;
            bool unseen = held.down && !held.windowSaw && !windowDown;
            held = (false, false, default);
            bool over = at.X >= 0 && at.Y >= 0 && at.X < Rl.GetScreenWidth() && at.Y < Rl.GetScreenHeight();
            if (!unseen || !over) continue;
            if (button == 1)
            {
                events.Mouse(at, true, secondary);
                events.Mouse(at, false, secondary);
            }
            else
            {
                events.Mouse(at, primary, true);
                events.Mouse(at, primary, false);
            }
        }
        if (rawPrimary.down && primary) rawPrimary.windowSaw = true;
        if (rawSecondary.down && secondary) rawSecondary.windowSaw = true;
    }

    public void Dispose() => clicks?.Dispose();

    void SampleTouches(InputState input)
    {
        touches.Clear();
        int n = Rl.GetTouchPointCount();
        var seen = new HashSet<int>();
        for (int i = 0; i < n; i++)
        {
            int id = Rl.GetTouchPointId(i);
            var pos = Rl.GetTouchPosition(i);
            seen.Add(id);
            if (lastTouches.TryGetValue(id, out var last))
                touches.Add(new Touch(id, pos, pos - last, pos == last ? TouchPhase.Stationary : TouchPhase.Moved));
            else
                touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
            lastTouches[id] = pos;
        }
        foreach (var id in lastTouches.Keys.Where(id => !seen.Contains(id)).ToList())
        {
            touches.Add(new Touch(id, lastTouches[id], Vector2.Zero, TouchPhase.Ended));
            lastTouches.Remove(id);
        }
        input.SetTouches(touches);
    }
}
