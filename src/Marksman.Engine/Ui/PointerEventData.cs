using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// One pointer (the mouse, a finger, or a simulated tap) as the UI sees it. The same object
/// follows the pointer from press to release; positions are in canvas units unless named screen.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>-1 for the mouse, the finger id for touches, -2 for <see cref="UiSystem.Click"/>.</summary>
    public int PointerId { get; }
    public Vector2 Position { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }
    /// <summary>Movement since the last frame, in canvas units.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public bool IsPointerDown { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>False makes a drag start on the first movement instead of after the threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>Still a click if released now; a started drag clears it.</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>The topmost node under the pointer when the event was raised.</summary>
    public GameObject? CurrentTarget { get; internal set; }
    /// <summary>The node that took the press (its up and click go there).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The node a drag of this pointer moves.</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    internal Vector2 pressScreenPosition;
    internal GameObject? pointerClick;
    internal readonly List<GameObject> hovered = [];
    internal bool seen;
}
