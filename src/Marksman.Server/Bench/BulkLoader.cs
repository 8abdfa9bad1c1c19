/*
 * Writes players, their values on one statistic and the counts of the rank nodes straight into the
 * tables. LoadAsync registers the statistic, counts the nodes in memory and hands the same data to
 * CopyAsync or InsertAsync, depending on the store. Both derive a player's number from the array
 * index plus one, and both must store the sort key made from the same RankKey.Order that the nodes
 * were counted with. The schema must exist and the players table must not yet hold these numbers.
 */
using System.Data.Common;
using Npgsql;
using NpgsqlTypes;

namespace Marksman.Server;

/// <summary>
/// Fills a store with many players on one statistic at once: SQLite in one transaction of
/// prepared inserts, PostgreSQL through binary COPY. The rank nodes are counted in memory.
/// </summary>
public static class BulkLoader
{
    /// <summary>
    /// Also used by the benchmark's logins, so both sides must keep the same form: player 7 is
    /// "bench-7".
    /// </summary>
    public static string CustomId(long playerNo) => "bench-" + playerNo;

    /// <summary>
    /// The two arrays run in parallel: index 0 holds the value and id of player 1. The statistic is
    /// set up first because the rows need its id.
    /// </summary>
    public static async Task LoadAsync(Database db, string statistic, int[] values, string[] playFabIds, long now)
    {
        var stats = new StatisticStore(db, StatisticAggregation.Max);
        await stats.SetAggregationAsync(statistic, StatisticAggregation.Max);
        var statId = (await stats.FindAsync(statistic))!.Id;
        // Counting here means one write per node instead of one per player and level.
        var nodes = new Dictionary<(int Level, long Node), long>();
        for (var i = 0; i < values.Length; i++)
        {
            // The player number is part of the order, so it must be the one the rows are written
            // with.
            var order = RankKey.Order(values[i], i + 1);
            for (var level = 1; level <= RankKey.Levels; level++)
            {
                var key = (level, RankKey.Node(order, level));
                // A player adds one to a single node on each level, so the counts of any level sum
                // to the number of players. A node not seen before starts from 0.
                nodes[key] = nodes.GetValueOrDefault(key) + 1;
            }
        }
        if (db.Dialect.PostgresSource is { } pg) await CopyAsync(pg, statId, values, playFabIds, nodes, now);
        else await InsertAsync(db, statId, values, playFabIds, nodes, now);
    }

    /// <summary>
    /// The rows go in as one transaction, so a failure leaves no half-loaded board and SQLite does
    /// not commit per row.
    /// </summary>
    static async Task InsertAsync(Database db, long statId, int[] values, string[] ids, Dictionary<(int, long), long> nodes, long now)
    {
        await db.WriteAsync(async (c, tx) =>
        {
            // The three statements are prepared once and reused for every row; the last argument
            // is the number of parameters in the SQL.
            await using var player = Prepared(c, tx, "INSERT INTO players (player_no, id, custom_id, created_at) VALUES (@a, @b, @c, @d)", 4);
            await using var stat = Prepared(c, tx, "INSERT INTO statistics (stat_id, player_no, value, sort_key, updated_at) VALUES (@a, @b, @c, @d, @e)", 5);
            await using var node = Prepared(c, tx, "INSERT INTO rank_nodes (stat_id, lvl, prefix, n) VALUES (@a, @b, @c, @d)", 4);
            for (var i = 0; i < values.Length; i++)
            {
                long no = i + 1;
                await Run(player, no, ids[i], CustomId(no), now);
                // The sort key is computed again from the same value and number as in LoadAsync,
                // so that row and nodes agree.
                await Run(stat, statId, no, (long)values[i], RankKey.Stored(RankKey.Order(values[i], no)), now);
            }
            foreach (var ((level, prefix), n) in nodes) await Run(node, statId, (long)level, prefix, n);
        });
        // The load goes to the main file and to the disk now, not in the middle of the measurements.
        await db.QueryAsync((c, tx) => Database.ExecuteAsync(c, tx, "PRAGMA wal_checkpoint(TRUNCATE)"));
    }

