/*
 * Checks generated meshes by recomputing face normals from their raw vertex and index arrays, and
 * checks how a mesh validates and tracks its own data. Shape turns a test-data name into a built
 * mesh, while FaceNormal and FaceCentre read one triangle. AssertFacesOutward combines those two
 * to test winding, for primitives and for merged parts alike. The terrain tests reuse FaceNormal
 * to tell the surface from its skirts. Tests build their own meshes, so they share no state and
 * can run in any order.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Names must match an arm of Shape. The plane is left out because it encloses nothing: its
    /// centre lies in its own surface, so the outward test would give a dot product of zero.
    /// </summary>
    public static TheoryData<string> ClosedShapes => ["cube", "sphere", "cylinder", "cone", "capsule"];

    /// <summary>
    /// The dimensions here are repeated as expected sizes in Shapes_are_centred_and_sized_as_asked,
    /// so change both together. A radius of 0.5 becomes a width of 1 there. An unknown name throws,
    /// which fails the test rather than skipping the shape.
    /// </summary>
    static Mesh Shape(string name) => name switch
    {
        "cube" => MeshBuilder.Cube(new Vector3(1, 2, 3), Color.White),
        "sphere" => MeshBuilder.Sphere(0.5f, Color.White),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, Color.White),
        "cone" => MeshBuilder.Cone(0.5f, 1f, Color.White),
        "capsule" => MeshBuilder.Capsule(0.5f, 2f, Color.White),
        "plane" => MeshBuilder.Plane(4f, 2f, Color.White, 4, 2),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Takes t as an offset into Indices, not a triangle number, so callers step by three. The
    /// cross product follows the winding: corners (0,0,0), (1,0,0), (0,1,0) give +Z, and swapping
    /// the last two gives -Z. The result is not unit length; it is twice the triangle's area, and
    /// zero when the corners are in line.
    /// </summary>
    static Vector3 FaceNormal(Mesh m, int t) =>
        Vector3.Cross(m.Vertices[m.Indices[t + 1]] - m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 2]] - m.Vertices[m.Indices[t]]);

    static Vector3 FaceCentre(Mesh m, int t) =>
        (m.Vertices[m.Indices[t]] + m.Vertices[m.Indices[t + 1]] + m.Vertices[m.Indices[t + 2]]) / 3f;

    /// <summary>Every triangle of a convex shape around its centre faces away from the centre and along its vertex normals.</summary>
    static void AssertFacesOutward(Mesh m, Vector3 centre)
    {
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var n = FaceNormal(m, t);
            // Comes before the direction checks because a zero normal would fail those too, with a
            // message blaming the winding.
            Assert.True(n.LengthSquared() > 0, $"triangle {t / 3} of {m.Name} has no area");
            Assert.True(Vector3.Dot(n, FaceCentre(m, t) - centre) > 0, $"triangle {t / 3} of {m.Name} faces inward");
            // Asks only for a positive dot product, since smooth normals on a curved shape lean
            // away from the flat face they belong to.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(n, m.Normals[m.Indices[t + k]]) > 0, $"triangle {t / 3} of {m.Name} winds against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_wind_every_face_outward(string shape)
    {
        var mesh = Shape(shape);

        // The bounds centre lies inside each of these convex shapes, so the check doesn't depend
        // on where a shape sits relative to the origin.
        AssertFacesOutward(mesh, mesh.BoundsCenter);
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Theory]
    [InlineData("cube", 1f, 2f, 3f)]
    [InlineData("sphere", 1f, 1f, 1f)]
    [InlineData("cylinder", 1f, 2f, 1f)]
    [InlineData("capsule", 1f, 2f, 1f)]
    [InlineData("plane", 4f, 0f, 2f)]
    public void Shapes_are_centred_and_sized_as_asked(string shape, float x, float y, float z)
    {
        var mesh = Shape(shape);

        // The length is zero only if all three coordinates are, so one assertion covers every
        // axis.
        Assert.Equal(0f, mesh.BoundsCenter.Length(), 3);
        // Two decimals leave room for a round shape whose facets stop slightly short of the full
        // radius.
        Assert.Equal(x, mesh.BoundsSize.X, 2);
        Assert.Equal(y, mesh.BoundsSize.Y, 2);
        Assert.Equal(z, mesh.BoundsSize.Z, 2);
    }

    [Fact]
    public void A_mirrored_part_still_faces_outward_after_merging()
    {
        var part = MeshBuilder.Cube(1f, Color.White);
        // A negative scale on one axis reverses the winding of each triangle, so Add has to
        // compensate or the merged faces point inward. The scale is applied before the move, which
        // puts the centre at x = 5; the other order would mirror the move as well and put it at
        // -5.
        var mirror = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0);

        var merged = new MeshBuilder().Add(part, mirror).Build("mirrored");

        AssertFacesOutward(merged, new Vector3(5, 0, 0));
    }

    [Fact]
    public void Merged_parts_keep_normals_square_to_their_faces_under_uneven_scale()
    {
        var part = MeshBuilder.Cube(1f, Color.White);
        // The scale acts along the cube's own axes before the turn, so the part stays a
        // rectangular box with well-defined face normals.
        var squashed = Matrix4x4.CreateScale(1, 4, 0.5f) * Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateTranslation(0, 2, 0);

        var merged = new MeshBuilder().Add(part, squashed).Build("squashed");

        for (int t = 0; t < merged.Indices.Length; t += 3)
        {
            var face = Vector3.Normalize(FaceNormal(merged, t));
            // The face normal is unit length, so the result is 1 only if the stored normal is
            // parallel to it and also unit length. A normal left stretched by the scale of 4 would
            // give 4.
            Assert.Equal(1f, Vector3.Dot(face, merged.Normals[merged.Indices[t]]), 3);
        }
    }

    [Fact]
    public void Merging_appends_parts_and_tints_their_colours()
    {
        var red = MeshBuilder.Cube(1f, new Color(1, 0.5f, 0.5f));
        var ball = MeshBuilder.Sphere(0.5f, Color.White, 8, 6);

        var merged = new MeshBuilder()
            .Add(red, Vector3.Zero)
            .Add(ball, new Vector3(0, 2, 0), new Color(0.5f, 0.5f, 1))
            .Build("model");

        // The totals are plain sums, so merging must not weld or drop vertices.
        Assert.Equal(red.VertexCount + ball.VertexCount, merged.VertexCount);
        Assert.Equal(red.TriangleCount + ball.TriangleCount, merged.TriangleCount);
        // Parts are appended in call order, so the first colour belongs to the cube and the last
        // to the ball. The cube was added without a tint and keeps its colour; the white ball
        // takes on exactly its tint.
        Assert.Equal(new Color(1, 0.5f, 0.5f), merged.Colors[0]);
        Assert.Equal(new Color(0.5f, 0.5f, 1), merged.Colors[^1]);
        // The ball's centre at 2 plus its radius of 0.5.
        Assert.Equal(2.5f, merged.BoundsMax.Y, 3);
    }

    [Fact]
    public void Terrain_follows_its_height_function_and_faces_up()
    {
        // A slope rising half a metre per metre along X.
        var terrain = MeshBuilder.Terrain(20, 10, 20, 10, (x, _) => 0.5f * x);

        // A row of n cells needs n + 1 vertices, so 20 by 10 cells give 21 by 11.
        Assert.Equal(21 * 11, terrain.VertexCount);
        foreach (var v in terrain.Vertices) Assert.Equal(0.5f * v.X, v.Y, 4);
        // The surface y = 0.5x has the normal (-0.5, 1, 0) before scaling to unit length. It is
        // expected at border vertices too, where there are neighbours on one side only.
        var expected = Vector3.Normalize(new Vector3(-0.5f, 1, 0));
        foreach (var n in terrain.Normals) Assert.Equal(1f, Vector3.Dot(n, expected), 4);
        for (int t = 0; t < terrain.Indices.Length; t += 3) Assert.True(FaceNormal(terrain, t).Y > 0);
    }

    [Theory]
    [InlineData(TerrainEdges.None)]
    [InlineData(TerrainEdges.LowZ)]
    [InlineData(TerrainEdges.HighX | TerrainEdges.LowX)]
    [InlineData(TerrainEdges.HighZ | TerrainEdges.LowX)]
    [InlineData(TerrainEdges.All)]
    public void Terrain_skirts_hang_only_under_the_edges_asked_for_and_face_out(TerrainEdges skirted)
    {
        // 4 by 2 cells over 8 by 4 metres; a skirt is two triangles per cell along its edge.
        var terrain = MeshBuilder.Terrain(8, 4, 4, 2, (_, _) => 1f, skirt: 3, skirted: skirted);

        var outward = new Dictionary<TerrainEdges, Vector3>
        {
            [TerrainEdges.LowZ] = -Vector3.UnitZ, [TerrainEdges.HighX] = Vector3.UnitX,
            [TerrainEdges.HighZ] = Vector3.UnitZ, [TerrainEdges.LowX] = -Vector3.UnitX,
        };
        var hung = new Dictionary<TerrainEdges, int>();
        for (int t = 0; t < terrain.Indices.Length; t += 3)
        {
            var n = Vector3.Normalize(FaceNormal(terrain, t));
            // The height function is constant, so surface triangles point straight up and whatever
            // remains is skirt.
            if (n.Y > 0.99f) continue;
            // Single throws if no direction matches, so this also fails a skirt that faces inward
            // or hangs at a slant.
            var side = outward.Single(o => Vector3.Dot(o.Value, n) > 0.99f).Key;
            hung[side] = hung.GetValueOrDefault(side) + 1;
            // The surface is at 1 and the skirt drops 3, so its lower edge is at exactly -2.
            Assert.Contains(terrain.Indices[t..(t + 3)], i => terrain.Vertices[i].Y == -2f);
        }
        // The Z edges run along X and have 4 cells, giving 8 triangles; the X edges have 2 cells,
        // giving 4. A side that was not asked for must be missing from the count, which reads as
        // 0.
        foreach (var (side, _) in outward)
            Assert.Equal((skirted & side) == 0 ? 0 : 2 * (side is TerrainEdges.LowZ or TerrainEdges.HighZ ? 4 : 2), hung.GetValueOrDefault(side));
        // The surface itself is the same whatever hangs below it.
        Assert.Equal(3 * 5, terrain.Vertices.Count(v => v.Y == 1f));
    }

    [Fact]
    public void Terrain_colouring_sees_height_and_steepness()
    {
        var seen = new List<TerrainPoint>();
        // Flat below x = 0, a 45 degree ramp above.
        MeshBuilder.Terrain(20, 4, 20, 2, (x, _) => MathF.Max(0, x), p => { seen.Add(p); return Color.White; });

        // Samples stay 2 metres clear of the crease at x = 0, where a vertex normal can blend the
        // flat and the ramp.
        var flat = seen.First(p => p.X < -2);
        var steep = seen.First(p => p.X > 2);
        Assert.Equal(0f, flat.Slope, 3);
        // Slope is 1 minus the normal's upward part: at 45 degrees that part is about 0.707, so
        // the slope is about 0.293.
        Assert.Equal(1 - MathF.Sqrt(0.5f), steep.Slope, 3);
        Assert.Equal(steep.X, steep.Height, 3);
    }

    [Fact]
    public void Default_terrain_colours_turn_to_rock_on_steep_ground()
    {
        var grass = MeshBuilder.DefaultTerrainColor(new TerrainPoint(0, 0, 0, 0));
        // Only the last argument, the slope, differs from the call above, so the change of colour
        // comes from steepness alone.
        var rock = MeshBuilder.DefaultTerrainColor(new TerrainPoint(0, 0, 0, 0.6f));

        Assert.True(grass.G > grass.R, "flat ground is green");
        Assert.True(MathF.Abs(rock.R - rock.G) < 0.05f, "steep ground is grey");
    }

    /// <summary>
    /// The columns are vertex, normal and colour counts, then indices. Each row breaks one rule and
    /// keeps the others, so no check can stand in for another.
    /// </summary>
    public static TheoryData<int, int, int, int[]> BadMeshes => new()
    {
        { 3, 3, 3, [0, 1, 3] },   // index past the end
        { 3, 3, 3, [0, 1, -1] },  // negative index
        { 3, 3, 3, [0, 1] },      // not whole triangles
        { 3, 2, 3, [0, 1, 2] },   // a normal short
        { 3, 3, 4, [0, 1, 2] },   // a colour too many
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void A_mesh_refuses_data_that_reads_outside_its_arrays(int vertices, int normals, int colors, int[] indices)
    {
        Assert.Throws<ArgumentException>(() =>
            new Mesh("bad", new Vector3[vertices], new Vector3[normals], new Color[colors], indices));
    }

    [Fact]
    public void Changing_a_mesh_raises_its_version_and_updates_its_bounds()
    {
        var mesh = MeshBuilder.Cube(1f, Color.White);
        int before = mesh.Version;

        // Writing into the array does not notify the mesh; MarkChanged must follow the last edit
        // to raise the version and refresh the bounds.
        for (int i = 0; i < mesh.VertexCount; i++) mesh.Vertices[i] *= 2;
        mesh.MarkChanged();

        Assert.True(mesh.Version > before);
        Assert.Equal(2f, mesh.BoundsSize.X, 4);
    }
}
