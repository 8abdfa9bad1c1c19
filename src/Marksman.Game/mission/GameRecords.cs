namespace Marksman.Game;

/// <summary>The record of one mission, handed by reference to every receiver of the finish event.</summary>
public sealed class GameRecords
{
    int _enemyKills;
    int _headShotCount;

    public int MapId { get; set; }
    public int LevelDiffcutly { get; set; }
    public int Level { get; set; } = 1;

    /// <summary>Kills that were not headshots.</summary>
    public int EnemyKills { get => _enemyKills; set => _enemyKills = value; }

    /// <summary>Headshot kills (not also counted in <see cref="EnemyKills"/>).</summary>
    public int HeadShotCount { get => _headShotCount; set => _headShotCount = value; }

    public GameFinishType FinishType { get; set; }

    /// <summary>Whole seconds left on the timer at the end; 0 when the player died.</summary>
    public int TimeLeft { get; set; }
}
