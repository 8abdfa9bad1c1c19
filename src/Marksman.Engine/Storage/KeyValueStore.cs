using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Marksman.Engine;

/// <summary>
/// The persistent key-value store: integers, floats and strings by key in one SQLite file of the
/// app's data folder. Values live in memory and reach the disk on <see cref="Flush"/>, in one
/// transaction that is on the platter when the call returns (WAL, synchronous FULL). A read
/// with another type than the stored one gives the reader's default, and so does a stored value
/// that does not fit the reader's type. Opening for play proves that the file takes writes.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    public const string FileName = "prefs.db";

    // The log restarts from its start after each checkpoint; keeping it short and laid out on
    // disk in advance makes a commit overwrite blocks that already exist, so its fsync carries
    // no size or allocation change and costs about what a bare block write does.
    const int CheckpointPages = 256;
    const int PageSize = 1024;
    const long LogBytes = 32 + (CheckpointPages + 64) * (PageSize + 24L);

    // Another process's transaction is waited out this long, not SQLite's default 30 s.
    const int BusyWaitMilliseconds = 2000;
    static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();

    readonly Dictionary<string, StoreEntry> values = new(StringComparer.Ordinal);
    readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    readonly HashSet<string> deleted = new(StringComparer.Ordinal);
    readonly SqliteConnection? connection;
    sqlite3_stmt? upsert, delete, deleteEverything;
    bool deleteAll;
    bool disposed;

    public string? FilePath { get; }

    KeyValueStore(string? path, bool forWriting = true)
    {
        FilePath = path;
        if (path == null) return;
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Pooling = false,
            DefaultTimeout = BusyWaitMilliseconds / 1000,
        }.ToString());
        try
        {
            connection.Open();
            Execute($"PRAGMA busy_timeout={BusyWaitMilliseconds};"); // the raw statements of Flush wait as long
            // Judged before anything below writes to the file, so a file moved aside is as it was.
            CheckSchema();
            // SQLite quietly opens a file it may not write read-only; every save would then fail.
            if (forWriting && raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw new StoreUnavailableException($"the store file cannot be written: it is read-only ({path})", new UnauthorizedAccessException(path));
            Execute($"PRAGMA page_size={PageSize};"); // only takes effect on a new file
            Execute("PRAGMA journal_mode=WAL;");
            Execute("PRAGMA synchronous=FULL;");
            Execute($"PRAGMA wal_autocheckpoint={CheckpointPages};");
            Execute("CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID;");
            Load();
            LayOutLogWhileWriting(path + "-wal", forWriting);
        }
        catch (SqliteException e) when (forWriting && StoreUnavailableException.From(e, path) is { } unavailable)
        {
            connection.Dispose();
            throw unavailable;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // Another tool's table of the same name cannot hold our rows: the file counts as damaged.
    void CheckSchema()
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = "SELECT name, pk FROM pragma_table_info('kv');";
        var columns = new Dictionary<string, long>(StringComparer.OrdinalIgnoreCase);
        using (var r = cmd.ExecuteReader())
            while (r.Read()) columns[r.GetString(0)] = r.GetInt64(1);
        if (columns.Count == 0) return; // no table yet: it is made next
        if (columns.Count != 3 || columns.GetValueOrDefault("key", -1) != 1 || !columns.ContainsKey("type") || !columns.ContainsKey("value"))
            throw new StoreDamagedException($"its table 'kv' has the columns ({string.Join(", ", columns.Keys)}), not (key, type, value)");
    }

    // The write lock taken here both proves the file takes writes (a read-only file or another
    // process's open transaction shows now, not at the first save) and keeps the layout from
    // racing another process appending to the same log.
    void LayOutLogWhileWriting(string logPath, bool forWriting)
    {
        try
        {
            using var tx = connection!.BeginTransaction(deferred: false);
            LayOutLog(logPath);
            tx.Rollback();
        }
        catch (SqliteException e) when (!forWriting)
        {
            Log.Warning($"The store's log file was not laid out in advance ({e.Message}); flushes stay durable but slower.");
        }
    }

    void Load()
    {
        using var read = connection!.CreateCommand();
        read.CommandText = "SELECT key, type, value FROM kv;";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            var type = (StoreValueType)r.GetInt32(1);
            bool isNull = r.IsDBNull(2);
            object? value = type switch
            {
                StoreValueType.Int => isNull ? 0 : ReadInt(r),
                StoreValueType.Float => isNull ? 0f : ReadFloat(r),
                StoreValueType.String => isNull ? "" : r.GetValue(2).ToString(),
                _ => UnknownType,
            };
            if (ReferenceEquals(value, UnknownType)) continue; // a type this build does not know: leave the row alone
            if (value == null)
            {
                // Written by another tool: a read gives the reader's default, as for a read of another type.
                Log.Warning($"The store's key '{key}' holds {Describe(r)}, which does not fit its type ({type}); it reads as the default.");
                continue;
            }
            values[key] = new StoreEntry(key, type, value);
        }
    }

    static readonly object UnknownType = new();

    static object? ReadInt(SqliteDataReader r) =>
        r.GetValue(2) is long l && l >= int.MinValue && l <= int.MaxValue ? (int)l : null;

    static string Describe(SqliteDataReader r) => r.GetValue(2) switch
    {
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        string text => "a text of " + text.Length + " characters",
        var other => "a " + other.GetType().Name,
    };

    static object? ReadFloat(SqliteDataReader r) => r.GetValue(2) switch
    {
        // Not-a-number is kept as text (see Flush).
        string text => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null,
        double d => (float)d,
        long l => (float)l,
        _ => null,
    };

    static void LayOutLog(string logPath)
    {
        try
        {
            if (!File.Exists(logPath)) return;
            using var log = new FileStream(logPath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
            if (log.Length >= LogBytes) return;
            // Only the unused tail is written: frames past the valid ones fail their checksum
            // and are ignored by recovery, zeros included.
            var zeros = new byte[64 * 1024];
            log.Position = log.Length;
            while (log.Position < LogBytes) log.Write(zeros, 0, (int)Math.Min(zeros.Length, LogBytes - log.Position));
            log.Flush(flushToDisk: true);
        }
        catch (IOException e)
        {
            Log.Warning($"The store's log file could not be laid out in advance ({e.Message}); flushes stay durable but slower.");
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"The store's log file could not be laid out in advance ({e.Message}); flushes stay durable but slower.");
        }
    }

    /// <summary>A store that lives only in memory (tests, and a run whose data folder failed).</summary>
    public static KeyValueStore InMemory() => new(null);

    /// <summary>
    /// Opens (or creates) the store in a data folder. A file that is not a readable store is moved
    /// aside as "prefs.db.damaged-{time}" with a log line, and a fresh store starts in its place.
    /// </summary>
    /// <exception cref="StoreUnavailableException">The file is locked by another process or cannot be written.</exception>
    public static KeyValueStore Open(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var path = Path.Combine(dataFolder, FileName);
        // A file that is not SQLite's is moved before SQLite opens it: opening would write into it
        // (recovering a log beside it), and the copy kept aside must be the bytes as they were.
        if (NotAnSqliteFile(path) is { } why) return MoveAsideAndStartFresh(path, why);
        try
        {
            return new KeyValueStore(path);
        }
        catch (SqliteException e) when (File.Exists(path) && IsDamage(e))
        {
            return MoveAsideAndStartFresh(path, e.Message);
        }
        catch (StoreDamagedException e) when (File.Exists(path))
        {
            return MoveAsideAndStartFresh(path, e.Message);
        }
    }

    static KeyValueStore MoveAsideAndStartFresh(string path, string why)
    {
        var aside = FreeAsideName(path);
        File.Move(path, aside);
        foreach (var extra in new[] { "-wal", "-shm" })
            if (File.Exists(path + extra)) File.Move(path + extra, aside + extra);
        Log.Error($"The store file '{path}' could not be read ({why}); it was moved to '{aside}' and a fresh store was started.");
        return new KeyValueStore(path);
    }

    // An empty file is a new database to SQLite; anything else must start with its header.
    static string? NotAnSqliteFile(string path)
    {
        if (!File.Exists(path)) return null;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length == 0) return null;
        var head = new byte[SqliteHeader.Length];
        int read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        return read == head.Length && head.AsSpan().SequenceEqual(SqliteHeader) ? null : "it is not an SQLite database";
    }

    // Two damaged files within one second must not collide (the second move would throw).
    static string FreeAsideName(string path)
    {
        var stem = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = stem;
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal") || File.Exists(aside + "-shm"); n++)
            aside = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    /// <summary>Opens the store of a data folder only if one exists there; never creates a file.</summary>
    public static KeyValueStore? OpenExisting(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        return File.Exists(path) ? new KeyValueStore(path, forWriting: false) : null;
    }

    static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 26 /* NOTADB */ or 11 /* CORRUPT */;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.Type == StoreValueType.Int ? (int)e.Value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.Type == StoreValueType.Float ? (float)e.Value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.Type == StoreValueType.String ? (string)e.Value : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoreValueType.Int, value);
    public void SetFloat(string key, float value) => Set(key, StoreValueType.Float, value);
    public void SetString(string key, string value) => Set(key, StoreValueType.String, value ?? "");

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (!values.Remove(key)) return;
        dirty.Remove(key);
        deleted.Add(key);
    }

    public void DeleteAll()
    {
        values.Clear(); dirty.Clear(); deleted.Clear();
        deleteAll = true;
    }

    /// <summary>Every key, ordered by key.</summary>
    public IReadOnlyList<StoreEntry> Entries() => values.Values.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();

    public bool HasUnflushedChanges => dirty.Count > 0 || deleted.Count > 0 || deleteAll;

    void Set(string key, StoreValueType type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = new StoreEntry(key, type, value);
        deleted.Remove(key);
        dirty.Add(key);
    }

    /// <summary>Writes every change since the last flush; durable when it returns.</summary>
    /// <exception cref="StoreUnavailableException">Another process holds the file or it turned read-only; the changes stay pending.</exception>
    public void Flush()
    {
        try
        {
            WritePending();
        }
        catch (SqliteException e) when (StoreUnavailableException.From(e, FilePath!) is { } unavailable)
        {
            throw unavailable;
        }
    }

    string? saveProblem;

    /// <summary>
    /// The save of a running game: <see cref="Flush"/>, except that a store which cannot take
    /// the changes now (another process holds it, it turned read-only, the disk is full, the file
    /// was damaged under it) is said in one log line instead of thrown, and the game goes on. The
    /// changes stay pending, so the next save (or the flush at exit) tries them again. True when
    /// they are on disk.
    /// </summary>
    public bool Save()
    {
        try
        {
            Flush();
        }
        catch (StoreUnavailableException e)
        {
            return Refused(e.Message);
        }
        catch (SqliteException e)
        {
            return Refused(Failure(e));
        }
        if (saveProblem != null) Log.Info("Progress is saved again.");
        saveProblem = null;
        return true;
    }

    bool Refused(string why)
    {
        // A game saves at every purchase and record: one line per reason, not one per save.
        if (why != saveProblem)
            Log.Error($"Progress could not be saved: {why}. The game goes on and the next save tries again.");
        saveProblem = why;
        return false;
    }

    /// <summary>In words for a player, an SQLite failure that is not about access: a damaged file, or what SQLite says.</summary>
    string Failure(SqliteException e) =>
        (IsDamage(e) ? "the store file is damaged: " : "the store failed: ") + e.Message.TrimEnd('.') + $" ({FilePath})";

    void WritePending()
    {
        if (connection == null || !HasUnflushedChanges) { ClearPending(); return; }
        ObjectDisposedException.ThrowIf(disposed, this);
        // One statement commits on its own; a wrapping transaction would only add round trips.
        int statements = (deleteAll ? 1 : 0) + deleted.Count + dirty.Count;
        using var tx = statements > 1 ? connection.BeginTransaction() : null;
        if (deleteAll)
        {
            deleteEverything ??= Prepare("DELETE FROM kv;");
            Run(deleteEverything);
        }
        if (deleted.Count > 0)
        {
            delete ??= Prepare("DELETE FROM kv WHERE key = ?1;");
            foreach (var key in deleted)
            {
                Check(raw.sqlite3_bind_text(delete, 1, key));
                Run(delete);
            }
        }
        if (dirty.Count > 0)
        {
            upsert ??= Prepare("INSERT INTO kv(key, type, value) VALUES(?1, ?2, ?3) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;");
            foreach (var key in dirty)
            {
                var e = values[key];
                Check(raw.sqlite3_bind_text(upsert, 1, key));
                Check(raw.sqlite3_bind_int(upsert, 2, (int)e.Type));
                switch (e.Value)
                {
                    case int i: Check(raw.sqlite3_bind_int(upsert, 3, i)); break;
                    // Not-a-number cannot be stored as a real, so it is kept as text.
                    case float f when float.IsNaN(f): Check(raw.sqlite3_bind_text(upsert, 3, "NaN")); break;
                    case float f: Check(raw.sqlite3_bind_double(upsert, 3, f)); break;
                    default: Check(raw.sqlite3_bind_text(upsert, 3, (string)e.Value)); break;
                }
                Run(upsert);
            }
        }
        tx?.Commit();
        ClearPending();
    }

    void ClearPending() { dirty.Clear(); deleted.Clear(); deleteAll = false; }

    /// <summary>Drops the changes a failed flush left pending, so closing does not try them again.</summary>
    public void DiscardPendingChanges() => ClearPending();

    // The hot path talks to SQLite's prepared statements directly: the ADO.NET layer adds a
    // reader, parameter objects and checks per call that a one-row write does not need.
    sqlite3_stmt Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v3(connection!.Handle, sql, raw.SQLITE_PREPARE_PERSISTENT, out var stmt));
        return stmt;
    }

    void Run(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        raw.sqlite3_clear_bindings(stmt);
        if (rc != raw.SQLITE_DONE) Check(rc);
    }

    void Check(int rc)
    {
        if (rc != raw.SQLITE_OK && rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, connection!.Handle);
    }

    /// <summary>Keeps the file from growing past its present size, as a full disk does (tests).</summary>
    internal void StopGrowing(bool stop)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = "PRAGMA page_count;";
        var pages = stop ? (long)cmd.ExecuteScalar()! : uint.MaxValue - 1;
        Execute($"PRAGMA max_page_count={pages};");
    }

    void Execute(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        if (connection == null || disposed) return;
        try { Flush(); }
        // Closing must not throw out of a using block at exit; the loss is said once.
        catch (StoreUnavailableException e)
        {
            Log.Error($"The store was closed with changes it could not write: {e.Message}");
        }
        catch (SqliteException e)
        {
            Log.Error($"The store was closed with changes it could not write: {Failure(e)}");
        }
        finally
        {
            disposed = true;
            foreach (var stmt in new[] { upsert, delete, deleteEverything }) if (stmt != null) raw.sqlite3_finalize(stmt);
            upsert = delete = deleteEverything = null;
            connection.Dispose();
        }
    }
}
