namespace Marksman.Engine;

/// <summary>
/// Something drawn on the canvas in its node's rectangle. The colour's alpha is multiplied by the
/// canvas groups above; a control that uses this graphic as its target tints it by its state.
/// </summary>
public abstract class UiGraphic : Component, IRaycastTarget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the node catches the pointer (and blocks what is under it).</summary>
    public bool RaycastTarget { get => raycastTarget; set { if (raycastTarget == value) return; raycastTarget = value; gameObject?.World.Ui.TreeChanged(); } }
    bool raycastTarget = true;

    /// <summary>The colour's alpha alone, for fades.</summary>
    public float Alpha { get => Color.A; set => Color = Color with { A = Math.Clamp(value, 0f, 1f) }; }

    // The control whose state tints this graphic, if any.
    internal UiSelectable? tintSource;

    /// <summary>The colour as drawn before canvas-group alpha: own colour times the control's tint.</summary>
    public Color EffectiveColor => tintSource is { } s && s.IsTinting(this) ? Color * s.CurrentTint : Color;

    protected internal override void OnCreate()
    {
        foreach (var s in GameObject.GetComponents<UiSelectable>()) _ = s.TargetGraphic;
    }

    /// <summary>Adds this graphic's primitives for the given canvas rectangle.</summary>
    internal abstract void Draw(List<UiDrawCommand> output, in UiDrawContext context);
}
