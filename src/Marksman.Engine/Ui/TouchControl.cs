namespace Marksman.Engine;

/// <summary>
/// An on-screen control of the touch-controls stand-in: its node's rectangle catches a pointer
/// (no graphic needed), holds on to it until it is released wherever it goes, and is updated every
/// frame after the pointer events and before the frame calls, so the game reads this frame's values.
/// </summary>
public abstract class TouchControl : Component, IPointerDownHandler, IPointerUpHandler, IRaycastTarget
{
    PointerEventData? pointer;

    public bool RaycastTarget { get => raycastTarget; set { if (raycastTarget == value) return; raycastTarget = value; gameObject?.World.Ui.TreeChanged(); } }
    bool raycastTarget = true;
    public bool IsHeld => pointer != null;

    public void OnPointerDown(PointerEventData e)
    {
        if (pointer != null) return;
        pointer = e;
        OnControlPressed(e);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (pointer != e) return;
        pointer = null;
        OnControlReleased();
    }

    internal void UpdateControl()
    {
        if (pointer == null) return;
        if (!pointer.IsPointerDown) { pointer = null; OnControlReleased(); return; }
        OnControlHeld(pointer);
    }

    protected internal override void OnEnable() => World.Ui.Register(this);

    protected internal override void OnDisable()
    {
        World.Ui.Unregister(this);
        if (pointer != null) { pointer = null; OnControlReleased(); }
    }

    protected abstract void OnControlPressed(PointerEventData e);
    protected abstract void OnControlHeld(PointerEventData e);
    protected abstract void OnControlReleased();
}
