using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// The second UV set of a mesh for baked light. Every face gets a chart of its own, laid flat
/// in its plane at a texel density and packed in rows, with a gutter so filtering never reads
/// a neighbour's texels; a height field (ground) is one chart seen from above instead. The
/// coordinates span 0..1 of the mesh's own block, whose size in texels is returned.
/// </summary>
public static class LightmapCharts
{
    /// <summary>Texels left around each chart.</summary>
    public const int Gutter = 1;
    const int MinChart = 2, MaxChart = 64;

    /// <summary>Per-face charts for a mesh drawn at <paramref name="scale"/>, <paramref name="density"/> texels per metre.</summary>
    public static (Vector2[] Uv2, int Width, int Height) PerFace(Mesh mesh, Vector3 scale, float density)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        int tris = idx.Length / 3;
        // Each face's corners in its own plane, in texels, and its box.
        var flat = new Vector2[idx.Length];
        var size = new (int W, int H)[tris];
        for (int t = 0; t < tris; t++)
        {
            var pa = v[idx[3 * t]] * scale; var pb = v[idx[3 * t + 1]] * scale; var pc = v[idx[3 * t + 2]] * scale;
            var ab = pb - pa;
            var normal = Vector3.Cross(ab, pc - pa);
            Vector3 u = ab.LengthSquared() > 1e-12f ? Vector3.Normalize(ab) : Vector3.UnitX;
            Vector3 w = normal.LengthSquared() > 1e-20f ? Vector3.Normalize(Vector3.Cross(Vector3.Normalize(normal), u)) : Vector3.UnitY;
            var qa = Vector2.Zero;
            var qb = new Vector2(Vector3.Dot(ab, u), Vector3.Dot(ab, w));
            var qc = new Vector2(Vector3.Dot(pc - pa, u), Vector3.Dot(pc - pa, w));
            var lo = Vector2.Min(qa, Vector2.Min(qb, qc));
            var hi = Vector2.Max(qa, Vector2.Max(qb, qc));
            var span = (hi - lo) * density;
            // A face gets at least two texels each way (a tiny one is stretched to fill them, so
            // texel centres fall inside it) and at most a chart's worth (a big one gets fewer per metre).
            int cw = Math.Clamp((int)MathF.Ceiling(span.X), MinChart, MaxChart);
            int ch = Math.Clamp((int)MathF.Ceiling(span.Y), MinChart, MaxChart);
            size[t] = (cw, ch);
            var extent = Vector2.Max(hi - lo, new Vector2(1e-6f));
            var k = new Vector2(cw, ch) / extent;
            flat[3 * t] = (qa - lo) * k; flat[3 * t + 1] = (qb - lo) * k; flat[3 * t + 2] = (qc - lo) * k;
        }

        // Rows of charts, tallest first, in a block about as wide as it is high.
        long area = 0;
        foreach (var (w, h) in size) area += (long)(w + 2 * Gutter) * (h + 2 * Gutter);
        int blockWidth = Math.Max(MaxChart + 2 * Gutter, (int)MathF.Ceiling(MathF.Sqrt(area) * 1.05f));
        var byHeight = Enumerable.Range(0, tris).OrderByDescending(t => size[t].H).ThenBy(t => t).ToArray();
        var place = new (int X, int Y)[tris];
        int x = 0, y = 0, rowHeight = 0;
        foreach (int t in byHeight)
        {
            int cw = size[t].W + 2 * Gutter, ch = size[t].H + 2 * Gutter;
            if (x + cw > blockWidth) { x = 0; y += rowHeight; rowHeight = 0; }
            place[t] = (x + Gutter, y + Gutter);
            x += cw;
            rowHeight = Math.Max(rowHeight, ch);
        }
        int blockHeight = Math.Max(1, y + rowHeight);

        // The faces get their own copies of their corners: a shared vertex would sit in two charts.
        return (Unshared(mesh, flat, place, blockWidth, blockHeight), blockWidth, blockHeight);
    }

    static Vector2[] Unshared(Mesh mesh, Vector2[] flat, (int X, int Y)[] place, int width, int height)
    {
        var idx = mesh.Indices;
        var uv = new Vector2[idx.Length];
        for (int i = 0; i < idx.Length; i++)
        {
            var p = flat[i] + new Vector2(place[i / 3].X, place[i / 3].Y);
            uv[i] = new Vector2(p.X / width, p.Y / height);
        }
        return uv;
    }

    /// <summary>
    /// Splits the mesh so no vertex is shared between faces (each face's corners can then sit in
    /// its own chart); the result has one vertex per index, in order.
    /// </summary>
    public static Mesh Unweld(Mesh mesh)
    {
        var idx = mesh.Indices;
        var v = new Vector3[idx.Length];
        var n = new Vector3[idx.Length];
        var c = new Color[idx.Length];
        var order = new int[idx.Length];
        for (int i = 0; i < idx.Length; i++)
        {
            v[i] = mesh.Vertices[idx[i]]; n[i] = mesh.Normals[idx[i]]; c[i] = mesh.Colors[idx[i]];
            order[i] = i;
        }
        return new Mesh(mesh.Name, v, n, c, order);
    }

    /// <summary>A height field's chart: its vertices seen from above, the whole block one chart with a gutter all round.</summary>
    public static (Vector2[] Uv2, int Width, int Height) TopDown(Mesh mesh, Vector3 scale, float density)
    {
        var size = new Vector2(mesh.BoundsSize.X * scale.X, mesh.BoundsSize.Z * scale.Z);
        int w = Math.Max(1, (int)MathF.Ceiling(size.X * density)), h = Math.Max(1, (int)MathF.Ceiling(size.Y * density));
        int bw = w + 2 * Gutter, bh = h + 2 * Gutter;
        var min = mesh.BoundsMin;
        var extent = mesh.BoundsSize;
        var uv = new Vector2[mesh.VertexCount];
        for (int i = 0; i < uv.Length; i++)
        {
            var p = mesh.Vertices[i];
            float fx = extent.X > 0 ? (p.X - min.X) / extent.X : 0, fz = extent.Z > 0 ? (p.Z - min.Z) / extent.Z : 0;
            uv[i] = new Vector2((Gutter + fx * w) / bw, (Gutter + fz * h) / bh);
        }
        return (uv, bw, bh);
    }
}
