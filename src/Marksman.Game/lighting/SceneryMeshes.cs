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

        /// <summary>
        /// The same mesh without its slivers (faces under <see cref="SliverWidth"/> across: a window
        /// box's sides, a sill's edges), with the same light map places, and the scale in pixels
        /// per metre, seen from the post, below which it is drawn instead (null: nothing to leave out).
        /// </summary>
        public (Mesh Mesh, float BelowPixelsPerMetre)? Far { get; init; }

        /// <summary>
        /// A copy whose round parts (tree crowns, trunks, posts) have fewer corners, their faces
        /// reading the light map where the round part's nearest face has it, and the scale below
        /// which it is drawn: where no coarse outline strays more than <see cref="RoundStrayPixels"/>
        /// inside the round one (null: no round part to spare corners on).
        /// </summary>
        public (Mesh Mesh, float BelowPixelsPerMetre)? Tiny { get; init; }

        /// <summary>The parts merged into the mesh, and for each of its triangles the part it came from (null where not kept).</summary>
        internal Part[]? Parts { get; init; }
        internal int[]? Sources { get; init; }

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
                .SelectMany(m => ByFacing(new Piece(m.Mesh.Name, m.Mesh, m.Origin, MissionLayers.Scenery) { Parts = m.Parts, Sources = m.Sources }))
                .SelectMany(p => Faces(p))
                .Select(p => FarCopies(p, eye, slivers: true))],
            // Roads lie on the ground like it, so they take its top-down chart.
            Roads = MapScenery.RoadMesh(layout) is { } roads ? TopDown(new Piece("Roads", roads, Vector3.Zero, MissionLayers.Ground)) : null,
            Ground = [.. MapScenery.GroundTiles(layout).Select(t => TopDown(new Piece(t.Name, t, Vector3.Zero, MissionLayers.Ground)))],
            Water = layout.Terrain.WaterLevel is { } level ? new Piece("Water", MapScenery.WaterMesh(layout), new Vector3(0, level, 0), LayerMask.Water) : null,
            Props = [.. layout.RangeProps.Select((rp, i) =>
            {
                var at = new Vector3(rp.Prop.Position[0], 0, rp.Prop.Position[1]);
                var (mesh, parts, sources) = PartMesher.MergeTagged(rp.Parts, rp.Prop.Kind, Matrix4x4.CreateTranslation(-at));
                // A prop's far copy keeps its slivers: it is seen from all round as it comes and goes.
                return FarCopies(Faces(new Piece("Model", mesh, at, MissionLayers.Scenery) { Parts = parts, Sources = sources }, split: false).Single(), eye, slivers: false);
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
                var (a, b) = Halves(p);
                return Faces(a).Concat(Faces(b));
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
            // A round part stays whole with the rest, so one piece can draw its coarse copy.
            if (n.LengthSquared() > 1e-20f && !IsRound(p, t))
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
            var part = Subset(p, tris, g < Axes.Length ? $"{mesh.Name} {Axes[g]}" : mesh.Name);
            Vector4? oneWay = null;
            if (g < Axes.Length)
            {
                float start = float.MaxValue;
                foreach (var q in part.Mesh.Vertices) start = MathF.Min(start, Vector3.Dot(Axes[g], q));
                oneWay = new Vector4(Axes[g], start + Vector3.Dot(Axes[g], p.Position));
            }
            yield return part with { OneWay = oneWay };
        }
    }

    static bool IsRound(Piece p, int triangle) => p.Sources is { } s && UnitShapes.CoarseOf(p.Parts![s[triangle]].Shape) != null;

    /// <summary>The given triangles of a piece (in order) as a piece, with the parts they came from.</summary>
    static Piece Subset(Piece p, int[] tris, string name) =>
        p with { Mesh = SubMesh(p.Mesh, tris, name), Sources = p.Sources is { } s ? [.. tris.Select(t => s[t])] : null };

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
        var part = new Mesh(name, [.. order.Select(i => v[i])], [.. order.Select(i => mesh.Normals[i])], [.. order.Select(i => mesh.Colors[i])], idx);
        if (mesh.Uv2 is { } uv2) part.SetUv2([.. order.Select(i => uv2[i])]);
        return part;
    }

    /// <summary>A face narrower than this across is a sliver.</summary>
    public const float SliverWidth = 0.2f;
    /// <summary>
    /// A sliver that shows the post less than this many pixels across where the far copy starts (a
    /// sill's top seen from above, a window box's side seen at a slant: the window's own colour beside
    /// it) is left out of the far copy.
    /// </summary>
    public const float SliverSeenPixels = 0.5f;
    /// <summary>
    /// A sliver that looks at the post more squarely than this (the cosine; a sill's front) is kept:
    /// a light line under a window shows even when thinner than a pixel.
    /// </summary>
    public const float SliverSquarely = 0.7f;
    /// <summary>
    /// The far copy starts no nearer than this scale (pixels per metre at one metre): the game's
    /// own view (720 pixels tall at 60°, 624) and a little over, so it is drawn unzoomed even for
    /// pieces that reach close to the post; a taller window or the scope's zoom draws the full mesh.
    /// </summary>
    public const float FarScale = 800f;
    /// <summary>Where the far copy is drawn: 10 px a metre at the piece's nearest point, where a left-out sliver shows under half a pixel.</summary>
    public const float SliverPixelsPerMetre = 10f;

    /// <summary>How far, in pixels, a coarse round part's outline may stray inside the round one where its copy is drawn.</summary>
    public const float RoundStrayPixels = 1f;

    /// <summary>
    /// A piece with its far copies. <see cref="Piece.Far"/> leaves out the faces of its slivers that
    /// the post sees at a slant or from behind, drawn once even the part of the piece nearest the
    /// post is small on screen (the scope's zoom brings them back). Slivers are the piece's pieces
    /// of surface (triangles joined at their corners) whose second-longest extent is under
    /// <see cref="SliverWidth"/>. <see cref="Piece.Tiny"/> also draws its round parts coarse, with
    /// the far copy's faces where it starts no nearer than it, else with all of them.
    /// </summary>
    static Piece FarCopies(Piece p, Vector3 eye, bool slivers)
    {
        var mesh = p.Mesh;
        var centre = mesh.BoundsCenter + p.Position;
        float toCentre = Vector3.Distance(centre, eye);
        float nearest = toCentre - mesh.BoundsSize.Length() / 2;
        if (nearest <= 0) return p;
        var all = Enumerable.Range(0, mesh.TriangleCount).ToArray();
        // The scale (pixels per metre at one metre) below which the far copy is drawn.
        float farScale = MathF.Max(SliverPixelsPerMetre * nearest, FarScale);
        var kept = slivers ? WithoutSlivers(p, eye, farScale) : all;
        // The window picks by the distance to the piece's centre.
        float farBelow = farScale / toCentre;
        // Not worth a second mesh for a few faces.
        if (kept.Length > mesh.TriangleCount * 0.9f || kept.Length == 0) kept = all;
        else p = p with { Far = (SubMesh(mesh, kept, mesh.Name + " far"), farBelow) };

        if (p.Sources is not { } sources || mesh.Uv2 == null) return p;
        var byPart = new Dictionary<int, List<int>>();
        for (int t = 0; t < sources.Length; t++)
            if (IsRound(p, t))
            {
                if (!byPart.TryGetValue(sources[t], out var list)) byPart[sources[t]] = list = [];
                list.Add(t);
            }
        // Parts cut across pieces (a piece too big for a page is halved) keep their triangles.
        var coarse = byPart.Where(e => e.Value.Count == UnitShapes.Of(p.Parts![e.Key].Shape).TriangleCount).ToList();
        if (coarse.Count == 0) return p;
        // The scale (pixels per metre at one metre) below which every coarse outline strays little enough.
        float scale = float.MaxValue;
        foreach (var (part, _) in coarse)
        {
            var shape = p.Parts![part];
            var m = shape.ToWorld;
            // The round section's width: the unit shape's X and Z as placed (and Y for a ball).
            float width = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
            if (shape.Shape == PartShape.Sphere) width = MathF.Max(width, new Vector3(m.M21, m.M22, m.M23).Length());
            float stray = UnitShapes.CoarseOf(shape.Shape)!.Value.Stray;
            scale = MathF.Min(scale, RoundStrayPixels * Vector3.Distance(shape.Center, eye) / (stray * width));
        }
        float tinyBelow = scale / toCentre;
        // Below the far copy's scale the tiny one leaves the same slivers out; above it, none.
        var rest = tinyBelow <= farBelow ? kept : all;
        var dropped = new HashSet<int>(coarse.SelectMany(e => e.Value));
        var tiny = WithCoarseParts(p, [.. rest.Where(t => !dropped.Contains(t))], coarse, mesh.Name + " tiny");
        return p with { Tiny = (tiny, tinyBelow) };
    }

    /// <summary>
    /// The kept triangles and, for each round part, its coarse shape; each coarse face reads the
    /// light map at the middle of the round part's face nearest it that looks the same way.
    /// </summary>
    static Mesh WithCoarseParts(Piece p, int[] kept, List<KeyValuePair<int, List<int>>> parts, string name)
    {
        var mesh = p.Mesh;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var uv2 = mesh.Uv2!;
        var fine = SubMesh(mesh, kept, name);
        var vertices = new List<Vector3>(fine.Vertices);
        var normals = new List<Vector3>(fine.Normals);
        var colors = new List<Color>(fine.Colors);
        var uvs = new List<Vector2>(fine.Uv2!);
        var indices = new List<int>(fine.Indices);
        var toLocal = Matrix4x4.CreateTranslation(-p.Position);
        foreach (var (partIndex, tris) in parts)
        {
            var part = p.Parts![partIndex];
            var faces = tris.Select(t =>
            {
                Vector3 a = v[idx[3 * t]], b = v[idx[3 * t + 1]], c = v[idx[3 * t + 2]];
                var n = Vector3.Cross(b - a, c - a);
                return (Middle: (a + b + c) / 3, Normal: n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.Zero,
                    Uv: (uv2[idx[3 * t]] + uv2[idx[3 * t + 1]] + uv2[idx[3 * t + 2]]) / 3);
            }).Where(f => f.Normal != Vector3.Zero).ToList();
            var shape = new MeshBuilder().Add(UnitShapes.CoarseOf(part.Shape)!.Value.Mesh, part.ToWorld * toLocal, part.Color).Build(name);
            var cv = shape.Vertices;
            var ci = shape.Indices;
            for (int t = 0; t < ci.Length; t += 3)
            {
                Vector3 a = cv[ci[t]], b = cv[ci[t + 1]], c = cv[ci[t + 2]];
                var n = Vector3.Cross(b - a, c - a);
                // The poles' empty triangles draw nothing.
                if (n.LengthSquared() < 1e-12f) continue;
                n = Vector3.Normalize(n);
                var middle = (a + b + c) / 3;
                var best = faces[0];
                float bestScore = float.MaxValue;
                foreach (var f in faces)
                {
                    if (Vector3.Dot(f.Normal, n) < 0.5f) continue;
                    float d = Vector3.DistanceSquared(f.Middle, middle);
                    if (d < bestScore) { bestScore = d; best = f; }
                }
                for (int k = 0; k < 3; k++)
                {
                    int at = ci[t + k];
                    indices.Add(vertices.Count);
                    vertices.Add(cv[at]);
                    normals.Add(shape.Normals[at]);
                    colors.Add(shape.Colors[at]);
                    uvs.Add(best.Uv);
                }
            }
        }
        var result = new Mesh(name, [.. vertices], [.. normals], [.. colors], [.. indices]);
        result.SetUv2([.. uvs]);
        return result;
    }

    /// <summary>
    /// The triangles of a piece that are not slivers the post sees from behind, or at a slant under
    /// <see cref="SliverSeenPixels"/> across at <paramref name="scale"/> (pixels per metre at one metre).
    /// </summary>
    static int[] WithoutSlivers(Piece p, Vector3 eye, float scale)
    {
        var mesh = p.Mesh;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        int triangles = mesh.TriangleCount;
        var normals = new Vector3[triangles];
        for (int t = 0; t < triangles; t++)
        {
            var n = Vector3.Cross(v[idx[3 * t + 1]] - v[idx[3 * t]], v[idx[3 * t + 2]] - v[idx[3 * t]]);
            normals[t] = n.LengthSquared() < 1e-20f ? Vector3.Zero : Vector3.Normalize(n);
        }
        // Flat faces: triangles that touch at a corner and look the same way (a window box's side
        // is a face of its own, thin though the box is not).
        var parent = new int[triangles];
        for (int t = 0; t < triangles; t++) parent[t] = t;
        int Find(int x)
        {
            while (parent[x] != x) x = parent[x] = parent[parent[x]];
            return x;
        }
        var at = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < triangles; t++)
        {
            var facing = Vector3.Round(normals[t] * 1000);
            for (int k = 0; k < 3; k++)
                if (at.TryGetValue((v[idx[3 * t + k]], facing), out int other)) parent[Find(t)] = Find(other);
                else at[(v[idx[3 * t + k]], facing)] = t;
        }
        var min = new Dictionary<int, Vector3>();
        var max = new Dictionary<int, Vector3>();
        for (int t = 0; t < triangles; t++)
        {
            int r = Find(t);
            for (int k = 0; k < 3; k++)
            {
                var q = v[idx[3 * t + k]];
                min[r] = min.TryGetValue(r, out var lo) ? Vector3.Min(lo, q) : q;
                max[r] = max.TryGetValue(r, out var hi) ? Vector3.Max(hi, q) : q;
            }
        }
        // The middle one of the three extents.
        float Across(int root)
        {
            var size = max[root] - min[root];
            return MathF.Max(MathF.Min(size.X, size.Y), MathF.Min(MathF.Max(size.X, size.Y), size.Z));
        }
        bool Unseen(int t)
        {
            float across = Across(Find(t));
            if (across >= SliverWidth) return false;
            var n = normals[t];
            if (n == Vector3.Zero) return true;
            Vector3 a = v[idx[3 * t]], b = v[idx[3 * t + 1]], c = v[idx[3 * t + 2]];
            var toFace = (a + b + c) / 3 + p.Position - eye;
            float distance = toFace.Length();
            float facing = -Vector3.Dot(n, toFace / distance);
            return facing <= 0 || facing < SliverSquarely && across * facing * scale / distance < SliverSeenPixels;
        }
        return [.. Enumerable.Range(0, mesh.TriangleCount).Where(t => !Unseen(t))];
    }

    const float MinStructureDensity = 0.75f;

    /// <summary>The triangles of a mesh in two halves by their middles along its longest side, each keeping its shared corners.</summary>
    static (Piece, Piece) Halves(Piece p)
    {
        var mesh = p.Mesh;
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
        return (Subset(p, first, mesh.Name + " a"), Subset(p, second, mesh.Name + " b"));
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
