/*
 * Checks the soldier and ragdoll templates, the pose solver and the synthesised sounds on their
 * own, without loading a mission. Kit gathers what a soldier template needs; tests instantiate the
 * template in a TestGame world, step it, and inspect parts by their SoldierRig names. The pose and
 * sound tests need no world, as they work directly on solved poses and sample arrays.
 */
using System.Numerics;
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Scenes;

/// <summary>The soldier, his ragdoll and the sounds as the scenes use them.</summary>
public class TemplateTests
{
    static SoldierKit Kit()
    {
        var look = SoldierLook.Of("town");
        // The ragdoll is built from the same look as the soldier, so the two match when their
        // parts are compared.
        return new SoldierKit(look, RagdollTemplate.Create(look), BulletTemplates.Enemy(null, null), EffectTemplates.MuzzleFlash(),
            EffectTemplates.Blood(), GameSounds.EnemyShot, GameSounds.BodyHits, GameSounds.HeadHits);
    }

    [Fact]
    public void Every_part_of_a_soldier_and_his_ragdoll_has_far_and_tiny_copies_as_big_as_itself_with_far_fewer_triangles()
    {
        using var game = new TestGame();
        var kit = Kit();
        var soldier = SoldierTemplate.Create(kit).Instantiate(game.World, Vector3.Zero, Quaternion.Identity);
        // The ragdoll stands 5 units away so that the two bodies do not overlap and push each
        // other during the step.
        var ragdoll = kit.Ragdoll.Instantiate(game.World, new Vector3(5, 0, 0), Quaternion.Identity);
        game.Step();

        int near = 0, far = 0, tiny = 0;
        foreach (var body in new[] { soldier, ragdoll })
            foreach (var name in SoldierRig.Parts)
            {
                var r = body.Transform.Find(name)!.GameObject.GetComponent<MeshRenderer>()!;
                // A part lacking its far or tiny mesh fails with a null reference on the triangle
                // counts below.
                var (mesh, coarse, boxes) = (r.Mesh!, r.FarMesh!, r.TinyMesh!);
                Assert.Equal(SoldierModels.FarBelowPixelsPerMetre, r.FarBelowPixelsPerMetre);
                Assert.Equal(SoldierModels.TinyBelowPixelsPerMetre, r.TinyBelowPixelsPerMetre);
                // Equal counts are allowed for a single part, as a very simple one may have
                // nothing left to remove; the real saving is demanded of the totals after the
                // loop.
                Assert.True(coarse.TriangleCount <= mesh.TriangleCount, name);
                Assert.True(boxes.TriangleCount <= coarse.TriangleCount, name);
                // No part grows or shrinks when it switches: its box stays within a centimetre, and
                // the tiny copy's (drawn under 16 px a metre) within 4 cm, under a pixel there.
                Assert.True(Vector3.Distance(mesh.BoundsMin, coarse.BoundsMin) < 0.01f && Vector3.Distance(mesh.BoundsMax, coarse.BoundsMax) < 0.01f, name);
                Assert.True(Vector3.Distance(mesh.BoundsMin, boxes.BoundsMin) < 0.04f && Vector3.Distance(mesh.BoundsMax, boxes.BoundsMax) < 0.04f, name);
                // Only the soldier is totalled; the ragdoll's parts get the per-part checks alone.
                if (body == soldier) { near += mesh.TriangleCount; far += coarse.TriangleCount; tiny += boxes.TriangleCount; }
            }
        Assert.True(far * 2 < near, $"far soldier {far} triangles against {near}");
        // Multiplying avoids the rounding of integer division. For a near soldier of 1000
        // triangles, the far one may have at most 499, and the tiny one then at most 166.
        Assert.True(tiny * 3 < far, $"tiny soldier {tiny} triangles against {far}");
    }

