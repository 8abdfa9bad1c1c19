using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The four mission scenes, "changjing0" to "changjing3" (maps 1 to 4). Each loads its map file,
/// lays it out and builds the scene; the level played is the game's current level.
/// </summary>
public static class MissionScenes
{
    public static readonly string[] Names = ["changjing0", "changjing1", "changjing2", "changjing3"];

    static readonly ConcurrentDictionary<int, Lazy<MapLayout>> layouts = new();
    static readonly ConditionalWeakTable<World, MissionSceneParts> built = new();

    /// <summary>Registers the four scenes with the world's scene manager.</summary>
    public static void Register(World world)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            int mapId = i + 1;
            world.Scenes.Register(Names[i], w => Build(w, mapId));
        }
    }

    /// <summary>The laid-out map (read and laid out once per run: the file does not change while the game runs).</summary>
    public static MapLayout Layout(int mapId) => layouts.GetOrAdd(mapId, id => new Lazy<MapLayout>(() => new MapLayout(MapLoader.LoadMap(id)))).Value;

    static void Build(World world, int mapId)
    {
        // A scene opened directly (tests, tools) plays the first level of its map.
        if (GameValue.level < 1) GameValue.level = 1;
        if (GameValue.mapId < 1) GameValue.mapId = mapId;
        var parts = MissionSceneBuilder.Build(world, Layout(mapId));
        built.AddOrUpdate(world, parts);
    }

    internal static MissionSceneParts? LastBuilt(World world) => built.TryGetValue(world, out var p) ? p : null;
}
