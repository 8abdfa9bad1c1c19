namespace Marksman.Game;

/// <summary>
/// The ad mediation network: interstitials loaded on request, rewarded videos that it loads by
/// itself, and one banner. Outcomes arrive as events on the main thread, never inside the call
/// that asked for them.
/// </summary>
public interface IAdMediation
{
    void Init(string appKey, params AdUnit[] adUnits);
    /// <summary>Writes a diagnostic of the integration to the log.</summary>
    void ValidateIntegration();
    void SetUserId(string userId);
    /// <summary>When on, a lost connection makes a loaded rewarded video unavailable until it is back.</summary>
    void ShouldTrackNetworkState(bool track);
    void OnApplicationPause(bool paused);

    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();

    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo();

    void LoadBanner(AdBannerSize size, AdBannerPosition position);
    void DisplayBanner();
    void HideBanner();
    void DestroyBanner();

    event Action? InterstitialAdReady;
    event Action<AdError>? InterstitialAdLoadFailed;
    event Action<AdError>? InterstitialAdShowFailed;
    event Action? InterstitialAdClosed;
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoAdRewarded;
    event Action<AdError>? RewardedVideoAdShowFailed;
    event Action? RewardedVideoAdClosed;
    event Action? BannerAdLoaded;
    event Action<AdError>? BannerAdLoadFailed;
}
