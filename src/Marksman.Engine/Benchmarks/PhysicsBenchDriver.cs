using System.Numerics;

namespace Marksman.Engine.Benchmarks;

/// <summary>Keeps the bench scene busy: re-drops bodies that fell asleep and casts the frame's rays.</summary>
public sealed class PhysicsBenchDriver : Component
{
    readonly List<Rigidbody> bodies;
    readonly GameRandom rng;
    readonly Vector3 muzzle = new(0, 2f, -58f);
    float dropClock;

    internal PhysicsBenchDriver(List<Rigidbody> bodies, int seed)
    {
        this.bodies = bodies;
        rng = new GameRandom(seed + 17);
    }

    public long RaysCast { get; private set; }
    public long RayHits { get; private set; }

    internal void Drop(Rigidbody rb)
    {
        rb.Position = new Vector3(rng.Range(-45f, 45f), rng.Range(4f, 14f), rng.Range(-35f, 45f));
        rb.Rotation = MathUtil.FromEuler(rng.Range(0f, 360f), rng.Range(0f, 360f), rng.Range(0f, 360f));
        rb.Velocity = new Vector3(rng.Range(-2f, 2f), 0, rng.Range(-2f, 2f));
        rb.AngularVelocity = new Vector3(rng.Range(-3f, 3f), rng.Range(-3f, 3f), rng.Range(-3f, 3f));
    }

    protected internal override void OnUpdate()
    {
        // One sleeper goes back up every quarter second, so the scene never settles for good;
        // anything that rolled off the edge comes back at once.
        dropClock += Time.DeltaTime;
        bool due = dropClock >= 0.25f;
        if (due) dropClock = 0;
        foreach (var rb in bodies)
        {
            if (rb.Position.Y < -20f) Drop(rb);
            else if (due && rb.IsSleeping) { Drop(rb); due = false; }
        }

        var physics = World.Physics;
        for (int i = 0; i < PhysicsBenchScene.RaysPerFrame; i++)
        {
            var target = new Vector3(rng.Range(-50f, 50f), rng.Range(0f, 6f), rng.Range(-40f, 50f));
            RaysCast++;
            if (physics.Raycast(muzzle, target - muzzle, out _, 200f)) RayHits++;
        }
    }
}