    static DbCommand Prepared(DbConnection c, DbTransaction? tx, string sql, int count)
    {
        var names = new[] { "@a", "@b", "@c", "@d", "@e" };
        var cmd = Database.Command(c, tx, sql, [.. names.Take(count).Select(n => (n, (object?)0L))]);
        cmd.Prepare();
        return cmd;
    }

    static Task<int> Run(DbCommand cmd, params object[] args)
    {
        for (var i = 0; i < args.Length; i++) cmd.Parameters[i].Value = args[i];
        return cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Three COPY commands follow one another on one connection, each in its own block, because an
    /// open import occupies the connection until it is disposed. There is no surrounding
    /// transaction, as VACUUM cannot run in one; a failure in a later step therefore leaves the
    /// earlier tables filled.
    /// </summary>
    static async Task CopyAsync(NpgsqlDataSource source, long statId, int[] values, string[] ids, Dictionary<(int, long), long> nodes, long now)
    {
        await using var c = await source.OpenConnectionAsync();
        await using (var w = await c.BeginBinaryImportAsync("COPY players (player_no, id, custom_id, created_at) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < values.Length; i++)
            {
                long no = i + 1;
                await w.StartRowAsync();
                // Binary COPY does no conversion: the order and types of the writes must match the
                // column list and the table.
                await w.WriteAsync(no, NpgsqlDbType.Bigint);
                await w.WriteAsync(ids[i], NpgsqlDbType.Text);
                await w.WriteAsync(CustomId(no), NpgsqlDbType.Text);
                await w.WriteAsync(now, NpgsqlDbType.Bigint);
            }
            // Without this call, disposing the writer cancels the import and the rows are
            // discarded.
            await w.CompleteAsync();
        }
        await using (var w = await c.BeginBinaryImportAsync("COPY statistics (stat_id, player_no, value, sort_key, updated_at) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < values.Length; i++)
            {
                long no = i + 1;
                await w.StartRowAsync();
                await w.WriteAsync(statId, NpgsqlDbType.Bigint);
                await w.WriteAsync(no, NpgsqlDbType.Bigint);
                await w.WriteAsync((long)values[i], NpgsqlDbType.Bigint);
                await w.WriteAsync(RankKey.Stored(RankKey.Order(values[i], no)), NpgsqlDbType.Bigint);
                await w.WriteAsync(now, NpgsqlDbType.Bigint);
            }
            await w.CompleteAsync();
        }
        await using (var w = await c.BeginBinaryImportAsync("COPY rank_nodes (stat_id, lvl, prefix, n) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var ((level, prefix), n) in nodes)
            {
                await w.StartRowAsync();
                await w.WriteAsync(statId, NpgsqlDbType.Bigint);
                // The level is the one 32-bit column; writing it as Bigint would make the server
                // reject the row.
                await w.WriteAsync(level, NpgsqlDbType.Integer);
                await w.WriteAsync(prefix, NpgsqlDbType.Bigint);
                await w.WriteAsync(n, NpgsqlDbType.Bigint);
            }
            await w.CompleteAsync();
        }
        // Explicit numbers were copied in: the identity must continue after them.
        await using (var cmd = new NpgsqlCommand("SELECT setval(pg_get_serial_sequence('players', 'player_no'), (SELECT MAX(player_no) FROM players))", c))
            await cmd.ExecuteNonQueryAsync();
        // What a loaded board would have had done long ago: statistics for the planner, and the
        // visibility map that lets index walks skip the table.
        await using (var cmd = new NpgsqlCommand("VACUUM (ANALYZE) players, statistics, rank_nodes", c) { CommandTimeout = 600 })
            await cmd.ExecuteNonQueryAsync();
        // Writes the loaded pages to disk now, so that this work does not fall into the
        // measurements.
        try
        {
            await using var cmd = new NpgsqlCommand("CHECKPOINT", c) { CommandTimeout = 600 };
            await cmd.ExecuteNonQueryAsync();
        }
        catch (PostgresException)
        {
            // Only a superuser may force a checkpoint; the figures then carry the load's write-back.
        }
    }
}
