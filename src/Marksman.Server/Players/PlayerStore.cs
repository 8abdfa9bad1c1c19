/*
 * Keeps player accounts, login sessions and per-player key/value data, running each operation as a
 * delegate that Database supplies with a connection and a transaction. LoginAsync finds or creates
 * a player and stores the hash of a new ticket; CallerAsync later hashes the ticket a request
 * brings and turns it back into a player. Whole player rows are read through OneAsync and
 * ReadPlayer, which depend on one shared column list. Every call that updates user data also
 * raises the player's data_version in the same transaction.
 */
using System.Data.Common;

namespace Marksman.Server;

/// <summary>Accounts, sessions, display names and per-player data.</summary>
public sealed class PlayerStore(Database db)
{
    /// <summary>
    /// The order matters: ReadPlayer takes these columns by index, 0 to 7.
    /// </summary>
    const string PlayerColumns = "player_no, id, display_name, avatar_url, country_code, created_at, last_login_at, data_version";

    static PlayerRecord ReadPlayer(DbDataReader r) => new(
        r.GetInt64(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3),
        r.IsDBNull(4) ? null : r.GetString(4), r.GetInt64(5), r.IsDBNull(6) ? null : r.GetInt64(6), r.GetInt64(7));

    /// <summary>
    /// The where text goes into the SQL as it stands, so callers pass a fixed condition and send
    /// values through args.
    /// </summary>
    static async Task<PlayerRecord?> OneAsync(DbConnection c, DbTransaction? tx, string where, params (string, object?)[] args)
    {
        await using var cmd = Database.Command(c, tx, $"SELECT {PlayerColumns} FROM players WHERE {where}", args);
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? ReadPlayer(r) : null;
    }

    /// <summary>
    /// Finds the account of a custom id (creating it when asked) and opens a session for it.
    /// Null when the account does not exist and may not be created.
    /// </summary>
    public Task<LoginOutcome?> LoginAsync(string customId, bool create, string? country, long now, long sessionEnds) =>
        db.WriteAsync<LoginOutcome?>(async (c, tx) =>
        {
            var player = await OneAsync(c, tx, "custom_id = @c", ("@c", customId));
            var created = false;
            // When the insert adds nothing, the read at the end of the loop decides: after a lost
            // race it finds the other login's row and the loop ends; after a clash of random ids
            // it finds none, and the next round tries a new id.
            while (player == null)
            {
                if (!create) return null;
                // ON CONFLICT covers both a racing login of the same custom id and a clash of random ids.
                var n = await Database.ExecuteAsync(c, tx,
                    "INSERT INTO players (id, custom_id, created_at, country_code) VALUES (@i, @c, @t, @cc) ON CONFLICT DO NOTHING",
                    ("@i", Secrets.NewPlayFabId()), ("@c", customId), ("@t", now), ("@cc", country));
                // True only when this call's own insert added the row, so the loser of a race
                // reports an existing account.
                created = n == 1;
                player = await OneAsync(c, tx, "custom_id = @c", ("@c", customId));
            }
            // The record in player was read before this update, so its LastLogin still holds the
            // previous login when the outcome is built. The country is overwritten at each login,
            // also with null.
            await Database.ExecuteAsync(c, tx,
                "UPDATE players SET last_login_at = @t, country_code = @cc WHERE player_no = @p",
                ("@t", now), ("@cc", country), ("@p", player.PlayerNo));
            // Only this player's expired sessions go; live ones stay, so a new login does not end
            // a session on another device.
            await Database.ExecuteAsync(c, tx, "DELETE FROM sessions WHERE player_no = @p AND expires_at <= @t",
                ("@p", player.PlayerNo), ("@t", now));
            var ticket = Secrets.NewToken();
            await Database.ExecuteAsync(c, tx, "INSERT INTO sessions (ticket_hash, player_no, expires_at) VALUES (@h, @p, @e)",
                ("@h", Secrets.Hash(ticket)), ("@p", player.PlayerNo), ("@e", sessionEnds));
            return new LoginOutcome(player.PlayerNo, player.PlayFabId, created, created ? null : player.LastLogin, ticket);
        });

    /// <summary>The player of a live session, or null for an unknown or expired ticket.</summary>
    public Task<Caller?> CallerAsync(string ticket, long now) => db.QueryAsync<Caller?>(async (c, tx) =>
    {
        var hash = Secrets.Hash(ticket);
        await using var cmd = Database.Command(c, tx,
            "SELECT s.player_no, p.id, s.expires_at FROM sessions s JOIN players p ON p.player_no = s.player_no WHERE s.ticket_hash = @h",
            ("@h", hash));
        await using var r = await cmd.ExecuteReaderAsync();
        // A session is over at the very moment expires_at is reached. RemoveExpiredAsync uses the
        // same bound, so the answer does not depend on whether the sweep has run yet.
        if (!await r.ReadAsync() || r.GetInt64(2) <= now) return null;
        return new Caller(r.GetInt64(0), r.GetString(1), hash);
    });

    /// <summary>
    /// Returns the sessions and content links deleted, added together.
    /// </summary>
    public Task<int> RemoveExpiredAsync(long now) => db.WriteAsync(async (c, tx) =>
        await Database.ExecuteAsync(c, tx, "DELETE FROM sessions WHERE expires_at <= @t", ("@t", now)) +
        await Database.ExecuteAsync(c, tx, "DELETE FROM content_links WHERE expires_at <= @t", ("@t", now)));

