/*
 * Checks each stage that turns a scene into stored lightmaps: charts give meshes their second UV
 * set, the atlas packs the charts' blocks onto pages, the baker fills the pages with light, and
 * the cache keeps them on disk under a key. Scene runs the stages up to the baker's inputs, and
 * GroundLight reads a baked texel back at a world position. The chart, atlas and cache tests work
 * on their own small inputs, so a failure there points to a single stage.
 */
using System.Numerics;
using Marksman.Engine;
using Marksman.Engine.Tests.Storage;

namespace Marksman.Engine.Tests.Rendering;

public class LightmapBakeTests
{
    /// <summary>
    /// Page edge in texels. Packing, baking and the lookup in GroundLight must all use the same
    /// value, or texel offsets would point to the wrong place.
    /// </summary>
    const int Page = 128;

    /// <summary>A 40 m ground plane with a 4 m box on it, the sun high in the south-west.</summary>
    static (List<LightmapBaker.Receiver> Receivers, TriangleBvh Occluders, LightmapBaker.Light Light, int Pages) Scene()
    {
        var ground = MeshBuilder.Plane(40, 40, Color.White, 8, 8);
        // TopDown hands back only UVs, which must be set on the mesh, while PerFace below returns
        // a new mesh that already carries them, since splitting faces can add vertices.
        var (groundUv, gw, gh) = LightmapCharts.TopDown(ground, Vector3.One, 2f);
        ground.SetUv2(groundUv);
        var (box, bw, bh) = LightmapCharts.PerFace(MeshBuilder.Cube(4, Color.White), Vector3.One, 4f);
        // The cube is centred on its origin, so lifting it by half its 4 m height sets it on the
        // ground.
        var boxAt = Matrix4x4.CreateTranslation(0, 2, 0);
        // Places come back in the order the blocks went in, so index 0 is the ground and 1 the
        // box. The receivers below depend on that.
        var places = LightmapAtlas.Pack([(gw, gh), (bw, bh)], Page, out int pages);
        var receivers = new List<LightmapBaker.Receiver>
        {
            new(ground, Matrix4x4.Identity, places[0].Page, places[0].X, places[0].Y, gw, gh),
            new(box, boxAt, places[1].Page, places[1].X, places[1].Y, bw, bh),
        };
        var tris = new List<(Vector3, Vector3, Vector3)>();
        // Occluders are taken to world space because both meshes share one tree. The ground and
        // the box are each receiver and occluder.
        foreach (var r in receivers)
            for (int i = 0; i < r.Mesh.Indices.Length; i += 3)
                tris.Add((Vector3.Transform(r.Mesh.Vertices[r.Mesh.Indices[i]], r.World),
                    Vector3.Transform(r.Mesh.Vertices[r.Mesh.Indices[i + 1]], r.World),
                    Vector3.Transform(r.Mesh.Vertices[r.Mesh.Indices[i + 2]], r.World)));
        var light = new LightmapBaker.Light(Vector3.Normalize(new Vector3(0.5f, -1f, 0.5f)), new Vector3(1f),
            new Vector3(0.4f), new Vector3(0.3f), new Vector3(0.2f));
        return (receivers, new TriangleBvh(tris), light, pages);
    }

    /// <summary>The light stored for the ground at a world point (x, z), un-halved.</summary>
    static float GroundLight(byte[][] pages, LightmapBaker.Receiver ground, float x, float z)
    {
        // The plane spans -20 to 20, so x becomes a fraction of the block's width without its
        // one-texel border on each side. In a block 82 wide, x = -12 gives 0.2 x 80 + 1 = 17. Keep
        // x and z below 20, as 20 itself lands on the border.
        int tx = ground.X + (int)((x + 20) / 40 * (ground.Width - 2)) + 1;
        int ty = ground.Y + (int)((z + 20) / 40 * (ground.Height - 2)) + 1;
        // Texels take four bytes and only the first is read, which is enough because the scene's
        // light is grey. Light is stored at half strength, so byte 255 stands for 2.0.
        return pages[ground.Page][(ty * Page + tx) * 4] * 2 / 255f;
    }

    [Fact]
    public void The_same_scene_bakes_to_the_same_bytes_on_one_thread_or_many()
    {
        var (receivers, occluders, light, pageCount) = Scene();

        var one = LightmapBaker.Bake(receivers, occluders, light, pageCount, Page, maxThreads: 1);
        var many = LightmapBaker.Bake(receivers, occluders, light, pageCount, Page, maxThreads: 8);

        Assert.Equal(pageCount, one.Length);
        // Compared byte for byte, so the result may not depend on how the work is split or which
        // thread finishes first.
        for (int p = 0; p < pageCount; p++) Assert.Equal(one[p], many[p]);
    }

