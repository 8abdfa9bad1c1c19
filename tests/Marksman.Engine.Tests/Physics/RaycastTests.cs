/*
 * Checks what a ray strikes, how far away, with what normal, and which colliders it leaves out. A
 * table of shapes, rays and expected hits feeds two theories, one that must hit and one that stops
 * just short; Place turns a case's name into the collider. The remaining tests cover masks and
 * triggers, ordering, rays that start inside a shape, parented and moved colliders, unusable
 * input, and terrain. The world is never stepped here, so queries have to see colliders as soon as
 * they are created or changed.
 */
using System.Numerics;
using Marksman.Engine;
using static Marksman.Engine.Tests.Physics.PhysicsScene;

namespace Marksman.Engine.Tests.Physics;

public class RaycastTests
{
    // Each case: a shape placed by name, a ray, and where it must strike.
    public static TheoryData<string, Vector3, Vector3, float, Vector3> ShapeCases => new()
    {
        { "box", new Vector3(0, 0, -5), Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { "box from above", new Vector3(0.3f, 10, 0.2f), -Vector3.UnitY, 9.5f, Vector3.UnitY },
        { "box turned 45 degrees", new Vector3(0, 0, -5), Vector3.UnitZ, 5f - MathF.Sqrt(0.5f), Vector3.Normalize(new Vector3(-1, 0, -1)) },
        { "box scaled by 2", new Vector3(-5, 0, 0), Vector3.UnitX, 4f, -Vector3.UnitX },
        { "sphere", new Vector3(0, 0, -5), Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { "sphere scaled by 3", new Vector3(0, 0, -5), Vector3.UnitZ, 3.5f, -Vector3.UnitZ },
        { "capsule side", new Vector3(-5, 0.5f, 0), Vector3.UnitX, 4.5f, -Vector3.UnitX },
        { "capsule cap", new Vector3(0, 10, 0), -Vector3.UnitY, 9f, Vector3.UnitY },
        { "capsule along x, end on", new Vector3(-5, 0, 0), Vector3.UnitX, 3f, -Vector3.UnitX },
        { "flat terrain", new Vector3(3, 5, 3), -Vector3.UnitY, 5f, Vector3.UnitY },
        // Height is 0.1 per unit east of the corner at x = -10: 1.5 at x = 5.
        { "sloped terrain", new Vector3(5, 10, 5), -Vector3.UnitY, 8.5f, Vector3.Normalize(new Vector3(-0.1f, 1, 0)) },
        // Meets the slope 25/3 units east of the start: 3 - 0.2 s = 0.5 + 0.1 s.
        { "sloped terrain, slanted ray", new Vector3(-5, 3, 5), Vector3.Normalize(new Vector3(1, -0.2f, 0)), 25f / 3f * MathF.Sqrt(1.04f), Vector3.Normalize(new Vector3(-0.1f, 1, 0)) },
    };

    /// <summary>
    /// The names have to match those in ShapeCases. An unknown name falls through to the sloped
    /// terrain, which serves both of the sloped cases.
    /// </summary>
    static Collider Place(World world, string shape) => shape switch
    {
        "box" or "box from above" => Box(world, shape, Vector3.Zero),
        "box turned 45 degrees" => Box(world, shape, Vector3.Zero, rotation: MathUtil.FromEuler(0, 45, 0)),
        "box scaled by 2" => Scaled(Box(world, shape, Vector3.Zero), 2),
        "sphere" => Sphere(world, shape, Vector3.Zero),
        "sphere scaled by 3" => Scaled(Sphere(world, shape, Vector3.Zero), 3),
        "capsule side" or "capsule cap" => Capsule(world, shape, Vector3.Zero, 0.5f, 2f),
        "capsule along x, end on" => Capsule(world, shape, Vector3.Zero, 0.5f, 4f, CapsuleDirection.X),
        "flat terrain" => Terrain(world, new Vector3(-10, 0, -10), (x, z) => 0),
        _ => Terrain(world, new Vector3(-10, 0, -10), (x, z) => x * 0.1f),
    };

    /// <summary>
    /// Scales through the transform and leaves the collider's own size alone, so the query has to
    /// apply the scale. A unit box scaled by 2 has its face 1 from the centre, so a ray from 5 away
    /// travels 4.
    /// </summary>
    static T Scaled<T>(T c, float s) where T : Collider
    {
        c.Transform.LocalScale = new Vector3(s);
        return c;
    }

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void A_ray_strikes_each_shape_at_its_surface(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        using var world = NewWorld();
        var target = Place(world, shape);

        Assert.True(world.Physics.Raycast(origin, direction, out var hit, 100f));

        // Comparing the instance shows that the hit names the collider itself and not merely
        // something at that distance.
        Assert.Same(target, hit.Collider);
        AssertNear(distance, hit.Distance, 1e-3f);
        // Rebuilds the point from the ray, so distance and point have to agree with each other as
        // well as with the table.
        AssertNear(origin + Vector3.Normalize(direction) * distance, hit.Point, 1e-3f);
        // The turned box is struck exactly on a vertical edge, where two faces meet; the table
        // expects the normal of the one facing -x and -z.
        AssertNear(normal, hit.Normal, 1e-3f);
    }

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void A_ray_stopping_short_of_a_shape_misses_it(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        // Both theories take the same rows, so the parameter has to be here although a miss has no
        // normal.
        _ = normal;
        using var world = NewWorld();
        Place(world, shape);
        // Short by 0.01, ten times the tolerance allowed on the hit distance, so rounding cannot
        // decide the outcome.
        Assert.False(world.Physics.Raycast(origin, direction, out _, distance - 0.01f));
    }

    [Theory]
    // layer, trigger, mask, query's trigger rule, world default for triggers, hit?
    [InlineData(0, false, LayerMask.DefaultRaycastLayers, QueryTriggers.UseGlobal, true, true)]
    [InlineData(8, false, 1 << 8, QueryTriggers.UseGlobal, true, true)]
    [InlineData(8, false, ~(1 << 8), QueryTriggers.UseGlobal, true, false)]
    [InlineData(LayerMask.IgnoreRaycast, false, LayerMask.DefaultRaycastLayers, QueryTriggers.UseGlobal, true, false)]
    [InlineData(LayerMask.IgnoreRaycast, false, LayerMask.AllLayers, QueryTriggers.UseGlobal, true, true)]
    [InlineData(31, false, -738197525, QueryTriggers.UseGlobal, true, true)]
    [InlineData(29, false, -738197525, QueryTriggers.UseGlobal, true, false)]
    [InlineData(0, true, LayerMask.AllLayers, QueryTriggers.UseGlobal, true, true)]
    [InlineData(0, true, LayerMask.AllLayers, QueryTriggers.UseGlobal, false, false)]
    [InlineData(0, true, LayerMask.AllLayers, QueryTriggers.Ignore, true, false)]
    [InlineData(0, true, LayerMask.AllLayers, QueryTriggers.Collide, false, true)]
    public void Layers_masks_and_triggers_decide_what_a_ray_sees(int layer, bool trigger, int mask, QueryTriggers rule, bool worldHitsTriggers, bool expectHit)
    {
        using var world = NewWorld();
        // Only UseGlobal looks at this setting. Ignore and Collide override it, as the last two
        // cases show by setting it the opposite way.
        world.Physics.QueriesHitTriggers = worldHitsTriggers;
        var box = Box(world, "target", Vector3.Zero, layer: layer);
        box.IsTrigger = trigger;

        // A negative mask is valid: the sign bit of the int is bit 31, so it selects layer 31 like
        // any other bit.
        bool hit = world.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var info, 10f, mask, rule);

        Assert.Equal(expectHit, hit);
        // On a miss there is no collider to compare, so info is read only after a hit.
        if (hit) Assert.Same(box, info.Collider);
    }

    [Fact]
    public void The_nearest_hit_comes_first_and_all_hits_come_in_order_of_distance()
    {
        using var world = NewWorld();
        // Added far to near so that order of creation cannot explain the result.
        var far = Box(world, "far", new Vector3(0, 0, 9));
        var near = Sphere(world, "near", new Vector3(0, 0, 3));
        var middle = Capsule(world, "middle", new Vector3(0, 0, 6), 0.5f, 2f);
        var origin = new Vector3(0, 0, -1);

        // No length is given here, so the ray's default reach has to be enough to find the sphere.
        Assert.True(world.Physics.Raycast(origin, Vector3.UnitZ, out var nearest));
        Assert.Same(near, nearest.Collider);

        var all = world.Physics.RaycastAll(origin, Vector3.UnitZ);
        Assert.Equal([near, middle, far], all.Select(h => h.Collider));
        // From z = -1 the near surfaces are at 2.5, 5.5 and 8.5. Distances are rounded to three
        // places so the lists can be compared exactly.
        Assert.Equal([3.5f, 6.5f, 9.5f], all.Select(h => MathF.Round(h.Distance, 3)));

        // A length of 8 falls between the second hit at 6.5 and the third at 9.5.
        var shortened = world.Physics.RaycastAll(origin, Vector3.UnitZ, 8f);
        Assert.Equal([near, middle], shortened.Select(h => h.Collider));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_reports_only_what_lies_beyond()
    {
        using var world = NewWorld();
        // Reaches from -2 to 2 around the ray's start. Its far face at z = 2 is crossed on the way
        // out and must not be reported.
        Box(world, "around the origin", Vector3.Zero, new Vector3(4, 4, 4));
        var beyond = Box(world, "beyond", new Vector3(0, 0, 6));

        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));

        Assert.Same(beyond, hit.Collider);
        AssertNear(5.5f, hit.Distance, 1e-4f);
    }

