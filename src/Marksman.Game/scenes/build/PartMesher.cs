using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Merges parts into a few meshes: one per square of the map, so the window draws the whole
/// town in a few dozen calls and can still skip what is behind the camera.
/// </summary>
public static class PartMesher
{
    public static Mesh Merge(IEnumerable<Part> parts, string name, Matrix4x4? toLocal = null) => MergeTagged(parts, name, toLocal).Mesh;

    /// <summary>
    /// The drawn parts merged, with the parts drawn and, for each triangle of the mesh, the index of
    /// the part it came from among them (a far copy swaps a round part's triangles for fewer).
    /// </summary>
    public static (Mesh Mesh, Part[] Parts, int[] Sources) MergeTagged(IEnumerable<Part> parts, string name, Matrix4x4? toLocal = null)
    {
        var b = new MeshBuilder();
        var drawn = new List<Part>();
        var sources = new List<int>();
        foreach (var p in parts)
        {
            if (!p.IsDrawn) continue;
            var shape = UnitShapes.Of(p.Shape);
            b.Add(shape, toLocal is { } m ? p.ToWorld * m : p.ToWorld, p.Color);
            for (int t = 0; t < shape.TriangleCount; t++) sources.Add(drawn.Count);
            drawn.Add(p);
        }
        return (b.Build(name), [.. drawn], [.. sources]);
    }

    /// <summary>Drawn parts grouped by the square of <paramref name="cell"/> units their centre falls in, a mesh each.</summary>
    public static List<(Vector3 Origin, Mesh Mesh, Part[] Parts, int[] Sources)> MergeByArea(IReadOnlyList<Part> parts, float cell, string name)
    {
        var groups = new Dictionary<(int, int), List<Part>>();
        foreach (var p in parts)
        {
            if (!p.IsDrawn) continue;
            var c = p.Center;
            var key = ((int)MathF.Floor(c.X / cell), (int)MathF.Floor(c.Z / cell));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = [];
            list.Add(p);
        }
        var result = new List<(Vector3, Mesh, Part[], int[])>();
        foreach (var ((gx, gz), list) in groups.OrderBy(g => g.Key.Item2).ThenBy(g => g.Key.Item1))
        {
            // Each mesh is kept about its own square so culling sees a tight sphere.
            var origin = new Vector3((gx + 0.5f) * cell, 0, (gz + 0.5f) * cell);
            foreach (var chunk in Chunks(list, 60000))
            {
                var (mesh, drawn, sources) = MergeTagged(chunk, $"{name} {gx},{gz}", Matrix4x4.CreateTranslation(-origin));
                result.Add((origin, mesh, drawn, sources));
            }
        }
        return result;
    }

    // Keeps a merged mesh under the 65536 vertices the window can index.
    static IEnumerable<List<Part>> Chunks(List<Part> parts, int maxVertices)
    {
        var chunk = new List<Part>();
        int vertices = 0;
        foreach (var p in parts)
        {
            int n = UnitShapes.Of(p.Shape).VertexCount;
            if (vertices + n > maxVertices && chunk.Count > 0)
            {
                yield return chunk;
                chunk = [];
                vertices = 0;
            }
            chunk.Add(p);
            vertices += n;
        }
        if (chunk.Count > 0) yield return chunk;
    }

    /// <summary>A collider of the part's shape (or a box inside it) on a node of its own.</summary>
    public static GameObject? ColliderFor(World world, Part p, Transform parent, string name)
    {
        if (!p.IsSolid) return null;
        if (!Matrix4x4.Decompose(p.ToWorld, out var scale, out var rotation, out var position)) return null;
        var go = new GameObject(name, world);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.Transform.LocalScale = scale;
        switch (p.Shape)
        {
            case PartShape.Box:
                go.AddComponent<BoxCollider>().Size = Vector3.One;
                break;
            case PartShape.Cylinder when scale.Y >= MathF.Max(scale.X, scale.Z):
                var cap = go.AddComponent<CapsuleCollider>();
                cap.Radius = 0.5f;
                cap.Height = 1f;
                break;
            case PartShape.Cylinder:
                go.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 1f, 0.7f);
                break;
            case PartShape.Prism:
            case PartShape.Cone:
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.5f, 0.5f, p.Shape == PartShape.Prism ? 1f : 0.5f);
                box.Center = new Vector3(0, -0.25f, 0);
                break;
            default:
                go.AddComponent<BoxCollider>().Size = new Vector3(0.57f);
                break;
        }
        return go;
    }
}
