namespace Marksman.Game;

/// <summary>A group of a multi-mode spawn point: from <see cref="Level"/> on, <see cref="Count"/> enemies.</summary>
public sealed class SpawnGroupData
{
    public int Level { get; set; } = 1;
    public int Count { get; set; } = 1;
}
