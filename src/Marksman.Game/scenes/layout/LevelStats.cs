namespace Marksman.Game;

/// <summary>
/// What the spawn rules give at one level of a map: how many enemies, how far from the player's
/// eye on average, how many of them stand in cover and how many are near and in the open.
/// Multi-mode groups count at the mean over their box, since the spawner places them at random in it.
/// </summary>
public readonly record struct LevelStats(int Level, int Enemies, float MeanDistance, float InCover, float NearOpen)
{
    /// <summary>Share of the enemies in cover (0 to 1).</summary>
    public float CoverShare => Enemies == 0 ? 0 : InCover / Enemies;
}
