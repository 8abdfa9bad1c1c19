using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Marksman.Engine.Raylib;

/// <summary>Reads the devices once a frame and writes them into the world's input state.</summary>
sealed class InputSampler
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

    /// <summary>True to leave the pointer and keys alone (the autopilot drives them).</summary>
    public bool DevicesIgnored { get; set; }

    public void Sample(InputState input)
    {
        input.ScreenSize = new Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        if (DevicesIgnored) return;
        foreach (var (key, rk) in Keys) input.SetKey(key, Rl.IsKeyDown(rk));
        input.SetPointer(Rl.GetMousePosition(), Rl.IsMouseButtonDown(MouseButton.Left));
        input.SetSecondaryButton(Rl.IsMouseButtonDown(MouseButton.Right));
        float wheel = Rl.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);
        for (int c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
            if (System.Text.Rune.IsValid(c))
                foreach (var ch in char.ConvertFromUtf32(c)) input.AddTypedChar(ch);
        SampleTouches(input);
    }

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
