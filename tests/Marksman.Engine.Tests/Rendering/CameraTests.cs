/*
 * Checks how cameras turn world points into screen points and back, which spheres they cull, the
 * order they draw in, and which mesh a renderer picks for its size on screen. Tests get their
 * cameras from MakeCamera, each in a fresh world, and those that depend on pixels set the world's
 * ScreenSize as well. Screen points have X to the right, Y downward from the top, and the distance
 * ahead of the camera in Z. The mesh tests rest on one scale, pixels per metre, which combines
 * distance, field of view and screen height.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The position is set before LookAt because the direction to the target depends on where the
    /// camera stands. Adding the component is enough for the world to list the camera among those
    /// it draws.
    /// </summary>
    static Camera MakeCamera(World world, Vector3 position, Vector3 lookAt, string name = "cam")
    {
        var go = new GameObject(name, world);
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Plus_x_shows_on_the_right_and_plus_y_above_the_centre()
    {
        using var world = TestWorld.New();
        world.Input.ScreenSize = new Vector2(1280, 720);
        var cam = MakeCamera(world, Vector3.Zero, Vector3.UnitZ);

        var ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));

        Assert.Equal(640f, ahead.X, 3);
        Assert.Equal(360f, ahead.Y, 3);
        // Z carries the distance in metres, not a 0 to 1 depth value; ScreenToWorldPoint relies on
        // it to undo the projection.
        Assert.Equal(10f, ahead.Z, 4);
        Assert.True(right.X > 640, "+X is to the right");
        Assert.True(up.Y < 360, "+Y is up, and screen Y grows downward");
    }

    [Fact]
    public void A_point_at_the_edge_of_the_field_of_view_lands_on_the_screen_edge()
    {
        using var world = TestWorld.New();
        world.Input.ScreenSize = new Vector2(800, 600);
        var cam = MakeCamera(world, Vector3.Zero, Vector3.UnitZ);
        // The angle is vertical. Were it horizontal, an 800 x 600 screen would show only 7.5 m
        // above the centre at this distance and the point would fall off the top.
        cam.FieldOfView = 90;

        // tan(45 degrees) = 1: at 10 m ahead the top edge is 10 m up.
        var top = cam.WorldToScreenPoint(new Vector3(0, 10, 10));

        Assert.Equal(0f, top.Y, 2);
    }

    [Fact]
    public void Screen_points_map_back_to_the_same_world_points()
    {
        using var world = TestWorld.New();
        world.Input.ScreenSize = new Vector2(1280, 720);
        var cam = MakeCamera(world, new Vector3(3, 2, -5), new Vector3(-1, 0.5f, 8));
        // An off-centre viewport, a narrow angle and a turned camera keep a mistake in offset or
        // scale from cancelling out, as it could with a centred full-screen view.
        cam.Viewport = new Rect(0.25f, 0.1f, 0.5f, 0.7f);
        cam.FieldOfView = 35;

        foreach (var p in new[] { new Vector3(0, 1, 4), new Vector3(-3, 0, 10), new Vector3(2, 3, 0) })
        {
            var screen = cam.WorldToScreenPoint(p);
            // The whole screen point goes back in, Z included; X and Y alone would give a line of
            // possible points.
            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        }
    }

    [Fact]
    public void A_ray_through_a_screen_point_passes_through_the_world_point_seen_there()
    {
        using var world = TestWorld.New();
        world.Input.ScreenSize = new Vector2(1280, 720);
        var cam = MakeCamera(world, new Vector3(0, 1.7f, 0), new Vector3(4, 1, 20));
        var target = new Vector3(-2, 0.5f, 15);

        var screen = cam.WorldToScreenPoint(target);
        // Only X and Y are passed, so the ray has to find the target's direction without knowing
        // its distance.
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var (origin, direction) = (ray.Origin, ray.Direction);

        var toTarget = Vector3.Normalize(target - origin);
        Assert.Equal(1f, direction.Length(), 4);
        // The dot product of two unit vectors is 1 only when they point the same way, so this
        // shows that the ray runs through the target.
        Assert.Equal(1f, Vector3.Dot(direction, toTarget), 4);
        // The ray starts on the near plane, not at the camera. Its distance is measured along
        // Forward, since a slanted ray travels further than that to reach the plane.
        Assert.Equal(cam.NearClipPlane, Vector3.Dot(origin - cam.Transform.Position, cam.Transform.Forward), 3);
    }

    [Theory]
    [InlineData(0, 0, 20, 1, true)]    // straight ahead
    [InlineData(0, 0, -5, 1, false)]   // behind
    [InlineData(0, 0, -0.5f, 1, true)] // behind, but big enough to reach the near plane
    [InlineData(100, 0, 20, 1, false)] // far off to the side
    [InlineData(0, 0, 2000, 1, false)] // past the far plane
    public void Culling_keeps_what_may_be_seen(float x, float y, float z, float radius, bool visible)
    {
        using var world = TestWorld.New();
        var cam = MakeCamera(world, Vector3.Zero, Vector3.UnitZ);

        // The test is on a whole sphere, not its centre: with the centre 0.5 behind and a radius
        // of 1, the sphere reaches 0.5 ahead and must be kept.
        Assert.Equal(visible, cam.CanSee(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Cameras_draw_by_depth_and_equal_depths_in_enable_order()
    {
        using var world = TestWorld.New();
        // The gun camera is created first but given the higher depth, so sorting by creation alone
        // would put it in the wrong place.
        var gun = MakeCamera(world, Vector3.Zero, Vector3.UnitZ, "gun");
        gun.Depth = 1;
        var view = MakeCamera(world, Vector3.Zero, Vector3.UnitZ, "view");
        var second = MakeCamera(world, Vector3.Zero, Vector3.UnitZ, "second");

        Assert.Equal(["view", "second", "gun"], world.Render.CamerasInDrawOrder().Select(c => c.Name));

        // Depth and Enabled change after the first query, so the order has to follow their current
        // values.
        gun.Depth = -1;
        second.Enabled = false;
        Assert.Equal(["gun", "view"], world.Render.CamerasInDrawOrder().Select(c => c.Name));
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_for_it()
    {
        using var world = TestWorld.New();
        MakeCamera(world, Vector3.Zero, Vector3.UnitZ, "gun");
        // An untagged camera is not used as a fallback, even when it is the only one.
        Assert.Null(Camera.MainOf(world));

        var view = MakeCamera(world, Vector3.Zero, Vector3.UnitZ, "view");
        view.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(view, Camera.MainOf(world));
        Assert.Same(view, Camera.Main);

        // The tag and the component are untouched; switching off the node is enough to take the
        // camera out.
        view.GameObject.SetActive(false);
        Assert.Null(Camera.MainOf(world));
    }

    /// <summary>
    /// Values outside the range go to the nearer limit, 0.01 or 179. NaN fails every ordered
    /// comparison and would slip through a plain clamp, so it needs its own answer, 60.
    /// </summary>
    [Theory]
    [InlineData(0, 0.01f)]
    [InlineData(-20, 0.01f)]
    [InlineData(500, 179f)]
    [InlineData(float.NaN, 60f)]
    public void The_field_of_view_stays_drawable(float asked, float kept)
    {
        using var world = TestWorld.New();
        var cam = MakeCamera(world, Vector3.Zero, Vector3.UnitZ);

        cam.FieldOfView = asked;

        Assert.Equal(kept, cam.FieldOfView);
    }

    /// <summary>
    /// Worked with the formula at the end of the test, the five scales are about 62, 31, 41, 21 and
    /// 94 pixels per metre, against a limit of 40. The third case is close to the limit, so a small
    /// error in the scale would flip it.
    /// </summary>
    [Theory]
    // distance m, field of view, screen height, far below px/m -> far mesh drawn
    [InlineData(10f, 60f, 720, 40f, false)]
    [InlineData(20f, 60f, 720, 40f, true)]
    // The scope's narrow view makes the same soldier big again.
    [InlineData(100f, 10f, 720, 40f, false)]
    [InlineData(200f, 10f, 720, 40f, true)]
    // A taller window holds more pixels per metre.
    [InlineData(20f, 60f, 2160, 40f, false)]
    public void A_renderer_draws_its_far_mesh_only_below_its_pixels_per_metre(float distance, float fov, int height, float farBelow, bool far)
    {
        using var world = TestWorld.New();
        world.Input.ScreenSize = new Vector2(height * 16 / 9f, height);
        var cam = MakeCamera(world, Vector3.Zero, Vector3.UnitZ);
        cam.FieldOfView = fov;
        var r = new GameObject("part", world).AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Sphere(0.1f, Color.White, 14, 10);
        r.FarMesh = MeshBuilder.Sphere(0.1f, Color.White, 6, 4);
        r.FarBelowPixelsPerMetre = farBelow;

        // The point to judge from is passed in; the renderer's own node stays where it was
        // created.
        var seen = r.MeshSeenBy(cam, new Vector3(0, 0, distance));

        Assert.Same(far ? r.FarMesh : r.Mesh, seen);
        // Face on, the screen's height spans 2 d tan(fov / 2) metres.
        Assert.Equal(height / (2 * distance * MathF.Tan(fov * MathF.PI / 360)), cam.PixelsPerMetre(distance), 2);
    }

    [Theory]
    // pixels per metre -> which mesh: near above 40, far from 16 to 40, tiny below 16
    [InlineData(60f, "near")]
    [InlineData(30f, "far")]
    [InlineData(10f, "tiny")]
    public void A_renderer_with_far_and_tiny_meshes_draws_the_one_for_its_size_on_screen(float pixelsPerMetre, string expected)
    {
        using var world = TestWorld.New();
        var r = new GameObject("part", world).AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Sphere(0.1f, Color.White, 14, 10);
        r.FarMesh = MeshBuilder.Sphere(0.1f, Color.White, 6, 4);
        r.FarBelowPixelsPerMetre = 40;
        r.TinyMesh = MeshBuilder.Cube(0.2f, Color.White);
        // A scale of 10 is below both limits, so the tiny mesh must win over the far one.
        r.TinyBelowPixelsPerMetre = 16;

        var want = expected switch { "near" => r.Mesh, "far" => r.FarMesh, _ => r.TinyMesh };
        Assert.Same(want, r.MeshAt(pixelsPerMetre));
        // Seen from a metre away, the scale is the camera's own.
        Assert.Same(want, r.MeshSeenFrom(Vector3.Zero, pixelsPerMetre, new Vector3(0, 0, 1)));
    }

    [Fact]
    public void A_renderer_without_a_usable_far_mesh_always_draws_its_own()
    {
        using var world = TestWorld.New();
        world.Input.ScreenSize = new Vector2(1280, 720);
        var cam = MakeCamera(world, Vector3.Zero, Vector3.UnitZ);
        var r = new GameObject("part", world).AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Cube(1, Color.White);
        // At 500 m the scale is far below this limit, so a far mesh would be chosen if there were
        // a usable one.
        r.FarBelowPixelsPerMetre = 1000;

        Assert.Same(r.Mesh, r.MeshSeenBy(cam, new Vector3(0, 0, 500)));
        // A mesh with no geometry counts as missing; drawing it would make the object vanish at a
        // distance.
        r.FarMesh = new Mesh("empty", [], [], [], []);
        Assert.Same(r.Mesh, r.MeshSeenBy(cam, new Vector3(0, 0, 500)));
    }
}
