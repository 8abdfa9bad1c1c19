using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game.Tests.Lighting;

public class SceneryMeshesTests
{
    [Fact]
    public void A_building_piece_that_looks_one_way_holds_only_faces_that_look_that_way_from_its_start_on()
    {
        var meshes = MissionScenes.Scenery(1);
        using var world = new World();

        int oneWay = 0, triangles = 0, before = 0;
        foreach (var piece in meshes.Buildings)
        {
            triangles += piece.Mesh.TriangleCount;
            if (piece.OneWay is not { } f) continue;
            oneWay++;
            var axis = new Vector3(f.X, f.Y, f.Z);
            var v = piece.Mesh.Vertices;
            var idx = piece.Mesh.Indices;
            for (int t = 0; t < idx.Length; t += 3)
            {
                var n = Vector3.Normalize(Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]));
                Assert.True(Vector3.Dot(n, axis) > 0.999f, $"{piece.Name}: a face looks {n}");
                for (int k = 0; k < 3; k++)
                    Assert.True(Vector3.Dot(axis, v[idx[t + k]] + piece.Position) >= f.W - 1e-3f, $"{piece.Name}: a corner lies short of the start");
            }
            // An eye just short of the start sees only backs; one just past it may see a front.
            var r = new GameObject("piece", world).AddComponent<MeshRenderer>();
            r.OneWayFaces = f;
            Assert.True(r.SeesOnlyBacksFrom(axis * (f.W - 0.01f)));
            Assert.False(r.SeesOnlyBacksFrom(axis * (f.W + 0.01f)));
        }
        // The cut keeps every face: the same count as the buildings merged whole.
        foreach (var m in PartMesher.MergeByArea(MissionScenes.Layout(1).StaticParts, MapScenery.MeshCell, "Buildings")) before += m.Mesh.TriangleCount;
        Assert.True(oneWay > 0);
        Assert.Equal(before, triangles);
    }

    [Fact]
    public void A_building_piece_far_copy_leaves_out_only_its_slivers_and_keeps_the_light_map_places()
    {
        var meshes = MissionScenes.Scenery(1);
        var eye = MissionScenes.Layout(1).Eye;
        int near = 0, far = 0;
        foreach (var piece in meshes.Buildings)
        {
            near += piece.Mesh.TriangleCount;
            if (piece.Far is not { } f) { far += piece.Mesh.TriangleCount; continue; }
            far += f.Mesh.TriangleCount;
            Assert.True(f.Mesh.TriangleCount < piece.Mesh.TriangleCount);
            // Seen from the post, the switch comes where a sliver at the piece's nearest point is under a pixel.
            float centre = Vector3.Distance(piece.Mesh.BoundsCenter + piece.Position, eye);
            float nearest = centre - piece.Mesh.BoundsSize.Length() / 2;
            Assert.True(f.BelowPixelsPerMetre * centre / nearest <= SceneryMeshes.SliverPixelsPerMetre + 1e-3f, piece.Name);
            // Every face kept is a face of the piece, in the same place of the light map.
            var faces = new HashSet<(Vector3, Vector2)>();
            for (int i = 0; i < piece.Mesh.VertexCount; i++) faces.Add((piece.Mesh.Vertices[i], piece.Mesh.Uv2![i]));
            Assert.NotNull(f.Mesh.Uv2);
            for (int i = 0; i < f.Mesh.VertexCount; i++) Assert.Contains((f.Mesh.Vertices[i], f.Mesh.Uv2![i]), faces);
            // What was left out is thin: each dropped triangle is narrower than a sliver across one way.
            var kept = new HashSet<(Vector3, Vector3, Vector3)>();
            var fv = f.Mesh.Vertices;
            for (int t = 0; t < f.Mesh.Indices.Length; t += 3) kept.Add((fv[f.Mesh.Indices[t]], fv[f.Mesh.Indices[t + 1]], fv[f.Mesh.Indices[t + 2]]));
            var v = piece.Mesh.Vertices;
            var idx = piece.Mesh.Indices;
            for (int t = 0; t < idx.Length; t += 3)
            {
                var (a, b, c) = (v[idx[t]], v[idx[t + 1]], v[idx[t + 2]]);
                if (kept.Contains((a, b, c))) continue;
                var size = Vector3.Max(a, Vector3.Max(b, c)) - Vector3.Min(a, Vector3.Min(b, c));
                float[] sides = [size.X, size.Y, size.Z];
                Array.Sort(sides);
                Assert.True(sides[1] < SceneryMeshes.SliverWidth, $"{piece.Name}: a dropped face {size} across");
                // And the post sees it from behind or edge on.
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                float facing = -Vector3.Dot(n, Vector3.Normalize((a + b + c) / 3 + piece.Position - eye));
                Assert.True(facing <= 0 || sides[1] * facing < SceneryMeshes.SliverSeenWidth, $"{piece.Name}: a dropped face {size} faces the post");
            }
        }
        // The town's window boxes and sills are a good part of its faces.
        Assert.True(far < near * 0.8f, $"far {far} triangles against {near}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_tiny_copy_draws_round_parts_coarse_reading_the_light_map_of_their_own_faces_and_keeps_the_rest(int map)
    {
        var meshes = MissionScenes.Scenery(map);
        var eye = MissionScenes.Layout(map).Eye;
        int pieces = 0, saved = 0;
        foreach (var piece in meshes.Buildings.Concat(meshes.Props))
        {
            if (piece.Tiny is not { } tiny) continue;
            pieces++;
            var mesh = piece.Mesh;
            Assert.True(tiny.Mesh.TriangleCount < mesh.TriangleCount, piece.Name);
            saved += mesh.TriangleCount - tiny.Mesh.TriangleCount;
            var v = mesh.Vertices;
            var idx = mesh.Indices;
            var uv = mesh.Uv2!;
            var fine = new HashSet<(Vector3, Vector3, Vector3, Vector2, Vector2, Vector2)>();
            var roundFaces = new List<(Vector2 Middle, Vector3 Normal, int Part)>();
            for (int t = 0; t < idx.Length; t += 3)
            {
                fine.Add((v[idx[t]], v[idx[t + 1]], v[idx[t + 2]], uv[idx[t]], uv[idx[t + 1]], uv[idx[t + 2]]));
                int part = piece.Sources![t / 3];
                if (UnitShapes.CoarseOf(piece.Parts![part].Shape) == null) continue;
                var n = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
                if (n.LengthSquared() > 1e-20f) roundFaces.Add(((uv[idx[t]] + uv[idx[t + 1]] + uv[idx[t + 2]]) / 3, Vector3.Normalize(n), part));
            }
            var tv = tiny.Mesh.Vertices;
            var ti = tiny.Mesh.Indices;
            var tuv = tiny.Mesh.Uv2!;
            int keptFine = 0;
            var coarseParts = new HashSet<int>();
            for (int t = 0; t < ti.Length; t += 3)
            {
                var (a, b, c) = (tv[ti[t]], tv[ti[t + 1]], tv[ti[t + 2]]);
                if (fine.Contains((a, b, c, tuv[ti[t]], tuv[ti[t + 1]], tuv[ti[t + 2]]))) { keptFine++; continue; }
                // A coarse face: one place of the light map, the middle of a round part's face that looks its way.
                Assert.Equal(tuv[ti[t]], tuv[ti[t + 1]]);
                Assert.Equal(tuv[ti[t]], tuv[ti[t + 2]]);
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                var source = roundFaces.Where(f => f.Middle == tuv[ti[t]] && Vector3.Dot(f.Normal, n) >= 0.5f).ToList();
                Assert.NotEmpty(source);
                coarseParts.Add(source[0].Part);
            }
            Assert.NotEmpty(coarseParts);
            // Where it is drawn, no coarse part strays more than the allowance inside its round outline.
            float scale = tiny.BelowPixelsPerMetre * Vector3.Distance(mesh.BoundsCenter + piece.Position, eye);
            foreach (var part in coarseParts)
            {
                var p = piece.Parts![part];
                var m = p.ToWorld;
                float width = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
                if (p.Shape == PartShape.Sphere) width = MathF.Max(width, new Vector3(m.M21, m.M22, m.M23).Length());
                float pixels = scale / Vector3.Distance(p.Center, eye) * width * UnitShapes.CoarseOf(p.Shape)!.Value.Stray;
                Assert.True(pixels <= SceneryMeshes.RoundStrayPixels + 1e-3f, $"{piece.Name}: strays {pixels} px");
            }
            // It leaves out other faces only where the far copy leaves them out too.
            int roundTriangles = piece.Sources!.Count(s => coarseParts.Contains(s));
            if (keptFine < mesh.TriangleCount - roundTriangles)
            {
                Assert.NotNull(piece.Far);
                Assert.True(tiny.BelowPixelsPerMetre <= piece.Far!.Value.BelowPixelsPerMetre, piece.Name);
            }
        }
        Assert.True(pieces > 0 && saved > 1000, $"{pieces} pieces with tiny copies, {saved} triangles fewer");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Roads_merged_along_level_stretches_still_lie_on_the_ground_everywhere_along_their_faces(int map)
    {
        var layout = MissionScenes.Layout(map);
        var roads = MapScenery.RoadMesh(layout)!;
        var v = roads.Vertices;
        var idx = roads.Indices;
        float Above(Vector3 p) => p.Y - layout.Terrain.Height(p.X, p.Z);
        float longest = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var (a, b, c) = (v[idx[t]], v[idx[t + 1]], v[idx[t + 2]]);
            float length = MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(a, c)));
            longest = MathF.Max(longest, length);
            // A merged face (longer than one 3 m step's diagonal on the widest band) keeps the lift its
            // corners have over the ground all along, within what a single 3 m step strays from the
            // ground between its corners (a few centimetres on these maps): merged across a rise, it would be metres off.
            if (length < 5.1f) continue;
            float lift = Above(a);
            foreach (var p in new[] { (a + b) / 2, (b + c) / 2, (a + c) / 2, (a + b + c) / 3, (3 * a + b) / 4, (a + 3 * c) / 4 })
                Assert.True(MathF.Abs(Above(p) - lift) < 0.1f, $"a road face {Above(p) - lift:0.000} m off the ground at {p}");
        }
        // Level stretches are merged, but no face runs much past 30 m, where the fog's corner blend would show.
        Assert.True(longest > 6 && longest < 34, $"longest road edge {longest} m");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Ground_tiles_of_one_detail_meet_at_the_same_corners_and_a_skirt_hangs_only_where_the_detail_changes(int map)
    {
        var layout = MissionScenes.Layout(map);
        var t = layout.Terrain;
        var tiles = MapScenery.GroundTiles(layout).ToDictionary(m => m.Name);
        int n = MapScenery.TerrainTiles;
        float size = t.Size / n;
        Assert.Equal(n * n, tiles.Count);
        // The corners along one side of a tile (x or z fixed at the edge), split into its surface and
        // what hangs below it between the side's ends (a skirt of the next side ends at the corner).
        (HashSet<Vector3> Surface, int Hung) Edge(Mesh m, bool alongX, float at, float from)
        {
            var surface = new HashSet<Vector3>();
            int hung = 0;
            foreach (var v in m.Vertices)
            {
                if ((alongX ? v.Z : v.X) != at) continue;
                float along = alongX ? v.X : v.Z;
                if (v.Y > t.Height(v.X, v.Z) - 0.5f) surface.Add(v);
                else if (along > from && along < from + size) hung++;
            }
            return (surface, hung);
        }
        int Cells(Mesh m) => (int)MathF.Round(MathF.Sqrt(m.Vertices.Count(v => v.Y > t.Height(v.X, v.Z) - 0.5f)) - 1);
        int same = 0, changes = 0;
        for (int tz = 0; tz < n; tz++)
            for (int tx = 0; tx < n; tx++)
                foreach (var (nx, nz) in new[] { (tx + 1, tz), (tx, tz + 1) })
                {
                    if (nx >= n || nz >= n) continue;
                    var a = tiles[$"Ground {tx},{tz}"];
                    var b = tiles[$"Ground {nx},{nz}"];
                    bool alongX = nz != tz;
                    float at = -t.Half + (alongX ? nz : nx) * size, from = -t.Half + (alongX ? tx : tz) * size;
                    var (sa, ha) = Edge(a, alongX, at, from);
                    var (sb, hb) = Edge(b, alongX, at, from);
                    if (Cells(a) == Cells(b))
                    {
                        same++;
                        Assert.True(sa.SetEquals(sb), $"tiles {tx},{tz} and {nx},{nz} do not meet at the same corners");
                        Assert.Equal((0, 0), (ha, hb));
                    }
                    else
                    {
                        changes++;
                        Assert.True(ha > 0 && hb > 0, $"no skirt between tiles {tx},{tz} and {nx},{nz} of different detail");
                    }
                }
        Assert.True(same > 0 && changes > 0);
    }
}
