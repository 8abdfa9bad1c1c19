using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// A height field: a grid of heights spread over <see cref="Width"/> × <see cref="Length"/> from the
/// node's position (plus <see cref="Collider.Center"/>) toward +X and +Z. Each cell is two triangles
/// split along its diagonal. The grid stays axis-aligned and unscaled whatever the node's rotation
/// and scale; everything below the surface counts as solid. It is meant for static ground.
/// </summary>
public sealed class TerrainCollider : Collider
{
    float[] heights = new float[4];
    int countX = 2, countZ = 2;
    float width = 100f, length = 100f;
    // width / (countX − 1) and length / (countZ − 1), kept with the grid: every contact and ray with the ground asks for them.
    float cellX = 100f, cellZ = 100f;
    float minHeight, maxHeight;

    /// <summary>Grid points along X and along Z.</summary>
    public int CountX => countX;
    public int CountZ => countZ;
    public float Width => width;
    public float Length => length;
    public float CellSizeX => cellX;
    public float CellSizeZ => cellZ;
    internal float SampleSpacing => MathF.Min(CellSizeX, CellSizeZ);

    /// <summary>
    /// Replaces the grid. <paramref name="gridHeights"/>[x, z] is the surface height in world units
    /// above the origin at grid point (x, z); at least 2 × 2 points.
    /// </summary>
    public void SetHeights(float[,] gridHeights, float width, float length)
    {
        ArgumentNullException.ThrowIfNull(gridHeights);
        int nx = gridHeights.GetLength(0), nz = gridHeights.GetLength(1);
        if (nx < 2 || nz < 2) throw new ArgumentException("A terrain needs at least 2 × 2 grid points.", nameof(gridHeights));
        if (!(width > 0) || !(length > 0) || float.IsInfinity(width) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(width), "A terrain's width and length are positive.");
        var copy = new float[nx * nz];
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                float h = gridHeights[x, z];
                if (!float.IsFinite(h)) throw new ArgumentException($"Height at ({x}, {z}) is not a finite number.", nameof(gridHeights));
                copy[x + z * nx] = h;
                min = MathF.Min(min, h);
                max = MathF.Max(max, h);
            }
        heights = copy;
        countX = nx;
        countZ = nz;
        this.width = width;
        this.length = length;
        minHeight = min;
        maxHeight = max;
        cellX = width / (nx - 1);
        cellZ = length / (nz - 1);
        ShapeChanged();
    }

    /// <summary>A flat square of the given size, handy as a ground plane.</summary>
    public void SetFlat(float width, float length) => SetHeights(new float[2, 2], width, length);

    public float GetHeight(int x, int z) => heights[Math.Clamp(x, 0, countX - 1) + Math.Clamp(z, 0, countZ - 1) * countX];

    Vector3 Origin => CurrentShape.Center;

    /// <summary>World height of the surface below (or above) a point; points off the grid use its nearest edge.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        var o = Origin;
        Locate(worldPosition.X - o.X, worldPosition.Z - o.Z, out int ix, out int iz, out float fx, out float fz);
        return o.Y + HeightInCell(ix, iz, fx, fz, out _);
    }

    /// <summary>Upward surface normal at a point's column.</summary>
    public Vector3 GetNormal(Vector3 worldPosition)
    {
        var o = Origin;
        Locate(worldPosition.X - o.X, worldPosition.Z - o.Z, out int ix, out int iz, out float fx, out float fz);
        HeightInCell(ix, iz, fx, fz, out var n);
        return n;
    }

    void Locate(float lx, float lz, out int ix, out int iz, out float fx, out float fz)
    {
        float gx = lx / CellSizeX, gz = lz / CellSizeZ;
        ix = Math.Clamp((int)MathF.Floor(gx), 0, countX - 2);
        iz = Math.Clamp((int)MathF.Floor(gz), 0, countZ - 2);
        fx = Math.Clamp(gx - ix, 0f, 1f);
        fz = Math.Clamp(gz - iz, 0f, 1f);
    }

    float HeightInCell(int ix, int iz, float fx, float fz, out Vector3 normal)
    {
        int i = ix + iz * countX;
        float h00 = heights[i], h10 = heights[i + 1], h01 = heights[i + countX], h11 = heights[i + countX + 1];
        float cx = CellSizeX, cz = CellSizeZ;
        float h, sx, sz;
        if (fx >= fz)
        {
            h = h00 + (h10 - h00) * fx + (h11 - h10) * fz;
            sx = (h10 - h00) / cx;
            sz = (h11 - h10) / cz;
        }
        else
        {
            h = h00 + (h11 - h01) * fx + (h01 - h00) * fz;
            sx = (h11 - h01) / cx;
            sz = (h01 - h00) / cz;
        }
        normal = VectorMath.Normalize(new Vector3(-sx, 1f, -sz));
        return h;
    }

    internal override ShapeData BuildShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        new() { Kind = ShapeKind.Terrain, Center = worldCenter, Rotation = Quaternion.Identity, Terrain = this };

    internal Bounds ComputeBounds(in ShapeData s)
    {
        var min = s.Center + new Vector3(0, minHeight, 0);
        var max = s.Center + new Vector3(width, maxHeight, length);
        return Bounds.FromMinMax(min, max);
    }

    internal float SignedDistance(in ShapeData s, Vector3 p, out Vector3 surface, out Vector3 normal)
    {
        float lx = p.X - s.Center.X, lz = p.Z - s.Center.Z;
        if (lx < 0 || lz < 0 || lx > width || lz > length)
        {
            normal = Vector3.UnitY;
            surface = p;
            return float.MaxValue;
        }
        Locate(lx, lz, out int ix, out int iz, out float fx, out float fz);
        float h = s.Center.Y + HeightInCell(ix, iz, fx, fz, out normal);
        // Distance to the tangent plane: exact on flat ground, close on gentle slopes.
        float d = (p.Y - h) * normal.Y;
        surface = p - normal * d;
        return d;
    }

    internal bool Raycast(in ShapeData s, Vector3 o, Vector3 d, float max, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var lo = o - s.Center;
        if (!Clip(lo, d, max, out float t0, out float t1)) return false;

        if (MathF.Abs(d.X) < 1e-9f && MathF.Abs(d.Z) < 1e-9f)
        {
            if (d.Y >= 0) return false;
            Locate(lo.X, lo.Z, out int vx, out int vz, out float fx, out float fz);
            float h = HeightInCell(vx, vz, fx, fz, out var vn);
            if (lo.Y <= h) return false;
            float th = (lo.Y - h) / -d.Y;
            if (th > t1) return false;
            t = th; n = vn;
            return true;
        }

        float cx = CellSizeX, cz = CellSizeZ;
        var p0 = lo + d * t0;
        int ix = Math.Clamp((int)MathF.Floor(p0.X / cx), 0, countX - 2);
        int iz = Math.Clamp((int)MathF.Floor(p0.Z / cz), 0, countZ - 2);
        int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        int stepZ = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        float nextX = stepX == 0 ? float.PositiveInfinity : ((ix + (stepX > 0 ? 1 : 0)) * cx - lo.X) / d.X;
        float nextZ = stepZ == 0 ? float.PositiveInfinity : ((iz + (stepZ > 0 ? 1 : 0)) * cz - lo.Z) / d.Z;
        float deltaX = stepX == 0 ? float.PositiveInfinity : cx / MathF.Abs(d.X);
        float deltaZ = stepZ == 0 ? float.PositiveInfinity : cz / MathF.Abs(d.Z);

        float ta = t0;
        float ga = Gap(lo, d, ta, ix, iz);
        if (ga <= 0) return false; // starts below the surface
        while (true)
        {
            float tb = MathF.Min(MathF.Min(nextX, nextZ), t1);
            // Within a cell the surface along the ray is linear on each side of the diagonal.
            float u0 = (lo.X - ix * cx) / cx - (lo.Z - iz * cz) / cz;
            float u1 = d.X / cx - d.Z / cz;
            float split = MathF.Abs(u1) > 1e-12f ? -u0 / u1 : float.NaN;
            if (split > ta && split < tb)
            {
                if (Segment(lo, d, ix, iz, ref ta, ref ga, split, out t, out n)) return true;
            }
            if (Segment(lo, d, ix, iz, ref ta, ref ga, tb, out t, out n)) return true;
            if (tb >= t1) return false;
            if (nextX < nextZ) { ix += stepX; nextX += deltaX; }
            else { iz += stepZ; nextZ += deltaZ; }
            if (ix < 0 || ix > countX - 2 || iz < 0 || iz > countZ - 2) return false;
            ga = Gap(lo, d, ta, ix, iz);
            if (ga <= 0) { t = ta; HeightAt(lo + d * ta, ix, iz, out n); return true; }
        }
    }

    bool Segment(Vector3 lo, Vector3 d, int ix, int iz, ref float ta, ref float ga, float tb, out float t, out Vector3 n)
    {
        float gb = Gap(lo, d, tb, ix, iz);
        if (gb <= 0)
        {
            t = ta + (tb - ta) * ga / (ga - gb);
            HeightAt(lo + d * (0.5f * (ta + tb)), ix, iz, out n);
            return true;
        }
        ta = tb;
        ga = gb;
        t = 0; n = default;
        return false;
    }

    float Gap(Vector3 lo, Vector3 d, float t, int ix, int iz)
    {
        var p = lo + d * t;
        return p.Y - HeightAt(p, ix, iz, out _);
    }

    float HeightAt(Vector3 local, int ix, int iz, out Vector3 normal)
    {
        float fx = Math.Clamp(local.X / CellSizeX - ix, 0f, 1f);
        float fz = Math.Clamp(local.Z / CellSizeZ - iz, 0f, 1f);
        return HeightInCell(ix, iz, fx, fz, out normal);
    }

    bool Clip(Vector3 lo, Vector3 d, float max, out float t0, out float t1)
    {
        t0 = 0; t1 = max;
        return ClipAxis(lo.X, d.X, 0, width, ref t0, ref t1) &&
               ClipAxis(lo.Y, d.Y, minHeight - 1e-4f, maxHeight + 1e-4f, ref t0, ref t1) &&
               ClipAxis(lo.Z, d.Z, 0, length, ref t0, ref t1);
    }

    static bool ClipAxis(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}
