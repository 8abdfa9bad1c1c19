namespace Marksman.Server;

/// <summary>Counts requests by key against a limit per window.</summary>
public interface IRequestLimiter
{
    /// <summary>Counts one request; refused with the seconds to wait when the key is over its limit (a limit of 0 or less is off).</summary>
    ValueTask<RateDecision> AcquireAsync(string key, int limit);

    /// <summary>Forgets windows that have ended.</summary>
    Task PruneAsync();
}

/// <summary>A limiter's answer.</summary>
public readonly record struct RateDecision(bool IsAllowed, int RetryAfterSeconds)
{
    public static readonly RateDecision Allowed = new(true, 0);
}
