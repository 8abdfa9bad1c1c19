/*
 * Asks for the leaderboard lines around one player; null members are left out of the JSON sent.
 */
namespace Marksman.Backend.Client;

/// <summary>PlayFabId null means the caller.</summary>
public sealed class GetLeaderboardAroundPlayerRequest
{
    public string? PlayFabId { get; set; }
    public string StatisticName { get; set; } = "";
    public int? MaxResultsCount { get; set; }
    public PlayerProfileViewConstraints? ProfileConstraints { get; set; }
}
