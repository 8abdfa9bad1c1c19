namespace Marksman.Game;

/// <summary>The ad formats an app asks the mediation network for at start-up.</summary>
public enum AdUnit
{
    RewardedVideo,
    Interstitial,
    Banner,
}
