namespace Marksman.Engine.Raylib;

/// <summary>The meshes and triangles one frame drew, by layer (every camera counts), and its outline hulls.</summary>
public sealed class DrawCounts
{
    public int[] Draws { get; } = new int[32];
    public long[] Triangles { get; } = new long[32];
    public long[] Vertices { get; } = new long[32];
    public int OutlineDraws { get; private set; }
    public long OutlineTriangles { get; private set; }
    /// <summary>Of the meshes counted, those drawn together in one batch (and their hulls in one more).</summary>
    public int Batched { get; private set; }
    public int BatchedOutlines { get; private set; }

    internal void Clear()
    {
        Array.Clear(Draws);
        Array.Clear(Triangles);
        Array.Clear(Vertices);
        OutlineDraws = 0;
        OutlineTriangles = 0;
        Batched = BatchedOutlines = 0;
    }

    internal void Mesh(int layer, int triangles, int vertices)
    {
        Vertices[layer & 31] += vertices;
        Draws[layer & 31]++;
        Triangles[layer & 31] += triangles;
    }

    internal void Outline(int triangles)
    {
        OutlineDraws++;
        OutlineTriangles += triangles;
    }

    internal void InBatch(int layer, int triangles, int vertices)
    {
        Mesh(layer, triangles, vertices);
        Batched++;
    }

    internal void OutlineInBatch(int triangles)
    {
        Outline(triangles);
        BatchedOutlines++;
    }
}
