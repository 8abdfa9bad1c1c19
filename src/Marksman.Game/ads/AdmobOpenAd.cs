using System.Collections;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the ad service knows them
/// <summary>
/// The app-open ad: shown when the player brings the game back to the foreground. It starts the
/// banner and app-open network, keeps one ad loaded (usable for 4 hours), falls back from the
/// high-price unit to the low-price one once after a success, and otherwise tries again after
/// 30 seconds or when the network returns. The ad service's <c>isShowAppOpenAd</c> keeps it away
/// right after the service's own full-screen ads; no-ads buyers never see it.
/// </summary>
public sealed class AdmobOpenAd : Component
{
    sealed class Slot
    {
        public AdmobOpenAd? instance;
    }

    public const double UsableHours = 4.0;
    public const float RetrySeconds = 30f;

    public static AdmobOpenAd? instance =>
        World.Current is { } w && PerWorld<Slot>.Of(w).instance is { IsDestroyed: false } live ? live : null;

    public string adUnitId = "";
    public string adUnitId_High = "";
    public string adUnitId_Low = "";
    public IAppOpenAd? appOpenAd;
    public bool isShowingAppOpenAd;
    public DateTime loadTime;
    public bool isFirstFailed;
    public TaskHandle? delayRequestCoroutine;

    bool loading;

    public bool IsAdAvailable => appOpenAd != null && (UtcNow - loadTime).TotalHours < UsableHours;
    public bool IsShowingAppOpenAd => isShowingAppOpenAd;

    DateTime UtcNow => GamePlatform.Of(World).Now().ToUniversalTime();
    IMobileAds Ads => MobileAdsSdk.Of(World);
    bool Online => GamePlatform.Of(World).Network.IsInternetReachable;

    protected override void OnCreate()
    {
        PerWorld<Slot>.Of(World).instance = this;
        var settings = GamePlatform.Of(World).Settings.Ads;
        if (adUnitId_High.Length == 0) adUnitId_High = settings.AppOpenHighUnitId;
        if (adUnitId_Low.Length == 0) adUnitId_Low = settings.AppOpenLowUnitId;
        adUnitId = adUnitId_High;
        World.ApplicationPause += OnApplicationPause;
    }

    protected override void OnDestroy()
    {
        World.ApplicationPause -= OnApplicationPause;
        var slot = PerWorld<Slot>.Of(World);
        if (slot.instance == this) slot.instance = null;
    }

    protected override void OnStart()
    {
        Ads.Initialize(null);
        RequestAndLoadAppOpenAd();
    }

    public void RequestAndLoadAppOpenAd()
    {
        // One load at a time: a second request while one is out would only race it.
        if (IsAdAvailable || loading) return;
        loading = true;
        string unit = adUnitId;
        Ads.LoadAppOpenAd(unit, (ad, error) =>
        {
            loading = false;
            if (IsDestroyed) { ad?.Destroy(); return; }
            if (ad != null)
            {
                appOpenAd?.Destroy();
                appOpenAd = ad;
                isFirstFailed = true;
                adUnitId = adUnitId_High;
                loadTime = UtcNow;
                Log.Error("AppOpenAd loaded. Please background the app and return.");
                return;
            }
            Log.Info($"Failed to load the ad. (reason: {error?.Description})");
            if (isFirstFailed)
            {
                isFirstFailed = false;
                adUnitId = adUnitId_Low;
                RequestAndLoadAppOpenAd();
            }
            else if (delayRequestCoroutine is not { IsRunning: true })
            {
                delayRequestCoroutine = StartTask(DelayRequest());
            }
        });
    }

    IEnumerator DelayRequest()
    {
        if (Online) yield return new WaitSeconds(RetrySeconds);
        else yield return new WaitUntil(() => Online);
        delayRequestCoroutine = null;
        RequestAndLoadAppOpenAd();
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused) return;
        var service = AdIronSourcesManager.instance;
        if (service == null) return;
        if (service.isShowAppOpenAd) ShowAppOpenAd();
        else service.isShowAppOpenAd = true;
    }

    public void ShowAppOpenAd()
    {
        if (MobileAdsSdk.NoAdsBought || !IsAdAvailable || isShowingAppOpenAd) return;
        var ad = appOpenAd!;
        ad.OnAdFullScreenContentOpened += () => isShowingAppOpenAd = true;
        ad.OnAdFullScreenContentClosed += () =>
        {
            isShowingAppOpenAd = false;
            Spend(ad);
        };
        ad.OnAdFullScreenContentFailed += e =>
        {
            Log.Info("AppOpenAd present failed, error: " + e.Description);
            Spend(ad);
        };
        ad.OnAdImpressionRecorded += () => Log.Info("AppOpenAd recorded an impression.");
        ad.Show();
    }

    void Spend(IAppOpenAd ad)
    {
        ad.Destroy();
        if (appOpenAd == ad) appOpenAd = null;
        if (!IsDestroyed) RequestAndLoadAppOpenAd();
    }
}
#pragma warning restore IDE1006
