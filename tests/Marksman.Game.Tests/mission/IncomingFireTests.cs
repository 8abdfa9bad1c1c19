/*
 * Covers the direction marker's angle and the tally of enemy shots, hits and damage kept by
 * IncomingFire. The angle test calls ScreenAngle directly, while the tally test wires a player, a
 * marker and a view by hand and plays the part of an arriving round: damage is applied first, then
 * the flash message is sent.
 */
using System.Numerics;
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Mission;

/// <summary>The tally of enemy fire and the marker that points at the shooter.</summary>
public sealed class IncomingFireTests
{
    /// <summary>
    /// The first three numbers are the shooter's position seen from the origin. In the last case
    /// the height of 40 drops out and equal parts of X and Z give 45 degrees.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 50, 0)]
    [InlineData(50, 0, 0, 90)]
    [InlineData(-50, 0, 0, -90)]
    [InlineData(0, 0, -50, 180)]
    [InlineData(30, 40, 30, 45)]
    public void The_marker_angle_is_clockwise_from_straight_up_for_a_view_facing_forward(float x, float y, float z, float degrees)
    {
        using var game = new TestGame();
        var view = new GameObject("View", game.World).Transform;
        view.Position = Vector3.Zero;
        // Looking a little down, as from a tower: height does not turn the marker.
        view.Rotation = MathUtil.FromEuler(20, 0, 0);

        float angle = IncomingFire.ScreenAngle(view, new Vector3(x, y, z));

        // A shooter straight behind can come out as 180 or -180, which are the same direction, so
        // both are read as 180.
        Assert.Equal(degrees, MathUtil.Wrap180(angle) is var a && MathF.Abs(a) > 179.9f ? 180 : a, 0.5f);
    }

    [Fact]
    public void A_round_that_strikes_counts_its_damage_shows_the_marker_and_a_dead_player_counts_nothing()
    {
        using var game = new TestGame();
        var w = game.World;
        var player = new GameObject("Player", w);
        var dm = player.AddComponent<DamageManager>();
        dm.isEnemy = false;
        var tally = player.AddComponent<IncomingFire>();
        tally.damage = dm;
        var canvas = new GameObject("Hud", true, w);
        canvas.AddComponent<Canvas>();
        var markNode = HudBuilder.Node(w, "Mark", canvas.Transform);
        tally.marker = HudBuilder.Image(markNode, Color.White);
        markNode.SetActive(false);
        var view = new GameObject("View", w).Transform;
        tally.view = view;
        var shooter = new GameObject("Shooter", w).Transform;
        shooter.Position = new Vector3(80, 0, 0);
        game.Step();

        tally.Shot();
        dm.ApplyDamage(6, Vector3.Zero, 0);
        tally.OnMessage_HUDDamageFlash(new vp_DamageInfo(6, shooter, vp_DamageInfo.DamageType.Bullet));

        Assert.Equal((1, 1, 6), (tally.EnemyShots, tally.Hits, tally.DamageTaken));
        Assert.True(markNode.ActiveSelf);
        // The shooter on +X is 90 degrees clockwise, and a positive Z rotation turns
        // anticlockwise, hence the minus sign.
        Assert.Equal(-90, MathUtil.Wrap180(markNode.Transform.LocalEulerAngles.Z), 0.5f);

        // The last 94 points go, and a round after that takes nothing more.
        dm.ApplyDamage(100, Vector3.Zero, 0);
        tally.OnMessage_HUDDamageFlash(new vp_DamageInfo(100, shooter, vp_DamageInfo.DamageType.Bullet));
        dm.ApplyDamage(6, Vector3.Zero, 0);
        tally.OnMessage_HUDDamageFlash(new vp_DamageInfo(6, shooter, vp_DamageInfo.DamageType.Bullet));
        // The tally counts health really lost: 6 and then 94 of the reported 100 make 100. The
        // third message finds a dead player and adds neither damage nor a hit.
        Assert.Equal(100, tally.DamageTaken);
        Assert.Equal(2, tally.Hits);

        // The marker fades out in real time.
        game.Step(120);
        Assert.False(markNode.ActiveSelf);
    }
}
