/*
 * Stands in for an ad network whose answers the test gives by hand. Commands from the ad service
 * are only written down as text in Calls, and loads and shows also raise a counter. No answer
 * comes by itself: the test calls a Raise method, which updates the matching readiness flag where
 * there is one and then fires the event. The two readiness queries return those flags, which a
 * test can also set directly.
 */
namespace Marksman.Game.Tests.Ads;

/// <summary>A mediation network the test answers by hand; it records what the ad service asked of it.</summary>
internal sealed class FakeAdMediation : IAdMediation
{
    /// <summary>
    /// Holds the commands in the order they came. The readiness queries add no entry, so polling
    /// them does not disturb a comparison of this list.
    /// </summary>
    public readonly List<string> Calls = [];
    public int InterstitialLoads, BannerLoads, InterstitialShows, VideoShows;
    public bool InterstitialReady, VideoAvailable;

    /// <summary>
    /// Compares the whole text, arguments included: after a pause, "OnApplicationPause True" counts
    /// 1 and "OnApplicationPause" counts 0.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    public void Init(string appKey, params AdUnit[] adUnits) => Calls.Add($"Init {appKey} {string.Join(",", adUnits)}");
    public void ValidateIntegration() => Calls.Add("ValidateIntegration");
    public void SetUserId(string userId) => Calls.Add("SetUserId " + userId);
    public void ShouldTrackNetworkState(bool track) => Calls.Add("ShouldTrackNetworkState " + track);
    public void OnApplicationPause(bool paused) => Calls.Add("OnApplicationPause " + paused);
    public void LoadInterstitial() { InterstitialLoads++; Calls.Add("LoadInterstitial"); }
    public bool IsInterstitialReady() => InterstitialReady;
    public void ShowInterstitial() { InterstitialShows++; Calls.Add("ShowInterstitial"); }
    public bool IsRewardedVideoAvailable() => VideoAvailable;
    public void ShowRewardedVideo() { VideoShows++; Calls.Add("ShowRewardedVideo"); }
    public void LoadBanner(AdBannerSize size, AdBannerPosition position) { BannerLoads++; Calls.Add($"LoadBanner {size} {position}"); }
    public void DisplayBanner() => Calls.Add("DisplayBanner");
    public void HideBanner() => Calls.Add("HideBanner");
    public void DestroyBanner() => Calls.Add("DestroyBanner");

    public event Action? InterstitialAdReady;
    public event Action<AdError>? InterstitialAdLoadFailed;
#pragma warning disable CS0067 // the service does not listen to these two; the double never raises them
    public event Action<AdError>? InterstitialAdShowFailed;
    public event Action? InterstitialAdClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdRewarded;
    public event Action<AdError>? RewardedVideoAdShowFailed;
    public event Action? RewardedVideoAdClosed;
#pragma warning restore CS0067
    public event Action? BannerAdLoaded;
    public event Action<AdError>? BannerAdLoadFailed;

    /// <summary>
    /// The flag goes up before the event, so a handler that asks IsInterstitialReady already gets
    /// true.
    /// </summary>
    public void RaiseInterstitialReady() { InterstitialReady = true; InterstitialAdReady?.Invoke(); }
    public void RaiseInterstitialLoadFailed() => InterstitialAdLoadFailed?.Invoke(AdError.NoFill);
    /// <summary>
    /// The flag drops first, so a handler that checks for the next ad sees none until the test
    /// raises readiness again.
    /// </summary>
    public void RaiseInterstitialClosed() { InterstitialReady = false; InterstitialAdClosed?.Invoke(); }
    public void RaiseVideoAvailability(bool available) { VideoAvailable = available; RewardedVideoAvailabilityChanged?.Invoke(available); }
    public void RaiseVideoRewarded() => RewardedVideoAdRewarded?.Invoke();
    public void RaiseVideoShowFailed() => RewardedVideoAdShowFailed?.Invoke(AdError.NotReady);
    public void RaiseBannerLoaded() => BannerAdLoaded?.Invoke();
    public void RaiseBannerLoadFailed() => BannerAdLoadFailed?.Invoke(AdError.NoFill);
}
