namespace Marksman.Engine;

/// <summary>A light: the sun (directional, along the object's forward axis) or a point light.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Point lights reach this far (world units) and fade to nothing at the edge.</summary>
    public float Range { get; set; } = 10f;

    protected internal override void OnEnable() => World.Render.Add(this);
    protected internal override void OnDisable() => World.Render.Remove(this);
}
