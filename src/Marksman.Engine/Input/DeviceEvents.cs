using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// What a window's devices said between two frames, gathered from every poll of its event queue.
/// A window that draws slowly sees whole taps (press and release) inside one frame; sampling the
/// device state once a frame loses them, so the host polls a few times a frame, hands each poll's
/// state and queued presses here, and <see cref="WriteFrame"/> turns what it saw into the input
/// state: a press that is already over still counts as one tap, a click as one click, and taps
/// that came faster than the frames are played out one after another (each is seen pressed for
/// one frame and released the next), never merged.
/// </summary>
public sealed class DeviceEvents
{
    enum Button { Primary, Secondary }

    readonly HashSet<Key> downNow = [], downAtLastFrame = [], wentDown = [];
    readonly List<Key> queuedPresses = [];
    readonly List<Key> pendingKeyTaps = [];
    // Scratch lists of one frame, kept so that writing a frame allocates nothing.
    readonly List<Key> frameTaps = [];
    readonly HashSet<Key> tappedNow = [];
    readonly List<char> typed = [];
    readonly Queue<(Button button, Vector2 at)> pendingClicks = new();
    Vector2 pointer, pressedAt;
    bool primaryNow, primarySeenByGame, primaryPressedThisFrame;
    bool secondaryNow, secondarySeenByGame, secondaryPressedThisFrame;
    float wheel;
    // A played-out tap holds its button for one frame; the next tap waits for the frame after.
    int clickCooldown;
    Vector2 lastClickAt;

    /// <summary>One key's state at a poll.</summary>
    public void Key(Key key, bool isDown)
    {
        if (isDown && !downNow.Contains(key) && !downAtLastFrame.Contains(key)) wentDown.Add(key);
        if (isDown) downNow.Add(key);
        else downNow.Remove(key);
    }

    /// <summary>A key the window's press queue reports (it keeps presses even when already released).</summary>
    public void KeyPressed(Key key) => queuedPresses.Add(key);

    /// <summary>The mouse at a poll: where it is and which of its two buttons are held.</summary>
    public void Mouse(Vector2 position, bool primary, bool secondary)
    {
        pointer = position;
        Track(Button.Primary, primary, ref primaryNow, ref primarySeenByGame, ref primaryPressedThisFrame, position);
        Track(Button.Secondary, secondary, ref secondaryNow, ref secondarySeenByGame, ref secondaryPressedThisFrame, position);
    }

    void Track(Button button, bool down, ref bool now, ref bool seenByGame, ref bool pressedThisFrame, Vector2 at)
    {
        if (down == now) return;
        now = down;
        if (down)
        {
            pressedThisFrame = true;
            if (button == Button.Primary) pressedAt = at;
            return;
        }
        // Released: a press the game already saw held is a plain release; one it never saw is a click.
        if (!seenByGame) pendingClicks.Enqueue((button, button == Button.Primary ? pressedAt : at));
        pressedThisFrame = false;
        seenByGame = false;
    }

    public void Wheel(float notches) => wheel += notches;
    public void Typed(char c) => typed.Add(c);

    /// <summary>Writes the frame's input and starts gathering the next one.</summary>
    public void WriteFrame(InputState input)
    {
        WriteKeys(input);
        WriteButtons(input);
        if (wheel != 0) input.AddWheel(wheel);
        foreach (var c in typed) input.AddTypedChar(c);
        typed.Clear();
        wheel = 0;
    }

    void WriteKeys(InputState input)
    {
        // Every press the frame saw that is over by now is a tap: from the states seen at the
        // polls, and from the press queue (a press and release inside one poll shows only there).
        frameTaps.Clear();
        foreach (var key in wentDown) if (!downNow.Contains(key)) frameTaps.Add(key);
        foreach (var key in queuedPresses)
        {
            if (downNow.Contains(key) || downAtLastFrame.Contains(key)) continue;
            // The queue and the states tell of the same press once; more queued presses are more taps.
            if (Occurrences(frameTaps, key) < Occurrences(queuedPresses, key)) frameTaps.Add(key);
        }
        pendingKeyTaps.AddRange(frameTaps);
        // One tap of a key a frame; a second tap of the same key waits for the frame after its release.
        tappedNow.Clear();
        for (int i = 0; i < pendingKeyTaps.Count; i++)
        {
            var key = pendingKeyTaps[i];
            if (tappedNow.Contains(key) || input.GetKey(key) || downNow.Contains(key)) continue;
            input.TapKey(key);
            tappedNow.Add(key);
            pendingKeyTaps.RemoveAt(i--);
        }
        foreach (var key in downAtLastFrame) if (!downNow.Contains(key)) input.SetKey(key, false);
        foreach (var key in downNow) input.SetKey(key, true);

        downAtLastFrame.Clear();
        downAtLastFrame.UnionWith(downNow);
        wentDown.Clear();
        queuedPresses.Clear();
    }

    static int Occurrences(List<Key> keys, Key key)
    {
        int n = 0;
        foreach (var k in keys) if (k == key) n++;
        return n;
    }

    void WriteButtons(InputState input)
    {
        if (clickCooldown > 0) clickCooldown--;
        bool playing = pendingClicks.Count > 0 || clickCooldown > 0;
        if (pendingClicks.Count > 0 && clickCooldown == 0)
        {
            var (button, at) = pendingClicks.Dequeue();
            lastClickAt = button == Button.Primary ? at : pointer;
            if (button == Button.Primary)
            {
                input.SetPointer(at, false);
                input.TapPointer(at);
            }
            else
            {
                input.SetPointer(pointer, false);
                input.TapSecondaryButton();
            }
            input.SetSecondaryButton(false);
            clickCooldown = 2;
            return;
        }
        if (playing)
        {
            // The frame after a played-out tap shows its release where it was; a press still held waits its turn.
            input.SetPointer(lastClickAt, false);
            input.SetSecondaryButton(false);
            return;
        }
        input.SetPointer(primaryNow ? (primaryPressedThisFrame && !primarySeenByGame ? pressedAt : pointer) : pointer, primaryNow);
        input.SetSecondaryButton(secondaryNow);
        // What is held now, the game has now seen.
        if (primaryNow) { primarySeenByGame = true; primaryPressedThisFrame = false; }
        if (secondaryNow) { secondarySeenByGame = true; secondaryPressedThisFrame = false; }
    }
}
