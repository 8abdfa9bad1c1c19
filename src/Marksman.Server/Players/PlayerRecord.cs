/*
 * Holds one players row, in the column order that PlayerStore.ReadPlayer uses.
 */
namespace Marksman.Server;

public sealed record PlayerRecord(
    long PlayerNo, string PlayFabId, string? DisplayName, string? AvatarUrl, string? CountryCode,
    long Created, long? LastLogin, long DataVersion);
