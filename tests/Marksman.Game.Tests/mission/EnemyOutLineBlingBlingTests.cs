/*
 * Checks when a soldier's outline is shown, how wide it is and how it pulses. The time left on the
 * clock sets highlight phases, in which the outline pulses at width 3.5; outside them the gun-zoom
 * event shows or hides a thin one. Where a test depends on the phase, a TimeController is added
 * and stepped first, so the clock is running when the highlight starts.
 */
using Marksman.Engine;

namespace Marksman.Game.Tests.Mission;

public sealed class EnemyOutLineBlingBlingTests
{
    static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;

    [Fact]
    public void Highlight_phases_pulse_thick_and_ignore_the_scope_while_the_scope_draws_thin_otherwise()
    {
        using var game = new MissionTestGame();
        var timer = game.Add<TimeController>("Timer");
        game.Step();
        var enemy = new GameObject("Soldier", game.World);
        var outline = enemy.AddComponent<Outline>();
        var highlight = enemy.AddComponent<EnemyOutLineBlingBling>();
        game.Step();

        // 70 s left: a highlight phase, pulsing from 0.8 down.
        Assert.True(highlight.isBlingBling);
        Assert.Equal((true, 3.5f), (outline.Shown, outline.Width));
        game.Run(1f);
        Assert.InRange(highlight.middleNum, 0.2f, 0.79f);

        timer.SetTimeLeft(10);
        // With 10 seconds left the highlight still holds, so zooming must not thin the outline to
        // 1.
        Bus.TriggerEvent(EventStringEnum.OnGunZoom, true);
        Assert.Equal((true, 3.5f), (outline.Shown, outline.Width));

        // 40 seconds left lies outside the phases; the event with false ends the pulse, and from
        // here the scope decides.
        timer.SetTimeLeft(40);
        Bus.TriggerEvent(EventStringEnum.OnEnemyBlingBling, false);
        Assert.False(outline.Shown);
        Bus.TriggerEvent(EventStringEnum.OnGunZoom, true);
        Assert.Equal((true, 1f), (outline.Shown, outline.Width));
        Bus.TriggerEvent(EventStringEnum.OnGunZoom, false);
        Assert.False(outline.Shown);
        Assert.False(highlight.isInvokeRun);
    }

    [Fact]
    public void The_pulse_is_a_triangle_wave_between_the_limits()
    {
        using var game = new MissionTestGame();
        var highlight = game.Add<EnemyOutLineBlingBling>("Soldier");
        highlight.middleNum = 0.8f;
        highlight.isMinus = true;
        var seen = new List<float>();
        // Calling the step by hand makes the count exact: 600 steps of 0.001 fall from 0.8 to 0.2,
        // 600 more climb back, and 1300 takes in the turn at the top.
        for (int i = 0; i < 1300; i++) { highlight.DoColorAlpha(); seen.Add(highlight.middleNum); }
        Assert.Equal(0.2f, seen.Min(), 3);
        Assert.Equal(0.8f, seen.Max(), 3);
        Assert.Equal(0.2f, seen[599], 2);
        Assert.Equal(0.8f, seen[1199], 2);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(20f)]
    public void A_sweep_from_the_top_to_the_bottom_takes_six_seconds_at_any_frame_rate(float fps)
    {
        using var game = new MissionTestGame();
        game.Add<TimeController>("Timer");
        game.Step();
        var enemy = new GameObject("Soldier", game.World);
        enemy.AddComponent<Outline>();
        var highlight = enemy.AddComponent<EnemyOutLineBlingBling>();
        game.Step();
        Assert.True(highlight.isInvokeRun);

        // A fall of 0.6 in six seconds is 0.1 a second, so three seconds from 0.8 give about 0.5.
        // At 20 frames a second that means 0.005 per frame.
        game.World.RunFor(3f, 1f / fps);
        Assert.InRange(highlight.middleNum, 0.49f, 0.52f);
        // The extra 0.05 seconds carry the pulse past the bottom, where isMinus turns false.
        game.World.RunFor(3.05f, 1f / fps);
        Assert.False(highlight.isMinus);
    }
}
