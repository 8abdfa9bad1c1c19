namespace Marksman.Game;

/// <summary>The desktop ad network's behaviour: load time, fill rate, how long its ads run, and the app key.</summary>
public sealed class AdNetworkSettings
{
    /// <summary>The game's app key on the mediation network.</summary>
    public string AppKey { get; set; } = "marksman-desktop";

    /// <summary>Real seconds a load takes before it fills or fails.</summary>
    public float LoadSeconds { get; set; } = 2f;

    /// <summary>Share of loads that fill, 0 to 1 (1: every load fills, 0: none does).</summary>
    public float FillRate { get; set; } = 0.9f;

    /// <summary>Real seconds before the network tries again after a rewarded video failed to load.</summary>
    public float RewardedRetrySeconds { get; set; } = 10f;

    /// <summary>Real seconds an interstitial must be up before it can be closed.</summary>
    public float InterstitialCloseSeconds { get; set; } = 3f;

    /// <summary>Real seconds of a rewarded video; the reward is earned when they have run out.</summary>
    public float RewardedVideoSeconds { get; set; } = 5f;

    /// <summary>Closes an interstitial by itself as soon as it may be closed (for runs without a player).</summary>
    public bool AutoCloseInterstitials { get; set; }

    /// <summary>Banner and app-open ad units (one per slot; the app-open ad has a high- and a low-price unit).</summary>
    public string TopBannerUnitId { get; set; } = "marksman-banner-top";
    public string ResultBannerUnitId { get; set; } = "marksman-banner-result";
    public string AppOpenHighUnitId { get; set; } = "marksman-appopen-high";
    public string AppOpenLowUnitId { get; set; } = "marksman-appopen-low";

    /// <summary>Banner and app-open units that never fill (a unit without demand).</summary>
    public HashSet<string> NoFillUnits { get; set; } = [];

    /// <summary>Seed of the fill decisions, so a run can be repeated.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Reads a fill mode as a command line gives it: "fill" (every load fills) or "nofill" (none does).</summary>
    public bool TryApplyMode(string? mode)
    {
        switch (mode?.Trim().ToLowerInvariant())
        {
            case "fill": FillRate = 1f; return true;
            case "nofill": FillRate = 0f; return true;
            default: return false;
        }
    }
}
