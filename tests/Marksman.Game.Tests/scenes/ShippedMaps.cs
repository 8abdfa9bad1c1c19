using System.Collections.Concurrent;

namespace Marksman.Game.Tests.Scenes;

/// <summary>The four maps as the game ships them, laid out once per test run (laying out a map takes a moment).</summary>
internal static class ShippedMaps
{
    static readonly ConcurrentDictionary<int, Lazy<(MapLayout Layout, LevelPlan Plan)>> cache = new();

    public static MapLayout Layout(int mapId) => Get(mapId).Layout;
    public static LevelPlan Plan(int mapId) => Get(mapId).Plan;

    static (MapLayout Layout, LevelPlan Plan) Get(int mapId) => cache.GetOrAdd(mapId, id => new(() =>
    {
        var layout = new MapLayout(MapLoader.LoadMap(id));
        return (layout, new LevelPlan(layout));
    })).Value;

    public static TheoryData<int> Ids => new() { 1, 2, 3, 4 };
}
