using System.Diagnostics;
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// A fallen soldier's ragdoll let go from the standing pose on a flat floor, turned and tipped by a
/// seed, and followed until it rests: how long it took, where it lies and how well its joints held.
/// The bench times its physics steps; the tests hold its rest to the figures it has always had.
/// </summary>
public static class RagdollDrop
{
    public readonly record struct Rest(
        double Seconds, Vector3 Hips, float HeadHeight, float Spread, float WidestJointGap, double[] StepMicros)
    {
        /// <summary>False when some limb still moved at the end of the time allowed.</summary>
        public bool Rested => Seconds >= 0;
    }

    public static Rest Run(int seed, float maxSeconds = 6f)
    {
        var world = new World(seed) { Store = KeyValueStore.InMemory() };
        try
        {
            world.MakeCurrent();
            var floor = new GameObject("Floor", world) { Layer = MissionLayers.Ground };
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            var random = new Random(seed);
            float yaw = (float)(random.NextDouble() * 2 * Math.PI);
            float pitch = (float)(random.NextDouble() * 0.3 - 0.15), roll = (float)(random.NextDouble() * 0.3 - 0.15);
            var ragdoll = RagdollTemplate.Create(SoldierLook.Of("snow"))
                .Instantiate(world, Vector3.Zero, Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll));
            // The rifle is a body of its own that rests apart; the soldier is the rest.
            var limbs = ragdoll.GetComponentsInChildren<Rigidbody>().Where(b => b.Name != SoldierRig.Rifle).ToList();
            var joints = ragdoll.GetComponentsInChildren<BallJoint>();

            var steps = new List<double>();
            var sw = new Stopwatch();
            double rested = -1;
            float gap = 0;
            int frames = (int)(maxSeconds * 60);
            for (int i = 0; i < frames && rested < 0; i++)
            {
                sw.Restart();
                world.Step(1f / 60f);
                double us = sw.Elapsed.TotalMicroseconds;
                if (world.Physics.AwakeBodyCount > 0) steps.Add(us);
                foreach (var j in joints)
                    gap = MathF.Max(gap, Vector3.Distance(j.Transform.TransformPoint(j.Anchor), j.ConnectedBody!.Transform.TransformPoint(j.ConnectedAnchor)));
                if (limbs.All(b => b.IsSleeping)) rested = world.Time.Time;
            }
            var hips = ragdoll.Transform.Find(SoldierRig.Hips)!.Position;
            float head = ragdoll.Transform.Find(SoldierRig.Head)!.Position.Y;
            float spread = limbs.Max(b => Vector3.Distance(b.Transform.Position, hips));
            return new Rest(rested, hips, head, spread, gap, [.. steps]);
        }
        finally
        {
            world.Dispose();
        }
    }
}
