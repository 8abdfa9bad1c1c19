using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Marksman.Server;

/// <summary>
/// The few places where SQLite and PostgreSQL differ. Every query of the store is written once
/// in the SQL both understand; only these fragments and the connection setup change.
/// </summary>
public abstract class SqlDialect
{
    public abstract string Name { get; }
    /// <summary>An integer key the database numbers itself when the insert leaves it out.</summary>
    public abstract string AutoKey { get; }
    public abstract string BlobType { get; }
    /// <summary>Appended to tables read mostly by their primary key.</summary>
    public abstract string KeyedTable { get; }
    /// <summary>Run first in the schema transaction so that two processes do not create it at once.</summary>
    public abstract string SchemaLock { get; }
    /// <summary>Appended to a SELECT that reads a row about to be changed.</summary>
    public abstract string LockRow { get; }
    /// <summary>SQLite takes one writer at a time; waiting in-process beats its busy loop.</summary>
    public abstract bool SingleWriter { get; }

    public abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);
    public abstract DbTransaction BeginRead(DbConnection connection);
    public abstract DbTransaction BeginWrite(DbConnection connection);
    /// <summary>A printable description of where data lives, without any password.</summary>
    public abstract string Describe();
    public abstract bool IsRetryable(Exception e);
    public abstract bool IsUniqueViolation(Exception e);
    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;
    /// <summary>The write-ahead log's file, for a database that keeps one beside it (SQLite); else null.</summary>
    public virtual string? LogFile => null;

    /// <summary>How long an SQLite connection waits for a lock before it reports the database busy.</summary>
    public const int SqliteBusyMilliseconds = 10000;

    public static SqlDialect Sqlite(string file) => new SqliteDialect(file);
    public static SqlDialect Postgres(string connectionString) => new PostgresDialect(connectionString);

    sealed class SqliteDialect : SqlDialect
    {
        readonly string connectionString;
        readonly string file;

        public SqliteDialect(string file)
        {
            this.file = Path.GetFullPath(file);
            Directory.CreateDirectory(Path.GetDirectoryName(this.file)!);
            connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = this.file,
                Pooling = true,
                DefaultTimeout = 30,
            }.ToString();
            using var c = new SqliteConnection(connectionString);
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode=WAL;";
            cmd.ExecuteNonQuery();
        }

        public override string Name => "SQLite";
        public override string AutoKey => "INTEGER PRIMARY KEY";
        public override string BlobType => "BLOB";
        public override string KeyedTable => " WITHOUT ROWID";
        public override string SchemaLock => "";
        public override string LockRow => "";
        public override bool SingleWriter => true;

        public override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
        {
            var c = new SqliteConnection(connectionString);
            await c.OpenAsync(ct);
            using var cmd = c.CreateCommand();
            // NORMAL is durable in WAL mode except for the last commits on power loss.
            cmd.CommandText = $"PRAGMA synchronous=NORMAL; PRAGMA busy_timeout={SqliteBusyMilliseconds}; PRAGMA foreign_keys=OFF; " +
                              "PRAGMA mmap_size=1073741824; PRAGMA cache_size=-16384;";
            cmd.ExecuteNonQuery();
            return c;
        }

        public override DbTransaction BeginRead(DbConnection connection) =>
            ((SqliteConnection)connection).BeginTransaction(deferred: true);

        public override DbTransaction BeginWrite(DbConnection connection) =>
            ((SqliteConnection)connection).BeginTransaction(deferred: false);

        public override string Describe() => "SQLite " + file;
        public override string? LogFile => file + "-wal";
        public override bool IsRetryable(Exception e) => e is SqliteException { SqliteErrorCode: 5 or 6 };
        public override bool IsUniqueViolation(Exception e) => e is SqliteException { SqliteErrorCode: 19 };
    }

    sealed class PostgresDialect : SqlDialect
    {
        readonly NpgsqlDataSource source;
        readonly string description;

        public PostgresDialect(string connectionString)
        {
            var b = new NpgsqlConnectionStringBuilder(connectionString);
            // The same few statements run all the time: prepared once per connection, they skip planning.
            if (b.MaxAutoPrepare == 0) b.MaxAutoPrepare = 128;
            b.AutoPrepareMinUsages = 2;
            // The queries are short index walks whose best plan does not depend on the values:
            // planning them again on every run would cost more than running them.
            if (string.IsNullOrEmpty(b.Options)) b.Options = "-c plan_cache_mode=force_generic_plan";
            description = $"PostgreSQL {b.Host}:{b.Port}/{b.Database}" + (string.IsNullOrEmpty(b.SearchPath) ? "" : $" (schema {b.SearchPath})");
            source = NpgsqlDataSource.Create(b.ConnectionString);
        }

        public override string Name => "PostgreSQL";
        public override string AutoKey => "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY";
        public override string BlobType => "BYTEA";
        public override string KeyedTable => "";
        public override string SchemaLock => "SELECT pg_advisory_xact_lock(7301001);";
        public override string LockRow => " FOR UPDATE";
        public override bool SingleWriter => false;

        public override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) =>
            await source.OpenConnectionAsync(ct);

        public override DbTransaction BeginRead(DbConnection connection) =>
            connection.BeginTransaction(IsolationLevel.RepeatableRead);

        public override DbTransaction BeginWrite(DbConnection connection) =>
            connection.BeginTransaction(IsolationLevel.ReadCommitted);

        public override string Describe() => description;

        // Deadlocks and serialisation failures are safe to run again from the start.
        public override bool IsRetryable(Exception e) =>
            e is PostgresException { SqlState: "40P01" or "40001" };

        public override bool IsUniqueViolation(Exception e) => e is PostgresException { SqlState: "23505" };

        public override ValueTask DisposeAsync() => source.DisposeAsync();

        internal NpgsqlDataSource Source => source;
    }

    internal NpgsqlDataSource? PostgresSource => (this as PostgresDialect)?.Source;
}
