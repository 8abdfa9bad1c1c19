/*
 * Holds one user_data row as GetUserDataAsync reads it.
 */
namespace Marksman.Server;

public sealed record UserDataEntry(string Key, string Value, string Permission, long Updated);
