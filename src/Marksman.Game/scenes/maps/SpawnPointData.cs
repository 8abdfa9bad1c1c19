namespace Marksman.Game;

/// <summary>
/// An enemy spawn point. Single mode (<see cref="IsMuti"/> false): one enemy from
/// <see cref="BeginLevel"/> on. Multi mode: the groups of <see cref="ItemConfigs"/>, scattered in
/// a box of <see cref="Scale"/> [x, z] whole units around the point.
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
    public List<SpawnGroupData> ItemConfigs { get; set; } = [];
}
