/*
 * Works out ground height on demand instead of storing a grid, so the result for a point depends
 * on nothing but the terrain data and the seed mixed in the constructor. Height sums base and
 * noise, then lets the features change the running value in turn. The noise runs from Fbm through
 * ValueNoise to Lattice, a hash of whole-number coordinates. Slope samples Height four times, so
 * it costs four full walks over the features.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The height of a map's ground anywhere: base, seeded rolling noise, then the features in order.</summary>
public sealed class MapTerrain
{
    readonly TerrainData data;
    readonly uint seed;

    public MapTerrain(TerrainData data)
    {
        this.data = data;
        seed = (uint)data.Seed * 2654435761u + 97u;
    }

    public TerrainData Data => data;
    public float Size => data.Size;
    public float Half => data.Size / 2;
    public float? WaterLevel => data.WaterLevel;

    /// <summary>
    /// The edges count as inside. Height does not check this, so it also gives values beyond the
    /// map.
    /// </summary>
    public bool IsInside(float x, float z) => MathF.Abs(x) <= Half && MathF.Abs(z) <= Half;

    public float Height(float x, float z)
    {
        float h = data.BaseHeight;
        // NoiseScale is a divisor, so it must not be zero when Noise is set.
        if (data.Noise != 0) h += data.Noise * Fbm(x / data.NoiseScale, z / data.NoiseScale);
        // Order matters: hills and ridges add to the height so far, while flats and shelves pull
        // it toward their own. A hill listed before a flat is levelled away there; listed after,
        // it stands on top.
        foreach (var f in data.Features)
        {
            float fx = f.Position[0], fz = f.Position[1];
            switch (f.Kind)
            {
                case "hill":
                    h += f.Height * Bump(Dist(x, z, fx, fz) / f.Radius);
                    break;
                case "ridge":
                    h += f.Height * Bump(SegmentDistance(x, z, fx, fz, f.To![0], f.To[1]) / f.Radius);
                    break;
                case "flat":
                    h = MathUtil.LerpUnclamped(h, f.Height, Level(Dist(x, z, fx, fz) - f.Radius, f.Blend));
                    break;
                case "shelf":
                    // Extent holds half-sizes. A point 3 past one side and 4 past the other is 5
                    // outside, so the blend rounds the corners.
                    float ox = MathF.Abs(x - fx) - f.Extent![0], oz = MathF.Abs(z - fz) - f.Extent[1];
                    float outside = MathF.Sqrt(MathF.Max(ox, 0) * MathF.Max(ox, 0) + MathF.Max(oz, 0) * MathF.Max(oz, 0));
                    h = MathUtil.LerpUnclamped(h, f.Height, Level(outside, f.Blend));
                    break;
            }
        }
        return h;
    }

    public float Height(Vector3 p) => Height(p.X, p.Z);

    /// <summary>How steep the ground is (0 flat, 1 vertical), as the terrain colouring sees it.</summary>
    public float Slope(float x, float z, float step = 1f)
    {
        // A 45 degree incline along x gives hx = 1 and a normal Y of about 0.707, hence a slope of
        // about 0.29, not 0.5.
        float hx = (Height(x + step, z) - Height(x - step, z)) / (2 * step);
        float hz = (Height(x, z + step) - Height(x, z - step)) / (2 * step);
        var n = Vector3.Normalize(new Vector3(-hx, 1, -hz));
        return 1 - n.Y;
    }

    // 1 on the levelled area, fading to 0 over the blend width outside it.
    static float Level(float outside, float blend)
    {
        if (outside <= 0) return 1;
        // Without a blend width the edge is a sheer step, and the division below is avoided.
        if (blend <= 0) return 0;
        float t = Math.Clamp(outside / blend, 0f, 1f);
        return 1 - t * t * (3 - 2 * t);
    }

    /// <summary>
    /// Falls to zero smoothly at the rim: at half the radius a hill of height 10 adds 5.625.
    /// </summary>
    static float Bump(float t) => t >= 1 ? 0 : (1 - t * t) * (1 - t * t);

    static float Dist(float x, float z, float cx, float cz) => MathF.Sqrt((x - cx) * (x - cx) + (z - cz) * (z - cz));

    static float SegmentDistance(float x, float z, float ax, float az, float bx, float bz)
    {
        float dx = bx - ax, dz = bz - az;
        float len2 = dx * dx + dz * dz;
        // A segment of no length counts as its first point; the clamp gives a ridge rounded ends.
        float t = len2 <= 0 ? 0 : Math.Clamp(((x - ax) * dx + (z - az) * dz) / len2, 0f, 1f);
        return Dist(x, z, ax + dx * t, az + dz * t);
    }

    // Three octaves of smooth value noise, about -1..1.
    float Fbm(float x, float z)
    {
        // The amplitudes 0.6, 0.27 and 0.1215 add up to 0.9915, which keeps the sum within -1..1.
        float sum = 0, amp = 0.6f, freq = 1;
        for (int o = 0; o < 3; o++)
        {
            sum += amp * ValueNoise(x * freq, z * freq, (uint)o);
            freq *= 2.07f;
            amp *= 0.45f;
        }
        return sum;
    }

    float ValueNoise(float x, float z, uint octave)
    {
        // Floor, not a plain cast, keeps the fraction in 0..1 below zero: -0.3 falls in cell -1
        // with fraction 0.7.
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        float sx = fx * fx * (3 - 2 * fx), sz = fz * fz * (3 - 2 * fz);
        float a = Lattice(ix, iz, octave), b = Lattice(ix + 1, iz, octave);
        float c = Lattice(ix, iz + 1, octave), d = Lattice(ix + 1, iz + 1, octave);
        return MathUtil.LerpUnclamped(MathUtil.LerpUnclamped(a, b, sx), MathUtil.LerpUnclamped(c, d, sx), sz);
    }

    float Lattice(int x, int z, uint octave)
    {
        // Relies on unsigned wrap-around, also for negative coordinates. Changing any constant
        // reshapes every map that uses noise.
        uint h = (uint)x * 374761393u + (uint)z * 668265263u + seed + octave * 1442695041u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
