using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The banner and app-open ad network: banner views made per ad unit, and app-open ads loaded on
/// request. As with the mediation network, outcomes arrive on the main thread in a later frame.
/// </summary>
public interface IMobileAds
{
    /// <summary>Starts the network; <paramref name="done"/> runs once it is ready.</summary>
    void Initialize(Action? done);

    /// <summary>A hidden-until-loaded banner at the top or bottom centre of the screen.</summary>
    IBannerAd CreateBanner(string adUnitId, AdBannerSize size, AdBannerPosition position);

    /// <summary>A banner whose top-left corner sits at (x, y) canvas units from the screen's top-left.</summary>
    IBannerAd CreateBanner(string adUnitId, AdBannerSize size, int x, int y);

    /// <summary>Loads an app-open ad; <paramref name="done"/> gets the ad, or null and the error.</summary>
    void LoadAppOpenAd(string adUnitId, Action<IAppOpenAd?, AdError?> done);
}

/// <summary>One banner view: it shows its ad once loaded, while it is not hidden.</summary>
public interface IBannerAd
{
    string AdUnitId { get; }
    bool IsLoaded { get; }
    /// <summary>True while the banner is on screen (loaded and not hidden).</summary>
    bool IsVisible { get; }
    bool IsDestroyed { get; }
    /// <summary>Where the banner covers the screen, in canvas units (as the SDKs give a banner's size in pixels); empty while it is not on screen.</summary>
    Rect CanvasRect { get; }

    void LoadAd();
    void Show();
    void Hide();
    void Destroy();

    event Action? OnBannerAdLoaded;
    event Action<AdError>? OnBannerAdLoadFailed;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
}

/// <summary>A loaded app-open ad: shown once over the whole screen, then spent.</summary>
public interface IAppOpenAd
{
    string AdUnitId { get; }

    void Show();
    void Destroy();

    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError>? OnAdFullScreenContentFailed;
    event Action? OnAdImpressionRecorded;
}
