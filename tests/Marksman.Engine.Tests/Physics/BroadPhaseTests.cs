/*
 * Checks the tree that the physics world uses to find colliders, from two sides: its answers and
 * the work it does. Answers are compared with a plain scan of a list kept by the test, through
 * random adds, moves and removals. Work is read from counters: tree height, leaves visited by the
 * last ray, and how often a collider was put back into the tree.
 */
using System.Numerics;
using Marksman.Engine;
using static Marksman.Engine.Tests.Physics.PhysicsScene;

namespace Marksman.Engine.Tests.Physics;

public class BroadPhaseTests
{
    [Fact]
    public void The_tree_answers_like_a_scan_of_every_collider_through_adds_moves_and_removals()
    {
        using var world = NewWorld();
        var rng = new Random(7);
        var live = new List<Collider>();
        Vector3 RandomPoint() => new((float)rng.NextDouble() * 60 - 30, (float)rng.NextDouble() * 10, (float)rng.NextDouble() * 60 - 30);
        for (int round = 0; round < 20; round++)
        {
            for (int i = 0; i < 40; i++)
                live.Add(i % 2 == 0 ? Box(world, "b", RandomPoint(), new Vector3(1 + (float)rng.NextDouble() * 3)) : Sphere(world, "s", RandomPoint(), 0.3f + (float)rng.NextDouble()));
            for (int i = 0; i < 15; i++) live[rng.Next(live.Count)].Transform.Position = RandomPoint();
            for (int i = 0; i < 10; i++)
            {
                int k = rng.Next(live.Count);
                // The collider must leave the world and the list together, or the scan and the
                // tree would be answering about different scenes.
                world.DestroyImmediate(live[k].GameObject);
                live.RemoveAt(k);
            }
            // This test runs no steps, so the positions set by hand are passed on here, before the
            // tree is validated.
            world.Physics.SyncTransforms();
            world.Physics.ValidateTree();

            for (int ray = 0; ray < 20; ray++)
            {
                // Rays start 20 to 30 up and aim at a point between 0 and 10, so they slant down
                // through the crowd.
                var origin = RandomPoint() + new Vector3(0, 20, 0);
                var dir = RandomPoint() - origin;
                // Compared as sets, since the order of the hits is not what is being tested.
                var fromTree = world.Physics.RaycastAll(origin, dir, 200f).Select(h => h.Collider).ToHashSet();
                var fromScan = live.Where(c => c.Raycast(new Ray(origin, dir), out _, 200f)).ToHashSet();
                Assert.Equal(fromScan, fromTree);
            }
        }
        // Each round adds 40 and removes 10, so 20 rounds leave 600. Log2 of that rounds up to 10,
        // which allows a height of up to 22.
        Assert.Equal(live.Count, world.Physics.ColliderCount);
        // A balanced tree of n leaves is about log2(n) deep; allow some slack.
        Assert.InRange(world.Physics.TreeHeight, 1, 2 * (int)Math.Ceiling(Math.Log2(live.Count)) + 2);
    }

    [Fact]
    public void A_short_ray_in_a_crowded_scene_looks_at_a_handful_of_colliders()
    {
        using var world = NewWorld();
        for (int x = 0; x < 100; x++)
            for (int z = 0; z < 100; z++)
                Box(world, "post", new Vector3(x * 3, 0.5f, z * 3), new Vector3(0.5f, 1, 0.5f));

        Assert.True(world.Physics.Raycast(new Vector3(150, 5, 150), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(new Vector3(150, 1, 150), hit.Point);
        // Out of 10,000 posts. The counter covers the last ray, so it is read before the next one
        // is cast.
        Assert.InRange(world.Physics.LastRayLeafVisits, 1, 8);

        // A long ray along a row stops its walk at the first post.
        Assert.True(world.Physics.Raycast(new Vector3(-5, 0.5f, 30), Vector3.UnitX, out hit, 1000f));
        // The first post in the row is centred on x = 0 and is 0.5 wide, so its face at -0.25 is
        // 4.75 from the start at -5.
        AssertNear(4.75f, hit.Distance, 1e-4f);
        Assert.InRange(world.Physics.LastRayLeafVisits, 1, 8);
    }

    [Fact]
    public void Static_colliders_stay_put_in_the_tree_while_bodies_move_among_them()
    {
        using var world = NewWorld();
        Floor(world);
        var statics = new List<Collider>();
        // Integer division makes rows of ten, 3 apart: crate 23 stands at x = -6, z = -9.
        for (int i = 0; i < 50; i++) statics.Add(Box(world, "crate", new Vector3(i % 10 * 3 - 15, 0.5f, i / 10 * 3 - 15)));
        var ball = Sphere(world, "ball", new Vector3(0.5f, 6, 0.5f), 0.3f);
        var rb = Body(ball);
        rb.Velocity = new Vector3(2, 0, 1);

        Run(world, 3f);

        Assert.All(statics, c => Assert.Equal(0, c.reinsertions));
        Assert.True(ball.reinsertions > 0);

        // Moving a static collider by hand re-inserts it; from then on it keeps some room to move.
        statics[0].Transform.Position += new Vector3(0, 0, 40);
        Run(world, 0.5f);
        Assert.Equal(1, statics[0].reinsertions);
        for (int i = 0; i < 5; i++)
        {
            statics[0].Transform.Position += new Vector3(0.01f, 0, 0);
            world.Step(Step);
        }
        // Five nudges of 0.01 with a step after each cost one re-insertion between them; the other
        // four fitted in the room already given.
        Assert.Equal(2, statics[0].reinsertions);
        Assert.True(world.Physics.Raycast(statics[0].Transform.Position + Vector3.UnitY * 5, -Vector3.UnitY, out var hit));
        Assert.Same(statics[0], hit.Collider);
    }
}
