/*
 * Holds a player's records by key, with the answer's DataVersion.
 */
namespace Marksman.Backend.Client;

public sealed class GetUserDataResult
{
    public Dictionary<string, UserDataRecord> Data { get; set; } = [];
    public long DataVersion { get; set; }
}