    [Fact]
    public void A_hit_names_the_rigid_body_of_a_child_collider_and_that_body_as_its_transform()
    {
        using var world = NewWorld();
        var enemy = new GameObject("Enemy", world);
        var rb = enemy.AddComponent<Rigidbody>();
        // The body sits on the parent and the collider on the child, so the hit has to look up the
        // hierarchy to find it.
        rb.IsKinematic = true;
        var head = new GameObject("Head", world);
        head.Transform.SetParent(enemy.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        var zone = head.AddComponent<SphereCollider>();
        zone.Radius = 0.15f;

        Assert.True(world.Physics.Raycast(new Vector3(0, 1.7f, -10), Vector3.UnitZ, out var hit));

        Assert.Same(zone, hit.Collider);
        Assert.Same(rb, hit.Rigidbody);
        // The transform is the body's, not that of the head. Code that needs the part struck has
        // to use hit.Collider.
        Assert.Same(enemy.Transform, hit.Transform);
    }

    [Fact]
    public void A_collider_on_a_child_of_a_turned_parent_is_found_where_the_parent_puts_it()
    {
        using var world = NewWorld();
        var parent = new GameObject("Parent", world);
        parent.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        var child = new GameObject("Arm", world);
        child.Transform.SetParent(parent.Transform, false);
        // The child hangs from a parent turned by 90 degrees, so position and direction both pass
        // through two rotations before the ray test.
        child.Transform.LocalPosition = new Vector3(0, 0, 3); // the parent's forward, which is world +X
        child.Transform.LocalRotation = MathUtil.FromEuler(90, 0, 0);
        var arm = child.AddComponent<CapsuleCollider>();
        arm.Radius = 0.25f;
        arm.Height = 2f;
        arm.Direction = CapsuleDirection.Z; // pitched down: runs along world Y

        // Transforming the zero vector picks out the matrix's translation, which is the child's
        // world position.
        var expected = Vector3.Transform(Vector3.Zero, child.Transform.LocalToWorld);
        AssertNear(new Vector3(3, 0, 0), expected, 1e-4f);
        // The matrix and the rotation are two routes to the same world direction; if they
        // disagreed, a collider could be placed by one and turned by the other.
        AssertNear(Vector3.TransformNormal(Vector3.UnitZ, child.Transform.LocalToWorld), Vector3.Transform(Vector3.UnitZ, child.Transform.Rotation), 1e-4f);

        Assert.True(world.Physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out var top));
        // The capsule's upper tip is at y = 1, so a ray from 10 travels 9. Had it been left lying
        // flat, its top would be at 0.25.
        AssertNear(9f, top.Distance, 1e-3f);
        Assert.True(world.Physics.Raycast(new Vector3(-5, 0.5f, 0), Vector3.UnitX, out var side));
        // At y = 0.5 the ray meets the straight part of the capsule, whose surface is at x = 3 -
        // 0.25 = 2.75, and 2.75 + 5 = 7.75.
        AssertNear(7.75f, side.Distance, 1e-3f);
    }

