using System.Numerics;
using Marksman.Engine;

using Marksman.Game.Tests.Scenes;

namespace Marksman.Game.Tests.Scenarios;

/// <summary>What each mission scene holds once built, before anything is played.</summary>
public class MissionSceneBuildTests
{
    public static TheoryData<int> Maps => ShippedMaps.Ids;

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_scene_holds_its_spawn_points_pickups_tanks_player_and_referee(int mapId)
    {
        using var mission = new RealMission(mapId, 1, piloted: false, seed: 7);
        var world = mission.World;
        var layout = mission.Parts.Layout;

        Assert.Equal(layout.Map.SpawnPoints.Count, world.FindObjectsOfType<SpawnItem>().Count);
        Assert.Equal(layout.Tanks.Count, world.FindObjectsOfType<OilTank>().Count);
        var bags = mission.Parts.Spawner.healthBag;
        Assert.Equal(layout.Pickups.Count, bags.Count);
        int shown = bags.Count(b => b.ActiveSelf);
        Assert.Equal(layout.Map.Healthint, shown);
        Assert.Equal(GameStatu.InGame, GameValue.staus);
        Assert.Equal(layout.Map.TimeCount, mission.Parts.Hud.Timer.TimeCount);
        // The player stands at the post, facing the area after the start-up turn.
        mission.Step(20);
        var eye = mission.Parts.Player.ViewCamera.Transform.Position;
        Assert.True(Vector3.Distance(eye, layout.Eye) < 0.05f, $"eye at {eye}, post at {layout.Eye}");
        Assert.True(mission.Parts.Player.ViewCamera.Transform.Forward.Z < -0.99f);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Scenery_and_ground_stop_bullets_and_the_drawing_is_merged(int mapId)
    {
        using var mission = new RealMission(mapId, 1, piloted: false, seed: 7);
        var scenery = mission.Parts.Scenery;

        var colliders = scenery.GetComponentsInChildren<Collider>();
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.Equal(MissionLayers.SceneTag, c.GameObject.Tag));
        Assert.All(colliders, c => Assert.Contains(c.GameObject.Layer, new[] { MissionLayers.Ground, MissionLayers.Scenery }));
        // Structures merge into a few meshes by area rather than one object each (each area's mesh
        // then cut at most seven ways by the way its faces look): 933 to 2,667 parts on the maps.
        // The ground is drawn in tiles of its own, one renderer each.
        var drawn = scenery.GetComponentsInChildren<MeshRenderer>();
        int tiles = drawn.Count(r => r.GameObject.Name.StartsWith("Ground ", StringComparison.Ordinal));
        Assert.Equal(MapScenery.TerrainTiles * MapScenery.TerrainTiles, tiles);
        int renderers = drawn.Count - tiles;
        Assert.True(renderers < 135, $"{renderers} renderers for the scenery besides the ground");
        // A ray straight down anywhere on the map meets the ground.
        var half = mission.Parts.Layout.Terrain.Half - 1;
        foreach (var (x, z) in new[] { (0f, 0f), (half, half), (-half, half), (half * 0.3f, -half * 0.7f) })
            Assert.True(mission.World.Physics.Raycast(new Vector3(x, 500, z), -Vector3.UnitY, out _, 1000, AS_Bullet.ignoreWalkThru));
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_scene_bakes_a_walkable_grid_under_every_soldier_and_their_strolls_stay_on_it(int mapId)
    {
        using var mission = new RealMission(mapId, 40, piloted: false, seed: 7);
        mission.Step(2);
        var grid = mission.World.Physics.Navigation;

        Assert.NotNull(grid);
        var soldiers = mission.Parts.Spawner.Spawned;
        Assert.NotEmpty(soldiers);
        // Built after the scene's colliders: a soldier stands on walkable ground of the baked grid, or
        // (pressed against his cover) within the four cells a search looks round its start.
        bool NearWalkable(Vector3 p)
        {
            for (int dz = -4; dz <= 4; dz++)
                for (int dx = -4; dx <= 4; dx++)
                    if (grid.IsWalkable(p + new Vector3(dx, 0, dz) * grid.CellSize)) return true;
            return false;
        }
        foreach (var soldier in soldiers)
        {
            var feet = soldier.Transform.Position;
            Assert.True(grid.Contains(feet), $"{soldier.Name} at {feet} is outside the grid");
            Assert.True(NearWalkable(feet), $"{soldier.Name} at {feet} stands on no walkable cell");
        }
        // Twenty seconds of strolls and walks back, searched on this grid, and nobody has left it.
        long before = grid.WorkDone;
        mission.World.RunFor(20f);
        Assert.True(grid.WorkDone > before, "no path was searched on the scene's grid");
        foreach (var soldier in soldiers.Where(s => !s.IsDestroyed))
            Assert.True(grid.Contains(soldier.Transform.Position), $"{soldier.Name} walked off the grid to {soldier.Transform.Position}");
    }

    [Fact]
    public void The_props_that_come_and_go_are_removed_at_random_one_time_in_three()
    {
        int props = 0, removed = 0;
        for (int seed = 1; seed <= 12; seed++)
        {
            using var mission = new RealMission(1, 1, piloted: false, seed: seed);
            var all = mission.Parts.Scenery.Transform.Find("RandomProps")!.Children;
            props += all.Count;
            removed += all.Count(t => !t.GameObject.ActiveSelf);
        }
        Assert.InRange(removed / (float)props, 0.2f, 0.47f);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_soldiers_and_the_quick_shop_are_handed_the_player_a_lookup_would_find(int mapId)
    {
        using var mission = new RealMission(mapId, 40, piloted: false, seed: 3);
        var world = mission.World;
        var player = world.FindWithTag(MissionLayers.PlayerTag)!;
        var guns = world.FindObjectOfType<GunHanddle>();

        // What the builder hands over must be what each of them used to look up when it started.
        Assert.Same(mission.Parts.Player.Root, player);
        Assert.NotEmpty(mission.Parts.Spawner.Spawned);
        foreach (var soldier in mission.Parts.Spawner.Spawned)
        {
            Assert.Same(player.Transform, soldier.GetComponent<EnemyShoot>()!.targetTranform);
            Assert.Same(guns, soldier.GetComponent<EnemyOutLineBlingBling>()!.gunHandle);
        }
        var cells = world.FindObjectsOfType<Items>(includeInactive: true);
        Assert.NotEmpty(cells);
        Assert.All(cells, cell => Assert.Same(player.GetComponent<DamageManager>(), cell.dm));
    }
}
