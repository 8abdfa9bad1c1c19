/*
 * Drops, strikes and blasts rigid bodies in small simulated scenes, then checks where they settle,
 * when they sleep and how their velocity changes. Every test builds its own world, adds colliders,
 * gives them bodies through Body, and shares no state with the others. Time moves only when a test
 * calls Step, Run or RunUntil, so a value read straight after a force call shows what that call
 * did by itself. Step is 0.02 s, which makes a limit such as 50 * 8 frames equal to 8 simulated
 * seconds. Exact equality is used where a value must not move at all, and tolerances where the
 * solver may leave a small error.
 */
using System.Numerics;
using Marksman.Engine;
using static Marksman.Engine.Tests.Physics.PhysicsScene;

namespace Marksman.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The rest heights are the distances from centre to floor: half the side of a unit box, the
    /// radius of the sphere, and for the capsule either its radius of 0.5 when it lies down or half
    /// its height of 2 when it stays upright. Tilted by 80 degrees it must topple; dropped straight
    /// it must balance at 1.
    /// </summary>
    [Theory]
    // shape, starting tilt (degrees about x, y, z), height the centre must settle at
    [InlineData("box", 0f, 0f, 0f, 0.5f)]
    [InlineData("box", 20f, 30f, 10f, 0.5f)]
    [InlineData("sphere", 0f, 0f, 0f, 0.5f)]
    [InlineData("capsule", 0f, 0f, 80f, 0.5f)]
    [InlineData("capsule", 0f, 0f, 0f, 1f)]
    public void A_body_dropped_on_the_floor_comes_to_rest_and_falls_asleep(string shape, float ex, float ey, float ez, float restHeight)
    {
        using var world = NewWorld();
        Floor(world);
        // The last arm takes any name other than box or sphere, so a misspelt shape in the data
        // would be tested as a capsule.
        Collider c = shape switch
        {
            "box" => Box(world, shape, new Vector3(0, 3, 0), rotation: MathUtil.FromEuler(ex, ey, ez)),
            "sphere" => Sphere(world, shape, new Vector3(0, 3, 0)),
            _ => Capsule(world, shape, new Vector3(0, 3, 0), 0.5f, 2f),
        };
        // The box was already created with this tilt; the capsule gets its 80 degrees here, before
        // its body is added.
        c.Transform.Rotation = MathUtil.FromEuler(ex, ey, ez);
        var rb = Body(c);

        // RunUntil reports whether the condition came true within the 400 frames, so running out
        // of time fails here with the message instead of at a puzzling height below.
        Assert.True(world.RunUntil(() => rb.IsSleeping, maxFrames: 50 * 8, frameSeconds: Step), "the body never fell asleep");

        AssertNear(restHeight, c.Transform.Position.Y, 0.02f);
        // Exact zero, not merely a small speed: falling asleep has to clear what is left of both
        // velocities.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        if (shape == "box")
        {
            // A tilted box lands on a face: its up axis ends along one of the world axes.
            var up = Vector3.Transform(Vector3.UnitY, c.Transform.Rotation);
            var right = Vector3.Transform(Vector3.UnitX, c.Transform.Rotation);
            var forward = Vector3.Transform(Vector3.UnitZ, c.Transform.Rotation);
            // Whichever local axis is most nearly vertical counts, and Abs accepts it pointing
            // down, so the box may land on any of its six faces. A limit of 0.999 allows a lean of
            // about 2.6 degrees.
            Assert.True(new[] { up, right, forward }.Max(a => MathF.Abs(a.Y)) > 0.999f);
        }
        // Compared exactly after another second, so even a tiny drift while asleep fails.
        var sleptAt = c.Transform.Position;
        Run(world, 1f);
        Assert.Equal(sleptAt, c.Transform.Position);
    }

    [Fact]
    public void A_body_comes_to_rest_on_sloping_terrain()
    {
        using var world = NewWorld();
        var ground = Terrain(world, new Vector3(-10, 0, -10), (x, z) => x * 0.15f); // about 8.5 degrees, less than friction holds
        var crate = Box(world, "crate", new Vector3(2, 6, 2));
        var rb = Body(crate, 5f);

        Assert.True(world.RunUntil(() => rb.IsSleeping, 50 * 8, Step));

        float groundHeight = ground.SampleHeight(crate.Transform.Position);
        // The height is taken straight above the ground, not along its normal. A unit box lying
        // flush on a slope of 0.15 has its centre 0.5 / cos(8.5 degrees), about 0.506, above the
        // terrain, which sits well inside the range.
        Assert.InRange(crate.Transform.Position.Y - groundHeight, 0.45f, 0.56f);
        // The crate starts at X = 2 and downhill is toward -X, so it may slide up to 2 m down but
        // hardly any way up.
        Assert.InRange(crate.Transform.Position.X, 0f, 2.5f);
    }

    [Fact]
    public void A_stack_of_boxes_stands_and_sleeps()
    {
        using var world = NewWorld();
        Floor(world);
        // Centres are 1.02 apart, which leaves a gap of 0.02 between unit boxes so that none start
        // out overlapping, and each box is turned 10 degrees further than the one below. ToList
        // matters: without it each pass over the query would create six more boxes.
        var boxes = Enumerable.Range(0, 6)
            .Select(i => Body(Box(world, "box" + i, new Vector3(0, 0.5f + i * 1.02f, 0), rotation: MathUtil.FromEuler(0, i * 10, 0))))
            .ToList();

        Assert.True(world.RunUntil(() => boxes.All(b => b.IsSleeping), 50 * 10, Step));

        for (int i = 0; i < boxes.Count; i++)
        {
            var p = boxes[i].Transform.Position;
            // The gaps must close: the top box starts at 0.5 + 5 x 1.02 = 5.6 and has to end near
            // 5.5.
            AssertNear(0.5f + i, p.Y, 0.05f);
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 0f, 0.1f);
        }
    }

    [Fact]
    public void An_explosion_throws_bodies_away_and_upwards_and_weakens_with_distance()
    {
        using var world = NewWorld();
        // Without gravity the blast is the only source of velocity, so the results can be compared
        // with the formula.
        world.Physics.Gravity = Vector3.Zero;
        var near = Body(Box(world, "near", new Vector3(2, 0, 0)), 2f);
        var far = Body(Box(world, "far", new Vector3(0, 0, -5)), 2f);
        var outside = Body(Box(world, "outside", new Vector3(-8, 0, 0)), 2f);
        var blast = Vector3.Zero;

        // Scaling the impulse by mass cancels the division by mass, leaving a speed of 15 x (1 - d
        // / 7). That gives about 10.7 for the near box at d = 2 and 4.3 for the far one at d = 5.
        // The distance runs to the centre: the near box's closest face is only 1.5 away.
        foreach (var rb in new[] { near, far, outside })
            rb.AddExplosionForce(15f * rb.Mass, blast, 7f, 3f, ForceMode.Impulse);

        // Direction: from the blast lowered by 3 to the body; size: 15 x (1 - d / 7).
        AssertNear(Vector3.Normalize(new Vector3(2, 3, 0)) * (15f * (1 - 2f / 7f)), near.Velocity, 1e-3f);
        AssertNear(Vector3.Normalize(new Vector3(0, 3, -5)) * (15f * (1 - 5f / 7f)), far.Velocity, 1e-3f);
        // At 8 m this box is beyond the radius of 7, where the falloff would turn negative and
        // pull it inward; it must get nothing at all.
        Assert.Equal(Vector3.Zero, outside.Velocity);

        Run(world, 0.5f);
        Assert.True(near.Transform.Position.X > 2f && near.Transform.Position.Y > 0f);
        Assert.True(far.Transform.Position.Z < -5f && far.Transform.Position.Y > 0f);
    }

    [Fact]
    public void An_explosion_with_no_radius_pushes_at_full_force_whatever_the_distance()
    {
        using var world = NewWorld();
        // Gravity stays on here, but no step is run before the velocity is read, so it has no part
        // in the result.
        var rb = Body(Sphere(world, "ball", new Vector3(0, 0, 100)), 4f);
        // A radius of zero cannot be divided by, so it has to mean no falloff: 8 / 4 kg = 2 m/s
        // even at 100 m.
        rb.AddExplosionForce(8f, Vector3.Zero, 0f, 0f, ForceMode.Impulse);
        AssertNear(new Vector3(0, 0, 2f), rb.Velocity, 1e-4f);
    }

    [Fact]
    public void A_blast_on_resting_bodies_wakes_them_and_they_settle_again_further_out()
    {
        using var world = NewWorld();
        Floor(world);
        // Six crates stand 60 degrees apart on a circle of radius 3, so the blast at the centre
        // reaches them equally.
        var ring = Enumerable.Range(0, 6).Select(i =>
        {
            float a = i * MathF.PI / 3;
            return Body(Box(world, "crate" + i, new Vector3(MathF.Cos(a) * 3, 0.5f, MathF.Sin(a) * 3)), 2f);
        }).ToList();
        // The crates have to be asleep first, or the wake check after the blast would prove
        // nothing.
        Assert.True(world.RunUntil(() => ring.All(b => b.IsSleeping), 50 * 4, Step));

        foreach (var rb in ring) rb.AddExplosionForce(15f * rb.Mass, Vector3.Zero, 7f, 3f, ForceMode.Impulse);
        // Checked before any step runs, so the blast call itself must wake the bodies. Each centre
        // is about 3.04 m away and gets roughly 8.5 m/s, partly upward because the blast is
        // lowered by 3.
        Assert.All(ring, rb => Assert.False(rb.IsSleeping));
        Assert.All(ring, rb => Assert.True(rb.Velocity.Y > 0));

        Assert.True(world.RunUntil(() => ring.All(b => b.IsSleeping), 50 * 10, Step));
        Assert.All(ring, rb => Assert.True(new Vector2(rb.Transform.Position.X, rb.Transform.Position.Z).Length() > 4f));
        Assert.All(ring, rb => AssertNear(0.5f, rb.Transform.Position.Y, 0.05f));
    }

    /// <summary>
    /// One push of 20 is read four ways. Force and Impulse divide by the mass of 2, the other two
    /// ignore it; Force and Acceleration are multiplied by the 0.02 s step, the other two are not.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.2f)]          // 20 N for one 0.02 s step on 2 kg
    [InlineData(ForceMode.Acceleration, 2f, 0.4f)]   // 20 m/s² for one step, whatever the mass
    [InlineData(ForceMode.Impulse, 2f, 10f)]         // 20 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 2f, 20f)]
    public void Force_modes_change_velocity_by_the_expected_amount(ForceMode mode, float mass, float expectedSpeed)
    {
        using var world = NewWorld();
        world.Physics.Gravity = Vector3.Zero;
        var rb = Body(Sphere(world, "ball", Vector3.Zero), mass);
        world.Step(Step); // first frame: start calls and one step at rest

        rb.AddForce(new Vector3(20, 0, 0), mode);
        world.Step(Step);

        AssertNear(expectedSpeed, rb.Velocity.X, 1e-4f);
    }

    [Fact]
    public void Impulses_take_effect_at_once_and_forces_only_over_the_next_step()
    {
        using var world = NewWorld();
        var rb = Body(Sphere(world, "ball", Vector3.Zero));
        rb.AddForce(new Vector3(0, 0, 3), ForceMode.Impulse);
        Assert.Equal(new Vector3(0, 0, 3), rb.Velocity);
        // The default mode only stores the push until a step is taken. No step follows, so X must
        // still be exactly 0.
        rb.AddForce(new Vector3(100, 0, 0));
        Assert.Equal(0f, rb.Velocity.X);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright_when_it_is_struck_off_centre()
    {
        using var world = NewWorld();
        world.Physics.Gravity = Vector3.Zero;
        var free = Body(Box(world, "free", new Vector3(-3, 0, 0)));
        var frozen = Body(Box(world, "frozen", new Vector3(3, 0, 0)));
        // Set before the strike, so the impulse meets the constraint already in place.
        frozen.FreezeRotation = true;

        // Both boxes are hit half a metre to the side of their centre, which gives spin as well as
        // speed. They start 6 m apart and are pushed along Z, so they do not meet.
        foreach (var rb in new[] { free, frozen })
            rb.AddForceAtPosition(new Vector3(0, 0, 5), rb.Position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        Run(world, 0.5f);

        Assert.True(free.AngularVelocity.Length() > 1f);
        Assert.Equal(Vector3.Zero, frozen.AngularVelocity);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
        // Freezing rotation must not eat the push: the full impulse of 5 on a mass of 1 still
        // becomes 5 m/s.
        AssertNear(5f, frozen.Velocity.Z, 1e-4f);
    }

    [Fact]
    public void A_frozen_axis_holds_a_body_in_place_along_it()
    {
        using var world = NewWorld();
        var rb = Body(Sphere(world, "floating", new Vector3(0, 5, 0)));
        // Gravity is left on and there is no floor, so the constraint alone keeps the ball at Y =
        // 5, while X stays free to move.
        rb.Constraints = RigidbodyConstraints.FreezePositionY;
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        Run(world, 1f);
        AssertNear(5f, rb.Transform.Position.Y, 1e-5f);
        AssertNear(1f, rb.Transform.Position.X, 0.03f);
    }

    [Fact]
    public void Drag_bleeds_off_speed_and_a_body_without_gravity_floats()
    {
        using var world = NewWorld();
        var rb = Body(Sphere(world, "ball", new Vector3(0, 10, 0)));
        // Nothing lies beneath the ball, so its height of 10 can hold only if this flag is
        // respected.
        rb.UseGravity = false;
        rb.Drag = 2f;
        rb.Velocity = new Vector3(10, 0, 0);
        Run(world, 1f);
        Assert.InRange(rb.Velocity.X, 1f, 2f); // (1 / (1 + 2 x 0.02))^50 of 10 is about 1.4
        AssertNear(10f, rb.Transform.Position.Y, 1e-5f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_pushes_a_dynamic_one_aside()
    {
        using var world = NewWorld();
        Floor(world);
        var pusher = Body(Box(world, "pusher", new Vector3(-2, 0.5f, 0)));
        pusher.IsKinematic = true;
        var crate = Body(Box(world, "crate", new Vector3(0, 0.5f, 0)));
        // The crate is given a second to fall asleep, so the push below also has to wake it.
        Run(world, 1f);
        Assert.True(crate.IsSleeping);

        // Fifty moves of 0.05 carry the pusher 2.5 m, from -2 to 0.5. Its front face then stands
        // at X = 1, so the unit crate's centre belongs near 1.5 or beyond; the limit of 1.4 leaves
        // 0.1 for overlap.
        for (int i = 0; i < 50; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector3(0.05f, 0, 0));
            world.Step(Step);
        }

        AssertNear(0.5f, pusher.Transform.Position.X, 1e-3f);
        AssertNear(0.5f, pusher.Transform.Position.Y, 1e-5f);
        Assert.True(crate.Transform.Position.X > 1.4f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void A_sleeping_body_wakes_when_its_support_goes_and_falls_to_the_floor()
    {
        using var world = NewWorld();
        Floor(world);
        // The shelf is 0.2 thick around Y = 2, so its top is at 2.1 and a unit crate centred at
        // 2.6 starts just touching it.
        var shelf = Box(world, "shelf", new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2));
        var crate = Box(world, "crate", new Vector3(0, 2.6f, 0));
        var rb = Body(crate);
        Assert.True(world.RunUntil(() => rb.IsSleeping, 200, Step));

        world.DestroyImmediate(shelf.GameObject);
        // No step has run since the shelf went, so removing the support must itself wake the
        // crate; otherwise it would hang asleep in mid-air.
        Assert.False(rb.IsSleeping);
        Assert.True(world.RunUntil(() => rb.IsSleeping, 400, Step));
        AssertNear(0.5f, crate.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void Moving_a_body_by_its_node_teleports_it_and_keeps_its_speed()
    {
        using var world = NewWorld();
        var rb = Body(Sphere(world, "ball", Vector3.Zero));
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        world.Step(Step);
        rb.Transform.Position = new Vector3(10, 10, 10);
        world.Step(Step);
        // The jump must not be read as motion: after it the ball gains only one step of its own
        // speed, 1 x 0.02, and its velocity is still exactly 1.
        AssertNear(new Vector3(10.02f, 10, 10), rb.Transform.Position, 1e-4f);
        Assert.Equal(new Vector3(1, 0, 0), rb.Velocity);
    }

    [Fact]
    public void Parts_of_a_figure_fall_together_and_lie_on_the_ground()
    {
        using var world = NewWorld();
        Floor(world);
        var figure = RagdollFigure.Build(world, new Vector3(0, 1.5f, 0));
        figure.Parts[1].AddForce(new Vector3(30, 0, 10), ForceMode.Impulse); // the shot that felled it

        Assert.True(world.RunUntil(() => figure.Parts.All(p => p.IsSleeping), 50 * 10, Step), "the parts never came to rest");

        foreach (var part in figure.Parts)
        {
            var bounds = part.GetComponent<Collider>()!.Bounds;
            // The lower limit tolerates 3 cm of sinking; the upper one fails if any part is left
            // standing or hanging more than 0.6 above the floor.
            Assert.InRange(bounds.Min.Y, -0.03f, 0.6f); // lying on the floor, not sunk into it
        }
        // The parts stay together at their joints, and keep their places in the hierarchy.
        foreach (var joint in figure.Joints)
        {
            // Each anchor is taken to world space through its own body, so the two points coincide
            // while the joint holds and their distance is the gap between the parts.
            var here = joint.Transform.TransformPoint(joint.Anchor);
            var there = joint.ConnectedBody!.Transform.TransformPoint(joint.ConnectedAnchor);
            Assert.True(Vector3.Distance(here, there) < 0.05f, $"{joint.Name} came apart by {Vector3.Distance(here, there)}");
        }
        Assert.Same(figure.Root.Transform, figure.Parts[0].Transform.Parent);
        Assert.Equal("Figure/Pelvis/Torso/Head", figure.Parts[2].Transform.Path);
    }
}
