/*
 * Pins down how spawn points turn into enemies, distances and cover, using small maps made by hand
 * so that the expected numbers can be worked out. Flat wraps points from Single and Multi in a
 * MapLayout; the tests then ask the layout for its spots and cover, or pass it to a LevelPlan for
 * the totals at a level.
 */
namespace Marksman.Game.Tests.Scenes;

/// <summary>The spawn rules as the level plan evaluates them, on a flat map with hand-placed points.</summary>
public class LevelPlanTests
{
    /// <summary>
    /// Zero noise keeps height out of the sums, and the player stands at z 100, from which the
    /// distances below are reckoned.
    /// </summary>
    static MapLayout Flat(params SpawnPointData[] points) => new(new MapData
    {
        Scene = "changjing0",
        Region = "town",
        Terrain = new TerrainData { Size = 400, Cells = 20, Noise = 0 },
        Player = new PlayerSpot { Position = [0, 100], Stand = "rise" },
        SpawnPoints = [.. points],
    });

    static SpawnPointData Single(float z, int beginLevel) => new() { Name = $"single{z}", Position = [0, z], BeginLevel = beginLevel };

    /// <summary>
    /// Scale is the box's x and z size; each group is a level from which it counts and the number
    /// of soldiers it adds.
    /// </summary>
    static SpawnPointData Multi(float z, float[] scale, params (int level, int count)[] groups) => new()
    {
        Name = $"multi{z}",
        Position = [0, z],
        IsMuti = true,
        Scale = scale,
        ItemConfigs = [.. groups.Select(g => new SpawnGroupData { Level = g.level, Count = g.count })],
    };

    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(40, 1)]
    public void A_single_point_spawns_from_its_begin_level(int level, int expected)
    {
        var plan = new LevelPlan(Flat(Single(0, 4)));

        Assert.Equal(expected, plan.At(level).Enemies);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void A_multi_point_adds_each_group_from_its_level(int level, int expected)
    {
        // Groups add up and do not replace each other: level 3 has the 2 from level 1 and 1 more.
        var plan = new LevelPlan(Flat(Multi(0, [4, 4], (1, 2), (3, 1))));

        Assert.Equal(expected, plan.At(level).Enemies);
    }

    [Fact]
    public void A_multi_box_offers_the_whole_unit_offsets_the_spawner_draws()
    {
        // Scale (5, 3): x offsets -2..1 and z offsets -1..0, the upper bound left out.
        var spot = Flat(Multi(-20, [5, 3], (1, 1))).SpawnSpots[0];

        var xs = spot.Feet.Select(f => f.X).Distinct().OrderBy(x => x).ToArray();
        var zs = spot.Feet.Select(f => f.Z).Distinct().OrderBy(z => z).ToArray();
        Assert.Equal(new float[] { -2, -1, 0, 1 }, xs);
        // The z offsets -1 and 0 are added to the point's own -20.
        Assert.Equal(new float[] { -21, -20 }, zs);
        Assert.Equal(MapLayout.MultiLift, spot.Node.Y - spot.Feet.Max(f => f.Y), 3);
    }

    [Fact]
    public void A_box_under_two_units_gives_only_the_point_itself()
    {
        // Three soldiers are asked for, yet one place results: the places come from the box's size
        // and not from the count.
        var spot = Flat(Multi(-20, [1.5f, 1.9f], (1, 3))).SpawnSpots[0];

        Assert.Single(spot.Feet);
        Assert.Equal(0, spot.Feet[0].X);
        Assert.Equal(-20, spot.Feet[0].Z);
    }

    [Fact]
    public void The_mean_distance_weighs_each_enemy_and_open_near_ones_are_counted()
    {
        // The eye is 1.6 above (0, 100): points at z 40 and -100 are 60 and 200 away.
        var plan = new LevelPlan(Flat(Single(40, 1), Multi(-100, [1, 1], (2, 3))));

        var one = plan.At(1);
        var two = plan.At(2);

        // The eye's height makes it 60.02, which is still 60.0 to the one decimal compared.
        Assert.Equal(60, one.MeanDistance, 1);
        Assert.Equal(1, one.NearOpen, 3);
        Assert.Equal(4, two.Enemies);
        // Weighted by soldiers, this is 660 / 4 = 165; a plain mean of the two points would be
        // 130.
        Assert.Equal((60 + 3 * 200) / 4f, two.MeanDistance, 0);
        Assert.Equal(1, two.NearOpen, 3);
    }

    [Fact]
    public void Sandbags_between_the_player_and_a_soldier_put_him_in_cover_but_leave_his_head_in_view()
    {
        var open = Flat(Single(40, 1));
        var map = open.Map;
        // The bags are 0.8 deep around z 40.8, so they span 40.4 to 41.2, just on the player's
        // side of the soldier at 40.
        map.Structures.Add(new StructureData { Kind = "sandbags", Position = [0, 40.8f], Size = [3, 1.3f, 0.8f] });
        var covered = new MapLayout(map);

        var feet = covered.SpawnSpots[0].Feet[0];
        // Both layouts share one MapData, but this one was built before the bags were added and
        // must still see the soldier in the open.
        Assert.False(open.InCover(feet));
        Assert.True(covered.InCover(feet));
        Assert.True(covered.HeadVisible(feet));
    }
}
