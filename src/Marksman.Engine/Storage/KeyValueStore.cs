using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Marksman.Engine;

/// <summary>
/// The persistent key-value store: integers, floats and strings by key in one SQLite file of the
/// app's data folder. Values live in memory and reach the disk on <see cref="Flush"/>, in one
/// transaction that is on the platter when the call returns (WAL, synchronous FULL). A read
/// with another type than the stored one gives the reader's default.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    public const string FileName = "prefs.db";

    readonly Dictionary<string, StoreEntry> values = new(StringComparer.Ordinal);
    readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    readonly HashSet<string> deleted = new(StringComparer.Ordinal);
    readonly SqliteConnection? connection;
    SqliteCommand? upsert, delete;
    bool deleteAll;

    public string? FilePath { get; }

    KeyValueStore(string? path)
    {
        FilePath = path;
        if (path == null) return;
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=FULL;");
        Execute("CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID;");
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, type, value FROM kv;";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            var type = (StoreValueType)r.GetInt32(1);
            object value = type switch
            {
                StoreValueType.Int => (int)r.GetInt64(2),
                StoreValueType.Float => (float)r.GetDouble(2),
                _ => r.IsDBNull(2) ? "" : r.GetString(2),
            };
            values[key] = new StoreEntry(key, type, value);
        }
    }

    /// <summary>A store that lives only in memory (tests, and a run whose data folder failed).</summary>
    public static KeyValueStore InMemory() => new(null);

    /// <summary>
    /// Opens (or creates) the store in a data folder. A file that is not a readable store is moved
    /// aside as "prefs.db.damaged-{time}" with a log line, and a fresh store starts in its place.
    /// </summary>
    public static KeyValueStore Open(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            return new KeyValueStore(path);
        }
        catch (SqliteException e) when (File.Exists(path) && IsDamage(e))
        {
            SqliteConnection.ClearAllPools();
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            File.Move(path, aside);
            foreach (var extra in new[] { "-wal", "-shm" })
                if (File.Exists(path + extra)) File.Move(path + extra, aside + extra);
            Log.Error($"The store file '{path}' could not be read ({e.Message}); it was moved to '{aside}' and a fresh store was started.");
            return new KeyValueStore(path);
        }
    }

    /// <summary>Opens the store of a data folder only if one exists there; never creates a file.</summary>
    public static KeyValueStore? OpenExisting(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        return File.Exists(path) ? new KeyValueStore(path) : null;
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
    public void Flush()
    {
        if (connection == null || !HasUnflushedChanges) { ClearPending(); return; }
        using var tx = connection.BeginTransaction();
        if (deleteAll)
        {
            using var all = connection.CreateCommand();
            all.Transaction = tx;
            all.CommandText = "DELETE FROM kv;";
            all.ExecuteNonQuery();
        }
        if (deleted.Count > 0)
        {
            delete ??= Prepare("DELETE FROM kv WHERE key = $k;", "$k");
            delete.Transaction = tx;
            foreach (var key in deleted) { delete.Parameters["$k"].Value = key; delete.ExecuteNonQuery(); }
        }
        if (dirty.Count > 0)
        {
            upsert ??= Prepare("INSERT INTO kv(key, type, value) VALUES($k, $t, $v) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;", "$k", "$t", "$v");
            upsert.Transaction = tx;
            foreach (var key in dirty)
            {
                var e = values[key];
                upsert.Parameters["$k"].Value = key;
                upsert.Parameters["$t"].Value = (int)e.Type;
                upsert.Parameters["$v"].Value = e.Type == StoreValueType.Float ? (double)(float)e.Value : e.Value;
                upsert.ExecuteNonQuery();
            }
        }
        tx.Commit();
        ClearPending();
    }

    void ClearPending() { dirty.Clear(); deleted.Clear(); deleteAll = false; }

    SqliteCommand Prepare(string sql, params string[] names)
    {
        var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        foreach (var n in names) cmd.Parameters.Add(new SqliteParameter(n, null));
        cmd.Prepare();
        return cmd;
    }

    void Execute(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        if (connection == null) return;
        try { Flush(); }
        finally
        {
            upsert?.Dispose(); delete?.Dispose();
            connection.Dispose();
        }
    }
}