    public Task<PlayerRecord?> FindAsync(string playFabId) => db.QueryAsync((c, tx) => OneAsync(c, tx, "id = @i", ("@i", playFabId)));

    public Task<PlayerRecord?> FindAsync(long playerNo) => db.QueryAsync((c, tx) => OneAsync(c, tx, "player_no = @p", ("@p", playerNo)));

    /// <summary>False when another player already holds the name.</summary>
    public async Task<bool> SetDisplayNameAsync(long playerNo, string name)
    {
        try
        {
            return await db.WriteAsync(async (c, tx) =>
            {
                var holder = await Database.ScalarAsync(c, tx, "SELECT player_no FROM players WHERE display_name = @n", ("@n", name));
                // A player who already holds the name gets true without a write; for anyone else's
                // name the answer is false.
                if (holder != null) return Convert.ToInt64(holder) == playerNo;
                await Database.ExecuteAsync(c, tx, "UPDATE players SET display_name = @n WHERE player_no = @p", ("@n", name), ("@p", playerNo));
                return true;
            });
        }
        catch (Exception e) when (db.Dialect.IsUniqueViolation(e))
        {
            // The lookup above cannot see a name being taken at the same moment. The database's
            // uniqueness check then fails the write, and that counts as a name already held.
            return false;
        }
    }

    public Task<(List<UserDataEntry> Entries, long Version)> GetUserDataAsync(long playerNo, IReadOnlyCollection<string>? keys, bool publicOnly) =>
        db.ReadAsync(async (c, tx) =>
        {
            // An unknown player gives version 0 instead of an error.
            var version = Convert.ToInt64(await Database.ScalarAsync(c, tx, "SELECT data_version FROM players WHERE player_no = @p", ("@p", playerNo)) ?? 0L);
            var list = new List<UserDataEntry>();
            var sql = "SELECT data_key, data_value, permission, updated_at FROM user_data WHERE player_no = @p" +
                      (publicOnly ? " AND permission = 'Public'" : "") + " ORDER BY data_key";
            await using var cmd = Database.Command(c, tx, sql, ("@p", playerNo));
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync())
            {
                var key = r.GetString(0);
                // The filter runs here, not in the SQL, so all rows the query allows are read
                // whatever keys holds. Null keeps every key, while an empty collection keeps none.
                if (keys != null && !keys.Contains(key)) continue;
                list.Add(new UserDataEntry(key, r.GetString(1), r.GetString(2), r.GetInt64(3)));
            }
            return (list, version);
        });

    /// <summary>Writes and removes keys of one player's data; returns the new data version.</summary>
    public Task<long> UpdateUserDataAsync(long playerNo, IReadOnlyList<(string Key, string? Value)> changes, string permission, long now) =>
        db.WriteAsync(async (c, tx) =>
        {
            // Changes apply in list order, so the last one for a key wins: ("a", "1") followed by
            // ("a", null) leaves no "a".
            foreach (var (key, value) in changes)
            {
                if (value == null)
                    await Database.ExecuteAsync(c, tx, "DELETE FROM user_data WHERE player_no = @p AND data_key = @k", ("@p", playerNo), ("@k", key));
                else
                    await Database.ExecuteAsync(c, tx,
                        "INSERT INTO user_data (player_no, data_key, data_value, permission, updated_at) VALUES (@p, @k, @v, @m, @t) " +
                        "ON CONFLICT (player_no, data_key) DO UPDATE SET data_value = excluded.data_value, permission = excluded.permission, updated_at = excluded.updated_at",
                        ("@p", playerNo), ("@k", key), ("@v", value), ("@m", permission), ("@t", now));
            }
            // Raised once per call, however many keys change and even for an empty list: at
            // version 4, three changes give 5.
            await Database.ExecuteAsync(c, tx, "UPDATE players SET data_version = data_version + 1 WHERE player_no = @p", ("@p", playerNo));
            return Convert.ToInt64(await Database.ScalarAsync(c, tx, "SELECT data_version FROM players WHERE player_no = @p", ("@p", playerNo)));
        });

    /// <summary>Deletes an account with its sessions, data and statistics. Used receipts stay, so they cannot be used again.</summary>
    public Task<bool> RemoveAsync(string playFabId) => db.WriteAsync(async (c, tx) =>
    {
        var player = await OneAsync(c, tx, "id = @i", ("@i", playFabId));
        if (player == null) return false;
        // Must run while the statistics rows still exist, because their sort keys tell which
        // leaderboard node counts to lower.
        await StatisticStore.RemovePlayerAsync(c, tx, player.PlayerNo, db.Dialect.SingleWriter);
        foreach (var table in new[] { "sessions", "user_data", "title_events" })
            await Database.ExecuteAsync(c, tx, $"DELETE FROM {table} WHERE player_no = @p", ("@p", player.PlayerNo));
        // The player row goes last, after the rows that refer to it by player_no.
        await Database.ExecuteAsync(c, tx, "DELETE FROM players WHERE player_no = @p", ("@p", player.PlayerNo));
        return true;
    });
}
