namespace Marksman.Game;

#pragma warning disable IDE1006 // value names as the rest of the game knows them
/// <summary>
/// Values the scenes share for the life of the game: the scene to load next, the chosen map and
/// level, the mission state mirror and the fixed map layout (four maps of 40 levels).
/// </summary>
public static class GameValue
{
    sealed class Values
    {
        public string s_CurrentSceneName = "";
        public int mapId = -1;
        public int level = -1;
        public int maxLevelPerMap = 40;
        public int[] MapLevelConfig = [40, 40, 40, 40];
        public int moneyPerTimeLeft = 5;
        public GameStatu staus = GameStatu.Init;
    }

    static Values V => PerWorld<Values>.Current;

    public const int MapCount = 4;

    public static string s_CurrentSceneName { get => V.s_CurrentSceneName; set => V.s_CurrentSceneName = value ?? ""; }

    /// <summary>Chosen map, 1 to 4; −1 while none is chosen.</summary>
    public static int mapId { get => V.mapId; set => V.mapId = value; }

    /// <summary>Chosen level of that map, 1 to 40; −1 while none is chosen.</summary>
    public static int level { get => V.level; set => V.level = value; }

    public static int maxLevelPerMap { get => V.maxLevelPerMap; set => V.maxLevelPerMap = value; }

    /// <summary>Level count of map 1 to 4 (index = map id − 1).</summary>
    public static int[] MapLevelConfig { get => V.MapLevelConfig; set => V.MapLevelConfig = value; }

    public static int moneyPerTimeLeft { get => V.moneyPerTimeLeft; set => V.moneyPerTimeLeft = value; }

    /// <summary>The last mission state; stays as it was after the mission scene is left.</summary>
    public static GameStatu staus { get => V.staus; set => V.staus = value; }

    public static string GetMapSceneName() => SceneNameOf(mapId);

    /// <summary>The mission scene of a map id, or "" for none.</summary>
    public static string SceneNameOf(int id) => id switch
    {
        1 => "changjing0",
        2 => "changjing1",
        3 => "changjing2",
        4 => "changjing3",
        _ => "",
    };

    // Map ids below 1 (−1 means "none chosen") count as no map rather than indexing outside the table.
    public static int GetMapLevelCount(int mapid) =>
        mapid > MapCount || mapid < 1 ? 0 : MapLevelConfig[mapid - 1];

    public static bool IsMapLastLevel(int mapid, int levelid) =>
        mapid > MapCount || mapid < 1 || levelid >= MapLevelConfig[mapid - 1];
}
#pragma warning restore IDE1006