    [Fact]
    public void The_box_shadows_the_ground_on_the_side_away_from_the_sun_only()
    {
        var (receivers, occluders, light, pageCount) = Scene();
        var pages = LightmapBaker.Bake(receivers, occluders, light, pageCount, Page);
        var ground = receivers[0];

        // The sun travels toward +x +z, so the shadow falls on that side of the box.
        float open = GroundLight(pages, ground, -12, -12);
        // The box ends at 2 on both axes and the sun moves 0.5 sideways per metre of fall, so its
        // 4 m height throws the shadow out to 4. The point at 3.5 is inside it, and the mirrored
        // point at -3.5 has a clear line to the sun.
        float shadow = GroundLight(pages, ground, 3.5f, 3.5f);
        float sunSide = GroundLight(pages, ground, -3.5f, -3.5f);
        Assert.InRange(open, 0.9f, 1.3f);
        Assert.True(shadow < open * 0.5f, $"shadowed {shadow} against open {open}");
        Assert.True(sunSide > open * 0.75f, $"sun side {sunSide} against open {open}");
    }

    [Fact]
    public void Per_face_charts_stay_inside_their_block_and_only_a_face_s_own_triangles_share_texels()
    {
        // Three different side lengths give charts of different shapes, including very thin ones
        // 0.2 wide.
        var (mesh, w, h) = LightmapCharts.PerFace(MeshBuilder.Cube(new Vector3(3, 1, 0.2f), Color.White), Vector3.One, 3f);
        var uv = mesh.Uv2!;
        var idx = mesh.Indices;

        var boxes = new List<(Vector2 Min, Vector2 Max, Vector3 Normal)>();
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector2 a = uv[idx[t]], b = uv[idx[t + 1]], c = uv[idx[t + 2]];
            var lo = Vector2.Min(a, Vector2.Min(b, c)) * new Vector2(w, h);
            var hi = Vector2.Max(a, Vector2.Max(b, c)) * new Vector2(w, h);
            // The check is lopsided on purpose: charts must keep a full gutter from the low edges,
            // but at the high edges need only stay within the block.
            Assert.True(lo.X >= LightmapCharts.Gutter - 1e-3f && lo.Y >= LightmapCharts.Gutter - 1e-3f && hi.X <= w + 1e-3f && hi.Y <= h + 1e-3f);
            var p = mesh.Vertices;
            // The normal is worked out from the corner positions, so it tells which face a
            // triangle belongs to whatever normals the mesh stores.
            boxes.Add((lo, hi, Vector3.Normalize(Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]))));
        }
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                // Two boxes overlap when each begins before the other ends on both axes. The 1e-3
                // margin keeps charts that merely touch from counting.
                bool overlap = boxes[i].Min.X < boxes[j].Max.X - 1e-3f && boxes[j].Min.X < boxes[i].Max.X - 1e-3f
                    && boxes[i].Min.Y < boxes[j].Max.Y - 1e-3f && boxes[j].Min.Y < boxes[i].Max.Y - 1e-3f;
                // The two triangles of one quad share a diagonal, so their bounding boxes do
                // overlap and are excused by their equal normals. Opposite cube faces have a dot
                // product of -1 and are not excused.
                Assert.False(overlap && Vector3.Dot(boxes[i].Normal, boxes[j].Normal) < 0.999f, $"triangles {i} and {j} of different faces share texels");
            }
    }

    [Fact]
    public void A_face_keeps_its_corners_shared_and_faces_that_meet_at_an_angle_do_not()
    {
        // Two quads in one plane joined along an edge are one face; a third folded up along the far edge is another.
        var b = new MeshBuilder();
        // Every vertex stores the same upward normal, even on the folded quad, so faces have to be
        // told apart by the geometry of the triangles.
        int p0 = b.AddVertex(new Vector3(0, 0, 0), Vector3.UnitY, Color.White), p1 = b.AddVertex(new Vector3(1, 0, 0), Vector3.UnitY, Color.White);
        int p2 = b.AddVertex(new Vector3(2, 0, 0), Vector3.UnitY, Color.White), q0 = b.AddVertex(new Vector3(0, 0, 1), Vector3.UnitY, Color.White);
        int q1 = b.AddVertex(new Vector3(1, 0, 1), Vector3.UnitY, Color.White), q2 = b.AddVertex(new Vector3(2, 0, 1), Vector3.UnitY, Color.White);
        int r1 = b.AddVertex(new Vector3(2, 1, 0), Vector3.UnitY, Color.White), r2 = b.AddVertex(new Vector3(2, 1, 1), Vector3.UnitY, Color.White);
        b.AddTriangle(p0, q0, q1); b.AddTriangle(p0, q1, p1);
        b.AddTriangle(p1, q1, q2); b.AddTriangle(p1, q2, p2);
        b.AddTriangle(p2, q2, r2); b.AddTriangle(p2, r2, r1);

        var (mesh, _, _) = LightmapCharts.PerFace(b.Build("Fold"), Vector3.One, 4f);

        // 6 corners on the flat face, and the fold's 4 (its edge's two copied into its own chart).
        Assert.Equal(10, mesh.VertexCount);
        Assert.Equal(6, mesh.TriangleCount);
        // Vertices may be copied and renumbered, but triangles must keep their order and their
        // corners; the array lists the 18 corners as they were added.
        for (int i = 0; i < mesh.Indices.Length; i++)
            Assert.Equal(b.Build("Fold").Vertices[new[] { p0, q0, q1, p0, q1, p1, p1, q1, q2, p1, q2, p2, p2, q2, r2, p2, r2, r1 }[i]], mesh.Vertices[mesh.Indices[i]]);
        // A box: six faces of four corners each.
        Assert.Equal(24, LightmapCharts.PerFace(MeshBuilder.Cube(1, Color.White), Vector3.One, 4f).Mesh.VertexCount);
    }

    [Fact]
    public void Blocks_are_packed_onto_pages_without_overlap_and_a_full_page_opens_another()
    {
        (int, int)[] blocks = [(60, 60), (70, 30), (100, 100), (30, 90), (64, 64), (128, 128)];

        var places = LightmapAtlas.Pack(blocks, Page, out int pages);

        // The 128 x 128 block fills a page by itself, so the others need at least one more.
        Assert.True(pages >= 2);
        for (int i = 0; i < blocks.Length; i++)
        {
            Assert.InRange(places[i].X + blocks[i].Item1, 0, Page);
            Assert.InRange(places[i].Y + blocks[i].Item2, 0, Page);
            for (int j = i + 1; j < blocks.Length; j++)
                Assert.False(places[i].Page == places[j].Page
                    && places[i].X < places[j].X + blocks[j].Item1 && places[j].X < places[i].X + blocks[i].Item1
                    && places[i].Y < places[j].Y + blocks[j].Item2 && places[j].Y < places[i].Y + blocks[i].Item2, $"blocks {i} and {j} overlap");
        }
        // A block wider than a page can fit on no page, so it must be refused instead of opening
        // new ones without end.
        Assert.Throws<ArgumentException>(() => LightmapAtlas.Pack([(Page + 1, 4)], Page, out _));
    }

    /// <summary>
    /// Makes a cache key from one piece of text, so that tests can have equal or different keys at
    /// will.
    /// </summary>
    static string KeyOf(string text) => new LightmapCache.Key().Add(text).Finish();

    [Fact]
    public void A_kept_bake_reads_back_only_for_its_own_key_and_size()
    {
        using var folder = new TempFolder();
        // The first page counts upward and wraps after 255, so shifted or swapped bytes would
        // show; the second is all zero, so mixing up the pages would show too.
        byte[][] pages = [Enumerable.Range(0, 16 * 16 * 4).Select(i => (byte)i).ToArray(), new byte[16 * 16 * 4]];
        string key = KeyOf("scene a");

        LightmapCache.Write(folder.Path, key, pages, 16);

        var back = LightmapCache.TryRead(folder.Path, key, 2, 16);
        Assert.NotNull(back);
        Assert.Equal(pages[0], back[0]);
        Assert.Equal(pages[1], back[1]);
        Assert.Null(LightmapCache.TryRead(folder.Path, KeyOf("scene b"), 2, 16));
        // The file exists under this key, but asking for another page size must give null, not
        // pixels of the wrong shape.
        Assert.Null(LightmapCache.TryRead(folder.Path, key, 2, 32));
        // A single trailing space is enough to change the key.
        Assert.NotEqual(key, KeyOf("scene a "));
    }

    [Theory]
    [InlineData("flip a pixel")]
    [InlineData("cut short")]
    [InlineData("empty")]
    [InlineData("another key inside")]
    public void A_damaged_kept_bake_is_refused_so_it_is_baked_again(string damage)
    {
        using var folder = new TempFolder();
        string key = KeyOf("scene"), other = KeyOf("other");
        byte[][] pages = [Enumerable.Range(0, 8 * 8 * 4).Select(i => (byte)(i * 7)).ToArray()];
        // A valid file is written first, so that the damage done below is the only reason for
        // refusal.
        LightmapCache.Write(folder.Path, key, pages, 8);
        var path = LightmapCache.PathOf(folder.Path, key);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // One flipped bit leaves the length unchanged, so a size check alone would not notice
            // it.
            case "flip a pixel": bytes[100] ^= 0x40; break;
            case "cut short": bytes = bytes[..^10]; break;
            case "empty": bytes = []; break;
            case "another key inside":
                // This file is intact and differs only in the key it was written for. Placed under
                // the first key's path, it must be caught by what it holds, since its name looks
                // right.
                LightmapCache.Write(folder.Path, other, pages, 8);
                bytes = File.ReadAllBytes(LightmapCache.PathOf(folder.Path, other));
                break;
        }
        File.WriteAllBytes(path, bytes);

        // Every kind of damage has to end in null, not an exception, so that a caller can treat it
        // like a missing bake.
        Assert.Null(LightmapCache.TryRead(folder.Path, key, 1, 8));
    }
}
