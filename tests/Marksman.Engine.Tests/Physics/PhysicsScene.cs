/*
 * Builds worlds, colliders and bodies for the physics tests, steps them, and compares results
 * within a tolerance. NewWorld sets the fixed time step that Run relies on, so worlds stepped with
 * Run should come from it. The shape builders return the collider, which can then be passed to
 * Body to make it fall or to an ignore rule.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    public const float Step = 1f / 50f;

    public static World NewWorld()
    {
        var world = TestWorld.New();
        // Matches the frame length used by Run, so one frame carries one physics step and results
        // do not depend on leftover time.
        world.Time.FixedDeltaTime = Step;
        return world;
    }

    /// <summary>A 40 × 40 slab whose top face is at y = <paramref name="top"/>.</summary>
    public static BoxCollider Floor(World world, float top = 0f)
    {
        var go = new GameObject("Floor", world);
        // The slab is 1 thick and placed by its centre, hence half a unit below the wanted top. It
        // covers x and z from -20 to 20.
        go.Transform.Position = new Vector3(0, top - 0.5f, 0);
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(40, 1, 40);
        return c;
    }

    public static BoxCollider Box(World world, string name, Vector3 position, Vector3? size = null, Quaternion? rotation = null, int layer = 0)
    {
        var go = new GameObject(name, world) { Layer = layer };
        go.Transform.Position = position;
        // A rotation or size left null keeps the component's own default, which tests rely on as a
        // unit cube.
        if (rotation is { } r) go.Transform.Rotation = r;
        var c = go.AddComponent<BoxCollider>();
        if (size is { } s) c.Size = s;
        return c;
    }

    public static SphereCollider Sphere(World world, string name, Vector3 position, float radius = 0.5f, int layer = 0)
    {
        var go = new GameObject(name, world) { Layer = layer };
        go.Transform.Position = position;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        return c;
    }

    public static CapsuleCollider Capsule(World world, string name, Vector3 position, float radius, float height, CapsuleDirection direction = CapsuleDirection.Y)
    {
        var go = new GameObject(name, world);
        go.Transform.Position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        // Height runs from tip to tip, caps included: radius 0.5 and height 2 put the tips 1 from
        // the centre.
        c.Height = height;
        c.Direction = direction;
        return c;
    }

    /// <summary>A terrain 20 × 20 from <paramref name="corner"/> whose height is <paramref name="height"/>(x, z) in local units.</summary>
    public static TerrainCollider Terrain(World world, Vector3 corner, Func<float, float, float> height, int points = 21)
    {
        var go = new GameObject("Terrain", world);
        go.Transform.Position = corner;
        var t = go.AddComponent<TerrainCollider>();
        var h = new float[points, points];
        // Points are fence posts: 21 of them make 20 cells of 1 unit. At least 2 are needed, or
        // this divides by zero.
        float cell = 20f / (points - 1);
        for (int x = 0; x < points; x++)
            for (int z = 0; z < points; z++)
                h[x, z] = height(x * cell, z * cell);
        t.SetHeights(h, 20, 20);
        return t;
    }

    public static Rigidbody Body(Collider c, float mass = 1f)
    {
        // The body goes on the collider's own object, so the collider has to exist first.
        var rb = c.GameObject.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>Steps whole frames of one fixed step each.</summary>
    public static void Run(World world, float seconds)
    {
        // Rounded, because the float division can land just under a whole number and a plain cast
        // would then lose a frame.
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++) world.Step(Step);
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        // A NaN distance makes the comparison false, so a broken result fails here instead of
        // slipping through.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }

    public static void AssertNear(float expected, float actual, float tolerance)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }
}