    [Fact]
    public void A_soldier_has_every_part_drawn_and_struck_on_the_enemy_layer_with_one_head()
    {
        using var game = new TestGame();
        var soldier = SoldierTemplate.Create(Kit()).Instantiate(game.World, Vector3.Zero, Quaternion.Identity);
        game.Step();

        // The rifle is left out because it need not be a hit zone; only its muzzle is looked for,
        // further down.
        foreach (var name in SoldierRig.Parts.Where(p => p != SoldierRig.Rifle))
        {
            var part = soldier.Transform.Find(name)!.GameObject;
            Assert.NotNull(part.GetComponent<MeshRenderer>());
            Assert.Equal(MissionLayers.Enemy, part.Layer);
            Assert.Equal(MissionLayers.EnemyTag, part.Tag);
            Assert.NotNull(part.GetComponent<Collider>());
            Assert.NotNull(part.GetComponent<AS_BulletHiter>());
        }
        var heads = soldier.GetComponentsInChildren<Hit_Head>();
        Assert.Single(heads);
        Assert.Equal(2, heads[0].Suffix);
        // The path requires the muzzle to be a child of the rifle, so that it moves with the gun.
        Assert.NotNull(soldier.Transform.Find($"{SoldierRig.Rifle}/{SoldierRig.Muzzle}"));
        // The body capsule is on a layer bullets walk through, so the zones take the hits.
        Assert.Equal(0, AS_Bullet.ignoreWalkThru & LayerMask.MaskOf(soldier.Layer));
        // Despite its name, ignoreWalkThru holds the layers that bullets do strike: the enemy
        // layer's bit is set and the root's is not. The ray test below passes it as its mask for
        // the same reason.
        Assert.NotEqual(0, AS_Bullet.ignoreWalkThru & LayerMask.MaskOf(MissionLayers.Enemy));
    }

    [Fact]
    public void A_ray_at_the_head_of_a_standing_soldier_meets_the_head_zone_first()
    {
        using var game = new TestGame();
        var soldier = SoldierTemplate.Create(Kit()).Instantiate(game.World, Vector3.Zero, Quaternion.Identity);
        game.Step(3);
        var head = soldier.Transform.Find(SoldierRig.Head)!.TransformPoint(SoldierModels.HeadCentre);
        // The ray starts 120 units in front and 8 above, about 120.3 away, so its reach of 200 is
        // enough to pass the head.
        var from = head + new Vector3(0, 8, 120);

        Assert.True(game.World.Physics.Raycast(from, Vector3.Normalize(head - from), out var hit, 200, AS_Bullet.ignoreWalkThru));
        Assert.NotNull(hit.Collider!.GetComponent<Hit_Head>());
        // The soldier stands at height 0, so the head's Y is also its height above the ground.
        Assert.InRange(head.Y, 1.5f, 1.75f);
    }

    [Fact]
    public void A_ragdoll_slumps_and_comes_to_rest_on_the_ground()
    {
        using var game = new TestGame();
        var floor = new GameObject("Floor", game.World) { Layer = MissionLayers.Ground };
        // The box is 1 thick and centred at -0.5, which puts its top face at height 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var ragdoll = RagdollTemplate.Create(SoldierLook.Of("snow")).Instantiate(game.World, new Vector3(0, 0, 0), Quaternion.Identity);
        var bodies = ragdoll.GetComponentsInChildren<Rigidbody>();
        // This has to be read before stepping, while the body still stands.
        float headStart = ragdoll.Transform.Find(SoldierRig.Head)!.Position.Y;

        // Six seconds at 60 frames each. The wait is fixed and does not depend on sleep, which is
        // why a nearly still body is accepted below as well as a sleeping one.
        game.Step(60 * 6);

        // There is one rigid body for each named part, the rifle included.
        Assert.Equal(SoldierRig.Parts.Length, bodies.Count);
        Assert.All(bodies, b => Assert.True(b.IsSleeping || b.Velocity.Length() < 0.05f, $"{b.Name} still moves at {b.Velocity.Length():0.00}"));
        Assert.All(bodies, b => Assert.InRange(b.Transform.Position.Y, -0.05f, 1.2f));
        // Being at rest does not prove a fall, so the head must also have dropped by more than
        // 0.6.
        Assert.True(ragdoll.Transform.Find(SoldierRig.Head)!.Position.Y < headStart - 0.6f, "the soldier never fell");
    }

