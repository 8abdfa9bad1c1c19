using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the screens know them
/// <summary>
/// The two banners of the game: a strip at the top of the screen for the settings and pause
/// screens, and a medium rectangle beside the result panel. The menu requests both on each start
/// (each request replaces the banner before it, loads it and keeps it hidden) so that the screens
/// only show and hide them. A player who bought no-ads gets neither.
/// </summary>
public sealed class GoogleMobileAdsDemoScript : Component
{
    sealed class Slot
    {
        public GoogleMobileAdsDemoScript? Instance;
        public bool IsMiddleBanner_gameFinishLoaded;
    }

    /// <summary>Where the result-screen banner's top-left corner sits, in canvas units from the screen's top-left.</summary>
    public const int MiddleBannerX = 15, MiddleBannerY = 65;

    public static GoogleMobileAdsDemoScript? Instance =>
        World.Current is { } w && PerWorld<Slot>.Of(w).Instance is { IsDestroyed: false } live ? live : null;

    /// <summary>The result-screen banner has an ad to show.</summary>
    public static bool IsMiddleBanner_gameFinishLoaded
    {
        get => World.Current is { } w && PerWorld<Slot>.Of(w).IsMiddleBanner_gameFinishLoaded;
        set { if (World.Current is { } w) PerWorld<Slot>.Of(w).IsMiddleBanner_gameFinishLoaded = value; }
    }

    public IBannerAd? middleBannerView_gameFinish;
    public IBannerAd? smartBanner;

    IMobileAds Ads => MobileAdsSdk.Of(World);
    AdNetworkSettings Settings => GamePlatform.Of(World).Settings.Ads;

    protected override void OnCreate() => PerWorld<Slot>.Of(World).Instance = this;

    protected override void OnDestroy()
    {
        var slot = PerWorld<Slot>.Of(World);
        if (slot.Instance == this) slot.Instance = null;
    }

    public void RequestSmartBanners()
    {
        smartBanner?.Destroy();
        smartBanner = null;
        if (MobileAdsSdk.NoAdsBought) return;
        var banner = Ads.CreateBanner(Settings.TopBannerUnitId, AdBannerSize.SmartBanner, AdBannerPosition.Top);
        banner.OnBannerAdLoaded += () => Log.Info("HandleAdLoaded event received");
        banner.OnBannerAdLoadFailed += e => Log.Info("HandleFailedToReceiveAd event received with message: " + e.Description);
        banner.OnAdFullScreenContentOpened += () => Log.Info("HandleAdOpened event received");
        banner.OnAdFullScreenContentClosed += () => Log.Info("HandleAdClosed event received");
        smartBanner = banner;
        banner.LoadAd();
        banner.Hide();
    }

    public void ShowSmartBanners()
    {
        if (MobileAdsSdk.NoAdsBought) return;
        smartBanner?.Show();
    }

    public void HideSmartBanners() => smartBanner?.Hide();

    public void RequestMiddleBanners_gameFinish()
    {
        if (middleBannerView_gameFinish != null) RemoveMiddleBanners_gameFinish();
        if (MobileAdsSdk.NoAdsBought) return;
        var banner = Ads.CreateBanner(Settings.ResultBannerUnitId, AdBannerSize.Rectangle, MiddleBannerX, MiddleBannerY);
        banner.OnBannerAdLoaded += () =>
        {
            // A banner replaced before its answer came says nothing about the current one.
            if (middleBannerView_gameFinish == banner) IsMiddleBanner_gameFinishLoaded = true;
        };
        banner.OnBannerAdLoadFailed += e =>
        {
            if (middleBannerView_gameFinish == banner) IsMiddleBanner_gameFinishLoaded = false;
            Log.Info("HandleMiddleFailedToReceiveAd event received with message: " + e.Description);
        };
        banner.OnAdFullScreenContentOpened += () => Log.Info("HandleMiddleAdOpened event received");
        banner.OnAdFullScreenContentClosed += () => Log.Info("HandleMiddleAdClosed event received");
        middleBannerView_gameFinish = banner;
        banner.LoadAd();
        banner.Hide();
    }

    public void ShowMiddleBanners_gameFinish()
    {
        if (MobileAdsSdk.NoAdsBought) return;
        middleBannerView_gameFinish?.Show();
    }

    public void HideMiddleBanners_gameFinish() => middleBannerView_gameFinish?.Hide();

    public void RemoveMiddleBanners_gameFinish()
    {
        middleBannerView_gameFinish?.Destroy();
        middleBannerView_gameFinish = null;
        IsMiddleBanner_gameFinishLoaded = false;
    }
}
#pragma warning restore IDE1006
