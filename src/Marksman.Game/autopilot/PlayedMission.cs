namespace Marksman.Game;

/// <summary>One mission as the pilot played it: where, the outcome and the scores of its record.</summary>
public sealed record PlayedMission
{
    public int Map { get; init; }
    public int Level { get; init; }
    public GameFinishType Outcome { get; init; }

    /// <summary>Every enemy killed, headshots included.</summary>
    public int Kills { get; init; }

    /// <summary>The kills that were headshots.</summary>
    public int Headshots { get; init; }

    public int TimeLeft { get; init; }

    /// <summary>Coins the profile gained from the start of the mission to its result (kill rewards and the seconds left).</summary>
    public int CoinsEarned { get; init; }

    public int ShotsFired { get; init; }
    public int MedikitsUsed { get; init; }

    /// <summary>Health the player lost to enemy rounds.</summary>
    public int DamageTaken { get; init; }

    /// <summary>Rounds the enemies fired at the player.</summary>
    public int EnemyShots { get; init; }

    public static PlayedMission From(GameRecords record, int coinsEarned, int shots, int medikits) => new()
    {
        Map = record.MapId,
        Level = record.Level,
        Outcome = record.FinishType,
        Kills = record.EnemyKills + record.HeadShotCount,
        Headshots = record.HeadShotCount,
        TimeLeft = record.TimeLeft,
        CoinsEarned = coinsEarned,
        ShotsFired = shots,
        MedikitsUsed = medikits,
    };
}
