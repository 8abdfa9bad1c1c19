namespace Marksman.Engine;

/// <summary>
/// The store file exists and is sound but cannot take writes: another process holds it locked,
/// the file or its folder is read-only, or the disk is full. The message says which, in words for a player.
/// </summary>
public sealed class StoreUnavailableException(string message, Exception inner) : IOException(message, inner)
{
    internal const int Busy = 5, Locked = 6, ReadOnly = 8, Permission = 3, CantOpen = 14, IoError = 10, Full = 13;

    /// <summary>The sentence for an SQLite failure that is about access, or null when it is about something else.</summary>
    internal static StoreUnavailableException? From(Microsoft.Data.Sqlite.SqliteException e, string path) => e.SqliteErrorCode switch
    {
        Busy or Locked => new($"the store is in use by another process: {e.Message.TrimEnd('.')} ({path})", e),
        ReadOnly or Permission or CantOpen or IoError or Full => new($"the store file cannot be written: {e.Message.TrimEnd('.')} ({path})", e),
        _ => null,
    };
}
