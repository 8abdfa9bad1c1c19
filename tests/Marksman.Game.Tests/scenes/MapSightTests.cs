/*
 * Tests the geometry of the shipped maps without running a mission. Each test takes a map number,
 * gets the layout from ShippedMaps, and asks it about distances, sight lines and solid shapes
 * around the spawn spots, oil tanks and health pickups. The layouts are cached and shared across
 * the test run, so tests must only read them.
 */
using System.Numerics;

namespace Marksman.Game.Tests.Scenes;

/// <summary>Every enemy of the shipped maps is a fair shot: in range, standing on something, its head in view.</summary>
public class MapSightTests
{
    public static TheoryData<int> Maps => ShippedMaps.Ids;

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_place_an_enemy_can_stand_is_in_range_on_firm_ground_with_its_head_in_view(int mapId)
    {
        var layout = ShippedMaps.Layout(mapId);
        // Problems are gathered instead of asserted one at a time, so a single run lists all the
        // bad places on a map.
        var problems = new List<string>();

        foreach (var spot in layout.SpawnSpots)
            foreach (var feet in spot.Feet)
            {
                string at = $"{spot.Data.Name} at ({feet.X:0.#}, {feet.Y:0.#}, {feet.Z:0.#})";
                float d = layout.DistanceFromEye(feet);
                // Exactly 40 and exactly 250 units still pass.
                if (d < 40 || d > 250) problems.Add($"{at}: {d:0} units from the player");
                if (!layout.HeadVisible(feet)) problems.Add($"{at}: head hidden");
                // Two heights are probed, low on the legs and near the head, so that both a low
                // crate and an overhang are noticed.
                if (layout.InsideSolid(feet + new Vector3(0, 0.5f, 0)) || layout.InsideSolid(feet + new Vector3(0, 1.5f, 0)))
                    problems.Add($"{at}: stands inside something");
            }

        Assert.True(problems.Count == 0, $"map {mapId}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_multi_point_sits_just_above_level_ground_with_nothing_between_it_and_the_ground(int mapId)
    {
        var layout = ShippedMaps.Layout(mapId);

        foreach (var spot in layout.SpawnSpots.Where(s => s.Data.IsMuti))
            foreach (var feet in spot.Feet)
            {
                // A node at height 1.0 over feet at 0.2 gives 0.8 and passes; a negative drop
                // would mean the node lies below the ground.
                float drop = spot.Node.Y - feet.Y;
                // The spawner casts down from the node: it must find this ground, not a roof edge or an enemy's head.
                Assert.InRange(drop, 0.05f, 1.2f);
                Assert.False(layout.SolidAbove(feet, spot.Node.Y), $"map {mapId}: something solid over {spot.Data.Name} at {feet}");
            }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Oil_tanks_stand_in_view_within_blast_range_of_an_enemy(int mapId)
    {
        var layout = ShippedMaps.Layout(mapId);

        // Without this, a map with no tanks would pass, since the loop would have nothing to
        // check.
        Assert.NotEmpty(layout.Tanks);
        foreach (var tank in layout.Tanks)
        {
            Assert.False(layout.Blocked(layout.Eye, tank + new Vector3(0, 0.6f, 0)), $"map {mapId}: tank at {tank} is out of sight");
            // If the damage falls in a straight line, a tank 3.0 units away still deals 200 × 4/7,
            // about 114, and the lethal 100 is reached at 3.5 units.
            float nearest = layout.SpawnSpots.SelectMany(s => s.Feet).Min(f => Vector3.Distance(f, tank));
            // Close enough that the blast kills (200 damage falling to 0 at 7 units; 100 health).
            Assert.True(nearest < 3.0f, $"map {mapId}: tank at {tank} is {nearest:0.0} from the nearest enemy");
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Health_pickups_can_be_seen_and_shot(int mapId)
    {
        var layout = ShippedMaps.Layout(mapId);

        // A healthint of 2 calls for three pickups; other values call for as many pickups as the
        // value itself.
        Assert.True(layout.Pickups.Count >= (layout.Map.Healthint == 2 ? 3 : layout.Map.Healthint));
        foreach (var pickup in layout.Pickups)
            Assert.False(layout.Blocked(layout.Eye, pickup), $"map {mapId}: pickup at {pickup} is out of sight");
    }
}
