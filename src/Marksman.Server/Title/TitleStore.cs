/*
 * Keeps six tables of the server database: title data, content files, the links to them, events,
 * receipts and promotion lists. Each method passes a lambda to the Database, which hands it the
 * connection and transaction that its commands run on; the store holds no other state. A content
 * file goes in under a key, a link is made for that key, and the link's token later fetches the
 * file. Times are plain numbers from the caller, who must keep to one unit, since a link's expiry
 * is compared with the time given on reading.
 */
namespace Marksman.Server;

/// <summary>What belongs to the title rather than to a player: title data, content files, events, receipts, promotion lists.</summary>
public sealed class TitleStore(Database db)
{
    /// <summary>
    /// Reads the whole table and picks the wanted keys in memory. Null keys means everything, an
    /// empty collection means nothing, and a key without a row is simply absent: asking for "a" and
    /// "z" when only "a" and "b" are stored gives just "a".
    /// </summary>
    public Task<Dictionary<string, string>> GetTitleDataAsync(IReadOnlyCollection<string>? keys) => db.QueryAsync(async (c, tx) =>
    {
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        await using var cmd = Database.Command(c, tx, "SELECT data_key, data_value FROM title_data ORDER BY data_key");
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
        {
            var key = r.GetString(0);
            if (keys == null || keys.Contains(key)) data[key] = r.GetString(1);
        }
        return data;
    });

    /// <summary>Sets a title data key; a null value removes it.</summary>
    public Task SetTitleDataAsync(string key, string? value, long now) => db.WriteAsync((c, tx) => value == null
        ? Database.ExecuteAsync(c, tx, "DELETE FROM title_data WHERE data_key = @k", ("@k", key))
        : Database.ExecuteAsync(c, tx,
            "INSERT INTO title_data (data_key, data_value, updated_at) VALUES (@k, @v, @t) " +
            "ON CONFLICT (data_key) DO UPDATE SET data_value = excluded.data_value, updated_at = excluded.updated_at",
            ("@k", key), ("@v", value), ("@t", now)));

    /// <summary>
    /// One upsert covers both a new and a known key. Links hold the key and not the body, so a
    /// token made before a replacement then delivers the new body.
    /// </summary>
    public Task PutContentAsync(string key, byte[] body, long now) => db.WriteAsync((c, tx) => Database.ExecuteAsync(c, tx,
        "INSERT INTO content_files (file_key, body, updated_at) VALUES (@k, @b, @t) " +
        "ON CONFLICT (file_key) DO UPDATE SET body = excluded.body, updated_at = excluded.updated_at",
        ("@k", key), ("@b", body), ("@t", now)));

    /// <summary>
    /// True only if a row was there to delete. A token whose file is gone reads as null in
    /// ReadContentAsync.
    /// </summary>
    public Task<bool> RemoveContentAsync(string key) => db.WriteAsync(async (c, tx) =>
        await Database.ExecuteAsync(c, tx, "DELETE FROM content_files WHERE file_key = @k", ("@k", key)) == 1);

