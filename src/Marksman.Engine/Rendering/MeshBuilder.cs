using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// Builds meshes: the primitive shapes (cube, sphere, cylinder, cone, capsule, plane, heightmap
/// terrain) and models composed of transformed parts merged into one mesh, which draws in one
/// call. Every shape is centred on its origin unless said otherwise.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = [];
    readonly List<Vector3> normals = [];
    readonly List<Color> colors = [];
    readonly List<int> indices = [];

    public int VertexCount => vertices.Count;
    public int TriangleCount => indices.Count / 3;

    // ----- Raw building -----

    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        vertices.Add(position);
        normals.Add(normal);
        colors.Add(color);
        return vertices.Count - 1;
    }

    /// <summary>A triangle of existing vertices, wound so that it faces the way its vertex normals point.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (face.LengthSquared() < 1e-18f) return; // no area: nothing to draw
        if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0) (b, c) = (c, b);
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    /// <summary>A flat triangle facing <paramref name="facing"/> (or its own winding when facing is zero).</summary>
    public MeshBuilder AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 facing = default)
    {
        var face = Vector3.Cross(b - a, c - a);
        if (face.LengthSquared() < 1e-18f) return this;
        if (facing != Vector3.Zero && Vector3.Dot(face, facing) < 0) { (b, c) = (c, b); face = -face; }
        var n = Vector3.Normalize(face);
        int i = AddVertex(a, n, color), j = AddVertex(b, n, color), k = AddVertex(c, n, color);
        indices.Add(i); indices.Add(j); indices.Add(k);
        return this;
    }

    /// <summary>A flat quad of four corners in order around its edge.</summary>
    public MeshBuilder AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 facing = default)
    {
        var face = Vector3.Cross(b - a, c - a);
        if (facing != Vector3.Zero && Vector3.Dot(face, facing) < 0) { (b, d) = (d, b); face = -face; }
        if (face.LengthSquared() < 1e-18f) return this;
        var n = Vector3.Normalize(face);
        int i = AddVertex(a, n, color), j = AddVertex(b, n, color), k = AddVertex(c, n, color), l = AddVertex(d, n, color);
        indices.Add(i); indices.Add(j); indices.Add(k);
        indices.Add(i); indices.Add(k); indices.Add(l);
        return this;
    }

    // ----- Composition -----

    /// <summary>Appends a mesh moved by a transform, its colours multiplied by the tint.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int offset = vertices.Count;
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            colors.Add(tint is { } t ? mesh.Colors[i] * t : mesh.Colors[i]);
        }
        // A mirroring transform turns the winding inside out; swap it back.
        bool mirrored = transform.GetDeterminant() < 0;
        var src = mesh.Indices;
        for (int i = 0; i < src.Length; i += 3)
        {
            indices.Add(offset + src[i]);
            indices.Add(offset + (mirrored ? src[i + 2] : src[i + 1]));
            indices.Add(offset + (mirrored ? src[i + 1] : src[i + 2]));
        }
        return this;
    }

    public MeshBuilder Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? tint = null) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    public MeshBuilder Add(Mesh mesh, Vector3 position, Color? tint = null) => Add(mesh, Matrix4x4.CreateTranslation(position), tint);

    public Mesh Build(string name) => new(name, [.. vertices], [.. normals], [.. colors], [.. indices]);

    // ----- Primitives -----

    public static Mesh Cube(float size, Color color) => Cube(new Vector3(size), color);

    /// <summary>A box with flat faces (each face its own four vertices).</summary>
    public static Mesh Cube(Vector3 size, Color color)
    {
        var b = new MeshBuilder();
        var h = size / 2f;
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two directions across the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h; var dw = w * h;
            b.AddFlatQuad(c - du - dw, c - du + dw, c + du + dw, c + du - dw, color, n);
        }
        return b.Build("Cube");
    }

    /// <summary>A smooth sphere of <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, Color color, int segments = 20, int rings = 12)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var rows = new List<(float lat, float offset)>();
        for (int i = 0; i <= rings; i++) rows.Add((90f - 180f * i / rings, 0f));
        var b = new MeshBuilder();
        b.AddLatheRows(rows, radius, segments, color);
        return b.Build("Sphere");
    }

    /// <summary>A pill along Y: <paramref name="height"/> end to end, hemispheres of <paramref name="radius"/> at both ends.</summary>
    public static Mesh Capsule(float radius, float height, Color color, int segments = 20, int rings = 12)
    {
        segments = Math.Max(3, segments);
        int half = Math.Max(1, rings / 2);
        float straight = MathF.Max(0, height - 2 * radius) / 2f;
        var rows = new List<(float lat, float offset)>();
        for (int i = 0; i <= half; i++) rows.Add((90f - 90f * i / half, straight));
        for (int i = 0; i <= half; i++) rows.Add((-90f * i / half, -straight));
        var b = new MeshBuilder();
        b.AddLatheRows(rows, radius, segments, color);
        return b.Build("Capsule");
    }

    /// <summary>Rows of a surface of revolution about Y: latitude in degrees, and a vertical shift per row.</summary>
    void AddLatheRows(List<(float lat, float offset)> rows, float radius, int segments, Color color)
    {
        int start = vertices.Count;
        foreach (var (lat, offset) in rows)
        {
            float phi = lat * MathUtil.Deg2Rad;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(phi) * MathF.Cos(theta), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(theta));
                AddVertex(n * radius + new Vector3(0, offset, 0), n, color);
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rows.Count - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * stride + s, bb = a + 1, c = a + stride, d = c + 1;
                AddTriangle(a, bb, d);
                AddTriangle(a, d, c);
            }
    }

    /// <summary>An upright cylinder with flat caps, centred on its origin.</summary>
    public static Mesh Cylinder(float radius, float height, Color color, int segments = 20) =>
        Frustum(radius, radius, height, color, segments, "Cylinder");

    /// <summary>An upright cone standing on its base, centred on its origin.</summary>
    public static Mesh Cone(float radius, float height, Color color, int segments = 20) =>
        Frustum(radius, 0, height, color, segments, "Cone");

    static Mesh Frustum(float bottomRadius, float topRadius, float height, Color color, int segments, string name)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float h = height / 2f;
        // Side normals lean with the slope of the side.
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        int start = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2 * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            b.AddVertex(dir * bottomRadius + new Vector3(0, -h, 0), n, color);
            b.AddVertex(dir * topRadius + new Vector3(0, h, 0), n, color);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = start + s * 2, top = a + 1, a2 = a + 2, top2 = a + 3;
            b.AddTriangle(a, top, top2);
            b.AddTriangle(a, top2, a2);
        }
        b.AddDisc(bottomRadius, -h, -Vector3.UnitY, segments, color);
        if (topRadius > 0) b.AddDisc(topRadius, h, Vector3.UnitY, segments, color);
        return b.Build(name);
    }

    void AddDisc(float radius, float y, Vector3 normal, int segments, Color color)
    {
        int centre = AddVertex(new Vector3(0, y, 0), normal, color);
        int first = VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2 * MathF.PI * s / segments;
            AddVertex(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius), normal, color);
        }
        for (int s = 0; s < segments; s++) AddTriangle(centre, first + s, first + s + 1);
    }

    /// <summary>A flat rectangle on the XZ plane facing up, split into cells.</summary>
    public static Mesh Plane(float width, float depth, Color color, int cellsX = 1, int cellsZ = 1) =>
        Terrain(width, depth, cellsX, cellsZ, static (_, _) => 0f, _ => color, "Plane");

    /// <summary>
    /// A heightmap terrain on the XZ plane: <paramref name="height"/>(x, z) gives the ground's
    /// height, normals follow the surface smoothly, and each vertex is coloured by
    /// <paramref name="colorOf"/> (by default grass to rock by slope, lighter higher up).
    /// A <paramref name="skirt"/> hangs that far below the <paramref name="skirted"/> edges (all by
    /// default), facing out, so a coarser neighbour's edge never opens a crack to the sky; <paramref name="normalStep"/> is the span
    /// the normals are measured over (0: half a cell), so tiles of any coarseness shade alike.
    /// </summary>
    public static Mesh Terrain(float width, float depth, int cellsX, int cellsZ, Func<float, float, float> height,
        Func<TerrainPoint, Color>? colorOf = null, string name = "Terrain", float skirt = 0, float normalStep = 0,
        TerrainEdges skirted = TerrainEdges.All)
    {
        ArgumentNullException.ThrowIfNull(height);
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        if ((long)(cellsX + 1) * (cellsZ + 1) > 4_000_000) throw new ArgumentOutOfRangeException(nameof(cellsX), "A terrain of more than four million vertices is too big to draw.");
        colorOf ??= DefaultTerrainColor;
        var b = new MeshBuilder();
        float dx = width / cellsX, dz = depth / cellsZ;
        float ex = normalStep > 0 ? normalStep : dx * 0.5f, ez = normalStep > 0 ? normalStep : dz * 0.5f;
        for (int iz = 0; iz <= cellsZ; iz++)
            for (int ix = 0; ix <= cellsX; ix++)
            {
                float x = -width / 2 + ix * dx, z = -depth / 2 + iz * dz;
                float y = height(x, z);
                // Central differences of the height function give a smooth normal.
                float hx = (height(x + ex, z) - height(x - ex, z)) / (2 * ex);
                float hz = (height(x, z + ez) - height(x, z - ez)) / (2 * ez);
                var n = Vector3.Normalize(new Vector3(-hx, 1, -hz));
                b.AddVertex(new Vector3(x, y, z), n, colorOf(new TerrainPoint(x, z, y, 1 - n.Y)));
            }
        int stride = cellsX + 1;
        for (int iz = 0; iz < cellsZ; iz++)
            for (int ix = 0; ix < cellsX; ix++)
            {
                int a = iz * stride + ix, bb = a + 1, c = a + stride, d = c + 1;
                b.AddTriangle(a, c, d);
                b.AddTriangle(a, d, bb);
            }
        if (skirt > 0)
        {
            // Each edge walked so that its strip faces out of the tile.
            var edge = new List<int>();
            if ((skirted & TerrainEdges.LowZ) != 0)
            {
                for (int ix = 0; ix <= cellsX; ix++) edge.Add(ix);
                b.AddSkirt(edge, skirt);
                edge.Clear();
            }
            if ((skirted & TerrainEdges.HighX) != 0)
            {
                for (int iz = 0; iz <= cellsZ; iz++) edge.Add(iz * stride + cellsX);
                b.AddSkirt(edge, skirt);
                edge.Clear();
            }
            if ((skirted & TerrainEdges.HighZ) != 0)
            {
                for (int ix = cellsX; ix >= 0; ix--) edge.Add(cellsZ * stride + ix);
                b.AddSkirt(edge, skirt);
                edge.Clear();
            }
            if ((skirted & TerrainEdges.LowX) != 0)
            {
                for (int iz = cellsZ; iz >= 0; iz--) edge.Add(iz * stride);
                b.AddSkirt(edge, skirt);
            }
        }
        return b.Build(name);
    }

    /// <summary>A strip hanging <paramref name="drop"/> below the vertices of an edge, facing to the left of its walk seen from above.</summary>
    void AddSkirt(List<int> edge, float drop)
    {
        int first = VertexCount;
        foreach (var i in edge) AddVertex(vertices[i] - new Vector3(0, drop, 0), normals[i], colors[i]);
        for (int k = 0; k + 1 < edge.Count; k++)
        {
            int p0 = edge[k], p1 = edge[k + 1], q0 = first + k, q1 = first + k + 1;
            // Wound by hand: the borrowed ground normals point up, not out, and would flip them.
            indices.Add(p0); indices.Add(p1); indices.Add(q1);
            indices.Add(p0); indices.Add(q1); indices.Add(q0);
        }
    }

    /// <summary>Grass on the flat, dry grass higher up, bare rock on steep ground.</summary>
    public static Color DefaultTerrainColor(TerrainPoint p)
    {
        var grass = new Color(0.33f, 0.47f, 0.22f);
        var dry = new Color(0.56f, 0.55f, 0.33f);
        var rock = new Color(0.47f, 0.44f, 0.4f);
        var ground = Color.Lerp(grass, dry, MathUtil.InverseLerp(0f, 25f, p.Height));
        // A little deterministic speckle so flat ground is not one flat colour.
        float speckle = (Hash(p.X, p.Z) - 0.5f) * 0.08f;
        ground = new Color(ground.R + speckle, ground.G + speckle, ground.B + speckle * 0.5f);
        return Color.Lerp(ground, rock, MathUtil.InverseLerp(0.12f, 0.35f, p.Slope));
    }

    static float Hash(float x, float z)
    {
        uint h = (uint)(int)MathF.Floor(x * 3.1f) * 73856093u ^ (uint)(int)MathF.Floor(z * 3.1f) * 19349663u;
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }
}
