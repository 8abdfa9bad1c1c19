using System.Data.Common;

namespace Marksman.Server;

/// <summary>
/// Connections and transactions over one dialect: reads run in a snapshot, writes run in a
/// transaction that is tried again when the database reports a deadlock.
/// </summary>
public sealed class Database : IAsyncDisposable
{
    readonly WriteBatcher? batcher;

    public SqlDialect Dialect { get; }

    public Database(SqlDialect dialect, long logLimitBytes = WriteBatcher.DefaultLogLimitBytes)
    {
        Dialect = dialect;
        if (dialect.SingleWriter) batcher = new WriteBatcher(dialect, logLimitBytes);
    }

    public static Database FromSettings(ServerSettings settings) =>
        new(string.IsNullOrWhiteSpace(settings.Db)
            ? SqlDialect.Sqlite(Path.Combine(settings.DataDir, "marksman.db"))
            : SqlDialect.Postgres(settings.Db),
            Math.Max(1, settings.SqliteLogLimitMegabytes) * (1L << 20));

    /// <summary>How often SQLite's writer restarted its write-ahead log to keep it bounded.</summary>
    public int LogRestarts => batcher?.LogRestarts ?? 0;

    /// <summary>SQLite's one writer (null on PostgreSQL), for the benchmark's figures.</summary>
    internal WriteBatcher? SqliteWriter => batcher;

    /// <summary>A read of one statement: it is its own snapshot, so no transaction is opened around it.</summary>
    public async Task<T> QueryAsync<T>(Func<DbConnection, DbTransaction?, Task<T>> work, CancellationToken ct = default)
    {
        await using var c = await Dialect.OpenAsync(ct);
        return await work(c, null);
    }

    public async Task<T> ReadAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct = default)
    {
        await using var c = await Dialect.OpenAsync(ct);
        await using var tx = Dialect.BeginRead(c);
        var result = await work(c, tx);
        await tx.CommitAsync(ct);
        return result;
    }

    /// <summary>
    /// Runs <paramref name="work"/> in a write transaction. On SQLite it may share the transaction
    /// with other writes (see <see cref="WriteBatcher"/>); its changes count once it returns.
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct = default)
    {
        if (batcher != null) return await batcher.Enqueue(work);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var c = await Dialect.OpenAsync(ct);
                await using var tx = Dialect.BeginWrite(c);
                var result = await work(c, tx);
                await tx.CommitAsync(ct);
                return result;
            }
            catch (Exception e) when (attempt < 5 && Dialect.IsRetryable(e))
            {
                await Task.Delay(attempt * 5, ct);
            }
        }
    }

    public Task WriteAsync(Func<DbConnection, DbTransaction, Task> work, CancellationToken ct = default) =>
        WriteAsync<bool>(async (c, tx) => { await work(c, tx); return true; }, ct);

    public static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = CachedCommand.For(c, tx, sql) ?? c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    public static async Task<int> ExecuteAsync(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    public static async Task<object?> ScalarAsync(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        var v = await cmd.ExecuteScalarAsync();
        return v is DBNull ? null : v;
    }

    public async ValueTask DisposeAsync()
    {
        if (batcher != null) await batcher.DisposeAsync();
        await Dialect.DisposeAsync();
    }
}
