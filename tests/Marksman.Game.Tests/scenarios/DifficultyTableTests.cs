/*
 * Covers the table in two halves: Play runs map 1, level 1 with and without the pilot, while
 * Format gets made-up runs whose averages and percentages can be worked out by hand.
 */
namespace Marksman.Game.Tests.Scenarios;

/// <summary>The difficulty table's figures for a few levels, played as the command plays them.</summary>
public sealed class DifficultyTableTests
{
    [Fact]
    public void The_first_level_is_won_by_the_pilot_and_lost_by_a_passive_player_with_the_figures_of_the_scene()
    {
        var piloted = DifficultyTable.Play(1, 1, 1, piloted: true);
        var passive = DifficultyTable.Play(1, 1, 1, piloted: false);

        Assert.True(piloted.Won);
        Assert.False(passive.Won);
        Assert.True(passive.DamageTaken > 0, "the passive player was never hit");
        Assert.Equal(3, piloted.Enemies);
        Assert.Equal(MissionScenes.Layout(1).Map.ClockAt(1), piloted.Clock);
        Assert.InRange(piloted.Distance, 40, 250);
    }

    [Fact]
    public void The_lines_give_each_band_and_the_passive_wins()
    {
        // Distance is 80 plus the level, so levels 1-5 average 83 m and levels 6-10 average 88 m.
        DifficultyTable.Run R(int level, bool piloted, bool won) => new(2, level, 1, piloted, 4, 80 + level, 70, won, 0);
        var runs = new List<DifficultyTable.Run>();
        // Each level has two piloted runs and a lost passive one. The second piloted run fails at
        // level 7, so the upper band wins 9 of 10, and the passive losses must stay out of that
        // percentage.
        for (int l = 1; l <= 10; l++) runs.AddRange([R(l, true, true), R(l, true, l != 7), R(l, false, false)]);

        var lines = DifficultyTable.Format(runs, maps: 2, levels: 10);

        Assert.Equal([
            "map 2 levels 1-5: enemies 4, distance 83 m, clock 70 s, wins 100%",
            "map 2 levels 6-10: enemies 4, distance 88 m, clock 70 s, wins 90%",
            "map 2 passive player: wins 0 of 10 levels",
        ], lines);
    }
}
