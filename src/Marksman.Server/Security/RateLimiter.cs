using System.Collections.Concurrent;

namespace Marksman.Server;

/// <summary>
/// Fixed-window request counters by key (a ticket's hash, an address), kept in this process: the
/// limiter of a server that is alone on its database (SQLite). Servers sharing a PostgreSQL use
/// <see cref="SharedRateLimiter"/>.
/// </summary>
public sealed class RateLimiter(TimeProvider clock, int windowSeconds) : IRequestLimiter
{
    public ValueTask<RateDecision> AcquireAsync(string key, int limit) =>
        ValueTask.FromResult(TryAcquire(key, limit, out var wait) ? RateDecision.Allowed : new RateDecision(false, wait));

    public Task PruneAsync() => Task.CompletedTask;

    sealed class Window
    {
        public long Start;
        public int Count;
    }

    readonly ConcurrentDictionary<string, Window> windows = new();
    readonly long windowMs = Math.Max(1, windowSeconds) * 1000L;
    long nextSweep;

    /// <summary>Counts one request; false with the seconds to wait when the key is over its limit.</summary>
    public bool TryAcquire(string key, int limit, out int retryAfterSeconds)
    {
        retryAfterSeconds = 0;
        if (limit <= 0) return true;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        Sweep(now);
        var w = windows.GetOrAdd(key, _ => new Window { Start = now });
        lock (w)
        {
            if (now - w.Start >= windowMs)
            {
                w.Start = now;
                w.Count = 0;
            }
            if (w.Count >= limit)
            {
                retryAfterSeconds = (int)Math.Max(1, (w.Start + windowMs - now + 999) / 1000);
                return false;
            }
            w.Count++;
            return true;
        }
    }

    void Sweep(long now)
    {
        var due = Interlocked.Read(ref nextSweep);
        if (now < due || Interlocked.CompareExchange(ref nextSweep, now + windowMs, due) != due) return;
        foreach (var (key, w) in windows)
            if (now - w.Start >= windowMs) windows.TryRemove(key, out _);
    }
}
