namespace Marksman.Server;

/// <summary>
/// Request counters kept in the database, for several server processes on one PostgreSQL: each
/// request adds one to its key's row for the current window (windows start on multiples of the
/// window's length, so every process counts the same one) in a single statement, and the total
/// it returns is what every process has counted.
/// </summary>
public sealed class SharedRateLimiter(Database db, TimeProvider clock, int windowSeconds) : IRequestLimiter
{
    readonly long windowMs = Math.Max(1, windowSeconds) * 1000L;

    const string Count = """
        INSERT INTO rate_counts (counter_key, window_start, n) VALUES (@k, @w, 1)
        ON CONFLICT (counter_key, window_start) DO UPDATE SET n = rate_counts.n + 1
        RETURNING n
        """;

    public async ValueTask<RateDecision> AcquireAsync(string key, int limit)
    {
        if (limit <= 0) return RateDecision.Allowed;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var start = now - now % windowMs;
        // One statement on its own commits by itself: no transaction round trips around it.
        var n = await db.QueryAsync(async (c, tx) =>
        {
            await using var cmd = Database.Command(c, tx, Count, ("@k", key), ("@w", start));
            return Convert.ToInt64(await cmd.ExecuteScalarAsync());
        });
        if (n <= limit) return RateDecision.Allowed;
        return new RateDecision(false, (int)Math.Max(1, (start + windowMs - now + 999) / 1000));
    }

    public Task PruneAsync()
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return db.WriteAsync((c, tx) => Database.ExecuteAsync(c, tx, "DELETE FROM rate_counts WHERE window_start < @old", ("@old", now - 2 * windowMs)));
    }
}
