namespace Marksman.Game;

/// <summary>
/// One mission map as its file describes it: the ground, the player's firing spot, where enemies
/// appear at each level, the pickups and tanks, and everything built on the ground. Positions on
/// the ground are [x, z]; what stands there stands on the top surface below that spot.
/// </summary>
public sealed class MapData
{
    /// <summary>The scene that plays this map ("changjing0" …).</summary>
    public string Scene { get; set; } = "";
    /// <summary>Look of the map: "town", "desert", "snow" or "harbour".</summary>
    public string Region { get; set; } = "";
    /// <summary>Mission length in seconds.</summary>
    public int TimeCount { get; set; } = 70;
    /// <summary>Other mission lengths from a level on (in level order); levels before the first use <see cref="TimeCount"/>.</summary>
    public List<ClockData> Clock { get; set; } = [];
    public TerrainData Terrain { get; set; } = new();
    public PlayerSpot Player { get; set; } = new();
    /// <summary>Health pickup rule of the spawner: 0 none, 1 one pickup, 2 two pickups.</summary>
    public int Healthint { get; set; }
    public List<SpotData> HealthPickups { get; set; } = [];
    public List<SpotData> OilTanks { get; set; } = [];
    public List<SpawnPointData> SpawnPoints { get; set; } = [];
    public List<StructureData> Structures { get; set; } = [];
    public List<PropData> Props { get; set; } = [];

    /// <summary>Mission length at a level: the last clock entry at or below it, else <see cref="TimeCount"/>.</summary>
    public int ClockAt(int level)
    {
        int seconds = TimeCount;
        foreach (var c in Clock) if (level >= c.Level) seconds = c.Seconds;
        return seconds;
    }

    /// <summary>The file it was read from (for messages).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string SourceFile { get; set; } = "";
}