    [Fact]
    public void A_collider_follows_its_node_and_leaves_the_world_while_disabled()
    {
        using var world = NewWorld();
        var box = Box(world, "mover", Vector3.Zero);
        var down = -Vector3.UnitY;

        // Queried straight after the move: the old place must be empty at once and the new one
        // occupied.
        box.Transform.Position = new Vector3(20, 0, 0);
        Assert.False(world.Physics.Raycast(new Vector3(0, 5, 0), down));
        Assert.True(world.Physics.Raycast(new Vector3(20, 5, 0), down, out var hit));
        AssertNear(4.5f, hit.Distance, 1e-4f);

        // The box grows about its centre, so its top rises from 0.5 to 1.5 and the ray gets 1
        // shorter.
        box.Size = new Vector3(1, 3, 1);
        Assert.True(world.Physics.Raycast(new Vector3(20, 5, 0), down, out hit));
        AssertNear(3.5f, hit.Distance, 1e-4f);

        // Two separate switches are tried: the component's own, which can be undone, and the
        // active state of the whole object.
        box.Enabled = false;
        Assert.False(world.Physics.Raycast(new Vector3(20, 5, 0), down));
        box.Enabled = true;
        Assert.True(world.Physics.Raycast(new Vector3(20, 5, 0), down));
        box.GameObject.SetActive(false);
        Assert.False(world.Physics.Raycast(new Vector3(20, 5, 0), down));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(float.NaN, 0f, 1f, 10f)]
    [InlineData(0f, 0f, 1f, -1f)]
    [InlineData(0f, 0f, 1f, float.NaN)]
    public void A_ray_without_a_direction_or_a_length_finds_nothing(float dx, float dy, float dz, float length)
    {
        using var world = NewWorld();
        // Lies 4.5 ahead along +z, within the length of 10, so a sound ray would hit it; a miss
        // comes from the bad input and not from an empty scene.
        Box(world, "target", new Vector3(0, 0, 5));
        // Bad input counts as a miss and does not throw: a zero or NaN direction, a negative
        // length, a NaN length.
        Assert.False(world.Physics.Raycast(Vector3.Zero, new Vector3(dx, dy, dz), out _, length));
        Assert.Empty(world.Physics.RaycastAll(Vector3.Zero, new Vector3(dx, dy, dz), length));
    }

    [Fact]
    public void A_terrain_reports_its_height_and_is_not_hit_from_below()
    {
        using var world = NewWorld();
        var t = Terrain(world, new Vector3(-10, 1, -10), (x, z) => x * 0.5f + z * 0.25f);

        // World (0, 2) is local (10, 12), which gives 1 + 5 + 3 = 9. The y of 100 plays no part;
        // the sample depends on x and z.
        AssertNear(1f + 10 * 0.5f + 12 * 0.25f, t.SampleHeight(new Vector3(0, 100, 2)), 1e-4f);
        // The surface here is at 8.5, well within reach of an upward ray from -5, so only the
        // direction can explain the miss.
        Assert.False(world.Physics.Raycast(new Vector3(0, -5, 0), Vector3.UnitY, out _, 100f));
        // The terrain ends at x = 10, so at x = 30 there is no ground below.
        Assert.False(world.Physics.Raycast(new Vector3(30, 50, 0), -Vector3.UnitY, out _, 100f));
    }
}
