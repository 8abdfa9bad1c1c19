/*
 * Drives a CharacterController over simple scenes and checks where it ends up, whether it is
 * grounded and which sides it touched. Some tests call Move directly with a fixed displacement, so
 * the distance is exact. Others attach a Walker, which calls SimpleMove at a set speed on each
 * update while the world runs. Expected positions follow from the controller's size: radius 0.5
 * and half height 1.
 */
using System.Numerics;
using Marksman.Engine;
using static Marksman.Engine.Tests.Physics.PhysicsScene;

namespace Marksman.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>A standard controller (height 2, radius 0.5) whose feet are at <paramref name="feet"/>.</summary>
    static CharacterController Character(World world, Vector3 feet)
    {
        var go = new GameObject("Character", world);
        // The object's origin is the middle of the controller, 1 above the feet, so standing on
        // the floor reads as y = 1 throughout these tests.
        go.Transform.Position = feet + Vector3.UnitY;
        return go.AddComponent<CharacterController>();
    }

    sealed class Walker : Component
    {
        public Vector3 Speed;
        public CharacterController? Controller;
        protected internal override void OnUpdate() => Controller!.SimpleMove(Speed);
    }

    static Walker Walk(CharacterController cc, Vector3 speed)
    {
        var w = cc.GameObject.AddComponent<Walker>();
        // Set before the next step, because OnUpdate uses the controller without a null check.
        w.Controller = cc;
        w.Speed = speed;
        return w;
    }

    [Fact]
    public void A_character_falls_onto_the_floor_and_is_grounded_there()
    {
        using var world = NewWorld();
        Floor(world);
        var cc = Character(world, new Vector3(0, 3, 0));
        // The speed is zero but the walker is still needed, as it makes the SimpleMove call on
        // each update.
        Walk(cc, Vector3.Zero);

        world.Step(Step);
        Assert.False(cc.IsGrounded);

        Run(world, 2f);

        Assert.True(cc.IsGrounded);
        Assert.True(cc.CollisionFlags.HasFlag(CollisionFlags.Below));
        AssertNear(1f, cc.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void Walking_into_a_wall_at_an_angle_slides_along_it()
    {
        using var world = NewWorld();
        Floor(world);
        Box(world, "wall", new Vector3(2, 1.5f, 0), new Vector3(1, 3, 20)); // face at x = 1.5
        var cc = Character(world, Vector3.Zero);

        var flags = CollisionFlags.None;
        for (int i = 0; i < 50; i++)
        {
            // Each call reports only its own contacts, so they are gathered over the loop. The
            // small downward part keeps the character pressed to the floor, which the grounded
            // check at the end relies on.
            flags |= cc.Move(new Vector3(0.1f, -0.05f, 0.1f));
            world.Step(Step);
        }

        var p = cc.Transform.Position;
        AssertNear(1.0f, p.X, 0.02f);   // the radius short of the wall face
        AssertNear(5.0f, p.Z, 0.05f);   // the whole of the motion along the wall
        AssertNear(1.0f, p.Y, 0.02f);
        Assert.True(flags.HasFlag(CollisionFlags.Sides));
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.6f, false)]
    public void A_character_steps_up_ledges_no_higher_than_its_step_offset(float ledge, bool climbs)
    {
        using var world = NewWorld();
        Floor(world);
        Box(world, "ledge", new Vector3(0, ledge / 2, 5), new Vector3(10, ledge, 6)); // starts at z = 2
        var cc = Character(world, Vector3.Zero);
        // At speed 2 for 2.5 s the character would cover 5 units, well past the ledge's front at z
        // = 2. If blocked, it stops a radius short, at 1.5.
        Walk(cc, new Vector3(0, 0, 2f));

        Run(world, 2.5f);

        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 3f, $"stopped at {p}");
            AssertNear(1f + ledge, p.Y, 0.03f);
        }
        else
        {
            AssertNear(1.5f, p.Z, 0.03f);
            AssertNear(1f, p.Y, 0.03f);
        }
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void A_character_walks_up_gentle_slopes_but_not_steep_ones(float degrees, bool climbs)
    {
        using var world = NewWorld();
        Floor(world);
        // A long ramp rising toward +z from z = 2.
        float rad = degrees * MathUtil.Deg2Rad;
        var length = 20f;
        // Puts the near end of the ramp's top surface at y = 0, z = 2: from there go half the
        // length up the slope, then half the thickness down into the box. At 20 degrees the centre
        // is about (0, 2.95, 11.57).
        var center = new Vector3(0, MathF.Sin(rad) * length / 2 - MathF.Cos(rad) * 0.5f, 2 + MathF.Cos(rad) * length / 2 + MathF.Sin(rad) * 0.5f);
        // The pitch is negative because a positive turn about x would tip the +z end down.
        Box(world, "ramp", center, new Vector3(10, 1, length), MathUtil.FromEuler(-degrees, 0, 0));
        var cc = Character(world, Vector3.Zero);
        Walk(cc, new Vector3(0, 0, 3f));

        Run(world, 3f);

        // Height of the feet. In 3 s at speed 3 the character could get about 7 past the ramp's
        // foot, a climb of some 2.5 at 20 degrees, so 1.5 leaves room for losses.
        float y = cc.Transform.Position.Y - 1f;
        if (climbs) Assert.True(y > 1.5f, $"only reached {y}");
        else Assert.True(y < 0.5f, $"climbed to {y}");
    }

    [Fact]
    public void A_character_ignores_its_own_hit_zones_and_triggers()
    {
        using var world = NewWorld();
        Floor(world);
        var cc = Character(world, Vector3.Zero);
        var head = new GameObject("Head", world);
        head.Transform.SetParent(cc.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        // The head reaches 2.1, just above the controller's own top at 2, so it is a separate
        // obstacle if not ignored.
        head.AddComponent<SphereCollider>().Radius = 0.3f;
        var zone = Box(world, "zone", new Vector3(0, 1, 3), new Vector3(4, 2, 2));
        zone.IsTrigger = true;

        // The way leads right through the zone, which spans z from 2 to 4. Forty moves of 0.1
        // reach z = 4 only if nothing holds the character back.
        for (int i = 0; i < 40; i++) cc.Move(new Vector3(0, -0.01f, 0.1f));

        AssertNear(new Vector3(0, 1, 4), cc.Transform.Position, 0.02f);
    }

    [Fact]
    public void A_low_ceiling_stops_a_rise_and_says_so()
    {
        using var world = NewWorld();
        Floor(world);
        Box(world, "ceiling", new Vector3(0, 3, 0), new Vector3(4, 1, 4)); // underside at 2.5
        var cc = Character(world, Vector3.Zero);

        var flags = cc.Move(new Vector3(0, 2, 0));

        Assert.True(flags.HasFlag(CollisionFlags.Above));
        // The top of the character starts at 2 and meets the ceiling at 2.5, so the centre rises
        // by 0.5 of the 2 asked for.
        AssertNear(1.5f, cc.Transform.Position.Y, 0.02f);
        Assert.False(cc.IsGrounded);
    }
}
