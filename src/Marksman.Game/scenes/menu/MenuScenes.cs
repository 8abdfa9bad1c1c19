using System.Text;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The scenes from launch to a chosen level: "Start", "Menu" and "Loading", and the text
/// resources they read from the game's assets folder (the "Localization" table).
/// </summary>
public static class MenuScenes
{
    public const string Start = "Start";
    public const string Menu = "Menu";
    public const string Loading = "Loading";

    /// <summary>The folder of the game's data files, beside the executable.</summary>
    public static string AssetFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public static void Register(World world) => Register(world, AssetFolder);

    public static void Register(World world, string assetFolder)
    {
        AddTextAssets(world, assetFolder);
        OnlineArt.Register(world);
        world.Scenes.Register(Start, StartScene.Build);
        world.Scenes.Register(Menu, MenuScene.Build);
        world.Scenes.Register(Loading, LoadingScene.Build);
    }

    /// <summary>Text resources by path from files "path.csv" or "path.txt" under the folder.</summary>
    public static void AddTextAssets(World world, string folder)
    {
        var root = Path.GetFullPath(folder);
        world.Resources.AddLoader(path =>
        {
            // Resource paths are names, never a way out of the assets folder.
            if (path.Length == 0 || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
            foreach (var extension in new[] { ".csv", ".txt" })
            {
                var file = Path.GetFullPath(Path.Combine(root, path + extension));
                if (!file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
                try
                {
                    if (File.Exists(file)) return File.ReadAllText(file, Encoding.UTF8);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"The resource file '{file}' could not be read ({e.Message}).");
                    return null;
                }
            }
            return null;
        });
    }
}