    /// <summary>
    /// Gives the height of the lower end of each shin, left then right, by solving the pose and
    /// walking down the shin from its upper joint.
    /// </summary>
    static float[] FootHeights(SoldierPose pose)
    {
        var parts = SoldierRig.Solve(pose);
        return [.. new[] { SoldierRig.ShinL, SoldierRig.ShinR }.Select(shin =>
        {
            var (p, q) = parts[shin];
            // The offset is turned by the shin's own rotation: an upright shin lowers the point by
            // the full ShinLength, one tilted by 60 degrees by only half of it.
            return (p + Vector3.Transform(new Vector3(0, -SoldierRig.ShinLength, 0), q)).Y;
        })];
    }

    [Fact]
    public void Standing_aiming_and_crouching_keep_both_feet_on_the_ground_and_a_stride_keeps_one()
    {
        foreach (var pose in new[] { SoldierPose.Idle, SoldierPose.Aim, SoldierPose.Crouch })
            Assert.All(FootHeights(pose), y => Assert.InRange(y, -0.02f, 0.12f));
        // Strides in both directions lift one foot, so only the lower of the two has to touch the
        // ground.
        foreach (var pose in new[] { SoldierPose.Stride(1), SoldierPose.Stride(-1) })
            Assert.InRange(FootHeights(pose).Min(), -0.02f, 0.12f);
        // Crouched, the head drops below a sandbag wall's top.
        Assert.True(SoldierRig.HeadCentre(SoldierPose.Crouch).Y < 1.25f);
        // Together with the crouch limit of 1.25, this makes crouching lower the head by more than
        // 0.3.
        Assert.True(SoldierRig.HeadCentre(SoldierPose.Idle).Y > 1.55f);
    }

    [Fact]
    public void Each_gun_has_its_own_shot_and_the_big_rifles_sound_longer()
    {
        // Guns are numbered from 1, so shots[0] is gun 1 and shots[7] is gun 8.
        var shots = Enumerable.Range(1, 8).Select(GameSounds.GunShot).ToList();

        Assert.Equal(8, shots.Select(s => s.Name).Distinct().Count());
        foreach (var clip in shots.Concat([GameSounds.BoltStart, GameSounds.ReloadEnd, GameSounds.Empty, GameSounds.Explosion, GameSounds.EnemyShot, GameSounds.Success, GameSounds.Failure]))
        {
            Assert.All(clip.Samples, v => Assert.InRange(v, -1f, 1f));
            // The peak is taken over absolute values, so a strong negative swing counts too. It
            // also guarantees that LowShare, called later on two of these clips, does not divide
            // by zero.
            Assert.True(clip.Samples.Max(MathF.Abs) > 0.3f, $"{clip.Name} is nearly silent");
        }
        Assert.True(shots[7].Length > shots[0].Length);
        Assert.True(LowShare(shots[7]) > LowShare(shots[0]), "the heaviest rifle should carry more low end than the starter");
    }

    // Share of the energy left after a simple low-pass (a crude measure of how deep a sound is).
    static float LowShare(AudioClip clip)
    {
        // The filter is given a copy so that the clip's own samples stay intact for the total
        // energy summed next.
        var low = SoundSynth.LowPass((float[])clip.Samples.Clone(), 300, clip.SampleRate);
        // Energy is the sum of squared samples, added up as doubles to limit rounding over a long
        // clip.
        double all = clip.Samples.Sum(v => (double)v * v), lows = low.Sum(v => (double)v * v);
        return (float)(lows / all);
    }
}
