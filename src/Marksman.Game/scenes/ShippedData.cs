using System.Text;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The data files the game ships (the four maps and the game data file), checked at start so a
/// damaged one is named in the log before a player meets it. Cheap: a few milliseconds.
/// </summary>
public static class ShippedData
{
    public const string GameDataFile = "GameData.json";

    /// <summary>Each damaged file's message, one line each; empty when every file is sound. Reads the files afresh.</summary>
    public static List<string> Problems(string? assetFolder = null)
    {
        var folder = assetFolder ?? MenuScenes.AssetFolder;
        var problems = new List<string>();
        for (int id = 1; id <= MissionScenes.Names.Length; id++)
        {
            try { MapLoader.Load(MapLoader.FileOf(id, Path.Combine(folder, "maps"))); }
            catch (MapDataException e) { problems.Add(e.Message); }
        }
        var gameData = Path.Combine(folder, "gamedata", GameDataFile);
        string? text = null;
        try { if (File.Exists(gameData)) text = File.ReadAllText(gameData, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problems.Add($"{GameDataFile}: cannot be read ({e.Message})"); return problems; }
        if (GameDataCheck.Problem(text, GameDataFile) is { } p) problems.Add(p);
        return problems;
    }

    /// <summary>Logs one error line per damaged file; the game plays on with what is sound.</summary>
    public static void ReportAtStart(string? assetFolder = null)
    {
        foreach (var p in Problems(assetFolder)) Log.Error($"A data file of the game is damaged: {p}");
    }
}
