using System.Numerics;
using Marksman.Engine;
using static Marksman.Engine.Tests.Physics.PhysicsScene;

namespace Marksman.Engine.Tests.Physics;

/// <summary>
/// Colliders under a <see cref="ColliderCluster"/> are placed only when something looks at them;
/// every query must answer exactly as if they had been placed after each move.
/// </summary>
public class ColliderClusterTests
{
    /// <summary>A figure of three limbs (box, sphere, capsule) under one root, moved by a seed.</summary>
    sealed class Figure
    {
        public readonly GameObject Root;
        public readonly Transform[] Limbs;
        readonly Random random;

        public Figure(World world, int seed, bool clustered)
        {
            random = new Random(seed);
            Root = new GameObject("Figure", world);
            var chest = Limb("Chest", new Vector3(0, 1.2f, 0));
            chest.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.5f, 0.25f);
            var head = Limb("Head", new Vector3(0, 1.7f, 0));
            head.AddComponent<SphereCollider>().Radius = 0.15f;
            var arm = Limb("Arm", new Vector3(0.3f, 1.3f, 0));
            var c = arm.AddComponent<CapsuleCollider>();
            c.Radius = 0.06f;
            c.Height = 0.6f;
            c.Center = new Vector3(0, -0.3f, 0);
            Limbs = [chest.Transform, head.Transform, arm.Transform];
            if (clustered)
            {
                var k = Root.AddComponent<ColliderCluster>();
                k.Center = new Vector3(0, 1f, 0);
                k.Radius = 1.2f;
            }
        }

        GameObject Limb(string name, Vector3 at)
        {
            var go = new GameObject(name, Root.World);
            go.Transform.SetParent(Root.Transform, false);
            go.Transform.LocalPosition = at;
            return go;
        }

