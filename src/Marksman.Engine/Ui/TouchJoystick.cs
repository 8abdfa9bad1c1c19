using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// A stick: the pointer's offset from where it went down, divided by the movement range and held
/// within the unit circle, goes into two virtual axes (right and up positive). The optional knob
/// follows the pointer and returns when released.
/// </summary>
public sealed class TouchJoystick : TouchControl
{
    Vector2 origin, knobHome;

    public string HorizontalAxis { get; set; } = "Horizontal";
    public string VerticalAxis { get; set; } = "Vertical";
    /// <summary>Canvas units of pointer travel for a full deflection.</summary>
    public float MovementRange { get; set; } = 100;
    public RectTransform? Knob { get; set; }

    protected override void OnControlPressed(PointerEventData e)
    {
        origin = e.Position;
        if (Knob != null) knobHome = Knob.AnchoredPosition;
        Write(Vector2.Zero);
    }

    protected override void OnControlHeld(PointerEventData e)
    {
        var offset = MovementRange > 0 ? (e.Position - origin) / MovementRange : Vector2.Zero;
        if (offset.LengthSquared() > 1) offset = Vector2.Normalize(offset);
        if (Knob != null) Knob.AnchoredPosition = knobHome + offset * MovementRange;
        Write(offset);
    }

    protected override void OnControlReleased()
    {
        if (Knob != null) Knob.AnchoredPosition = knobHome;
        Write(Vector2.Zero);
    }

    void Write(Vector2 v)
    {
        Input.SetAxis(HorizontalAxis, v.X);
        Input.SetAxis(VerticalAxis, -v.Y);
    }
}
