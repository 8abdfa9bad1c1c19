/*
 * Checks AimSolver's arithmetic on bare vectors, with no world or scene: direction to yaw and
 * pitch relative to a view, angle wrapping, and the point to hold on so a bullet meets its target.
 * The drop and lead tests feed the returned hold point back into FlightTime, so the expected
 * offset uses the flight to the hold point, not to the target.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game.Tests.Scenarios;

public sealed class AimSolverTests
{
    /// <summary>
    /// Yaw is measured from +Z towards +X. The direction (0, -1, -1) lies behind and below, so it
    /// reads as a half turn of yaw with pitch -45.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 0)]
    [InlineData(1, 0, 1, 45, 0)]
    [InlineData(-1, 0, 0, -90, 0)]
    [InlineData(0, 1, 1, 0, 45)]
    [InlineData(0, -1, -1, 180, -45)]
    public void Angles_of_a_direction_read_right_and_up_as_positive(float x, float y, float z, float yaw, float pitch)
    {
        var (a, b) = AimSolver.Angles(new Vector3(x, y, z), Quaternion.Identity);

        Assert.Equal(yaw, a, 3);
        Assert.Equal(pitch, b, 3);
    }

    [Fact]
    public void Angles_undo_the_views_own_rotation()
    {
        var frame = MathUtil.FromEuler(0, 180, 0);
        // The right-hand quaternion is applied first, so the aim is turned within the frame, and
        // Angles must take the frame off to get 30 and 10 back.
        var aimed = Vector3.Transform(Vector3.UnitZ, frame * FPSController.AimRotation(30, 10));

        var (yaw, pitch) = AimSolver.Angles(aimed, frame);

        Assert.Equal(30, yaw, 3);
        Assert.Equal(10, pitch, 3);
    }

    [Theory]
    [InlineData(190, -170)]
    [InlineData(-190, 170)]
    [InlineData(540, 180)]
    [InlineData(-45, -45)]
    public void Wrapping_keeps_the_short_way_round(float angle, float wrapped) =>
        Assert.Equal(wrapped, AimSolver.WrapDegrees(angle), 3);

    [Fact]
    public void A_still_target_without_drop_is_held_on_dead_centre()
    {
        var target = new Vector3(3, 2, 200);

        var hold = AimSolver.HoldPoint(Vector3.Zero, target, Vector3.Zero, 800, Vector3.Zero, 0.05f);

        Assert.Equal(target, hold);
    }

    [Fact]
    public void Drop_raises_the_hold_by_what_gravity_takes_in_the_flight()
    {
        var target = new Vector3(0, 0, 400);
        var gravity = new Vector3(0, -9.81f, 0);

        var hold = AimSolver.HoldPoint(Vector3.Zero, target, Vector3.Zero, 400, gravity, 0);

        float t = AimSolver.FlightTime(Vector3.Zero, hold, 400);
        Assert.Equal(0.5f * 9.81f * t * t, hold.Y, 4);
        // A check that does not lean on FlightTime: 400 m at 400 m/s takes about 1 s, and 0.5 *
        // 9.81 * 1 is about 4.9 m.
        Assert.InRange(hold.Y, 4.8f, 5.0f);
    }

    [Fact]
    public void A_walking_target_is_led_by_its_walk_over_the_flight_and_the_delay()
    {
        var target = new Vector3(0, 0, 300);
        var walk = new Vector3(3, 0, 0);

        var hold = AimSolver.HoldPoint(Vector3.Zero, target, walk, 600, Vector3.Zero, 0.1f);

        float t = AimSolver.FlightTime(Vector3.Zero, hold, 600);
        // The flight is about 300 / 600 = 0.5 s, so the lead is near 3 * 0.6 = 1.8 m.
        Assert.Equal(3 * (t + 0.1f), hold.X, 4);
        Assert.Equal(0, hold.Y, 4);
    }
}
