/*
 * Checks which objects hear about triggers and collisions, how often, and with what data. A
 * Listener component writes each call down as text, so a test can run the world for a while and
 * compare the whole list, order and repeats included. Other tests cover a struck child collider
 * and a callback that throws.
 */
using System.Numerics;
using Marksman.Engine;
using static Marksman.Engine.Tests.Physics.PhysicsScene;

namespace Marksman.Engine.Tests.Physics;

public class CallbackTests
{
    /// <summary>
    /// Keeps the calls in the order they arrive, named after the other collider, while
    /// LastCollision holds just the latest one.
    /// </summary>
    sealed class Listener : Component
    {
        public readonly List<string> Calls = [];
        public Collision? LastCollision;
        protected internal override void OnTriggerEnter(Collider other) => Calls.Add("enter " + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Calls.Add("exit " + other.Name);
        protected internal override void OnCollisionEnter(Collision collision)
        {
            Calls.Add("hit " + collision.Collider.Name);
            LastCollision = collision;
        }
    }

    [Fact]
    public void A_body_passing_through_a_trigger_reports_entering_and_leaving_to_both_sides()
    {
        using var world = NewWorld();
        // The zone spans x from -1 to 1. A ball of radius 0.25 moving at 4 from x = -4 touches it
        // after about 0.69 s and is clear after about 1.31 s. The checks at 0.5, 1 and 2.5 s fall
        // before, inside and after.
        var zone = Box(world, "zone", Vector3.Zero, new Vector3(2, 2, 2));
        zone.IsTrigger = true;
        var zoneListener = zone.GameObject.AddComponent<Listener>();
        var ball = Sphere(world, "ball", new Vector3(-4, 0, 0), 0.25f);
        var rb = Body(ball);
        // Gravity would pull the ball off its straight line and upset the timing and the speed
        // check.
        rb.UseGravity = false;
        rb.Velocity = new Vector3(4, 0, 0);
        var ballListener = ball.GameObject.AddComponent<Listener>();

        Run(world, 0.5f);
        Assert.Empty(zoneListener.Calls);
        Run(world, 0.5f);
        Assert.Equal(["enter ball"], zoneListener.Calls);
        Assert.Equal(["enter zone"], ballListener.Calls);
        Run(world, 1.5f);
        Assert.Equal(["enter ball", "exit ball"], zoneListener.Calls);
        Assert.Equal(["enter zone", "exit zone"], ballListener.Calls);
        // The trigger did not slow the ball.
        AssertNear(4f, rb.Velocity.X, 1e-3f);
    }

    [Fact]
    public void Two_static_colliders_in_a_trigger_report_nothing()
    {
        using var world = NewWorld();
        var zone = Box(world, "zone", Vector3.Zero, new Vector3(4, 4, 4));
        zone.IsTrigger = true;
        var listener = zone.GameObject.AddComponent<Listener>();
        // The wall sits in the middle of the zone, so the two do overlap; what is missing is a
        // body on either one.
        Box(world, "wall", Vector3.Zero);
        Run(world, 0.2f);
        Assert.Empty(listener.Calls);
    }

    [Fact]
    public void A_body_landing_on_the_floor_reports_one_collision_with_a_normal_pointing_at_it()
    {
        using var world = NewWorld();
        var floor = Floor(world);
        var floorListener = floor.GameObject.AddComponent<Listener>();
        var crate = Box(world, "crate", new Vector3(0, 2, 0));
        Body(crate);
        var crateListener = crate.GameObject.AddComponent<Listener>();

        Run(world, 3f);

        // The crate goes on lying on the floor after it lands, so a single entry also shows that
        // lasting contact does not repeat the call.
        Assert.Equal(["hit Floor"], crateListener.Calls);
        Assert.Equal(["hit crate"], floorListener.Calls);
        var hit = crateListener.LastCollision!;
        Assert.Same(floor, hit.Collider);
        Assert.True(hit.ContactCount >= 1);
        Assert.All(hit.Contacts, c => AssertNear(Vector3.UnitY, c.Normal, 1e-3f));
        // Each side gets the normal that points at itself: up for the crate, down for the floor.
        Assert.All(floorListener.LastCollision!.Contacts, c => AssertNear(-Vector3.UnitY, c.Normal, 1e-3f));
        Assert.True(hit.RelativeVelocity.Y > 4f, $"relative velocity {hit.RelativeVelocity}"); // the floor rushes up at the crate
    }

    [Fact]
    public void A_callback_reaches_the_body_object_when_a_child_collider_is_struck()
    {
        using var world = NewWorld();
        Floor(world);
        var enemy = new GameObject("Enemy", world);
        enemy.Transform.Position = new Vector3(0, 1, 0);
        // The listener and the body sit on the parent, and the foot has neither. The foot's
        // underside is 0.6 below the parent's centre, at a height of 0.4 to begin with.
        var listener = enemy.AddComponent<Listener>();
        Body(enemy.AddComponent<SphereCollider>());
        var foot = new GameObject("Foot", world);
        foot.Transform.SetParent(enemy.Transform, false);
        foot.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        foot.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.2f, 0.3f);

        Run(world, 1f);

        // Looks for the entry rather than an exact list, because the body carries two colliders
        // and the number of calls is not the point.
        Assert.Contains("hit Floor", listener.Calls);
    }

    [Fact]
    public void A_failing_callback_is_reported_and_the_step_goes_on()
    {
        using var world = NewWorld();
        // Must come before the run: it announces the exception that the floor's Thrower will raise
        // on landing.
        Faults.Expect<InvalidOperationException>("boom");
        Floor(world).GameObject.AddComponent<Thrower>();
        var rb = Body(Box(world, "crate", new Vector3(0, 1, 0)));

        Run(world, 3f);

        Assert.Single(Faults.Expected);
        // The crate can only fall asleep if the steps after the exception still brought it to
        // rest.
        Assert.True(rb.IsSleeping);
    }

    sealed class Thrower : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
