namespace Marksman.Game;

/// <summary>
/// A shape pressed into the ground. "hill": a smooth bump of <see cref="Height"/> (negative for a
/// hollow) over <see cref="Radius"/>. "flat": the ground within <see cref="Radius"/> is levelled to
/// <see cref="Height"/>, blending back to the natural ground over <see cref="Blend"/>. "ridge": a hill
/// drawn along the line from <see cref="Position"/> to <see cref="To"/>. "shelf": like "flat" but
/// over a rectangle of half sizes <see cref="Extent"/> (a quay, a yard).
/// </summary>
public sealed class TerrainFeature
{
    public string Kind { get; set; } = "";
    public float[] Position { get; set; } = [];
    public float[]? To { get; set; }
    public float[]? Extent { get; set; }
    public float Radius { get; set; }
    public float Height { get; set; }
    public float Blend { get; set; } = 10;
}
