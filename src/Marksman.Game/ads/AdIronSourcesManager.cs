using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the rest of the game knows them
/// <summary>
/// The ad service every screen uses for full-screen ads: it starts the mediation network once,
/// keeps one interstitial and one loading banner ready (a failed load waits 20 real seconds
/// before the next try), tracks whether a rewarded video is there, and hands each show's outcome
/// to its caller. The no-ads purchase stops interstitials and, by the game's setting, the banner;
/// rewarded videos stay, as the player asks for them. The scene object carrying it must
/// survive scene changes; the service does not mark it itself.
/// </summary>
public sealed class AdIronSourcesManager : Component, IInterstitialAds, IRewardedVideoAds
{
    sealed class Slot
    {
        public AdIronSourcesManager? instance;
    }

    /// <summary>Real seconds a failed load waits before it is tried again.</summary>
    public const float RetrySeconds = 20f;

    public static AdIronSourcesManager? instance
    {
        get => World.Current is { } w ? PerWorld<Slot>.Of(w).instance : null;
        set => PerWorld<Slot>.Current.instance = value;
    }

    public string appKey = "";
    public bool _initialized;
    /// <summary>An app-open ad may be shown on the next return to the foreground.</summary>
    public bool isShowAppOpenAd;
    public bool _isBannerLoaded;
    public bool _isBannerShowing;
    public bool _isBannerLoading;
    public float _bannerLastFailed = -1;
    public Action? InterstitialCallBack;
    public bool _intersitialLoading;
    public bool _intersitialLoaded;
    public float _lastInterstitialFailed = -1;
    public Action<bool>? rewardVideoCallBack;
    public bool _rewardedVideoLoaded;

    IAdMediation? sdk;

    /// <summary>The mediation network in use (the desktop one unless the platform supplies another).</summary>
    public IAdMediation Sdk => sdk ??= GamePlatform.Of(World).AdNetwork ??= SimulatedAdNetwork.Create(World);

    float Now => (float)World.Time.RealTime;
    bool Online => GamePlatform.Of(World).Network.IsInternetReachable;

    protected override void OnCreate()
    {
        PerWorld<Slot>.Of(World).instance = this;
        var platform = GamePlatform.Of(World);
        if (appKey.Length == 0) appKey = platform.Settings.Ads.AppKey;
        platform.Interstitials = this;
        platform.RewardedVideos = this;
        World.ApplicationPause += OnApplicationPause;
    }

    protected override void OnDestroy()
    {
        World.ApplicationPause -= OnApplicationPause;
        var slot = PerWorld<Slot>.Of(World);
        if (slot.instance == this) slot.instance = null;
        var platform = GamePlatform.Of(World);
        if (platform.Interstitials == this) platform.Interstitials = null;
        if (platform.RewardedVideos == this) platform.RewardedVideos = null;
        if (sdk != null) Unsubscribe(sdk);
    }

    protected override void OnStart()
    {
        var ads = Sdk;
        ads.Init(appKey, AdUnit.RewardedVideo, AdUnit.Interstitial, AdUnit.Banner);
        ads.ValidateIntegration();
        ads.SetUserId(GamePlatform.Of(World).Device.DeviceUniqueIdentifier);
        ads.ShouldTrackNetworkState(true);
        ads.InterstitialAdReady += InterstitialAdReadyEvent;
        ads.InterstitialAdLoadFailed += InterstitialAdLoadFailedEvent;
        ads.InterstitialAdClosed += InterstitialAdClosedEvent;
        ads.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        ads.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
        ads.RewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
        ads.BannerAdLoaded += BannerAdLoadedEvent;
        ads.BannerAdLoadFailed += BannerAdLoadFailedEvent;
        LoadBanner();
        _initialized = true;
    }

    void Unsubscribe(IAdMediation ads)
    {
        ads.InterstitialAdReady -= InterstitialAdReadyEvent;
        ads.InterstitialAdLoadFailed -= InterstitialAdLoadFailedEvent;
        ads.InterstitialAdClosed -= InterstitialAdClosedEvent;
        ads.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        ads.RewardedVideoAdRewarded -= RewardedVideoAdRewardedEvent;
        ads.RewardedVideoAdShowFailed -= RewardedVideoAdShowFailedEvent;
        ads.BannerAdLoaded -= BannerAdLoadedEvent;
        ads.BannerAdLoadFailed -= BannerAdLoadFailedEvent;
    }

    protected override void OnUpdate()
    {
        if (!_initialized || !Online) return;
        LoadInterstitial();
        LoadBanner();
    }

    public void OnApplicationPause(bool isPaused) => Sdk.OnApplicationPause(isPaused);

    // ----- Interstitial -----

    public bool IsUnityAdsVideoReady() => Sdk.IsInterstitialReady();

