using System.Numerics;
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Scenes;

/// <summary>
/// How a ragdoll falls and comes to rest, over many drops from the standing pose. A single fall is
/// chaotic (the smallest change in the arithmetic sends a limb elsewhere), so the drops are held to
/// the averages they have always had; a softer solver, an early or late sleep, limbs sinking or
/// joints coming apart all move them well past these margins.
/// </summary>
public class RagdollRestTests
{
    // Averages of 200 drops (seeds 1000 to 1199) with the physics as first written.
    const double RestSeconds = 2.38, HipsHeight = 0.197, HeadHeight = 0.213, Spread = 0.638, JointGapMm = 18.4;

    [Fact]
    public void Ragdolls_fall_and_rest_as_they_always_have()
    {
        var drops = Enumerable.Range(1000, 64).Select(seed => RagdollDrop.Run(seed)).ToList();

        // A few falls end balanced on an elbow for longer than the six seconds allowed.
        Assert.True(drops.Count(d => d.Rested) >= 60, $"only {drops.Count(d => d.Rested)} of 64 came to rest");
        Assert.All(drops, d =>
        {
            Assert.InRange(d.Hips.Y, 0.08f, 0.35f); // lying on the floor, not sunk into it nor standing
            Assert.InRange(d.HeadHeight, 0.05f, 1.0f);
            Assert.InRange(d.Spread, 0.45f, 0.95f); // limbs neither folded into the hips nor flung off
            Assert.InRange(d.WidestJointGap, 0f, 0.06f);
        });
        var rested = drops.Where(d => d.Rested).ToList();
        Assert.All(rested, d => Assert.InRange(d.Seconds, 1.0, 6.0));
        Assert.InRange(rested.Average(d => d.Seconds), RestSeconds - 0.3, RestSeconds + 0.3);
        Assert.InRange(drops.Average(d => d.Hips.Y), HipsHeight - 0.02, HipsHeight + 0.02);
        Assert.InRange(drops.Average(d => d.HeadHeight), HeadHeight - 0.035, HeadHeight + 0.035);
        Assert.InRange(drops.Average(d => d.Spread), Spread - 0.03, Spread + 0.03);
        Assert.InRange(drops.Average(d => d.WidestJointGap * 1000), JointGapMm - 3, JointGapMm + 3);
    }

    [Fact]
    public void A_ragdoll_taken_again_from_the_pool_is_joined_as_a_new_one_and_falls_to_rest()
    {
        using var game = new TestGame();
        var floor = new GameObject("Floor", game.World) { Layer = MissionLayers.Ground };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var template = RagdollTemplate.Create(SoldierLook.Of("town"));
        var fresh = template.Instantiate(game.World, new Vector3(20, 0, 20), Quaternion.Identity);
        var anchors = fresh.GetComponentsInChildren<BallJoint>().ToDictionary(j => j.Name, j => j.ConnectedAnchor);

        var first = game.World.Pools.Take(template, Vector3.Zero, Quaternion.CreateFromYawPitchRoll(0.5f, 0.1f, 0));
        game.WaitFor("the first fall to end", () => first.GetComponentsInChildren<Rigidbody>().All(b => b.IsSleeping), 8);
        game.World.Pools.Release(first);
        var again = game.World.Pools.Take(template, new Vector3(-5, 0, 0), Quaternion.CreateFromYawPitchRoll(-1f, -0.1f, 0));

        Assert.Same(first, again);
        // Its joints start from the standing pose, not from where the first fall left the limbs.
        Assert.All(again.GetComponentsInChildren<BallJoint>(), j =>
            Assert.True(Vector3.Distance(anchors[j.Name], j.ConnectedAnchor) < 1e-4f, $"{j.Name} is anchored {Vector3.Distance(anchors[j.Name], j.ConnectedAnchor):0.0000} m off"));
        var bodies = again.GetComponentsInChildren<Rigidbody>();
        Assert.All(bodies, b => Assert.False(b.IsSleeping));
        float headStart = again.Transform.Find(SoldierRig.Head)!.Position.Y;
        game.WaitFor("the second fall to end", () => bodies.All(b => b.IsSleeping), 8);
        Assert.True(again.Transform.Find(SoldierRig.Head)!.Position.Y < headStart - 0.6f, "the soldier never fell");
        Assert.All(bodies, b => Assert.InRange(b.Transform.Position.Y, -0.05f, 1.2f));
        Assert.All(again.GetComponentsInChildren<BallJoint>(), j =>
            Assert.True(Vector3.Distance(j.Transform.TransformPoint(j.Anchor), j.ConnectedBody!.Transform.TransformPoint(j.ConnectedAnchor)) < 0.06f, $"{j.Name} came apart"));
    }
}
