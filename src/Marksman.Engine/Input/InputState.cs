using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// What the devices say this frame, plus the touch-controls stand-in: named virtual axes and
/// buttons ("AimHorizontal", "Fire1", ...) that on-screen controls, the host or the autopilot
/// drive. The host writes raw state between frames; the world turns it into this frame's edges.
/// </summary>
public sealed class InputState
{
    public static readonly string[] VirtualAxisNames = ["AimHorizontal", "AimVertical", "Horizontal", "Vertical"];
    public static readonly string[] VirtualButtonNames = ["Aim", "Fire1", "Switch"];

    readonly HashSet<Key> down = [], pressed = [], released = [], rawDown = [], rawTapped = [];
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    readonly Dictionary<string, ButtonState> buttons = new(StringComparer.Ordinal);
    readonly List<Touch> touches = [], rawTouches = [];
    readonly List<char> typed = [], rawTyped = [];
    bool rawPointerDown, pointerDown, rawSecondaryDown, rawPointerTap, rawSecondaryTap;
    Vector2 rawPointer, lastPointer;
    float rawWheel;

    sealed class ButtonState { public bool Raw, Down, Pressed, Released; }

    // ----- Host side: raw device state, written between frames -----

    public void SetKey(Key key, bool isDown) { if (isDown) rawDown.Add(key); else rawDown.Remove(key); }
    public void SetPointer(Vector2 screenPosition, bool primaryDown) { rawPointer = screenPosition; rawPointerDown = primaryDown; }
    /// <summary>The mouse's second button (the desktop's quick scope); phones have none.</summary>
    public void SetSecondaryButton(bool isDown) => rawSecondaryDown = isDown;
    public void AddWheel(float delta) => rawWheel += delta;

    /// <summary>
    /// A key that went down and up again between two frames: the next frame sees it pressed, the
    /// one after sees it released, as if it had been held for one frame.
    /// </summary>
    public void TapKey(Key key) => rawTapped.Add(key);
    /// <summary>A click that began and ended between two frames, at <paramref name="screenPosition"/>.</summary>
    public void TapPointer(Vector2 screenPosition) { rawPointer = screenPosition; rawPointerTap = true; }
    public void TapSecondaryButton() => rawSecondaryTap = true;
    public void AddTypedChar(char c) => rawTyped.Add(c);
    public void SetTouches(IEnumerable<Touch> current) { rawTouches.Clear(); rawTouches.AddRange(current); }

    /// <summary>The window's size in pixels; the UI scaler maps it to the canvas.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    // ----- Virtual controls (touch-controls stand-in) -----

    /// <summary>Sets a virtual axis; it holds its value until set again.</summary>
    public void SetAxis(string name, float value) => axes[name] = value;
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Holds or lets go of a virtual button; edges show on the next frame.</summary>
    public void SetButton(string name, bool isDown) => Button(name).Raw = isDown;
    public bool GetButton(string name) => buttons.TryGetValue(name, out var b) && b.Down;
    public bool GetButtonDown(string name) => buttons.TryGetValue(name, out var b) && b.Pressed;
    public bool GetButtonUp(string name) => buttons.TryGetValue(name, out var b) && b.Released;

    /// <summary>
    /// Holds or lets go of a virtual button for an on-screen control. During the UI's input pass
    /// (after the frame's input is sampled, before the frame calls that read it) the edge shows this
    /// very frame; at other times it shows on the next frame. Either way a press that is let go
    /// before any frame saw it is still seen pressed for one frame.
    /// </summary>
    internal void SetButtonFromControl(string name, bool isDown, bool thisFrame)
    {
        var b = Button(name);
        if (isDown)
        {
            b.Raw = true;
            if (thisFrame && !b.Down) { b.Down = true; b.Pressed = true; }
            return;
        }
        if (!b.Down) { if (b.Raw) pendingTaps.Add(name); return; }
        if (thisFrame && b.Pressed) { pendingTaps.Add(name); return; }
        if (thisFrame) { b.Down = false; b.Released = true; }
        b.Raw = false;
    }

    /// <summary>Presses and releases a virtual button so that exactly one frame sees it pressed.</summary>
    public void TapButton(string name) { var b = Button(name); b.Raw = true; pendingTaps.Add(name); }
    readonly List<string> pendingTaps = [];

    ButtonState Button(string name)
    {
        if (!buttons.TryGetValue(name, out var b)) buttons[name] = b = new ButtonState();
        return b;
    }

    // ----- Game side: this frame -----

    public bool GetKey(Key key) => down.Contains(key);
    public bool GetKeyDown(Key key) => pressed.Contains(key);
    public bool GetKeyUp(Key key) => released.Contains(key);
    /// <summary>The phone's back key: Escape on the desktop.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);
    public bool AnyKeyDown => pressed.Count > 0 || PointerPressed;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerDown => pointerDown;
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool SecondaryDown { get; private set; }
    public bool SecondaryPressed { get; private set; }
    public float WheelDelta { get; private set; }
    public IReadOnlyList<Touch> Touches => touches;
    public IReadOnlyList<char> TypedChars => typed;

    internal void BeginFrame(double realTime)
    {
        pressed.Clear(); released.Clear();
        // A tap counts as held for this frame only: next frame it shows released.
        rawTapped.UnionWith(rawDown);
        foreach (var k in rawTapped) if (!down.Contains(k)) pressed.Add(k);
        foreach (var k in down) if (!rawTapped.Contains(k)) released.Add(k);
        down.Clear(); down.UnionWith(rawTapped);
        rawTapped.Clear();

        bool primary = rawPointerDown || (rawPointerTap && !pointerDown);
        bool secondary = rawSecondaryDown || (rawSecondaryTap && !SecondaryDown);
        rawPointerTap = rawSecondaryTap = false;
        PointerPressed = primary && !pointerDown;
        PointerReleased = !primary && pointerDown;
        pointerDown = primary;
        SecondaryPressed = secondary && !SecondaryDown;
        SecondaryDown = secondary;
        PointerDelta = rawPointer - lastPointer;
        lastPointer = PointerPosition = rawPointer;
        WheelDelta = rawWheel; rawWheel = 0;
        typed.Clear(); typed.AddRange(rawTyped); rawTyped.Clear();
        touches.Clear(); touches.AddRange(rawTouches);

        foreach (var b in buttons.Values)
        {
            b.Pressed = b.Raw && !b.Down;
            b.Released = !b.Raw && b.Down;
            b.Down = b.Raw;
        }
    }

    internal void EndFrame()
    {
        // A tap lets go only once a frame has seen it down (it may have come in mid-frame).
        pendingTaps.RemoveAll(name =>
        {
            var b = Button(name);
            if (!b.Down) return false;
            b.Raw = false;
            return true;
        });
    }
}
