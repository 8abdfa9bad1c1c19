using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// Triangles with a normal and a colour per vertex, made in code. Front faces wind clockwise
/// seen from the front, as in phone engines, so Cross(b - a, c - a) points out of a face.
/// The window uploads a mesh once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    static int nextId;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Color[] colors, int[] indices)
    {
        Name = name;
        Id = Interlocked.Increment(ref nextId);
        Vertices = vertices; Normals = normals; Colors = colors; Indices = indices;
        SetData(vertices, normals, colors, indices);
    }

    public int Id { get; }
    public string Name { get; }
    public Vector3[] Vertices { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Color[] Colors { get; private set; }
    public int[] Indices { get; private set; }
    /// <summary>The light map's coordinates, one per vertex (null: the mesh takes no baked light).</summary>
    public Vector2[]? Uv2 { get; private set; }
    public int Version { get; private set; }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) / 2f;
    public Vector3 BoundsSize => BoundsMax - BoundsMin;

    /// <summary>Replaces the whole mesh; refuses data that would read outside its arrays.</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Color[] colors, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != vertices.Length || colors.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {vertices.Length} vertices need as many normals and colours (got {normals.Length} and {colors.Length}).");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices are not whole triangles.");
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{Name}': index {i} is outside its {vertices.Length} vertices.");
        Vertices = vertices; Normals = normals; Colors = colors; Indices = indices;
        Uv2 = null;
        RecalculateBounds();
        Version++;
    }

    /// <summary>Gives each vertex its place in a light map (null takes them away).</summary>
    public void SetUv2(Vector2[]? uv2)
    {
        if (uv2 != null && uv2.Length != Vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {Vertices.Length} vertices need as many light map coordinates (got {uv2.Length}).");
        Uv2 = uv2;
        Version++;
    }

    /// <summary>Tells the window the arrays were changed in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its faces' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int t = 0; t < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        Version++;
    }

    void RecalculateBounds()
    {
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min; BoundsMax = max;
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {TriangleCount} triangles)";
}
