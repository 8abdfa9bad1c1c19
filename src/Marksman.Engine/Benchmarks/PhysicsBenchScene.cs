/*
 * Fills a world with a reproducible physics load for PhysicsBench to time. Build hangs the ground,
 * obstacles and bodies under one root object, then adds a PhysicsBenchDriver there, whose update
 * casts the rays and re-drops bodies as frames run. The instance returned only forwards the
 * driver's counters, which keep growing from the first frame, so a caller timing part of a run
 * must subtract a reading taken beforehand.
 */
using System.Numerics;

namespace Marksman.Engine.Benchmarks;

/// <summary>
/// The physics bench scene: 200 static colliders (a ground slab and 199 boxes, rocks and posts),
/// 40 rigid bodies that fall, tumble and settle and are dropped again once asleep, and 50 ray casts
/// every frame from a shooter's position into the scene. Physics steps once per 60 Hz frame.
/// </summary>
public sealed class PhysicsBenchScene
{
    public const int StaticColliders = 200;
    public const int RigidBodies = 40;
    public const int RaysPerFrame = 50;

    PhysicsBenchScene(PhysicsBenchDriver driver) => Driver = driver;

    public PhysicsBenchDriver Driver { get; }

    /// <summary>Ray casts made so far, and how many of them struck something.</summary>
    public long RaysCast => Driver.RaysCast;
    public long RayHits => Driver.RayHits;

    public static PhysicsBenchScene Build(World world, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Time.FixedDeltaTime = 1f / 60f;
        // Shapes, places and masses are drawn from this one sequence, so adding or reordering a
        // draw changes what follows it. The driver has its own generator, seeded with seed + 17.
        var rng = new GameRandom(seed);
        var root = new GameObject("PhysicsBench", world);

        var ground = new GameObject("Ground", world);
        ground.Transform.SetParent(root.Transform);
        // Half the slab's thickness of 1 down, which puts its top at y = 0, the level the
        // obstacles are placed against.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(120, 1, 120);

        // Starts at 1 because the ground is already one of the 200: 66 boxes, 67 spheres and 66
        // capsules follow.
        for (int i = 1; i < StaticColliders; i++)
        {
            var go = new GameObject("Static" + i, world);
            go.Transform.SetParent(root.Transform);
            var at = new Vector3(rng.Range(-50f, 50f), 0, rng.Range(-40f, 50f));
            switch (i % 3)
            {
                case 0:
                {
                    var size = new Vector3(rng.Range(1f, 6f), rng.Range(1f, 5f), rng.Range(1f, 6f));
                    go.Transform.Position = at + Vector3.UnitY * (size.Y * 0.5f);
                    go.Transform.Rotation = MathUtil.FromEuler(0, rng.Range(0f, 90f), 0);
                    go.AddComponent<BoxCollider>().Size = size;
                    break;
                }
                case 1:
                {
                    float r = rng.Range(0.4f, 1.5f);
                    // Sinks the sphere by 0.4 of its radius: with r = 1 it spans y = -0.4 to 1.6.
                    go.Transform.Position = at + Vector3.UnitY * (r * 0.6f);
                    go.AddComponent<SphereCollider>().Radius = r;
                    break;
                }
                default:
                {
                    float h = rng.Range(2f, 6f);
                    go.Transform.Position = at + Vector3.UnitY * (h * 0.5f);
                    var c = go.AddComponent<CapsuleCollider>();
                    c.Radius = rng.Range(0.2f, 0.6f);
                    c.Height = h;
                    break;
                }
            }
        }

        var bodies = new List<Rigidbody>();
        for (int i = 0; i < RigidBodies; i++)
        {
            var go = new GameObject("Body" + i, world);
            go.Transform.SetParent(root.Transform);
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>().Size = new Vector3(rng.Range(0.5f, 1.2f), rng.Range(0.5f, 1.2f), rng.Range(0.5f, 1.2f)); break;
                case 1: go.AddComponent<SphereCollider>().Radius = rng.Range(0.25f, 0.6f); break;
                default: { var c = go.AddComponent<CapsuleCollider>(); c.Radius = 0.25f; c.Height = rng.Range(1f, 1.8f); break; }
            }
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = rng.Range(1f, 20f);
            bodies.Add(rb);
        }

        // The driver keeps this same list, and Drop gives each body its first position and
        // velocity before any frame runs; without it they would start unplaced, on top of each
        // other.
        var driver = root.AddComponent(new PhysicsBenchDriver(bodies, seed));
        foreach (var rb in bodies) driver.Drop(rb);
        return new PhysicsBenchScene(driver);
    }
}
