/*
 * Keeps one raylib mesh per engine mesh id, so repeated draws of unchanged geometry reuse the same
 * buffers. Get compares versions and calls Upload when the stored copy is missing or stale; Sweep
 * and Dispose free what Get stored. Uploading and unloading need the window's GL context, so
 * Dispose has to run before the window closes.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Marksman.Engine.Raylib;

/// <summary>
/// GPU copies of the world's meshes: uploaded on first draw, again when a mesh's version
/// changes, and freed when the mesh object itself is gone (or the window closes).
/// </summary>
sealed unsafe class MeshCache : IDisposable
{
    sealed class Entry
    {
        /// <summary>
        /// Weak, so the cache does not itself keep a mesh alive; Sweep relies on this to notice
        /// dead ones.
        /// </summary>
        public required WeakReference<Engine.Mesh> Source;
        public RlMesh Gpu;
        public int Version;
    }

    readonly Dictionary<int, Entry> entries = [];
    int framesSinceSweep;

    public int Count => entries.Count;

    /// <summary>
    /// The cache still owns the returned buffers: a copy held past a version change or a sweep may
    /// refer to freed ones.
    /// </summary>
    public RlMesh Get(Engine.Mesh mesh)
    {
        if (entries.TryGetValue(mesh.Id, out var e))
        {
            if (e.Version == mesh.Version) return e.Gpu;
            Rl.UnloadMesh(e.Gpu);
            e.Gpu = Upload(mesh);
            e.Version = mesh.Version;
            return e.Gpu;
        }
        e = new Entry { Source = new WeakReference<Engine.Mesh>(mesh), Gpu = Upload(mesh), Version = mesh.Version };
        entries[mesh.Id] = e;
        return e.Gpu;
    }

    /// <summary>Once in a while, frees meshes the game no longer holds.</summary>
    public void Sweep()
    {
        // Counts calls, not time: the scan runs on every 300th.
        if (++framesSinceSweep < 300) return;
        framesSinceSweep = 0;
        List<int>? dead = null;
        foreach (var (id, e) in entries)
            if (!e.Source.TryGetTarget(out _)) (dead ??= []).Add(id);
        if (dead == null) return;
        foreach (var id in dead)
        {
            Rl.UnloadMesh(entries[id].Gpu);
            entries.Remove(id);
        }
    }

    static RlMesh Upload(Engine.Mesh mesh)
    {
        // raylib indexes with 16 bits; bigger meshes are sent as plain triangle lists.
        bool indexed = mesh.VertexCount <= ushort.MaxValue;
        // With 70,000 vertices and 120,000 indices, count is 120,000: each corner gets its own
        // vertex, copied through Indices.
        int count = indexed ? mesh.VertexCount : mesh.Indices.Length;
        var gpu = new RlMesh(count, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocColors();
        var uv2 = mesh.Uv2;
        if (uv2 != null) gpu.AllocTexCoords2();
        var pos = gpu.VerticesAs<Vector3>();
        var nor = gpu.NormalsAs<Vector3>();
        var col = gpu.ColorsAs<Raylib_cs.Color>();
        var lm = uv2 != null ? gpu.TexCoords2As<Vector2>() : default;
        for (int i = 0; i < count; i++)
        {
            int v = indexed ? i : mesh.Indices[i];
            pos[i] = mesh.Vertices[v];
            nor[i] = mesh.Normals[v];
            col[i] = mesh.Colors[v].ToRaylib();
            if (uv2 != null) lm[i] = uv2[v];
        }
        if (indexed && mesh.Indices.Length > 0)
        {
            gpu.AllocIndices();
            var idx = gpu.IndicesAs<ushort>();
            // The cast loses nothing for valid indices: with at most 65,535 vertices the highest
            // is 65,534.
            for (int i = 0; i < mesh.Indices.Length; i++) idx[i] = (ushort)mesh.Indices[i];
        }
        Rl.UploadMesh(ref gpu, false);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Rl.UnloadMesh(e.Gpu);
        entries.Clear();
    }
}
