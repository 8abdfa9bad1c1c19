namespace Marksman.Game;

/// <summary>The words a map file may use for regions, terrain features, structures and props.</summary>
public static class MapKinds
{
    public static readonly string[] Regions = ["town", "desert", "snow", "harbour"];
    public static readonly string[] TerrainFeatures = ["hill", "flat", "ridge", "shelf"];
    public static readonly string[] Stands = ["tower", "rise"];

    /// <summary>Kinds placed by position and size.</summary>
    public static readonly string[] SizedStructures =
        ["house", "hangar", "tent", "bunker", "tower", "container", "crate", "sandbags", "barrier", "silo", "crane", "ship", "platform", "warehouse", "church", "fountain", "stall"];

    /// <summary>Kinds that run from one point to another.</summary>
    public static readonly string[] LinearStructures = ["wall", "fence", "road"];

    public static readonly string[] Props =
        ["tree", "pine", "palm", "rock", "bush", "car", "truck", "jeep", "lamp", "barrel", "bollard", "pole", "forklift", "boat", "dish", "logs", "bench"];

    public static bool IsLinear(string kind) => Array.IndexOf(LinearStructures, kind) >= 0;
}
