using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Builds the still world of a map into a scene: sky, fog and light; the ground with its
/// collider; roads and water; the structures and props merged into few meshes with box colliders;
/// the props that come and go (each its own object, removed at random); the player's post.
/// </summary>
public static class MapScenery
{
    public const float MeshCell = 64f;
    /// <summary>
    /// The ground is drawn in this many tiles each way: tiles of a tenth of the map (100 m) leave the
    /// ground beside and behind the view out of the draw, and take their detail from their own distance.
    /// </summary>
    public const int TerrainTiles = 10;

    /// <summary>
    /// The scenery of a map into a scene, from its meshes made once per run; with
    /// <paramref name="lighting"/> the set's sun and light apply and the baked pieces point at
    /// their light maps (filled when the bake is ready), else the region's own light.
    /// </summary>
    public static GameObject Build(World world, MapLayout layout, SceneryMeshes meshes, SceneLighting? lighting = null)
    {
        MissionLayers.Name();
        if (lighting == null) Light(world, layout.Style);
        else lighting.Install(world);

        var root = new GameObject("Scenery", world);
        root.AddComponent<SceneLightMapSetting>();
        // The window draws in the order things were made: nearest first, so what lies behind
        // fails the depth test instead of being shaded and then painted over.
        var post = new GameObject("PlayerPost", world);
        post.Transform.SetParent(root.Transform, false);
        Drawn(world, meshes.PlayerPost, post.Transform, lighting);

        var buildings = new GameObject("Buildings", world);
        buildings.Transform.SetParent(root.Transform, false);
        foreach (var piece in meshes.Buildings) Drawn(world, piece, buildings.Transform, lighting);
        if (meshes.Roads != null) Drawn(world, meshes.Roads, root.Transform, lighting);
        Ground(world, layout, meshes, root.Transform, lighting);
        if (meshes.Water is { } water)
        {
            var r = Drawn(world, water, root.Transform, null).GetComponent<MeshRenderer>()!;
            r.Color = new Color(1, 1, 1, layout.Style.Water.A);
        }

        var colliders = new GameObject("Colliders", world);
        colliders.Transform.SetParent(root.Transform, false);
        int n = 0;
        foreach (var p in layout.StaticParts) Solid(world, p, colliders.Transform, ref n);

        foreach (var p in layout.PlayerParts) Solid(world, p, post.Transform, ref n);

        Template? sparks = null;
        var props = new GameObject("RandomProps", world);
        props.Transform.SetParent(root.Transform, false);
        for (int i = 0; i < layout.RangeProps.Count; i++)
        {
            var (prop, parts) = layout.RangeProps[i];
            var piece = meshes.Props[i];
            var node = new GameObject($"{prop.Kind}-{i}", world) { Layer = MissionLayers.Scenery };
            node.Transform.SetParent(props.Transform, false);
            node.Transform.Position = piece.Position;
            node.AddComponent<Range>();
            if (Array.IndexOf(MetalProps, prop.Kind) >= 0) node.AddComponent<ImpactSurface>().effect = sparks ??= EffectTemplates.Sparks();
            var model = Drawn(world, piece, node.Transform, null);
            // Each prop carries its own baked light and adds it to the scene's when it is made.
            if (lighting != null) lighting.CarryOwnLight(node, model.GetComponent<MeshRenderer>()!, piece);
            foreach (var p in parts) Solid(world, p, node.Transform, ref n);
        }
        return root;
    }

    /// <summary>Props made of metal: a bullet strikes sparks off them.</summary>
    static readonly string[] MetalProps = ["car", "truck", "jeep", "lamp", "barrel", "bollard", "pole", "forklift", "boat", "dish"];

    static void Solid(World world, Part p, Transform parent, ref int n)
    {
        var c = PartMesher.ColliderFor(world, p, parent, "Collider");
        if (c == null) return;
        c.Tag = MissionLayers.SceneTag;
        c.Layer = MissionLayers.Scenery;
        n++;
    }

