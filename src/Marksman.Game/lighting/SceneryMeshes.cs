using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The still meshes of a map, made once per run and shared by every load of its scene: the
/// player's post, the merged buildings, the roads, the ground tiles, the water and the props that
/// come and go. The meshes that take baked light have their light map coordinates already, and
/// their blocks sit on the pages in <see cref="Blocks"/>.
/// </summary>
public sealed class SceneryMeshes
{
    /// <summary>A mesh in the scene: where it sits and what it is.</summary>
    public sealed record Piece(string Name, Mesh Mesh, Vector3 Position, int Layer)
    {
        /// <summary>For a piece whose faces all look one way: that way and how far along it they start, in the world (see <see cref="MeshRenderer.OneWayFaces"/>).</summary>
        public Vector4? OneWay { get; init; }

        /// <summary>Its place in the baked light: page, and the block's corner and size in texels (none for live-lit pieces).</summary>
        public (int Page, int X, int Y, int Width, int Height)? Block { get; internal set; }

        /// <summary>Scale and offset from the mesh's own light map coordinates to its page.</summary>
        public Vector4 ScaleOffset(int pageSize) => Block is { } b
            ? new Vector4(b.Width / (float)pageSize, b.Height / (float)pageSize, b.X / (float)pageSize, b.Y / (float)pageSize)
            : new Vector4(1, 1, 0, 0);
    }

    public const int PageSize = 1024;
    /// <summary>Texels per metre: the ground is big and seen from afar, walls and props close up.</summary>
    public const float GroundDensity = 1f, StructureDensity = 1.5f;

    public required Piece PlayerPost { get; init; }
    public required List<Piece> Buildings { get; init; }
    public Piece? Roads { get; init; }
    public required List<Piece> Ground { get; init; }
    public Piece? Water { get; init; }
    /// <summary>The props that come and go, by their index in the layout; each keeps its own light map.</summary>
    public required List<Piece> Props { get; init; }
    public int Pages { get; private set; }

    /// <summary>Everything that takes baked light.</summary>
    public IEnumerable<Piece> Baked => new[] { PlayerPost }.Concat(Buildings).Concat(Roads != null ? [Roads] : []).Concat(Ground).Concat(Props)
        .Where(p => p.Block != null);
    /// <summary>What casts baked shadows: the still world, not the props that may not be there.</summary>
    public IEnumerable<Piece> Occluders => new[] { PlayerPost }.Concat(Buildings).Concat(Roads != null ? [Roads] : []).Concat(Ground);

    public static SceneryMeshes Make(MapLayout layout)
    {
        var eye = layout.Eye;
        var meshes = new SceneryMeshes
        {
            PlayerPost = Faces(new Piece("PlayerPost", PartMesher.Merge(layout.PlayerParts, "PlayerPost"), Vector3.Zero, MissionLayers.Scenery)).Single(),
            Buildings = [.. PartMesher.MergeByArea(layout.StaticParts, MapScenery.MeshCell, "Buildings")
                .OrderBy(m => Vector3.Distance(m.Origin, eye))
                .SelectMany(m => ByFacing(new Piece(m.Mesh.Name, m.Mesh, m.Origin, MissionLayers.Scenery)))
                .SelectMany(p => Faces(p))],
            // Roads lie on the ground like it, so they take its top-down chart.
            Roads = MapScenery.RoadMesh(layout) is { } roads ? TopDown(new Piece("Roads", roads, Vector3.Zero, MissionLayers.Ground)) : null,
            Ground = [.. MapScenery.GroundTiles(layout).Select(t => TopDown(new Piece(t.Mesh.Name, t.Mesh, t.Centre, MissionLayers.Ground)))],
            Water = layout.Terrain.WaterLevel is { } level ? new Piece("Water", MapScenery.WaterMesh(layout), new Vector3(0, level, 0), LayerMask.Water) : null,
            Props = [.. layout.RangeProps.Select((rp, i) =>
            {
                var at = new Vector3(rp.Prop.Position[0], 0, rp.Prop.Position[1]);
                return Faces(new Piece("Model", PartMesher.Merge(rp.Parts, rp.Prop.Kind, Matrix4x4.CreateTranslation(-at)), at, MissionLayers.Scenery), split: false).Single();
            })],
        };
        meshes.Pack();
        return meshes;
    }

    /// <summary>
    /// Per-face charts; a mesh with too many faces for one page even at a coarse density is cut
    /// in two along its longest side until each part fits (each part is its own renderer).
    /// </summary>
    static IEnumerable<Piece> Faces(Piece p, bool split = true)
    {
        for (float density = StructureDensity; ; density *= 0.8f)
        {
            var (mesh, w, h) = LightmapCharts.PerFace(p.Mesh, Vector3.One, density);
            if (w <= PageSize && h <= PageSize)
                return [p with { Mesh = mesh, Block = (0, 0, 0, w, h) }];
            if (split && density < MinStructureDensity && p.Mesh.TriangleCount > 1)
            {
                var (a, b) = Halves(p.Mesh);
                return Faces(p with { Mesh = a }).Concat(Faces(p with { Mesh = b }));
            }
            if (density < 0.05f) return [p];
        }
    }

