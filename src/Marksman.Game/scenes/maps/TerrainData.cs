namespace Marksman.Game;

/// <summary>
/// The ground: a square heightmap centred on the origin. Its height is the base, plus seeded
/// rolling noise, plus the features in order (hills add, flats level the ground toward a height).
/// </summary>
public sealed class TerrainData
{
    /// <summary>Side of the square in world units.</summary>
    public float Size { get; set; } = 640;
    /// <summary>Grid cells along each side.</summary>
    public int Cells { get; set; } = 160;
    public float BaseHeight { get; set; }
    public int Seed { get; set; } = 1;
    /// <summary>Height of the rolling noise (peak to mean).</summary>
    public float Noise { get; set; } = 1.5f;
    /// <summary>Wavelength of the noise in world units.</summary>
    public float NoiseScale { get; set; } = 60;
    /// <summary>Sea level where there is water; null for none.</summary>
    public float? WaterLevel { get; set; }
    public List<TerrainFeature> Features { get; set; } = [];
}