    public Task<List<(string Key, long Size, long Updated)>> ListContentAsync() => db.ReadAsync(async (c, tx) =>
    {
        var list = new List<(string, long, long)>();
        // The database works out the size, so listing does not load the bodies.
        await using var cmd = Database.Command(c, tx, "SELECT file_key, LENGTH(body), updated_at FROM content_files ORDER BY file_key");
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) list.Add((r.GetString(0), r.GetInt64(1), r.GetInt64(2)));
        return list;
    });

    /// <summary>A download token for a content key, stored only as its hash.</summary>
    public Task<string> CreateContentLinkAsync(string key, long expires) => db.WriteAsync(async (c, tx) =>
    {
        // The plain token exists only in this return value. It cannot be had from the table again,
        // so the caller must pass it on now.
        var token = Secrets.NewToken();
        await Database.ExecuteAsync(c, tx, "INSERT INTO content_links (token_hash, file_key, expires_at) VALUES (@h, @k, @e)",
            ("@h", Secrets.Hash(token)), ("@k", key), ("@e", expires));
        return token;
    });

    /// <summary>The key and file behind a live token; null for an unknown or expired token or a missing file.</summary>
    public Task<(string Key, byte[] Body)?> ReadContentAsync(string token, long now) => db.ReadAsync<(string, byte[])?>(async (c, tx) =>
    {
        string key;
        // The link is found by hashing the given token the same way. The block closes this reader
        // before the next command, because some providers allow just one open reader per
        // connection.
        await using (var cmd = Database.Command(c, tx, "SELECT file_key, expires_at FROM content_links WHERE token_hash = @h", ("@h", Secrets.Hash(token))))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            // The row must be read before its columns. Expiry is exclusive: a link with expires
            // 100 works at 99 and is dead at 100.
            if (!await r.ReadAsync() || r.GetInt64(1) <= now) return null;
            key = r.GetString(0);
        }
        // The type test turns a missing row into null, while an empty file is still a byte array
        // and is returned.
        return await Database.ScalarAsync(c, tx, "SELECT body FROM content_files WHERE file_key = @k", ("@k", key)) is byte[] body
            ? (key, body)
            : null;
    });

    public Task<string> WriteEventAsync(long playerNo, string name, string? body, long now) => db.WriteAsync(async (c, tx) =>
    {
        // Sixteen random bytes give 32 hex digits. The id says nothing about order, which is why
        // EventsAsync sorts by time.
        var id = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        await Database.ExecuteAsync(c, tx, "INSERT INTO title_events (event_id, player_no, name, body, created_at) VALUES (@i, @p, @n, @b, @t)",
            ("@i", id), ("@p", playerNo), ("@n", name), ("@b", body), ("@t", now));
        return id;
    });

    public Task<List<(string Id, long PlayerNo, string Name, string? Body)>> EventsAsync(int limit) => db.ReadAsync(async (c, tx) =>
    {
        var list = new List<(string, long, string, string?)>();
        // Newest first; the id breaks ties, so events of the same time come in the same order on
        // each call.
        await using var cmd = Database.Command(c, tx,
            "SELECT event_id, player_no, name, body FROM title_events ORDER BY created_at DESC, event_id LIMIT @l", ("@l", limit));
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) list.Add((r.GetString(0), r.GetInt64(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3)));
        return list;
    });

    /// <summary>Records an order id; false when it was accepted before.</summary>
    public Task<bool> ClaimOrderAsync(string orderId, long playerNo, string? productId, long now) => db.WriteAsync(async (c, tx) =>
        await Database.ExecuteAsync(c, tx,
            "INSERT INTO receipts (order_id, player_no, product_id, created_at) VALUES (@o, @p, @i, @t) ON CONFLICT (order_id) DO NOTHING",
            ("@o", orderId), ("@p", playerNo), ("@i", productId), ("@t", now)) == 1);

    public Task<(long Version, string Items)?> GetPromotionAsync(string configName) => db.QueryAsync<(long, string)?>(async (c, tx) =>
    {
        await using var cmd = Database.Command(c, tx, "SELECT version, items FROM promotion_lists WHERE config_name = @n", ("@n", configName));
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? (r.GetInt64(0), r.GetString(1)) : null;
    });

    /// <summary>Replaces a promotion list; its version goes up by one (or to the given one) so that clients fetch it again.</summary>
    public Task<long> SetPromotionAsync(string configName, string itemsJson, long? version) => db.WriteAsync(async (c, tx) =>
    {
        // Reads the version with the same transaction that writes the next one, adding the
        // dialect's LockRow text to the select.
        var current = await Database.ScalarAsync(c, tx, "SELECT version FROM promotion_lists WHERE config_name = @n" + db.Dialect.LockRow, ("@n", configName));
        // A new list gets 1 and a list at 4 gets 5. A given version is taken as it is, even if it
        // is lower than the stored one.
        var next = version ?? (current == null ? 1 : Convert.ToInt64(current) + 1);
        await Database.ExecuteAsync(c, tx,
            "INSERT INTO promotion_lists (config_name, version, items) VALUES (@n, @v, @i) " +
            "ON CONFLICT (config_name) DO UPDATE SET version = excluded.version, items = excluded.items",
            ("@n", configName), ("@v", next), ("@i", itemsJson));
        return next;
    });
}