    static readonly Vector3[] Axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>Fewer faces than this looking one way stay with the rest: a draw of their own would cost more than it saves.</summary>
    const int MinOneWayFaces = 48;

    /// <summary>
    /// A merged building cut by the way its faces look: one piece per axis direction and one for
    /// the rest (roofs, slopes). From most places the window sees the backs of half the axis
    /// pieces and skips them whole, instead of shading their corners to cull them face by face.
    /// </summary>
    static IEnumerable<Piece> ByFacing(Piece p)
    {
        var mesh = p.Mesh;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var groups = new List<int>[Axes.Length + 1];
        for (int g = 0; g < groups.Length; g++) groups[g] = [];
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var a = v[idx[3 * t]];
            var n = Vector3.Cross(v[idx[3 * t + 1]] - a, v[idx[3 * t + 2]] - a);
            int group = Axes.Length;
            if (n.LengthSquared() > 1e-20f)
            {
                n = Vector3.Normalize(n);
                for (int k = 0; k < Axes.Length; k++) if (Vector3.Dot(n, Axes[k]) > 0.9999f) { group = k; break; }
            }
            groups[group].Add(t);
        }
        for (int k = 0; k < Axes.Length; k++)
            if (groups[k].Count < MinOneWayFaces) { groups[Axes.Length].AddRange(groups[k]); groups[k].Clear(); }
        if (groups.Count(g => g.Count > 0) <= 1) { yield return p; yield break; }
        for (int g = 0; g < groups.Length; g++)
        {
            if (groups[g].Count == 0) continue;
            var tris = groups[g].ToArray();
            Array.Sort(tris);
            var part = SubMesh(mesh, tris, g < Axes.Length ? $"{mesh.Name} {Axes[g]}" : mesh.Name);
            Vector4? oneWay = null;
            if (g < Axes.Length)
            {
                float start = float.MaxValue;
                foreach (var q in part.Vertices) start = MathF.Min(start, Vector3.Dot(Axes[g], q));
                oneWay = new Vector4(Axes[g], start + Vector3.Dot(Axes[g], p.Position));
            }
            yield return p with { Mesh = part, OneWay = oneWay };
        }
    }

    /// <summary>The given triangles of a mesh (in order), keeping the corners they share.</summary>
    static Mesh SubMesh(Mesh mesh, int[] tris, string name)
    {
        var v = mesh.Vertices;
        var used = new Dictionary<int, int>();
        var idx = new int[tris.Length * 3];
        for (int i = 0; i < tris.Length; i++)
            for (int k = 0; k < 3; k++)
            {
                int vi = mesh.Indices[3 * tris[i] + k];
                if (!used.TryGetValue(vi, out int at)) used[vi] = at = used.Count;
                idx[3 * i + k] = at;
            }
        var order = used.OrderBy(e => e.Value).Select(e => e.Key).ToArray();
        return new Mesh(name, [.. order.Select(i => v[i])], [.. order.Select(i => mesh.Normals[i])], [.. order.Select(i => mesh.Colors[i])], idx);
    }

    const float MinStructureDensity = 0.75f;

    /// <summary>The triangles of a mesh in two halves by their middles along its longest side, each keeping its shared corners.</summary>
    static (Mesh, Mesh) Halves(Mesh mesh)
    {
        var size = mesh.BoundsSize;
        Func<Vector3, float> along = size.X >= size.Y && size.X >= size.Z ? v => v.X : size.Y >= size.Z ? v => v.Y : v => v.Z;
        var v = mesh.Vertices;
        var faces = Enumerable.Range(0, mesh.TriangleCount)
            .OrderBy(t => along(v[mesh.Indices[3 * t]] + v[mesh.Indices[3 * t + 1]] + v[mesh.Indices[3 * t + 2]])).ThenBy(t => t).ToArray();
        int half = faces.Length / 2;
        var first = faces[..half];
        var second = faces[half..];
        Array.Sort(first);
        Array.Sort(second);
        return (SubMesh(mesh, first, mesh.Name + " a"), SubMesh(mesh, second, mesh.Name + " b"));
    }

    static Piece TopDown(Piece p)
    {
        // One chart seen from above always fits a page once it is sparse enough.
        for (float density = GroundDensity; ; density *= 0.8f)
        {
            var (uv, w, h) = LightmapCharts.TopDown(p.Mesh, Vector3.One, density);
            if (w > PageSize || h > PageSize) continue;
            p.Mesh.SetUv2(uv);
            p.Block = (0, 0, 0, w, h);
            return p;
        }
    }

    void Pack()
    {
        var baked = Baked.ToList();
        var places = LightmapAtlas.Pack([.. baked.Select(p => (p.Block!.Value.Width, p.Block.Value.Height))], PageSize, out int pages);
        for (int i = 0; i < baked.Count; i++)
        {
            var b = baked[i].Block!.Value;
            baked[i].Block = (places[i].Page, places[i].X, places[i].Y, b.Width, b.Height);
        }
        Pages = pages;
    }
}