    bool IInterstitialAds.IsInterstitialReady() => IsUnityAdsVideoReady();

    public void LoadInterstitial()
    {
        if (!Online || _intersitialLoading || _intersitialLoaded) return;
        if (_lastInterstitialFailed > 0 && Now - _lastInterstitialFailed < RetrySeconds) return;
        _intersitialLoading = true;
        _intersitialLoaded = false;
        Sdk.LoadInterstitial();
    }

    /// <summary>Shows the interstitial; the caller asks <see cref="IsUnityAdsVideoReady"/> first.</summary>
    public void ShowInterstitial(Action? callBack)
    {
        if (ArchiveData.GetInstance().GetIsCostMoney() == 1)
        {
            callBack?.Invoke();
            return;
        }
        InterstitialCallBack = callBack;
        Sdk.ShowInterstitial();
        isShowAppOpenAd = false;
    }

    void IInterstitialAds.ShowInterstitial(Action onClosed) => ShowInterstitial(onClosed);

    void InterstitialAdReadyEvent()
    {
        _intersitialLoading = false;
        _intersitialLoaded = true;
        _lastInterstitialFailed = -1;
    }

    void InterstitialAdLoadFailedEvent(AdError error)
    {
        Log.Info("IS interstitial load failed:" + error.Description);
        _intersitialLoading = false;
        _intersitialLoaded = false;
        _lastInterstitialFailed = Now;
    }

    void InterstitialAdClosedEvent()
    {
        InterstitialCallBack?.Invoke();
        _intersitialLoaded = false;
        LoadInterstitial();
    }

    // ----- Rewarded video -----

    public bool IsUnityAdsRewardVideoReady() => _rewardedVideoLoaded;

    /// <summary>Shows a rewarded video: <paramref name="callBack"/> gets true when the reward is earned, false at once when none can be shown.</summary>
    public void ShowRewardVedio(Action<bool>? callBack)
    {
        rewardVideoCallBack = callBack;
        if (_rewardedVideoLoaded)
        {
            Sdk.ShowRewardedVideo();
            _rewardedVideoLoaded = false;
            isShowAppOpenAd = false;
        }
        else
        {
            callBack?.Invoke(false);
        }
    }

    void RewardedVideoAvailabilityChangedEvent(bool available) => _rewardedVideoLoaded = available;

    void RewardedVideoAdRewardedEvent()
    {
        Log.Info("IronSource Video Rewarded;");
        var call = rewardVideoCallBack;
        if (call != null)
        {
            rewardVideoCallBack = null;
            call(true);
        }
        _rewardedVideoLoaded = Sdk.IsRewardedVideoAvailable();
    }

    void RewardedVideoAdShowFailedEvent(AdError error)
    {
        Log.Info("IronSource Video Fail: " + error.Description);
        var call = rewardVideoCallBack;
        if (call != null)
        {
            rewardVideoCallBack = null;
            call(false);
        }
    }

    // ----- Banner -----

    public void LoadBanner()
    {
        if (_isBannerLoaded || _isBannerShowing || _isBannerLoading) return;
        if (_bannerLastFailed > -1 && Now - _bannerLastFailed < RetrySeconds) return;
        _isBannerLoading = true;
        _isBannerLoaded = false;
        Sdk.DestroyBanner();
        Sdk.LoadBanner(AdBannerSize.Rectangle, AdBannerPosition.Top);
        Sdk.HideBanner();
    }

    /// <summary>Ad removal was bought and, by the game's setting, takes the banner away too.</summary>
    bool BannerRemoved => ArchiveData.GetInstance().GetIsCostMoney() == 1 && GamePlatform.Of(World).Settings.NoAdsRemovesBanners;

    public void ShowBanner()
    {
        if (BannerRemoved)
        {
            HideBanner();
            return;
        }
        if (_isBannerLoaded)
        {
            Sdk.DisplayBanner();
            _isBannerShowing = true;
        }
        else
        {
            LoadBanner();
            _isBannerShowing = false;
        }
    }

    public void HideBanner()
    {
        if (!_isBannerShowing) return;
        Sdk.HideBanner();
        _isBannerShowing = false;
    }

    public bool IsBannerLoaded() => _isBannerLoaded;

    void BannerAdLoadedEvent()
    {
        Sdk.HideBanner();
        _isBannerLoaded = true;
        _isBannerShowing = false;
        _bannerLastFailed = -1;
        _isBannerLoading = false;
    }

    void BannerAdLoadFailedEvent(AdError error)
    {
        Log.Info("IS Banner Error:" + error.Description);
        _bannerLastFailed = Now;
        _isBannerLoaded = false;
        _isBannerShowing = false;
        _isBannerLoading = false;
    }
}
#pragma warning restore IDE1006
