/*
 * Holds one leaderboard entry, with Position as its 0-based place.
 */
namespace Marksman.Server;

public sealed record LeaderboardRow(
    long PlayerNo, string PlayFabId, string? DisplayName, string? CountryCode, string? AvatarUrl,
    int Value, long Position);
