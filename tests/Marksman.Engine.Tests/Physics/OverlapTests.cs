/*
 * Checks volume queries: which colliders a sphere, box or capsule touches, and where a moving
 * sphere first makes contact. Expected values are worked out from unit shapes, whose surface lies
 * 0.5 from the centre, and probes are set just inside and just outside the contact distance. The
 * queries run straight after the scene is built, without stepping the world.
 */
using System.Numerics;
using Marksman.Engine;
using static Marksman.Engine.Tests.Physics.PhysicsScene;

namespace Marksman.Engine.Tests.Physics;

public class OverlapTests
{
    // A sphere of radius 1 at the probe point, against one shape at the origin.
    [Theory]
    [InlineData("box", 1.49f, 0f, 0f, true)]
    [InlineData("box", 1.51f, 0f, 0f, false)]
    [InlineData("box", 1.2f, 1.2f, 0f, true)]      // beside the corner: 0.7 x 0.7 away, inside the radius
    [InlineData("box", 1.3f, 1.3f, 1.3f, false)]   // off the corner along the diagonal: 1.39 away
    [InlineData("turned box", 1.6f, 0f, 0f, true)] // the 45-degree corner reaches out to 0.707
    [InlineData("sphere", 1.49f, 0f, 0f, true)]
    [InlineData("sphere", 1.51f, 0f, 0f, false)]
    [InlineData("capsule", 0f, 1.99f, 0f, true)]   // above the top cap (tip at 1)
    [InlineData("capsule", 0f, 2.01f, 0f, false)]
    [InlineData("capsule", 1.49f, 0.5f, 0f, true)] // beside the body
    [InlineData("terrain", 0f, 0.99f, 0f, true)]
    [InlineData("terrain", 0f, 1.01f, 0f, false)]
    public void A_sphere_overlaps_each_shape_exactly_when_they_touch(string shape, float x, float y, float z, bool expected)
    {
        // For the box along x, contact is at 0.5 + 1 = 1.5, hence the probes at 1.49 and 1.51. The
        // turned box is hit at 1.6 because its corner is 0.893 away; unturned, its face would be
        // 1.1 away and out of reach.
        using var world = NewWorld();
        Collider target = shape switch
        {
            "box" => Box(world, shape, Vector3.Zero),
            "turned box" => Box(world, shape, Vector3.Zero, rotation: MathUtil.FromEuler(0, 45, 0)),
            "sphere" => Sphere(world, shape, Vector3.Zero),
            "capsule" => Capsule(world, shape, Vector3.Zero, 0.5f, 2f),
            _ => Terrain(world, new Vector3(-10, 0, -10), (_, _) => 0),
        };
        var probe = new Vector3(x, y, z);

        var found = world.Physics.OverlapSphere(probe, 1f);

        Assert.Equal(expected, found.Contains(target));
        // The yes-or-no query has to agree with the listing one in both the touching and the
        // missing cases.
        Assert.Equal(expected, world.Physics.CheckSphere(probe, 1f));
    }

    [Fact]
    public void An_overlap_keeps_to_its_mask_and_leaves_out_triggers_when_asked()
    {
        using var world = NewWorld();
        var enemy = Sphere(world, "enemy", new Vector3(2, 0, 0), layer: 9);
        var wall = Box(world, "wall", new Vector3(-2, 0, 0), layer: 0);
        var zone = Box(world, "pickup zone", new Vector3(0, 2, 0), layer: 9);
        zone.IsTrigger = true;

        Assert.Equal(3, world.Physics.OverlapSphere(Vector3.Zero, 7f).Length);
        // The zone shares layer 9 with the enemy, so only the trigger rule can leave it out.
        Assert.Equal([enemy], world.Physics.OverlapSphere(Vector3.Zero, 7f, 1 << 9, QueryTriggers.Ignore));
        // Compared as sets, so the test does not depend on the order of the results.
        Assert.Equal(new HashSet<Collider> { enemy, zone }, world.Physics.OverlapSphere(Vector3.Zero, 7f, 1 << 9).ToHashSet());
        Assert.Equal([wall], world.Physics.OverlapSphere(Vector3.Zero, 7f, 1 << 0));
        // Finding nothing gives an empty array, not null.
        Assert.Empty(world.Physics.OverlapSphere(new Vector3(50, 0, 0), 7f));
    }

