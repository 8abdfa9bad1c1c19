/*
 * Holds one value as text; a missing Permission reads as Private.
 */
namespace Marksman.Backend.Client;

public sealed class UserDataRecord
{
    public string Value { get; set; } = "";
    public DateTime LastUpdated { get; set; }
    public UserDataPermission Permission { get; set; }
}
