namespace Marksman.Engine;

/// <summary>
/// A drag area: while a pointer that went down on it is held, each frame's movement (canvas
/// units, times the sensitivity) goes into two virtual axes, right and up positive as on a stick;
/// both read 0 when the pointer rests or is released.
/// </summary>
public sealed class TouchPad : TouchControl
{
    public string HorizontalAxis { get; set; } = "AimHorizontal";
    public string VerticalAxis { get; set; } = "AimVertical";
    public float XSensitivity { get; set; } = 1;
    public float YSensitivity { get; set; } = 1;

    /// <summary>True while the mouse (not a finger or a simulated tap) holds the pad.</summary>
    public bool HeldByMouse { get; private set; }

    protected override void OnControlPressed(PointerEventData e)
    {
        HeldByMouse = e.PointerId == -1;
        Write(0, 0);
    }

    protected override void OnControlHeld(PointerEventData e) => Write(e.Delta.X * XSensitivity, -e.Delta.Y * YSensitivity);
    protected override void OnControlReleased()
    {
        HeldByMouse = false;
        Write(0, 0);
    }

    void Write(float x, float y)
    {
        Input.SetAxis(HorizontalAxis, x);
        Input.SetAxis(VerticalAxis, y);
    }
}
