using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// How a region looks: its sky, fog and light, the colours of its ground by height and slope,
/// and the colours its buildings, cover and props are made in.
/// </summary>
public sealed class RegionStyle
{
    public required string Name { get; init; }

    // Sky, fog, light.
    public required Color SkyTop { get; init; }
    public required Color SkyHorizon { get; init; }
    public required Color SkyGround { get; init; }
    public required Color Fog { get; init; }
    public required float FogDensity { get; init; }
    public required Color AmbientSky { get; init; }
    public required Color AmbientEquator { get; init; }
    public required Color AmbientGround { get; init; }
    public required Color SunColor { get; init; }
    public required float SunIntensity { get; init; }
    /// <summary>Direction the sunlight travels.</summary>
    public required Vector3 SunDirection { get; init; }

    // Ground.
    public required Color GroundLow { get; init; }
    public required Color GroundHigh { get; init; }
    public required Color GroundSteep { get; init; }
    /// <summary>Heights over which the ground goes from its low to its high colour.</summary>
    public required float GroundHighAt { get; init; }
    public Color? Shore { get; init; }
    public Color Water { get; init; } = new(0.16f, 0.32f, 0.42f, 0.92f);
    public required Color Road { get; init; }

    // Buildings and cover.
    public required Color[] WallColors { get; init; }
    public required Color[] RoofColors { get; init; }
    public required Color Trim { get; init; }
    public required Color Window { get; init; }
    public required Color Door { get; init; }
    public required Color Concrete { get; init; }
    public required Color Stone { get; init; }
    public required Color Wood { get; init; }
    public required Color Metal { get; init; }
    public required Color Sandbag { get; init; }
    public required Color Canvas { get; init; }
    public required Color[] ContainerColors { get; init; }
    public required Color[] VehicleColors { get; init; }
    public required Color CraneColor { get; init; }

    // Plants and rocks.
    public required Color Foliage { get; init; }
    public required Color FoliageDark { get; init; }
    public required Color Bark { get; init; }
    public required Color Rock { get; init; }
    /// <summary>Snow on tree tops and roofs, when the region has it.</summary>
    public Color? Snow { get; init; }

    /// <summary>Picks one of a list by a whole number (a structure's index), the same every run.</summary>
    public static Color Pick(Color[] colors, int index) => colors[(int)((uint)index % (uint)colors.Length)];

    /// <summary>A colour a little lighter or darker, for variety between neighbours.</summary>
    public static Color Vary(Color c, int index, float amount = 0.06f)
    {
        uint h = (uint)index * 2654435761u;
        float k = 1 + ((h >> 8 & 0xFF) / 255f - 0.5f) * 2 * amount;
        return new Color(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);
    }
}
