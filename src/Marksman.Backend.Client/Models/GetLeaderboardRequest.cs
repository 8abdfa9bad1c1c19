/*
 * Asks for leaderboard lines from StartPosition, which is sent even when 0, unlike a null
 * MaxResultsCount.
 */
namespace Marksman.Backend.Client;

public sealed class GetLeaderboardRequest
{
    public string StatisticName { get; set; } = "";
    public int StartPosition { get; set; }
    public int? MaxResultsCount { get; set; }
    public PlayerProfileViewConstraints? ProfileConstraints { get; set; }
}
