using System.Data.Common;
using System.Text;

namespace Marksman.Server;

/// <summary>Player statistics and the leaderboards ranked from them.</summary>
public sealed class StatisticStore(Database db, StatisticAggregation defaultAggregation)
{
    // Definitions are read on every post; a short memory saves that read. An operator's change
    // of aggregation reaches every process within this time.
    static readonly TimeSpan DefinitionLifetime = TimeSpan.FromSeconds(10);
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, (StatisticDefinition Def, long Until)> definitions = new(StringComparer.Ordinal);

    // A board is read from the rank index alone: its key holds the value and the player number.
    const string RowColumns = "s.sort_key, p.player_no, p.id, p.display_name, p.country_code, p.avatar_url";

    public Database Database => db;

    public static async Task<StatisticDefinition?> FindAsync(DbConnection c, DbTransaction? tx, string name)
    {
        await using var cmd = Database.Command(c, tx,
            "SELECT stat_id, aggregation, version FROM statistic_defs WHERE name = @n", ("@n", name));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync()) return null;
        return new StatisticDefinition(r.GetInt64(0), name, StatisticDefinition.ParseAggregation(r.GetString(1)), r.GetInt64(2));
    }

    /// <summary>
    /// A definition from memory, or read (made when missing) in the caller's transaction and added
    /// to <paramref name="read"/>: only <see cref="Remember"/> after the commit puts it in memory,
    /// since a definition this transaction made is undone with it, and a post that took its id
    /// from memory meanwhile would be stored under a statistic that does not exist.
    /// </summary>
    async Task<StatisticDefinition> EnsureAsync(DbConnection c, DbTransaction? tx, string name, StatisticAggregation aggregation,
        List<StatisticDefinition> read)
    {
        if (definitions.TryGetValue(name, out var known) && known.Until > Environment.TickCount64) return known.Def;
        var def = await EnsureUncachedAsync(c, tx, name, aggregation);
        read.Add(def);
        return def;
    }

    void Remember(IEnumerable<StatisticDefinition> committed)
    {
        var until = Environment.TickCount64 + (long)DefinitionLifetime.TotalMilliseconds;
        foreach (var def in committed) definitions[def.Name] = (def, until);
    }

    static async Task<StatisticDefinition> EnsureUncachedAsync(DbConnection c, DbTransaction? tx, string name, StatisticAggregation aggregation)
    {
        if (await FindAsync(c, tx, name) is { } found) return found;
        await Database.ExecuteAsync(c, tx,
            "INSERT INTO statistic_defs (name, aggregation) VALUES (@n, @a) ON CONFLICT (name) DO NOTHING",
            ("@n", name), ("@a", aggregation.ToString()));
        return await FindAsync(c, tx, name) ?? throw new InvalidOperationException("statistic vanished");
    }

    public Task<StatisticDefinition?> FindAsync(string name) => db.QueryAsync((c, tx) => FindAsync(c, tx, name));

    /// <summary>Sets how a statistic aggregates; creates it when it does not exist yet.</summary>
    public Task SetAggregationAsync(string name, StatisticAggregation aggregation) => db.WriteAsync(async (c, tx) =>
    {
        definitions.TryRemove(name, out _);
        await EnsureUncachedAsync(c, tx, name, aggregation);
        await Database.ExecuteAsync(c, tx, "UPDATE statistic_defs SET aggregation = @a WHERE name = @n",
            ("@n", name), ("@a", aggregation.ToString()));
    });

    /// <summary>
    /// The posted value that goes furthest past what the player could have played since the total
    /// last changed (or since the account was made, for a first post): <paramref name="perMission"/>
    /// for every <paramref name="secondsPerMission"/> gone by, and one mission's worth at least.
    /// Totals are posted, not increments, so a player back after missions played offline posts a
    /// large rise that is still honest.
    /// </summary>
    public Task<(string Name, long Rise, long Allowed)> LargestOverAllowanceAsync(long playerNo,
        IReadOnlyList<(string Name, int Value)> updates, long now, int perMission, int secondsPerMission) => db.ReadAsync(async (c, tx) =>
    {
        (string Name, long Rise, long Allowed) worst = ("", long.MinValue, 0);
        long created = Convert.ToInt64(await Database.ScalarAsync(c, tx,
            "SELECT created_at FROM players WHERE player_no = @p", ("@p", playerNo)) ?? now);
        foreach (var (name, posted) in updates)
        {
            var def = await FindAsync(c, tx, name) ?? new StatisticDefinition(0, name, defaultAggregation, 0);
            long? stored = null, since = null;
            if (def.Id != 0)
            {
                await using var cmd = Database.Command(c, tx, "SELECT value, updated_at FROM statistics WHERE stat_id = @s AND player_no = @p",
                    ("@s", def.Id), ("@p", playerNo));
                await using var r = await cmd.ExecuteReaderAsync();
                if (await r.ReadAsync()) { stored = r.GetInt64(0); since = r.GetInt64(1); }
            }
            long rise = stored == null ? posted : def.Combine((int)stored.Value, posted) - stored.Value;
            long elapsedMs = Math.Max(0, now - (since ?? created));
            long missions = 1 + (secondsPerMission > 0 ? elapsedMs / (secondsPerMission * 1000L) : 0);
            long allowed = perMission * missions;
            if (rise - allowed > worst.Rise - worst.Allowed) worst = (name, rise, allowed);
        }
        return worst;
    });

    /// <summary>Applies a player's posted values, each through its statistic's aggregation, in one transaction.</summary>
    public async Task UpdateAsync(long playerNo, IReadOnlyList<(string Name, int Value)> updates, long now)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                Remember(await UpdateOnceAsync(playerNo, updates, now));
                return;
            }
            catch (Exception e) when (attempt < 3 && db.Dialect.IsUniqueViolation(e)) { }
        }
    }

    /// <summary>One try at the post's transaction; gives the definitions it read from the database, to remember once committed.</summary>
    Task<List<StatisticDefinition>> UpdateOnceAsync(long playerNo, IReadOnlyList<(string Name, int Value)> updates, long now) =>
        db.WriteAsync(async (c, tx) =>
        {
            // Fresh on every run: SQLite's writer may run the work again after undoing a batch.
            var read = new List<StatisticDefinition>();
            var defs = new Dictionary<string, StatisticDefinition>(StringComparer.Ordinal);
            foreach (var name in updates.Select(u => u.Name).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
                defs[name] = await EnsureAsync(c, tx, name, defaultAggregation, read);

            var deltas = new Dictionary<(long Stat, int Level, long Node), int>();
            // One order of row locks for every request keeps concurrent posts free of deadlocks.
            foreach (var (name, posted) in updates.OrderBy(u => defs[u.Name].Id))
            {
                var def = defs[name];
                var stored = await Database.ScalarAsync(c, tx,
                    "SELECT value FROM statistics WHERE stat_id = @s AND player_no = @p" + db.Dialect.LockRow,
                    ("@s", def.Id), ("@p", playerNo));
                ulong? from = null, to;
                if (stored == null)
                {
                    // A racing first post of the same player meets the primary key and the whole post is tried again.
                    to = RankKey.Order(posted, playerNo);
                    await Database.ExecuteAsync(c, tx,
                        "INSERT INTO statistics (stat_id, player_no, value, sort_key, updated_at) VALUES (@s, @p, @v, @k, @t)",
                        ("@s", def.Id), ("@p", playerNo), ("@v", (long)posted), ("@k", RankKey.Stored(to.Value)), ("@t", now));
                }
                else
                {
                    var old = (int)Convert.ToInt64(stored);
                    var value = def.Combine(old, posted);
                    if (value == old) continue;
                    from = RankKey.Order(old, playerNo);
                    to = RankKey.Order(value, playerNo);
                    await Database.ExecuteAsync(c, tx,
                        "UPDATE statistics SET value = @v, sort_key = @k, updated_at = @t WHERE stat_id = @s AND player_no = @p",
                        ("@s", def.Id), ("@p", playerNo), ("@v", (long)value), ("@k", RankKey.Stored(to.Value)), ("@t", now));
                }
                foreach (var (level, node, delta) in RankKey.Changes(from, to))
                    deltas[(def.Id, level, node)] = deltas.GetValueOrDefault((def.Id, level, node)) + delta;
            }
            await ApplyNodeDeltasAsync(c, tx, deltas, db.Dialect.SingleWriter);
            return read;
        });

    static async Task ApplyNodeDeltasAsync(DbConnection c, DbTransaction? tx, Dictionary<(long Stat, int Level, long Node), int> deltas, bool oneByOne)
    {
        var rows = deltas.Where(d => d.Value != 0).OrderBy(d => d.Key.Stat).ThenByDescending(d => d.Key.Level).ThenBy(d => d.Key.Node).ToList();
        if (rows.Count == 0) return;
        const string upsert = " ON CONFLICT (stat_id, lvl, prefix) DO UPDATE SET n = rank_nodes.n + excluded.n";
        if (oneByOne)
        {
            // One prepared statement used again and again beats a fresh long one where statements are cheap.
            foreach (var row in rows)
                await Database.ExecuteAsync(c, tx, "INSERT INTO rank_nodes (stat_id, lvl, prefix, n) VALUES (@s, @l, @p, @d)" + upsert,
                    ("@s", row.Key.Stat), ("@l", row.Key.Level), ("@p", row.Key.Node), ("@d", (long)row.Value));
            return;
        }
        var sql = new StringBuilder("INSERT INTO rank_nodes (stat_id, lvl, prefix, n) VALUES ");
        var args = new List<(string, object?)>();
        for (var i = 0; i < rows.Count; i++)
        {
            if (i > 0) sql.Append(", ");
            sql.Append($"(@s{i}, @l{i}, @p{i}, @d{i})");
            args.Add(($"@s{i}", rows[i].Key.Stat));
            args.Add(($"@l{i}", rows[i].Key.Level));
            args.Add(($"@p{i}", rows[i].Key.Node));
            args.Add(($"@d{i}", (long)rows[i].Value));
        }
        sql.Append(upsert);
        await Database.ExecuteAsync(c, tx, sql.ToString(), [.. args]);
    }

    /// <summary>Removes every statistic of a player, keeping the rank nodes right.</summary>
    public static async Task RemovePlayerAsync(DbConnection c, DbTransaction? tx, long playerNo, bool oneByOne)
    {
        var rows = new List<(long Stat, long Key)>();
        await using (var cmd = Database.Command(c, tx, "SELECT stat_id, sort_key FROM statistics WHERE player_no = @p ORDER BY stat_id", ("@p", playerNo)))
        await using (var r = await cmd.ExecuteReaderAsync())
            while (await r.ReadAsync()) rows.Add((r.GetInt64(0), r.GetInt64(1)));
        var deltas = new Dictionary<(long, int, long), int>();
        foreach (var (stat, key) in rows)
            foreach (var (level, node, delta) in RankKey.Changes(RankKey.FromStored(key), null))
                deltas[(stat, level, node)] = deltas.GetValueOrDefault((stat, level, node)) + delta;
        await ApplyNodeDeltasAsync(c, tx, deltas, oneByOne);
        await Database.ExecuteAsync(c, tx, "DELETE FROM statistics WHERE player_no = @p", ("@p", playerNo));
    }

    /// <summary>The statement whose rows add up to the 0-based place of a key: node counts of the earlier siblings on each level, plus the entries just before it.</summary>
    internal static (string Sql, List<(string, object?)> Args) PositionQuery(long statId, ulong order)
    {
        var sql = new StringBuilder();
        var args = new List<(string, object?)> { ("@s", statId) };
        for (var level = 1; level <= RankKey.Levels; level++)
        {
            var node = RankKey.Node(order, level);
            var first = node >> RankKey.Bits << RankKey.Bits;
            sql.Append($"SELECT COALESCE(SUM(n), 0) FROM rank_nodes WHERE stat_id = @s AND lvl = {level} AND prefix >= @a{level} AND prefix < @b{level} UNION ALL ");
            args.Add(($"@a{level}", first));
            args.Add(($"@b{level}", node));
        }
        var start = order >> RankKey.Bits << RankKey.Bits;
        sql.Append("SELECT COUNT(*) FROM statistics WHERE stat_id = @s AND sort_key >= @a0 AND sort_key < @b0");
        args.Add(("@a0", RankKey.Stored(start)));
        args.Add(("@b0", RankKey.Stored(order)));
        return (sql.ToString(), args);
    }

    static async Task<long> SumAsync(DbDataReader r)
    {
        long total = 0;
        while (await r.ReadAsync()) total += Convert.ToInt64(r.GetValue(0));
        return total;
    }

    public static async Task<long> PositionAsync(DbConnection c, DbTransaction? tx, long statId, ulong order)
    {
        var (sql, args) = PositionQuery(statId, order);
        await using var cmd = Database.Command(c, tx, sql, [.. args]);
        await using var r = await cmd.ExecuteReaderAsync();
        return await SumAsync(r);
    }

    /// <summary>The key of the entry at a 0-based place, walking down the nodes; null past the end.</summary>
    public static async Task<ulong?> KeyAtAsync(DbConnection c, DbTransaction? tx, long statId, long position)
    {
        var remaining = position;
        long first = 0;
        for (var level = RankKey.Levels; level >= 1; level--)
        {
            long? chosen = null;
            await using (var cmd = Database.Command(c, tx,
                "SELECT prefix, n FROM rank_nodes WHERE stat_id = @s AND lvl = @l AND prefix >= @a AND prefix < @b AND n > 0 ORDER BY prefix",
                ("@s", statId), ("@l", level), ("@a", first), ("@b", first + RankKey.Fanout)))
            await using (var r = await cmd.ExecuteReaderAsync())
                while (await r.ReadAsync())
                {
                    var n = r.GetInt64(1);
                    if (remaining < n) { chosen = r.GetInt64(0); break; }
                    remaining -= n;
                }
            if (chosen is not { } node) return null;
            first = node << RankKey.Bits;
        }
        var low = (ulong)first;
        var key = await Database.ScalarAsync(c, tx,
            "SELECT sort_key FROM statistics WHERE stat_id = @s AND sort_key >= @a AND sort_key <= @b ORDER BY sort_key LIMIT 1 OFFSET @o",
            ("@s", statId), ("@a", RankKey.Stored(low)), ("@b", RankKey.Stored(low + (RankKey.Fanout - 1))), ("@o", remaining));
        return key is null ? null : RankKey.FromStored(Convert.ToInt64(key));
    }

    // The row limit is written into the text (it is our own number): a planner that knows it walks
    // the index and stops, where an unknown limit can make it join the whole board.
    static string RowsQuery(string where, string order, int limit) =>
        $"SELECT {RowColumns} FROM statistics s JOIN players p ON p.player_no = (s.sort_key & 4294967295) WHERE {where} ORDER BY s.sort_key {order} LIMIT {limit}";

    static async Task<List<LeaderboardRow>> ReadRowsAsync(DbDataReader r, long firstPosition, int step)
    {
        var list = new List<LeaderboardRow>();
        var pos = firstPosition;
        while (await r.ReadAsync())
        {
            list.Add(new LeaderboardRow(r.GetInt64(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3),
                r.IsDBNull(4) ? null : r.GetString(4), r.IsDBNull(5) ? null : r.GetString(5),
                RankKey.Value(RankKey.FromStored(r.GetInt64(0))), pos));
            pos += step;
        }
        return list;
    }

    /// <summary>A statistic's definition for reading; known ones come from memory (their id and version never change).</summary>
    async Task<StatisticDefinition?> KnownAsync(DbConnection c, DbTransaction? tx, string name)
    {
        if (definitions.TryGetValue(name, out var known)) return known.Def;
        var def = await FindAsync(c, tx, name);
        if (def != null) definitions.TryAdd(name, (def, Environment.TickCount64 + (long)DefinitionLifetime.TotalMilliseconds));
        return def;
    }

    /// <summary>Up to <paramref name="count"/> entries from a 0-based place; a statistic nobody has is an empty board.</summary>
    public async Task<(List<LeaderboardRow> Rows, long Version)> TopAsync(string name, long start, int count)
    {
        if (start == 0)
            return await db.QueryAsync<(List<LeaderboardRow>, long)>(async (c, tx) =>
            {
                var def = await KnownAsync(c, tx, name);
                if (def == null || count <= 0) return ([], def?.Version ?? 0);
                await using var cmd = Database.Command(c, tx, RowsQuery("s.stat_id = @s", "ASC", count), ("@s", def.Id));
                await using var r = await cmd.ExecuteReaderAsync();
                return (await ReadRowsAsync(r, 0, 1), def.Version);
            });
        return await db.ReadAsync<(List<LeaderboardRow>, long)>(async (c, tx) =>
        {
            var def = await KnownAsync(c, tx, name);
            if (def == null || count <= 0) return ([], def?.Version ?? 0);
            var key = await KeyAtAsync(c, tx, def.Id, start);
            if (key == null) return ([], def.Version);
            await using var cmd = Database.Command(c, tx, RowsQuery("s.stat_id = @s AND s.sort_key >= @k", "ASC", count),
                ("@s", def.Id), ("@k", RankKey.Stored(key.Value)));
            await using var r = await cmd.ExecuteReaderAsync();
            return (await ReadRowsAsync(r, start, 1), def.Version);
        });
    }

    /// <summary>A page of <paramref name="count"/> entries with the player near its middle; empty when the player has no value.</summary>
    public Task<(List<LeaderboardRow> Rows, long Version)> AroundAsync(string name, long playerNo, int count) => db.ReadAsync<(List<LeaderboardRow>, long)>(async (c, tx) =>
    {
        var def = await KnownAsync(c, tx, name);
        if (def == null || count <= 0) return ([], def?.Version ?? 0);
        var stored = await Database.ScalarAsync(c, tx, "SELECT sort_key FROM statistics WHERE stat_id = @s AND player_no = @p",
            ("@s", def.Id), ("@p", playerNo));
        if (stored == null) return ([], def.Version);
        var key = Convert.ToInt64(stored);
        // The place and both sides of the page travel in one round trip.
        var (positionSql, args) = PositionQuery(def.Id, RankKey.FromStored(key));
        args.Add(("@k", key));
        var sql = positionSql + ";\n" +
                  RowsQuery("s.stat_id = @s AND s.sort_key < @k", "DESC", count - 1) + ";\n" +
                  RowsQuery("s.stat_id = @s AND s.sort_key >= @k", "ASC", count);
        await using var cmd = Database.Command(c, tx, sql, [.. args]);
        await using var r = await cmd.ExecuteReaderAsync();
        var position = await SumAsync(r);
        await r.NextResultAsync();
        var before = await ReadRowsAsync(r, position - 1, -1);
        await r.NextResultAsync();
        var after = await ReadRowsAsync(r, position, 1);
        var takeBefore = Math.Min(before.Count, Math.Max((count - 1) / 2, count - after.Count));
        return (before.Take(takeBefore).Reverse().Concat(after.Take(count - takeBefore)).ToList(), def.Version);
    });

    /// <summary>The place of one player on a board, or null when the player has no value there.</summary>
    public Task<long?> PositionOfAsync(string name, long playerNo) => db.ReadAsync<long?>(async (c, tx) =>
    {
        var def = await KnownAsync(c, tx, name);
        if (def == null) return null;
        var stored = await Database.ScalarAsync(c, tx, "SELECT sort_key FROM statistics WHERE stat_id = @s AND player_no = @p",
            ("@s", def.Id), ("@p", playerNo));
        return stored == null ? null : await PositionAsync(c, tx, def.Id, RankKey.FromStored(Convert.ToInt64(stored)));
    });

    /// <summary>Drops nodes that fell to zero; they count nothing but take room.</summary>
    public Task<int> PruneAsync() => db.WriteAsync((c, tx) => Database.ExecuteAsync(c, tx, "DELETE FROM rank_nodes WHERE n = 0"));
}