    static GameObject Drawn(World world, SceneryMeshes.Piece piece, Transform parent, SceneLighting? lighting)
    {
        var go = new GameObject(piece.Name, world) { Layer = piece.Layer };
        go.Transform.SetParent(parent, false);
        go.Transform.Position = piece.Position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = piece.Mesh;
        r.OneWayFaces = piece.OneWay;
        if (piece.Far is { } far)
        {
            r.FarMesh = far.Mesh;
            r.FarBelowPixelsPerMetre = far.BelowPixelsPerMetre;
        }
        if (piece.Tiny is { } tiny)
        {
            r.TinyMesh = tiny.Mesh;
            r.TinyBelowPixelsPerMetre = tiny.BelowPixelsPerMetre;
        }
        lighting?.Bake(r, piece);
        return go;
    }

    static void Light(World world, RegionStyle s)
    {
        var rs = world.Render;
        rs.SkyTopColor = s.SkyTop;
        rs.SkyHorizonColor = s.SkyHorizon;
        rs.SkyGroundColor = s.SkyGround;
        rs.Fog = true;
        rs.FogMode = FogMode.ExponentialSquared;
        rs.FogColor = s.Fog;
        rs.FogDensity = s.FogDensity;
        rs.AmbientMode = AmbientMode.Trilight;
        rs.AmbientSkyColor = s.AmbientSky;
        rs.AmbientEquatorColor = s.AmbientEquator;
        rs.AmbientGroundColor = s.AmbientGround;
        var sun = new GameObject("Sun", world);
        sun.Transform.Rotation = MathUtil.LookRotation(s.SunDirection, Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        light.Color = s.SunColor;
        light.Intensity = s.SunIntensity;
        rs.Sun = light;
    }

    /// <summary>
    /// The ground in tiles, nearest first, so the window draws only those in view. Their corners
    /// are in the world's coordinates: two tiles of the same detail then meet at the very same
    /// corners and need nothing between them; where the detail changes (and at the map's edge)
    /// a skirt hangs below the edge, so the coarser tile's straighter edge opens no crack.
    /// </summary>
    public static IEnumerable<Mesh> GroundTiles(MapLayout layout)
    {
        var t = layout.Terrain;
        var style = layout.Style;
        int cells = t.Data.Cells;
        int tiles = TerrainTiles;
        int per = Math.Max(1, cells / tiles);
        float tileSize = t.Size / tiles;
        var eye = new Vector2(layout.Eye.X, layout.Eye.Z);
        Vector3 Centre(int tx, int tz) => new(-t.Half + (tx + 0.5f) * tileSize, 0, -t.Half + (tz + 0.5f) * tileSize);
        float FromEye(int tx, int tz) { var c = Centre(tx, tz); return Vector2.Distance(new Vector2(c.X, c.Z), eye); }
        var detail = new int[tiles, tiles];
        for (int tz = 0; tz < tiles; tz++)
            for (int tx = 0; tx < tiles; tx++)
                detail[tx, tz] = GroundDetail(per, FromEye(tx, tz) - tileSize * 0.7071f);
        // A neighbour of another detail, or none.
        bool Seam(int tx, int tz, int nx, int nz) =>
            (uint)nx >= (uint)tiles || (uint)nz >= (uint)tiles || detail[nx, nz] != detail[tx, tz];
        var order = Enumerable.Range(0, tiles * tiles)
            .Select(i => (tx: i % tiles, tz: i / tiles))
            .OrderBy(c => FromEye(c.tx, c.tz));
        float cell = t.Size / cells;
        foreach (var (tx, tz) in order)
        {
            var centre = Centre(tx, tz);
            var skirted = (Seam(tx, tz, tx, tz - 1) ? TerrainEdges.LowZ : 0) | (Seam(tx, tz, tx + 1, tz) ? TerrainEdges.HighX : 0)
                | (Seam(tx, tz, tx, tz + 1) ? TerrainEdges.HighZ : 0) | (Seam(tx, tz, tx - 1, tz) ? TerrainEdges.LowX : 0);
            var mesh = MeshBuilder.Terrain(tileSize, tileSize, detail[tx, tz], detail[tx, tz], (x, z) => t.Height(x + centre.X, z + centre.Z),
                p => GroundColor(style, t, p with { X = p.X + centre.X, Z = p.Z + centre.Z }), $"Ground {tx},{tz}",
                skirt: SkirtDepth, normalStep: cell * 0.5f, skirted: skirted);
            var v = mesh.Vertices;
            for (int i = 0; i < v.Length; i++) v[i] += centre;
            mesh.MarkChanged();
            yield return mesh;
        }
    }

    static void Ground(World world, MapLayout layout, SceneryMeshes meshes, Transform parent, SceneLighting? lighting)
    {
        var t = layout.Terrain;
        int cells = t.Data.Cells;
        var go = new GameObject("Ground", world) { Tag = MissionLayers.SceneTag, Layer = MissionLayers.Ground };
        go.Transform.SetParent(parent, false);
        // The town, the roads and the props hide much of the ground: it is drawn after them.
        foreach (var tile in meshes.Ground) Drawn(world, tile, go.Transform, lighting).GetComponent<MeshRenderer>()!.Underlay = true;

        var heights = new float[cells + 1, cells + 1];
        float step = t.Size / cells;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                heights[x, z] = t.Height(-t.Half + x * step, -t.Half + z * step);
        var collider = new GameObject("GroundCollider", world) { Tag = MissionLayers.SceneTag, Layer = MissionLayers.Ground };
        collider.Transform.SetParent(parent, false);
        collider.Transform.Position = new Vector3(-t.Half, 0, -t.Half);
        collider.AddComponent<TerrainCollider>().SetHeights(heights, t.Size, t.Size);
    }

    /// <summary>How far below a ground tile's edge its skirt reaches: deeper than any step a coarser neighbour leaves.</summary>
    const float SkirtDepth = 3f;

    /// <summary>
    /// Cells along a ground tile: full detail near the post, half and a quarter further out, where
    /// a cell is a few pixels wide and fog softens it. The eye never leaves the post, so this is
    /// settled when the scene is built.
    /// </summary>
    public static int GroundDetail(int full, float nearestDistance) =>
        nearestDistance < 160 ? full : nearestDistance < 320 ? Math.Max(1, full / 2) : Math.Max(1, full / 4);

    /// <summary>The ground's colour: low to high by height, bare rock or earth on steep slopes, a little speckle.</summary>
    public static Color GroundColor(RegionStyle s, MapTerrain t, TerrainPoint p)
    {
        var c = Color.Lerp(s.GroundLow, s.GroundHigh, MathUtil.InverseLerp(0, s.GroundHighAt, p.Height));
        uint h = (uint)(int)MathF.Floor(p.X * 0.37f) * 73856093u ^ (uint)(int)MathF.Floor(p.Z * 0.37f) * 19349663u;
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        float speckle = ((h & 0xFF) / 255f - 0.5f) * 0.07f;
        c = new Color(c.R + speckle, c.G + speckle, c.B + speckle * 0.6f);
        c = Color.Lerp(c, s.GroundSteep, MathUtil.InverseLerp(0.1f, 0.32f, p.Slope));
        if (t.WaterLevel is { } w && s.Shore is { } shore)
            c = Color.Lerp(c, shore * 0.75f, MathUtil.InverseLerp(w + 1.5f, w - 0.5f, p.Height));
        return c;
    }

    /// <summary>Every road of the map in one mesh lying on the ground (null when the map has none).</summary>
    public static Mesh? RoadMesh(MapLayout layout)
    {
        var b = new MeshBuilder();
        var t = layout.Terrain;
        int k = 0;
        foreach (var s in layout.Map.Structures)
        {
            if (s.Kind != "road") continue;
            var a = new Vector2(s.Position[0], s.Position[1]);
            var e = new Vector2(s.To![0], s.To[1]);
            var color = s.Color != null ? Color.FromHex(s.Color) : RegionStyle.Vary(layout.Style.Road, k, 0.03f);
            // Each road a little higher than the one before, so crossings never fight over the same depth.
            float lift = 0.05f + 0.04f * k++;
            Strip(b, t, a, e, s.Width, color, lift);
            // Kerbs: a slightly lighter edge each side.
            var dir = Vector2.Normalize(e - a);
            var side = new Vector2(-dir.Y, dir.X) * (s.Width / 2 - 0.3f);
            if (s.Width < 14)
            {
                Strip(b, t, a + side, e + side, 0.6f, color * 1.25f, lift + 0.02f);
                Strip(b, t, a - side, e - side, 0.6f, color * 1.25f, lift + 0.02f);
            }
        }
        return b.VertexCount == 0 ? null : b.Build("Roads");
    }

    // A band lying on the ground, following its height in short steps; steps that lie in one plane
    // with the ones before them all across (a street on level ground) are one quad per column, their
    // rows still shared across the band so no column's edge meets another's middle.
    static void Strip(MeshBuilder b, MapTerrain t, Vector2 a, Vector2 e, float width, Color color, float lift)
    {
        float len = Vector2.Distance(a, e);
        var dir = (e - a) / len;
        var side = new Vector2(-dir.Y, dir.X) * (width / 2);
        int across = Math.Max(1, (int)MathF.Ceiling(width / 4f));
        int steps = Math.Max(1, (int)MathF.Ceiling(len / 3f));
        Vector2 P(int si, int sj) => a + dir * (len * si / steps) - side + side * 2 * (sj / (float)across);
        Vector3 W(Vector2 p) => new(p.X, t.Height(p.X, p.Y) + lift, p.Y);
        // Slabs a shade apart, so a wide paved area does not read as one flat sheet.
        bool slabs = width > 10;
        Color Slab(int i, int j) => slabs ? RegionStyle.Vary(color, i * 7919 + j * 104729, 0.035f) : color;
        var rows = new Vector3[steps + 1][];
        for (int i = 0; i <= steps; i++)
        {
            rows[i] = new Vector3[across + 1];
            for (int j = 0; j <= across; j++) rows[i][j] = W(P(i, j));
        }
        // True when row `end` lies in the plane of each column's first quad from row `start`.
        bool Flat(int start, int end)
        {
            for (int j = 0; j < across; j++)
            {
                var o = rows[start][j];
                var n = Vector3.Cross(rows[start][j + 1] - o, rows[start + 1][j] - o);
                if (n.LengthSquared() < 1e-12f) return false;
                n = Vector3.Normalize(n);
                if (MathF.Abs(Vector3.Dot(rows[end][j] - o, n)) > FlatWithin || MathF.Abs(Vector3.Dot(rows[end][j + 1] - o, n)) > FlatWithin) return false;
            }
            return true;
        }
        for (int i = 0; i < steps;)
        {
            int end = i + 1;
            if (!slabs) while (end < steps && end - i < MaxMergedSteps && Flat(i, end + 1)) end++;
            for (int j = 0; j < across; j++)
                b.AddFlatQuad(rows[i][j], rows[end][j], rows[end][j + 1], rows[i][j + 1], Slab(i, j), Vector3.UnitY);
            i = end;
        }
    }

    /// <summary>How far off a band's plane a step may lie and still be merged into it: a millimetre.</summary>
    const float FlatWithin = 0.001f;
    /// <summary>
    /// At most this many 3 m steps merged: the fog is worked out at the corners, and over 30 m its
    /// straight blend strays under a third of a step of the 8-bit screen from the true curve.
    /// </summary>
    const int MaxMergedSteps = 10;

    public static Mesh WaterMesh(MapLayout layout)
    {
        var t = layout.Terrain;
        return MeshBuilder.Plane(t.Size * 3, t.Size * 3, layout.Style.Water, 24, 24);
    }
}
