/*
 * Checks that the cheap way of placing a soldier's hit zones gives up nothing in accuracy. One
 * test runs each pair of animation clips on a single soldier and measures every zone against a
 * fixed box. The other fires rays at the soldiers of a real mission, first with the
 * ColliderClusters on and then with them off, and wants identical strikes. Strikes turns each ray
 * into a line of text so that the two volleys can be compared as lists.
 */
using System.Numerics;
using Marksman.Engine;
using Marksman.Game.Tests.Core;
using Marksman.Game.Tests.Scenarios;

namespace Marksman.Game.Tests.Scenes;

/// <summary>
/// A soldier's hit zones stand in the collider tree by one box round him and are placed only when
/// a shot or a contact comes near: the box must hold them in every pose, and a shot must strike
/// the same zone at the same point as it did when every zone was placed each step.
/// </summary>
public class HitZoneClusterTests
{
    [Fact]
    public void Every_pose_of_every_clip_and_the_fades_between_them_keep_the_zones_inside_the_box()
    {
        using var game = new TestGame();
        var look = SoldierLook.Of("town");
        var kit = new SoldierKit(look, RagdollTemplate.Create(look), BulletTemplates.Enemy(null, null), EffectTemplates.MuzzleFlash(),
            EffectTemplates.Blood(), GameSounds.EnemyShot, GameSounds.BodyHits, GameSounds.HeadHits);
        var soldier = SoldierTemplate.Create(kit).Instantiate(game.World, new Vector3(3, 0, 2), Quaternion.CreateFromYawPitchRoll(0.7f, 0, 0));
        // The collider on the soldier's own object is left out, as only the zones below him belong
        // to the cluster.
        var zones = soldier.GetComponentsInChildren<Collider>().Where(c => c.GameObject != soldier).ToList();
        var anim = soldier.GetComponent<Animation>()!;
        game.Step();
        Assert.Equal(zones.Count, soldier.GetComponent<ColliderCluster>()!.MemberCount);

        var centre = soldier.Transform.TransformPoint(SoldierTemplate.ZoneBoxCentre);
        // The box is built once from where he stands and is not moved again. Bounds takes a full
        // size, hence twice the radius.
        var box = new Bounds(centre, new Vector3(2 * SoldierTemplate.ZoneBoxRadius));
        float closest = float.PositiveInfinity;
        int looks = 0;
        foreach (var from in SoldierClips.All)
            foreach (var to in SoldierClips.All)
            {
                anim.Play(from.Name);
                // The first clip plays for 20 frames so that the fade starts from a pose in
                // motion.
                game.Step(20);
                anim.CrossFade(to.Name, 0.3f);
                // The frames cover the whole target clip or the fade, whichever is longer, and
                // five more: a clip of one second gets 65.
                int frames = (int)MathF.Ceiling(MathF.Max(to.Length, 0.3f) * 60) + 5;
                for (int f = 0; f < frames; f++)
                {
                    game.Step();
                    foreach (var z in zones)
                    {
                        var b = z.Bounds;
                        Assert.True(box.Contains(b), $"{z.Name} pokes out of the box in {from.Name} to {to.Name}: {b.Min} to {b.Max}");
                        // On each axis this is the gap to the nearer side: a zone from 0.5 to 3 in
                        // a box from 0 to 4 has 0.5 of room.
                        var room = Vector3.Min(b.Min - box.Min, box.Max - b.Max);
                        closest = MathF.Min(closest, MathF.Min(room.X, MathF.Min(room.Y, room.Z)));
                        looks++;
                    }
                }
            }
        // The box is not so tight that a pose a little wider would leave it.
        Assert.True(closest > 0.1f, $"a zone comes within {closest:0.000} m of the box's side");
        Assert.True(looks > 5000);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Shots_at_the_walking_and_firing_soldiers_of_a_mission_strike_the_same_zones_as_with_every_zone_placed_each_step(int map)
    {
        using var mission = new RealMission(map, 40, seed: 1);
        var world = mission.World;
        var aim = new Random(map);
        int struck = 0, checks = 0;
        for (int frame = 0; frame < 900 && mission.Finishes.Count == 0; frame++)
        {
            mission.Game.Step();
            // Volleys fall on frames 7, 22, 37 and so on, at most 60 in the 900 frames.
            if (frame % 15 != 7) continue;
            var soldiers = mission.Parts.Spawner.Spawned.Where(s => !s.IsDestroyed && s.ActiveInHierarchy).ToList();
            var shots = new List<(Vector3 From, Vector3 Direction)>();
            foreach (var s in soldiers)
                for (int i = 0; i < 12; i++)
                {
                    // Targets spread from about the feet to 1.8 above them, so the rays reach all
                    // heights of the body and some miss.
                    var target = s.Transform.Position + new Vector3(R(aim, 0.35f), 0.9f + R(aim, 0.9f), R(aim, 0.35f));
                    // The shot starts 8 units off on a random side and nearly level; Strikes casts
                    // 20 units, so a ray carries on well past its target.
                    var from = target + Vector3.Normalize(new Vector3(R(aim, 1), R(aim, 0.2f), R(aim, 1))) * 8f;
                    shots.Add((from, target - from));
                }
            var lazy = Strikes(world, shots);
            var clusters = world.FindObjectsOfType<ColliderCluster>();
            // No step runs between the two volleys, so the soldiers stand in the same pose for
            // both. The clusters must be switched on again afterwards, or later volleys would
            // compare the eager way with itself.
            foreach (var k in clusters) k.Enabled = false;
            var eager = Strikes(world, shots);
            foreach (var k in clusters) k.Enabled = true;
            Assert.Equal(eager, lazy);
            struck += lazy.Count(s => s.Contains("Hit_"));
            checks++;
        }
        Assert.True(checks >= 20, $"{checks} volleys only");
        Assert.True(struck > 200, $"only {struck} shots struck a zone");
    }

    static List<string> Strikes(World world, List<(Vector3 From, Vector3 Direction)> shots)
    {
        var seen = new List<string>(shots.Count);
        foreach (var (from, direction) in shots)
        {
            // A miss also takes an entry, which keeps both lists in step shot by shot.
            if (!world.Physics.Raycast(from, direction, out var hit, 20f)) { seen.Add("miss"); continue; }
            var zone = hit.Collider!.GetComponent<CreatureHitZone>();
            var p = hit.Point;
            // The raw bits of the point are written out, so even the smallest rounding difference
            // fails the comparison. A hit on something that is no zone leaves the type name empty.
            seen.Add($"{hit.Collider.Transform.Path} {zone?.GetType().Name} {BitConverter.SingleToInt32Bits(p.X)},{BitConverter.SingleToInt32Bits(p.Y)},{BitConverter.SingleToInt32Bits(p.Z)}");
        }
        return seen;
    }

    static float R(Random r, float spread) => (float)(r.NextDouble() * 2 - 1) * spread;
}