    [Fact]
    public void Boxes_and_capsules_can_be_used_as_overlap_probes()
    {
        using var world = NewWorld();
        var target = Box(world, "crate", Vector3.Zero);

        // Turned 45 degrees, a unit probe reaches 0.707 along x: 1.2 away it touches, 1.3 away it does not.
        var turned = MathUtil.FromEuler(0, 45, 0);
        // The second argument is half the size: 0.5 on each axis is a unit cube. The reach is 0.5
        // + 0.707 = 1.207, between the two distances tried.
        Assert.Contains(target, world.Physics.OverlapBox(new Vector3(1.2f, 0, 0), new Vector3(0.5f), turned));
        Assert.Empty(world.Physics.OverlapBox(new Vector3(1.3f, 0, 0), new Vector3(0.5f), turned));
        // The ends are 3 away from the crate's centre, so only the middle of the capsule can
        // touch. Its underside is at 0.8 - 0.35 = 0.45, below the crate's top at 0.5; at 0.9 it is
        // at 0.55 and clears it.
        Assert.True(world.Physics.CheckCapsule(new Vector3(-3, 0.8f, 0), new Vector3(3, 0.8f, 0), 0.35f));
        Assert.False(world.Physics.CheckCapsule(new Vector3(-3, 0.9f, 0), new Vector3(3, 0.9f, 0), 0.35f));
    }

    [Theory]
    [InlineData("box", 3.5f)]
    [InlineData("sphere", 3.5f)]
    [InlineData("capsule across", 3.75f)]
    public void A_sphere_cast_stops_where_the_moving_sphere_first_touches(string shape, float expected)
    {
        using var world = NewWorld();
        Collider target = shape switch
        {
            "box" => Box(world, shape, Vector3.Zero),
            "sphere" => Sphere(world, shape, Vector3.Zero),
            _ => Capsule(world, shape, Vector3.Zero, 0.25f, 3f, CapsuleDirection.X),
        };

        Assert.True(world.Physics.SphereCast(new Vector3(0, 0, -5), 1f, Vector3.UnitZ, out var hit, 20f));

        Assert.Same(target, hit.Collider);
        // The distance is what the sphere's centre travels: the box face is at z = -0.5, so the
        // centre stops at -1.5, 3.5 from the start. The capsule's surface is at -0.25, which gives
        // 3.75.
        AssertNear(expected, hit.Distance, 2e-3f);
        AssertNear(-Vector3.UnitZ, hit.Normal, 1e-2f);
        Assert.False(world.Physics.SphereCast(new Vector3(0, 0, -5), 1f, Vector3.UnitZ, out _, expected - 0.05f));
        // At height 2.6 the sphere's underside is at 1.6, above the tallest of these shapes (top
        // at 0.5), so it passes over.
        Assert.False(world.Physics.SphereCast(new Vector3(0, 2.6f, -5), 1f, Vector3.UnitZ, out _, 20f));
    }

    [Fact]
    public void A_sphere_cast_skips_what_it_starts_in()
    {
        using var world = NewWorld();
        Box(world, "start", Vector3.Zero);
        var next = Box(world, "next", new Vector3(0, 0, 6));

        Assert.True(world.Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out var hit, 20f));
        Assert.Same(next, hit.Collider);
        // The near face is at 5.5 and the radius is 0.3, so the centre travels 5.2.
        AssertNear(5.2f, hit.Distance, 2e-3f);
    }
}
