namespace Marksman.Engine;

/// <summary>Holds a named virtual button ("Fire1", "Aim", "Switch") while a pointer holds the control.</summary>
public sealed class TouchButton : TouchControl
{
    public string ButtonName { get; set; } = "Fire1";

    protected override void OnControlPressed(PointerEventData e) => Input.SetButtonFromControl(ButtonName, true, World.Ui.InInputPass);
    protected override void OnControlHeld(PointerEventData e) { }
    protected override void OnControlReleased() => Input.SetButtonFromControl(ButtonName, false, World.Ui.InInputPass);
}
