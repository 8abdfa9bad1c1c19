/*
 * Answers both leaderboard calls; the list is empty when no data came.
 */
namespace Marksman.Backend.Client;

public sealed class GetLeaderboardResult
{
    public List<PlayerLeaderboardEntry> Leaderboard { get; set; } = [];
    public long Version { get; set; }
}
