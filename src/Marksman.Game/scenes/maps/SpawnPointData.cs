namespace Marksman.Game;

/// <summary>
/// An enemy spawn point. Single mode (<see cref="IsMuti"/> false): one enemy from
/// <see cref="BeginLevel"/> on. Multi mode: the groups of <see cref="ItemConfigs"/>, scattered in
/// a box of <see cref="Scale"/> [x, z] whole units around the point. Either way the point is in
/// the scene only up to <see cref="EndLevel"/> when that is given.
/// </summary>
public sealed class SpawnPointData
{
    public string Name { get; set; } = "";
    public float[] Position { get; set; } = [];
    /// <summary>Yaw in degrees the enemies face (0 faces +Z, toward the player).</summary>
    public float Rotation { get; set; }
    public float[]? Scale { get; set; }
    public bool IsMuti { get; set; }
    public int BeginLevel { get; set; } = 1;
    /// <summary>The last level at which the point is manned (0: every level from its begin on): soldiers move on to other posts.</summary>
    public int EndLevel { get; set; }
    public List<SpawnGroupData> ItemConfigs { get; set; } = [];

    /// <summary>Whether the scene of a level has this point at all.</summary>
    public bool InSceneAt(int level) => EndLevel == 0 || level <= EndLevel;
}
