using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The four mission scenes, "changjing0" to "changjing3" (maps 1 to 4). Each loads its map file,
/// lays it out and builds the scene; the level played is the game's current level. A map file
/// that fails its check refuses its scene with the check's message, so the game stays on the menu.
/// </summary>
public static class MissionScenes
{
    public static readonly string[] Names = ["changjing0", "changjing1", "changjing2", "changjing3"];

    // Per file: read, checked and laid out once per run (the files do not change while the game runs).
    static readonly ConcurrentDictionary<string, Lazy<(MapData? Map, string? Problem)>> read = new();
    static readonly ConcurrentDictionary<string, Lazy<MapLayout>> layouts = new();
    static readonly ConcurrentDictionary<string, Lazy<SceneryMeshes>> sceneries = new();
    static readonly ConditionalWeakTable<World, MissionSceneParts> built = new();

    /// <summary>Registers the four scenes with the world's scene manager, their maps read from <paramref name="mapFolder"/> (default: the shipped ones).</summary>
    public static void Register(World world, string? mapFolder = null)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            int mapId = i + 1;
            string file = MapLoader.FileOf(mapId, mapFolder);
            world.Scenes.Register(Names[i], w => Build(w, mapId, file), () => Problem(file));
            // While a background load runs, the map is laid out, its meshes made and its light baked off the main thread.
            world.Scenes.SetPreparation(Names[i], progress => Prepare(file, GameValue.level < 1 ? 1 : GameValue.level,
                LightmapFolderOf(world), GamePlatform.Of(world).BakesLight, progress));
        }
    }

    /// <summary>The laid-out shipped map.</summary>
    public static MapLayout Layout(int mapId) => Layout(MapLoader.FileOf(mapId));

    /// <summary>The map file's message when it cannot be played ("map1.json: timeCount: ..."), or null.</summary>
    public static string? Problem(string file) => Read(file).Problem;

    static (MapData? Map, string? Problem) Read(string file) => read.GetOrAdd(file, f => new(() =>
    {
        try { return (MapLoader.Load(f), null); }
        catch (MapDataException e) { return (null, e.Message); }
    })).Value;

    static MapLayout Layout(string file) => layouts.GetOrAdd(file, f => new(() =>
        // Only reached for a file that passed its check: the scene manager refuses the others.
        new MapLayout(Read(f).Map ?? throw new InvalidOperationException(Read(f).Problem)))).Value;

    /// <summary>The still meshes of a shipped map, made once per run.</summary>
    public static SceneryMeshes Scenery(int mapId) => Scenery(MapLoader.FileOf(mapId));

    static SceneryMeshes Scenery(string file) => sceneries.GetOrAdd(file, f => new(() => SceneryMeshes.Make(Layout(f)))).Value;

    static string? LightmapFolderOf(World world) => GamePlatform.Of(world).LightmapFolder;

    /// <summary>Everything a load of the map at a level needs that can be made off the main thread; progress from 0 to 1.</summary>
    static Task Prepare(string file, int level, string? folder, bool bake, Action<float> progress) => Task.Run(async () =>
    {
        if (Problem(file) != null) return;
        var layout = Layout(file);
        progress(0.15f);
        var meshes = Scenery(file);
        progress(0.3f);
        if (bake) await SceneLighting.Start(meshes, LightingSets.LookOf(layout.Style, LightingSets.SetFor(level)), folder, p => progress(0.3f + 0.7f * p));
        progress(1f);
    });

    static void Build(World world, int mapId, string file)
    {
        // A scene opened directly (tests, tools) plays the first level of its map.
        if (GameValue.level < 1) GameValue.level = 1;
        if (GameValue.mapId < 1) GameValue.mapId = mapId;
        var layout = Layout(file);
        var meshes = Scenery(file);
        var lighting = new SceneLighting(layout, meshes, GameValue.level, LightmapFolderOf(world), GamePlatform.Of(world).BakesLight);
        var parts = MissionSceneBuilder.Build(world, layout, meshes, lighting);
        built.AddOrUpdate(world, parts);
    }

    internal static MissionSceneParts? LastBuilt(World world) => built.TryGetValue(world, out var p) ? p : null;
}
