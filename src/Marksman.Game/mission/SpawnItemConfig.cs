namespace Marksman.Game;

#pragma warning disable IDE1006 // names the map files use
/// <summary>A group of a multi-mode spawn point: from <see cref="level"/> on, <see cref="count"/> enemies.</summary>
public sealed record SpawnItemConfig
{
    public int level { get; set; } = 1;
    public int count { get; set; } = 1;

    public SpawnItemConfig() { }

    public SpawnItemConfig(int level, int count)
    {
        this.level = level;
        this.count = count;
    }
}
#pragma warning restore IDE1006
