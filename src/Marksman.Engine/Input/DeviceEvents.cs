using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// What a window's devices said between two frames, gathered from every poll of its event queue.
/// A window that draws slowly sees a whole tap (press and release) inside one frame; sampling the
/// device state once a frame loses it, so the host polls a few times a frame, hands each poll's
/// state and queued presses here, and <see cref="WriteFrame"/> turns what it saw into the input
/// state: a press that is already over still counts as one tap, a click as one click.
/// </summary>
public sealed class DeviceEvents
{
    readonly HashSet<Key> downNow = [], downAtLastFrame = [], seenDown = [];
    readonly List<Key> queuedPresses = [];
    readonly List<char> typed = [];
    Vector2 pointer, pressedAt;
    bool primaryNow, primaryAtLastFrame, primarySeenDown;
    bool secondaryNow, secondaryAtLastFrame, secondarySeenDown;
    float wheel;

    /// <summary>One key's state at a poll.</summary>
    public void Key(Key key, bool isDown)
    {
        if (isDown) { downNow.Add(key); seenDown.Add(key); }
        else downNow.Remove(key);
    }

    /// <summary>A key the window's press queue reports (it keeps presses even when already released).</summary>
    public void KeyPressed(Key key) => queuedPresses.Add(key);

    /// <summary>The mouse at a poll: where it is and which of its two buttons are held.</summary>
    public void Mouse(Vector2 position, bool primary, bool secondary)
    {
        pointer = position;
        if (primary && !primaryNow && !primarySeenDown) pressedAt = position;
        primaryNow = primary;
        primarySeenDown |= primary;
        secondaryNow = secondary;
        secondarySeenDown |= secondary;
    }

    public void Wheel(float notches) => wheel += notches;
    public void Typed(char c) => typed.Add(c);

    /// <summary>Writes the frame's input and starts gathering the next one.</summary>
    public void WriteFrame(InputState input)
    {
        foreach (var key in seenDown) if (!downNow.Contains(key)) TapIfUnseen(input, key);
        foreach (var key in queuedPresses) if (!downNow.Contains(key)) TapIfUnseen(input, key);
        foreach (var key in downAtLastFrame) if (!downNow.Contains(key)) input.SetKey(key, false);
        foreach (var key in downNow) input.SetKey(key, true);

        if (primarySeenDown && !primaryNow && !primaryAtLastFrame)
        {
            input.SetPointer(pressedAt, false);
            input.TapPointer(pressedAt);
        }
        else input.SetPointer(pointer, primaryNow);
        if (secondarySeenDown && !secondaryNow && !secondaryAtLastFrame) input.TapSecondaryButton();
        input.SetSecondaryButton(secondaryNow);
        if (wheel != 0) input.AddWheel(wheel);
        foreach (var c in typed) input.AddTypedChar(c);

        downAtLastFrame.Clear();
        downAtLastFrame.UnionWith(downNow);
        seenDown.Clear();
        queuedPresses.Clear();
        typed.Clear();
        wheel = 0;
        primaryAtLastFrame = primaryNow;
        primarySeenDown = primaryNow;
        secondaryAtLastFrame = secondaryNow;
        secondarySeenDown = secondaryNow;
        if (primaryNow) pressedAt = pointer;
    }

    // A key the last frame already saw held was released: a plain release, not a new tap.
    void TapIfUnseen(InputState input, Key key)
    {
        if (!downAtLastFrame.Contains(key)) input.TapKey(key);
    }
}
