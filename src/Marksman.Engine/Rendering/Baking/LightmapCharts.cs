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

    /// <summary>
    /// Per-face charts for a mesh drawn at <paramref name="scale"/>, <paramref name="density"/> texels
    /// per metre. A face is a run of triangles in one plane joined edge to edge (a box's side, a
    /// wall): it gets one chart, and its triangles keep sharing their corners, so the mesh returned
    /// (the same triangles in the same order, its second UV set given) has hardly more vertices
    /// than the one it came from. A corner two faces share is copied, one copy in each chart.
    /// </summary>
    public static (Mesh Mesh, int Width, int Height) PerFace(Mesh mesh, Vector3 scale, float density)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        int tris = idx.Length / 3;
        var chartOf = Faces(mesh, scale);
        int charts = chartOf.Length == 0 ? 0 : chartOf.Max() + 1;

        // Each chart's corners (first use first), laid flat in its plane.
        var corners = new List<int>[charts];
        var axes = new (Vector3 Origin, Vector3 U, Vector3 W)[charts];
        for (int c = 0; c < charts; c++) corners[c] = [];
        var slot = new Dictionary<(int Chart, int Vertex), int>();
        var newIndex = new int[idx.Length];
        for (int t = 0; t < tris; t++)
        {
            int c = chartOf[t];
            if (corners[c].Count == 0)
            {
                var pa = v[idx[3 * t]] * scale; var pb = v[idx[3 * t + 1]] * scale; var pc = v[idx[3 * t + 2]] * scale;
                var ab = pb - pa;
                var normal = Vector3.Cross(ab, pc - pa);
                Vector3 u = ab.LengthSquared() > 1e-12f ? Vector3.Normalize(ab) : Vector3.UnitX;
                Vector3 w = normal.LengthSquared() > 1e-20f ? Vector3.Normalize(Vector3.Cross(Vector3.Normalize(normal), u)) : Vector3.UnitY;
                axes[c] = (pa, u, w);
            }
            for (int k = 0; k < 3; k++)
            {
                int vi = idx[3 * t + k];
                if (!slot.TryGetValue((c, vi), out int at))
                {
                    at = slot.Count;
                    slot[(c, vi)] = at;
                    corners[c].Add(vi);
                }
                newIndex[3 * t + k] = at;
            }
        }

        int count = slot.Count;
        var flat = new Vector2[count];
        var size = new (int W, int H)[charts];
        var source = new int[count];
        foreach (var ((c, vi), at) in slot)
        {
            var (origin, u, w) = axes[c];
            var d = v[vi] * scale - origin;
            flat[at] = new Vector2(Vector3.Dot(d, u), Vector3.Dot(d, w));
            source[at] = vi;
        }
        var chartOfSlot = new int[count];
        foreach (var ((c, _), at) in slot) chartOfSlot[at] = c;
        var lo = new Vector2[charts];
        var hi = new Vector2[charts];
        for (int c = 0; c < charts; c++) { lo[c] = new Vector2(float.MaxValue); hi[c] = new Vector2(float.MinValue); }
        for (int i = 0; i < count; i++)
        {
            int c = chartOfSlot[i];
            lo[c] = Vector2.Min(lo[c], flat[i]);
            hi[c] = Vector2.Max(hi[c], flat[i]);
        }
        for (int c = 0; c < charts; c++)
        {
            var span = (hi[c] - lo[c]) * density;
            // A face gets at least two texels each way (a tiny one is stretched to fill them, so
            // texel centres fall inside it) and at most a chart's worth (a big one gets fewer per metre).
            size[c] = (Math.Clamp((int)MathF.Ceiling(span.X), MinChart, MaxChart), Math.Clamp((int)MathF.Ceiling(span.Y), MinChart, MaxChart));
        }
        for (int i = 0; i < count; i++)
        {
            int c = chartOfSlot[i];
            var extent = Vector2.Max(hi[c] - lo[c], new Vector2(1e-6f));
            flat[i] = (flat[i] - lo[c]) * (new Vector2(size[c].W, size[c].H) / extent);
        }

        // Rows of charts, tallest first, in a block about as wide as it is high.
        long area = 0;
        foreach (var (w, h) in size) area += (long)(w + 2 * Gutter) * (h + 2 * Gutter);
        int blockWidth = Math.Max(MaxChart + 2 * Gutter, (int)MathF.Ceiling(MathF.Sqrt(area) * 1.05f));
        var byHeight = Enumerable.Range(0, charts).OrderByDescending(c => size[c].H).ThenBy(c => c).ToArray();
        var place = new (int X, int Y)[charts];
        int x = 0, y = 0, rowHeight = 0;
        foreach (int c in byHeight)
        {
            int cw = size[c].W + 2 * Gutter, ch = size[c].H + 2 * Gutter;
            if (x + cw > blockWidth) { x = 0; y += rowHeight; rowHeight = 0; }
            place[c] = (x + Gutter, y + Gutter);
            x += cw;
            rowHeight = Math.Max(rowHeight, ch);
        }
        int blockHeight = Math.Max(1, y + rowHeight);

        var pos = new Vector3[count];
        var nor = new Vector3[count];
        var col = new Color[count];
        var uv = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            int vi = source[i];
            pos[i] = v[vi]; nor[i] = mesh.Normals[vi]; col[i] = mesh.Colors[vi];
            var p = flat[i] + new Vector2(place[chartOfSlot[i]].X, place[chartOfSlot[i]].Y);
            uv[i] = new Vector2(p.X / blockWidth, p.Y / blockHeight);
        }
        var charted = new Mesh(mesh.Name, pos, nor, col, newIndex);
        charted.SetUv2(uv);
        return (charted, blockWidth, blockHeight);
    }

    /// <summary>Each triangle's face: triangles sharing an edge and a plane join, numbered by their first triangle.</summary>
    static int[] Faces(Mesh mesh, Vector3 scale)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        int tris = idx.Length / 3;
        var normal = new Vector3[tris];
        var offset = new float[tris];
        for (int t = 0; t < tris; t++)
        {
            var pa = v[idx[3 * t]] * scale;
            var n = Vector3.Cross(v[idx[3 * t + 1]] * scale - pa, v[idx[3 * t + 2]] * scale - pa);
            normal[t] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.Zero;
            offset[t] = Vector3.Dot(normal[t], pa);
        }
        var parent = new int[tris];
        for (int t = 0; t < tris; t++) parent[t] = t;
        int Root(int t) { while (parent[t] != t) t = parent[t] = parent[parent[t]]; return t; }
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < tris; t++)
        {
            // A sliver with no plane of its own keeps a chart to itself.
            if (normal[t] == Vector3.Zero) continue;
            for (int k = 0; k < 3; k++)
            {
                int a = idx[3 * t + k], b = idx[3 * t + (k + 1) % 3];
                var edge = (Math.Min(a, b), Math.Max(a, b));
                if (!edges.TryGetValue(edge, out int other)) { edges[edge] = t; continue; }
                bool samePlane = Vector3.Dot(normal[t], normal[other]) > 0.9999f
                    && MathF.Abs(offset[t] - offset[other]) <= 1e-4f * (1 + MathF.Abs(offset[t]));
                if (!samePlane) continue;
                int ra = Root(t), rb = Root(other);
                // The smaller triangle number stays the root, so the numbering never depends on the order of joins.
                if (ra != rb) { if (ra < rb) parent[rb] = ra; else parent[ra] = rb; }
            }
        }
        var number = new Dictionary<int, int>();
        var chart = new int[tris];
        for (int t = 0; t < tris; t++)
        {
            int r = Root(t);
            if (!number.TryGetValue(r, out int c)) number[r] = c = number.Count;
            chart[t] = c;
        }
        return chart;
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
