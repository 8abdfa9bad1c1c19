namespace Marksman.Engine;

/// <summary>
/// A control the pointer can use. It tints its target graphic (by default the graphic on its own
/// node) with the colour of its state: disabled when not interactable (itself or a canvas group
/// above), pressed while a pointer holds it, highlighted while the mouse is over it, else normal.
/// Non-interactable controls take no pointer events; those pass to the nodes above.
/// </summary>
public abstract class UiSelectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    UiGraphic? targetGraphic;
    bool targetSet;
    int pointersDown, pointersInside;

    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic tinted by the state; the graphic on this node unless set.</summary>
    public UiGraphic? TargetGraphic
    {
        get
        {
            if (!targetSet && targetGraphic == null && gameObject != null)
            {
                targetGraphic = GetComponent<UiGraphic>();
                if (targetGraphic != null) targetGraphic.tintSource ??= this;
            }
            return targetGraphic;
        }
        set
        {
            if (targetGraphic != null && targetGraphic.tintSource == this) targetGraphic.tintSource = null;
            targetGraphic = value;
            targetSet = true;
            if (value != null) value.tintSource = this;
        }
    }

    public bool IsPressed => pointersDown > 0 && IsInteractable();
    public bool IsHighlighted => pointersInside > 0 && IsInteractable();

    /// <summary>Usable now: active, enabled, interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        // Indexed loops: this runs for every control each frame, and interface enumerators allocate.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup g && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }

    public Color CurrentTint =>
        !IsInteractable() ? DisabledColor : pointersDown > 0 ? PressedColor : pointersInside > 0 ? HighlightedColor : NormalColor;

    internal bool IsTinting(UiGraphic g) => IsActiveAndEnabled && TargetGraphic == g;

    // Finds the graphic on this node now, whichever of the two was added first.
    protected internal override void OnCreate() => _ = TargetGraphic;

    protected internal override void OnDisable()
    {
        pointersDown = pointersInside = 0;
        if (World.Ui.Selected == GameObject) World.Ui.SetSelected(null);
    }

    public virtual void OnPointerDown(PointerEventData e) => pointersDown++;
    public virtual void OnPointerUp(PointerEventData e) => pointersDown = Math.Max(0, pointersDown - 1);
    public virtual void OnPointerEnter(PointerEventData e) => pointersInside++;
    public virtual void OnPointerExit(PointerEventData e) => pointersInside = Math.Max(0, pointersInside - 1);

    /// <summary>Called when a press selects this control or another press takes the selection away.</summary>
    protected internal virtual void OnSelect() { }
    protected internal virtual void OnDeselect() { }
}
