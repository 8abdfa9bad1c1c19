/*
 * Checks how many enemies a Spwaner makes for a level, where it puts them, what its label reads
 * and which health pickups it switches on. The spawning tests build a spawner and its points and
 * then run one frame; the enemies are made in that frame, so templates, points and their settings
 * must be in place before game.Step. The pickups are settled earlier, at the moment the spawner's
 * object becomes active. The level goes through MissionTestGame into the static GameValue, so it
 * is fixed before anything is built.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game.Tests.Mission;

public sealed class SpwanerTests
{
    /// <summary>
    /// A bare object with no health of its own, so a test that wants deaths has to report them
    /// through the event bus.
    /// </summary>
    static Template Soldier() => new("Soldier", w => new GameObject("Soldier", w));

    /// <summary>
    /// With enemuSum left at 0 the label's total is the number spawned, as in "3/3"; with 10 the
    /// total stays 10, as in "6/10".
    /// </summary>
    static Spwaner Spawner(MissionTestGame game, int enemuSum = 0)
    {
        var go = new GameObject("Spawner", game.World) { Tag = "Spawner" };
        var s = go.AddComponent<Spwaner>();
        s.Enemys.Add(Soldier());
        s.enemuSum = enemuSum;
        s.enemyNum = new GameObject("Label", true, game.World).AddComponent<UiText>();
        return s;
    }

    /// <summary>
    /// A plain point makes one enemy once the level reaches its beginLevel. A multi point goes by
    /// its configs instead, each a first level and a count, and spreads the enemies over its scale.
    /// </summary>
    static SpawnItem Point(MissionTestGame game, Vector3 at, bool multi = false, Vector3? scale = null, params SpawnItemConfig[] configs)
    {
        var go = new GameObject("Point", game.World);
        go.Transform.Position = at;
        go.Transform.LocalScale = scale ?? Vector3.One;
        var p = go.AddComponent<SpawnItem>();
        p.isMuti = multi;
        p.itemConfigs.AddRange(configs);
        return p;
    }

    /// <summary>
    /// The begin level itself counts: with beginLevel 4, level 3 gives no enemy and level 4 gives
    /// one.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 0)]
    [InlineData(4, 4, 1)]
    public void A_single_point_spawns_from_its_begin_level(int level, int beginLevel, int expected)
    {
        using var game = new MissionTestGame(level);
        var spawner = Spawner(game);
        Point(game, Vector3.Zero).beginLevel = beginLevel;
        game.Step();
        Assert.Equal(expected, spawner.GetEnemyCount());
    }

    /// <summary>
    /// Groups add up as the level rises: level 2 reaches only the group (1, 2) and gives 2, level 3
    /// also reaches (3, 1) and gives 2 + 1 = 3.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void A_multi_point_spawns_each_group_from_its_level(int level, int expected)
    {
        using var game = new MissionTestGame(level);
        var spawner = Spawner(game);
        Point(game, Vector3.Zero, multi: true, configs: [new SpawnItemConfig(1, 2), new SpawnItemConfig(3, 1)]);
        game.Step();
        Assert.Equal(expected, spawner.GetEnemyCount());
        Assert.Equal($"{expected}/{expected}", spawner.enemyNum!.Text);
    }

    [Fact]
    public void A_multi_point_scatters_inside_its_scale_on_the_ground()
    {
        using var game = new MissionTestGame(1);
        var floor = new GameObject("Floor", game.World);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        // One unit high and centred at -0.5, so its top lies at y = 0, the height expected below
        // although the point hangs at 5.
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var spawner = Spawner(game);
        // With 300 enemies it is all but certain that every expected offset turns up; a small
        // count could miss one and fail by chance.
        Point(game, new Vector3(10, 5, 20), multi: true, scale: new Vector3(5, 1, 3), configs: new SpawnItemConfig(1, 300));
        game.Step();

        // Offsets from the point's centre, rounded to drop float noise. The upper end is left out:
        // a scale of 5 gives -2 to 1 and a scale of 3 gives -1 and 0. Comparing sets catches a
        // missing offset as well as one out of range.
        var xs = spawner.Spawned.Select(e => (int)MathF.Round(e.Transform.Position.X - 10)).ToHashSet();
        var zs = spawner.Spawned.Select(e => (int)MathF.Round(e.Transform.Position.Z - 20)).ToHashSet();
        Assert.Equal(new HashSet<int> { -2, -1, 0, 1 }, xs);
        Assert.Equal(new HashSet<int> { -1, 0 }, zs);
        Assert.All(spawner.Spawned, e => Assert.Equal(0f, e.Transform.Position.Y, 3));
    }

    [Theory]
    [InlineData(MissionLayers.Enemy)]
    [InlineData(MissionLayers.EnemyMover)]
    [InlineData(MissionLayers.Ragdoll)]
    [InlineData(MissionLayers.PlayerBody)]
    public void The_ground_ray_goes_through_creatures_already_placed(int layer)
    {
        using var game = new MissionTestGame(1);
        var floor = new GameObject("Floor", game.World) { Layer = MissionLayers.Ground };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var standing = new GameObject("Standing", game.World) { Layer = layer };
        // Stands straight between the ray's start at y = 10 and the floor, so a ray stopped by
        // this layer would return a height well above 0.
        standing.Transform.Position = new Vector3(0, 1f, 0);
        standing.AddComponent<CapsuleCollider>();
        var spawner = Spawner(game);
        game.Step();

        Assert.Equal(0f, spawner.DetectGround(new Vector3(0, 10, 0)).Y, 3);
    }

    [Fact]
    public void A_scene_total_is_kept_and_extra_death_reports_stop_at_zero()
    {
        using var game = new MissionTestGame(1);
        var spawner = Spawner(game, enemuSum: 10);
        for (int i = 0; i < 6; i++) Point(game, new Vector3(i * 3, 0, 0));
        game.Step();
        Assert.Equal("6/10", spawner.enemyNum!.Text);

        // Eight reports for six living enemies: the two extra ones must leave the count at 0, and
        // deaths never touch the total of 10.
        for (int i = 0; i < 8; i++) GameEventBus.Dispatch(Events.ENEMYDIE, new EnemyDeadInfo());
        Assert.Equal(0, spawner.GetEnemyCount());
        Assert.Equal("0/10", spawner.enemyNum.Text);
    }

    [Fact]
    public void No_templates_or_no_points_are_logged()
    {
        using var game = new MissionTestGame(1);
        // Must be open before the first frame, because the messages are written while frames run.
        using var log = Log.Capture();
        var empty = new GameObject("Spawner", game.World).AddComponent<Spwaner>();
        game.Step();
        // Has a template but no point, so it gives the second message; the spawner above has no
        // template and gives the first.
        var lonely = Spawner(game);
        game.Step();
        Assert.Contains("Dont have enemys to spwan.", log.Lines(LogLevel.Error));
        Assert.Contains("Dont have enemys spwan position", log.Lines(LogLevel.Error));
        Assert.Equal((0, 0), (empty.GetEnemyCount(), lonely.GetEnemyCount()));
    }

    /// <summary>
    /// The value is not a plain count: 1 and 2 show that many bags, but 3 shows none although three
    /// bags exist.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    public void Health_pickups_are_switched_on_by_the_rule(int healthint, int shown)
    {
        using var game = new MissionTestGame(1);
        var node = new GameObject("Spawner", game.World);
        // Kept inactive while its fields are filled, because the rule runs as soon as the object
        // is switched on, without a frame. On an active object it could run before the bags are
        // listed.
        node.SetActive(false);
        var spawner = node.AddComponent<Spwaner>();
        spawner.healthint = healthint;
        for (int i = 0; i < 3; i++)
        {
            var bag = new GameObject("Health" + i, game.World);
            bag.SetActive(false);
            spawner.healthBag.Add(bag);
        }
        node.SetActive(true);
        Assert.Equal(shown, spawner.healthBag.Count(b => b.ActiveSelf));
    }
}
