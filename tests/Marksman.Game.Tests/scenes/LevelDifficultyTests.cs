/*
 * Holds the shipped maps to a rising difficulty by reading their computed plans, with no mission
 * played. ShippedMaps.Plan gives the enemy count, mean distance and share in cover for a level,
 * while ShippedMaps.Layout gives the spawn spots and the clock. Most tests run once per map; the
 * last one compares the maps with each other.
 */
namespace Marksman.Game.Tests.Scenes;

/// <summary>The forty levels of each shipped map get harder: more enemies, farther off, more of them in cover.</summary>
public class LevelDifficultyTests
{
    public static TheoryData<int> Maps => ShippedMaps.Ids;

    [Theory]
    [MemberData(nameof(Maps))]
    public void Enemy_count_and_mean_distance_never_fall_from_one_level_to_the_next(int mapId)
    {
        var levels = ShippedMaps.Plan(mapId).AllLevels().ToList();

        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].Enemies >= levels[i - 1].Enemies, $"map {mapId}: level {levels[i].Level} has fewer enemies than level {levels[i - 1].Level}");
            // The count may stay level but not drop, while the mean distance is allowed to slip by
            // 0.01 so that float rounding does not fail a level.
            Assert.True(levels[i].MeanDistance >= levels[i - 1].MeanDistance - 0.01f,
                $"map {mapId}: level {levels[i].Level} is nearer on average ({levels[i].MeanDistance:0.0}) than level {levels[i - 1].Level} ({levels[i - 1].MeanDistance:0.0})");
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Level_one_has_a_few_near_enemies_all_in_the_open(int mapId)
    {
        var first = ShippedMaps.Plan(mapId).At(1);

        Assert.InRange(first.Enemies, 2, 4);
        // NearOpen is compared to three decimals and must equal the enemy count, so one soldier
        // who is far off or covered is enough to fail.
        Assert.Equal(first.Enemies, first.NearOpen, 3);
        Assert.Equal(0, first.InCover, 3);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Level_forty_has_many_enemies_farther_off_and_mostly_in_cover(int mapId)
    {
        var plan = ShippedMaps.Plan(mapId);
        var first = plan.At(1);
        var last = plan.At(40);

        Assert.True(last.Enemies >= 12, $"map {mapId}: only {last.Enemies} enemies at level 40");
        // Both floors apply: 2 enemies at level 1 would ask for 8, yet 12 are still needed, while
        // 4 at level 1 ask for 16.
        Assert.True(last.Enemies >= 4 * first.Enemies, $"map {mapId}: level 40 has {last.Enemies}, level 1 {first.Enemies}");
        Assert.True(last.MeanDistance >= 1.6f * first.MeanDistance, $"map {mapId}: mean distance {first.MeanDistance:0} at level 1, {last.MeanDistance:0} at level 40");
        Assert.True(last.CoverShare >= 0.5f, $"map {mapId}: {last.CoverShare:P0} in cover at level 40");
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_share_in_cover_grows_from_each_ten_levels_to_the_next(int mapId)
    {
        var plan = ShippedMaps.Plan(mapId);
        // The last step spans twenty levels, so level 30 is not looked at. Each rise must be
        // strict.
        int[] steps = [1, 10, 20, 40];

        for (int i = 1; i < steps.Length; i++)
            Assert.True(plan.At(steps[i]).CoverShare > plan.At(steps[i - 1]).CoverShare,
                $"map {mapId}: cover share {plan.At(steps[i]).CoverShare:0.00} at level {steps[i]} is not above {plan.At(steps[i - 1]).CoverShare:0.00} at level {steps[i - 1]}");
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_level_differs_from_the_one_before_in_its_soldiers_or_its_clock(int mapId)
    {
        var layout = ShippedMaps.Layout(mapId);
        // Writes a level as text, such as "ax2,bx1 90 s", leaving out spots that are empty at that
        // level. Two levels count as the same only if every spot's number and the clock agree.
        string Look(int level) =>
            string.Join(",", layout.SpawnSpots.Select(s => (s.Data.Name, n: s.EnemiesAt(level))).Where(p => p.n > 0).Select(p => $"{p.Name}x{p.n}"))
            + $" {layout.Map.ClockAt(level)} s";

        // Only neighbours are compared, so a level may look like one further back.
        for (int level = 2; level <= MapLoader.LevelCount; level++)
            Assert.True(Look(level) != Look(level - 1), $"map {mapId}: level {level} is level {level - 1} again ({Look(level)})");
    }

    [Fact]
    public void The_maps_are_played_at_different_ranges_and_clocks()
    {
        int[] maps = [1, 2, 3, 4];
        // Distances are put in steps of five before they are compared: 60 and 61 both round to 12
        // and count as one range, while 63 rounds to 13.
        var ranges = maps.Select(m => MathF.Round(ShippedMaps.Plan(m).At(20).MeanDistance / 5)).Distinct().Count();
        var clocks = maps.Select(m => ShippedMaps.Layout(m).Map.ClockAt(20)).Distinct().Count();

        Assert.Equal(4, ranges);
        Assert.Equal(4, clocks);
    }
}
