/*
 * Keeps one command per SQL text for each connection registered through Enable, so that repeated
 * statements reuse their preparation. For finds or creates the command, binds it to the current
 * transaction and empties its parameters; the caller then fills and runs it, and disposing it does
 * nothing. The maps are plain dictionaries and the commands are shared, so a connection must be
 * used by one caller at a time.
 */
using System.Data;
using System.Data.Common;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Marksman.Server;

/// <summary>
/// A prepared statement kept for the life of a long-lived connection (SQLite's writer):
/// callers use and dispose it like any command, and the preparation survives.
/// </summary>
sealed class CachedCommand(DbCommand command) : DbCommand
{
    readonly DbCommand inner = command;

    /// <summary>
    /// Keys are held weakly, so the table itself does not keep a connection alive.
    /// </summary>
    static readonly ConditionalWeakTable<DbConnection, Dictionary<string, CachedCommand>> Caches = new();

    /// <summary>
    /// Calling this again for a connection starts it over with an empty map.
    /// </summary>
    public static void Enable(DbConnection connection) => Caches.AddOrUpdate(connection, new Dictionary<string, CachedCommand>(StringComparer.Ordinal));

    /// <summary>The cached command for this text on this connection, or null when the connection keeps none.</summary>
    public static DbCommand? For(DbConnection connection, DbTransaction? tx, string sql)
    {
        // Null makes Database.Command fall back to an ordinary command.
        if (!Caches.TryGetValue(connection, out var map)) return null;
        if (!map.TryGetValue(sql, out var cached))
        {
            var cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            // Entries are not evicted: pass values as parameters, since each distinct text adds a
            // command.
            map[sql] = cached = new CachedCommand(cmd);
        }
        cached.inner.Transaction = tx;
        // Parameters of the last run would otherwise pile up, as Database.Command adds its own
        // each time. Asking for the same text while an earlier use is unfinished clears that one's
        // parameters too.
        cached.inner.Parameters.Clear();
        return cached;
    }

    [AllowNull]
    public override string CommandText { get => inner.CommandText; set => inner.CommandText = value; }
    public override int CommandTimeout { get => inner.CommandTimeout; set => inner.CommandTimeout = value; }
    public override CommandType CommandType { get => inner.CommandType; set => inner.CommandType = value; }
    public override bool DesignTimeVisible { get => false; set { } }
    public override UpdateRowSource UpdatedRowSource { get => inner.UpdatedRowSource; set => inner.UpdatedRowSource = value; }
    protected override DbConnection? DbConnection { get => inner.Connection; set => inner.Connection = value; }
    protected override DbParameterCollection DbParameterCollection => inner.Parameters;
    protected override DbTransaction? DbTransaction { get => inner.Transaction; set => inner.Transaction = value; }
    public override void Cancel() => inner.Cancel();
    public override int ExecuteNonQuery() => inner.ExecuteNonQuery();
    public override object? ExecuteScalar() => inner.ExecuteScalar();
    public override void Prepare() => inner.Prepare();
    protected override DbParameter CreateDbParameter() => inner.CreateParameter();
    protected override DbDataReader ExecuteDbDataReader(CommandBehavior behavior) => inner.ExecuteReader(behavior);
    public override Task<int> ExecuteNonQueryAsync(CancellationToken ct) => inner.ExecuteNonQueryAsync(ct);
    public override Task<object?> ExecuteScalarAsync(CancellationToken ct) => inner.ExecuteScalarAsync(ct);
    protected override Task<DbDataReader> ExecuteDbDataReaderAsync(CommandBehavior behavior, CancellationToken ct) => inner.ExecuteReaderAsync(behavior, ct);

    // The statement stays prepared for the next use; the connection's end disposes it.
    protected override void Dispose(bool disposing) { }
    public override ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