        /// <summary>A new pose: the root walks a little, each limb sways and turns.</summary>
        public void Move()
        {
            Root.Transform.Position += new Vector3(Next(0.05f), 0, Next(0.05f));
            Root.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Next(0.3f), 0, 0) * Root.Transform.Rotation;
            foreach (var limb in Limbs)
            {
                limb.LocalPosition += new Vector3(Next(0.01f), Next(0.01f), Next(0.01f));
                limb.LocalRotation = Quaternion.CreateFromYawPitchRoll(Next(0.4f), Next(0.4f), Next(0.4f));
            }
        }

        public float Next(float spread) => (float)(random.NextDouble() * 2 - 1) * spread;
    }

    /// <summary>What a volley of queries at the figure found, in a form two worlds can be held against.</summary>
    static List<string> Volley(World world, Figure figure, Random aim)
    {
        var seen = new List<string>();
        var at = figure.Root.Transform.Position;
        for (int i = 0; i < 40; i++)
        {
            var target = at + new Vector3(R(aim, 0.4f), 1.3f + R(aim, 0.6f), R(aim, 0.4f));
            var origin = target + Vector3.Normalize(new Vector3(R(aim, 1), R(aim, 0.3f), R(aim, 1))) * 6f;
            if (world.Physics.Raycast(origin, target - origin, out var hit, 20f))
                seen.Add($"ray {hit.Collider!.Name} {Bits(hit.Point)} {Bits(hit.Normal)} {BitConverter.SingleToInt32Bits(hit.Distance)}");
            else seen.Add("ray miss");
            if (world.Physics.SphereCast(origin, 0.05f, target - origin, out var swept, 20f))
                seen.Add($"sweep {swept.Collider!.Name} {BitConverter.SingleToInt32Bits(swept.Distance)}");
            var names = world.Physics.OverlapSphere(target, 0.2f).Select(c => c.Name).Order();
            seen.Add("overlap " + string.Join(",", names));
            seen.Add("check " + world.Physics.CheckSphere(target, 0.1f));
        }
        return seen;
    }

    static float R(Random r, float spread) => (float)(r.NextDouble() * 2 - 1) * spread;
    static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X)},{BitConverter.SingleToInt32Bits(v.Y)},{BitConverter.SingleToInt32Bits(v.Z)}";

    [Fact]
    public void Queries_at_a_moving_figure_find_the_same_limbs_at_the_same_points_as_with_every_limb_placed_each_step()
    {
        using var lazy = NewWorld();
        using var eager = NewWorld();
        var a = new Figure(lazy, 7, clustered: true);
        var b = new Figure(eager, 7, clustered: false);
        lazy.Step(Step);
        eager.Step(Step);
        Assert.Equal(3, a.Root.GetComponent<ColliderCluster>()!.MemberCount);
        var aimA = new Random(11);
        var aimB = new Random(11);
        int hits = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            a.Move();
            b.Move();
            lazy.Step(Step);
            eager.Step(Step);
            // Some frames look at once, some after another move (the limbs stale since the last step).
            if (frame % 3 == 1) { a.Move(); b.Move(); }
            var seenA = Volley(lazy, a, aimA);
            var seenB = Volley(eager, b, aimB);
            Assert.Equal(seenB, seenA);
            hits += seenA.Count(s => s.StartsWith("ray ") && s != "ray miss");
        }
        Assert.True(hits > 1000, $"only {hits} rays struck the figure");
    }

    [Fact]
    public void A_body_falling_on_a_clustered_limb_lands_on_it()
    {
        using var world = NewWorld();
        Floor(world);
        var figure = new Figure(world, 3, clustered: true);
        world.Step(Step);
        var head = figure.Limbs[1];
        head.LocalRotation = Quaternion.Identity;
        var ball = Sphere(world, "Ball", head.Position + new Vector3(0, 1f, 0), 0.1f);
        Body(ball);
        Run(world, 2f);
        // The head's sphere is 0.15 across from its centre: the ball lies on top, not on the floor.
        Assert.InRange(ball.Transform.Position.Y, head.Position.Y + 0.2f, head.Position.Y + 0.3f);
    }

    [Fact]
    public void Colliders_join_and_leave_a_cluster_as_it_and_they_come_and_go()
    {
        using var world = NewWorld();
        var figure = new Figure(world, 5, clustered: false);
        world.Step(Step);
        // A cluster added later takes the colliders already there; one with a body of its own and a trigger stay out.
        var rifle = new GameObject("Rifle", world);
        rifle.Transform.SetParent(figure.Root.Transform, false);
        rifle.Transform.LocalPosition = new Vector3(0, 1, 0.5f);
        rifle.AddComponent<BoxCollider>();
        rifle.AddComponent<Rigidbody>().IsKinematic = true;
        var sense = new GameObject("Sense", world);
        sense.Transform.SetParent(figure.Root.Transform, false);
        sense.AddComponent<SphereCollider>().IsTrigger = true;
        var cluster = figure.Root.AddComponent<ColliderCluster>();
        cluster.Center = new Vector3(0, 1, 0);
        cluster.Radius = 1.2f;
        Assert.Equal(3, cluster.MemberCount);

        var head = figure.Limbs[1];
        void HeadIsStruck()
        {
            figure.Move();
            var p = head.Position;
            Assert.True(world.Physics.Raycast(p + new Vector3(0, 0, -5), Vector3.UnitZ, out var hit, 10f));
            Assert.Same(head.GameObject, hit.Collider!.GameObject);
        }
        HeadIsStruck();

        // A limb taken out of the figure is placed on its own again.
        head.SetParent(null);
        Assert.Equal(2, cluster.MemberCount);
        head.Position += new Vector3(5, 0, 0);
        HeadIsStruck();
        // Back inside the box before it joins again: the box must hold its members.
        head.Position = figure.Root.Transform.TransformPoint(new Vector3(0, 1.7f, 0));
        head.SetParent(figure.Root.Transform);
        Assert.Equal(3, cluster.MemberCount);
        HeadIsStruck();

        // Switched off, the cluster lets its colliders go back to their own boxes.
        cluster.Enabled = false;
        Assert.Equal(0, cluster.MemberCount);
        HeadIsStruck();
        cluster.Enabled = true;
        Assert.Equal(3, cluster.MemberCount);

        // A collider that leaves the world leaves the cluster.
        head.GameObject.SetActive(false);
        Assert.Equal(2, cluster.MemberCount);
        world.Physics.ValidateTree();
    }
}
