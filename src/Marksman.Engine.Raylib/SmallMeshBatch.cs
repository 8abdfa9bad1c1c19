using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Marksman.Engine.Raylib;

/// <summary>
/// Many small meshes drawn as one: their corners moved into the world on the CPU each frame and
/// sent in one buffer. The software renderer pays several microseconds for every draw, and a
/// crowd of far soldiers is a few hundred draws of a few dozen corners each. The index buffer
/// holds the meshes' own triangles first, then the outline hulls' copies of some of them.
/// </summary>
sealed unsafe class SmallMeshBatch : IDisposable
{
    /// <summary>Meshes with more corners than this are drawn on their own.</summary>
    public const int MaxMeshVertices = 160;

    // raylib's buffer slots: positions, normals, colours, indices.
    const int PositionBuffer = 0, NormalBuffer = 2, ColorBuffer = 3, IndexBuffer = 6;

    RlMesh gpu;
    int vertexCapacity, indexCapacity;
    Vector3[] positions = new Vector3[1024], normals = new Vector3[1024];
    Raylib_cs.Color[] colors = new Raylib_cs.Color[1024];
    ushort[] indices = new ushort[2048];
    int vertexCount, indexCount, meshIndexCount;

    /// <summary>Where one mesh's triangles sit in the index buffer.</summary>
    public readonly record struct Range(int First, int Count);

    public int VertexCount => vertexCount;
    /// <summary>The meshes' own triangles, as indices from the buffer's start.</summary>
    public int MeshIndexCount => meshIndexCount;

    public void Clear() => vertexCount = indexCount = meshIndexCount = 0;

    /// <summary>False when the batch is full (16-bit indices); the caller draws that mesh on its own.</summary>
    public bool TryAdd(Engine.Mesh mesh, Matrix4x4 localToWorld, Matrix4x4 worldToLocal, Color tint, out Range range)
    {
        range = default;
        int n = mesh.VertexCount, m = mesh.Indices.Length;
        if (vertexCount + n > ushort.MaxValue + 1) return false;
        Grow(ref positions, vertexCount + n);
        Grow(ref normals, vertexCount + n);
        Grow(ref colors, vertexCount + n);
        Grow(ref indices, indexCount + m);
        // The shader's normal matrix is the inverse transposed; in System.Numerics' row layout that is the inverse's transpose too.
        var normalMatrix = Matrix4x4.Transpose(worldToLocal);
        bool white = tint.R >= 1 && tint.G >= 1 && tint.B >= 1 && tint.A >= 1;
        var v = mesh.Vertices;
        var nor = mesh.Normals;
        var col = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            positions[vertexCount + i] = Vector3.Transform(v[i], localToWorld);
            var w = Vector3.TransformNormal(nor[i], normalMatrix);
            normals[vertexCount + i] = w.LengthSquared() > 1e-20f ? Vector3.Normalize(w) : Vector3.UnitY;
            colors[vertexCount + i] = (white ? col[i] : col[i] * tint.Clamped()).ToRaylib();
        }
        var src = mesh.Indices;
        for (int i = 0; i < m; i++) indices[indexCount + i] = (ushort)(vertexCount + src[i]);
        range = new Range(indexCount, m);
        vertexCount += n;
        indexCount += m;
        meshIndexCount = indexCount;
        return true;
    }

    /// <summary>Appends a copy of a mesh's triangles (for its outline hull); its first index in the buffer.</summary>
    public int AppendCopy(Range range)
    {
        Grow(ref indices, indexCount + range.Count);
        Array.Copy(indices, range.First, indices, indexCount, range.Count);
        int first = indexCount;
        indexCount += range.Count;
        return first;
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    /// <summary>Sends this frame's corners and triangles; false when there is nothing to draw.</summary>
    public bool Upload()
    {
        if (vertexCount == 0 || indexCount == 0) return false;
        if (vertexCount > vertexCapacity || indexCount > indexCapacity) Reallocate();
        fixed (Vector3* p = positions) Rl.UpdateMeshBuffer(gpu, PositionBuffer, p, vertexCount * sizeof(Vector3), 0);
        fixed (Vector3* p = normals) Rl.UpdateMeshBuffer(gpu, NormalBuffer, p, vertexCount * sizeof(Vector3), 0);
        fixed (Raylib_cs.Color* p = colors) Rl.UpdateMeshBuffer(gpu, ColorBuffer, p, vertexCount * sizeof(Raylib_cs.Color), 0);
        fixed (ushort* p = indices) Rl.UpdateMeshBuffer(gpu, IndexBuffer, p, indexCount * sizeof(ushort), 0);
        return true;
    }

    void Reallocate()
    {
        if (vertexCapacity > 0) Rl.UnloadMesh(gpu);
        vertexCapacity = Math.Min(ushort.MaxValue + 1, Math.Max(vertexCount * 2, 4096));
        indexCapacity = Math.Max(indexCount * 2, 8192);
        indexCapacity += 3 - indexCapacity % 3;
        gpu = new RlMesh(vertexCapacity, indexCapacity / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocColors();
        gpu.AllocIndices();
        Rl.UploadMesh(ref gpu, true);
    }

    /// <summary>Draws <paramref name="count"/> indices from <paramref name="first"/> with the program bound.</summary>
    public void Draw(int first, int count)
    {
        if (count <= 0 || !Rlgl.EnableVertexArray(gpu.VaoId)) return;
        Rlgl.DrawVertexArrayElements(first, count, null);
    }

    public void Dispose()
    {
        if (vertexCapacity > 0) Rl.UnloadMesh(gpu);
        vertexCapacity = 0;
    }
}
