namespace Marksman.Engine;

/// <summary>
/// A coloured rim around every mesh of this object and its children (enemy highlights). The
/// width is in pixels on screen, so a far figure is as clearly outlined as a near one.
/// </summary>
public sealed class Outline : Component
{
    float width = 2f;

    public Color Color { get; set; } = new(1f, 0.0667f, 0.0667f);

    public float Width
    {
        get => width;
        set => width = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 32f);
    }

    /// <summary>Whether the rim is drawn; it is kept separate from enabling the component.</summary>
    public bool Shown { get; set; } = true;

    public bool ShouldDraw => Shown && width > 0 && Color.A > 0 && IsActiveAndEnabled;

    protected internal override void OnEnable() => World.Render.Add(this);
    protected internal override void OnDisable() => World.Render.Remove(this);
}
