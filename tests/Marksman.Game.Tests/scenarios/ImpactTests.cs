using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game.Tests.Scenarios;

public sealed class ImpactTests
{
    static List<GameObject> Effects(World world, string name) => world.FindObjectsOfType<ParticleEmitter>().Select(e => e.GameObject).Where(g => g.Name.StartsWith(name)).Distinct().ToList();

    [Fact]
    public void A_shot_into_the_far_ground_leaves_a_puff_big_enough_to_see_from_the_post()
    {
        using var mission = new RealMission(1, 1, piloted: false);
        var world = mission.World;
        var camera = Camera.MainOf(world)!;
        var eye = camera.Transform.Position;
        // Straight down the line of sight to a point of ground about 150 m out.
        var forward = camera.Transform.Forward with { Y = 0 };
        var target = eye + Vector3.Normalize(forward) * 150f;
        var hit = world.Physics.Raycast(target + Vector3.UnitY * 200, -Vector3.UnitY, out var ground, 400);
        Assert.True(hit, "ground under the aim point");
        var heading = Vector3.Normalize(ground.Point - eye);
        var gun = mission.Parts.Player.GunList[0];
        gun.Bullets!.Instantiate(world, eye, MathUtil.LookRotation(heading, Vector3.UnitY));
        mission.WaitFor("a hit puff", () => Effects(world, "HitPuff").Count > 0, 2f);

        var puff = Effects(world, "HitPuff")[0];
        float largest = puff.GetComponentsInChildren<ParticleEmitter>().Max(e => (e.StartSize + e.EndSize) / 2);
        float distance = Vector3.Distance(eye, puff.Transform.Position);
        float pixels = largest / (2 * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360)) * 720;
        Assert.InRange(distance, 100f, 220f);
        Assert.True(pixels >= 20, $"the puff spans {pixels:0.0} px at {distance:0} m");
        mission.Game.Step(6);
        var drawn = puff.GetComponentsInChildren<ParticleEmitter>().SelectMany(e => e.Particles.ToArray()).ToList();
        Assert.NotEmpty(drawn);
        Assert.True(drawn.Max(p => p.Size) / (2 * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360)) * 720 >= 10, "its particles are drawn large");
    }

    [Theory]
    [InlineData(10f, 50f, 1f)]     // near: the puff as authored
    [InlineData(150f, 10f, 1f)]    // far but through a narrow scope: already big enough
    [InlineData(150f, 50f, 3.29f)] // far without the scope: grown to stay about 22 px tall
    [InlineData(5000f, 50f, 40f)]  // a shot at the horizon grows no further than the cap
    public void A_puff_grows_only_as_much_as_its_range_and_the_view_need(float distance, float fov, float growth) =>
        Assert.Equal(growth, ImpactSize.GrowthAt(distance, fov, 1.3f, 22f), 2);
}
