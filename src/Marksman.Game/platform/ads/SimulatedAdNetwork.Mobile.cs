/*
 * Simulates loading and showing banners and app-open ads. Initialize has to come first, or loads
 * fail. A load only records when it is due; UpdateMobileAds later settles it as filled, unfilled
 * or offline, and outcomes go to the caller through Raise. A filled banner appears by itself
 * unless hidden, while a filled app-open ad is handed over and waits for Show, which uses the same
 * screen and showing flag as the other full-screen ads.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The banner and app-open side of the desktop network, with the same rules as its full-screen
/// ads: a load takes <see cref="AdNetworkSettings.LoadSeconds"/> of real time, fills at the fill
/// rate (never for a unit in <see cref="AdNetworkSettings.NoFillUnits"/>), fails without the
/// network or before <see cref="Initialize"/>, and reports in a later frame. Banners are painted
/// strips or rectangles; an app-open ad is a full-screen card the player closes at once.
/// </summary>
public sealed partial class SimulatedAdNetwork : IMobileAds
{
    readonly List<SimulatedBanner> banners = [];
    /// <summary>
    /// Due is a time on the network's Now clock. Each request has its own entry, even for the same
    /// unit.
    /// </summary>
    readonly List<(string Unit, double Due, Action<IAppOpenAd?, AdError?> Done)> appOpenLoads = [];
    SimulatedAppOpenAd? appOpenShowing;

    public bool IsMobileAdsInitialized { get; private set; }

    /// <summary>Times a banner came on screen with an ad, and app-open ads shown, in this run.</summary>
    public int BannersShown { get; private set; }
    public int AppOpenAdsShown { get; private set; }

    /// <summary>The banner views that exist now (not destroyed).</summary>
    public IReadOnlyList<IBannerAd> Banners => banners;

    public void Initialize(Action? done)
    {
        // The flag is set at once and only the callback goes through Raise, so a load requested
        // right after this call is already accepted.
        IsMobileAdsInitialized = true;
        Raise(() => done?.Invoke());
    }

    public IBannerAd CreateBanner(string adUnitId, AdBannerSize size, AdBannerPosition position) =>
        AddBanner(adUnitId, size, position == AdBannerPosition.Top ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 1f), Vector2.Zero);

    public IBannerAd CreateBanner(string adUnitId, AdBannerSize size, int x, int y) =>
        AddBanner(adUnitId, size, Vector2.Zero, new Vector2(x, y));

    IBannerAd AddBanner(string unit, AdBannerSize size, Vector2 anchor, Vector2 position)
    {
        var banner = new SimulatedBanner(this, unit ?? "", size, anchor, position, AdBannerView.Create(GameObject));
        banners.Add(banner);
        return banner;
    }

    public void LoadAppOpenAd(string adUnitId, Action<IAppOpenAd?, AdError?> done)
    {
        if (MobileLoadError() is { } error) { Raise(() => done(null, error)); return; }
        // A negative load time counts as zero. Even then the entry waits for UpdateMobileAds: with
        // Now at 10 and a load time of 2 it is due at 12.
        appOpenLoads.Add((adUnitId ?? "", Now + Math.Max(0, Settings.LoadSeconds), done));
    }

    /// <summary>
    /// A missing Initialize is reported ahead of a missing connection when both apply.
    /// </summary>
    AdError? MobileLoadError() => !IsMobileAdsInitialized ? AdError.NotInitialized : !Online ? AdError.NoInternet : null;

    bool MobileFills(string unit) => !Settings.NoFillUnits.Contains(unit) && Fills();

    void UpdateMobileAds(bool online)
    {
        // Walks a copy because Destroy removes a banner from the list, and changing a List during
        // foreach throws.
        foreach (var banner in banners.ToArray()) banner.Tick(online);
        for (int i = 0; i < appOpenLoads.Count; i++)
        {
            var (unit, due, done) = appOpenLoads[i];
            // Going offline ends the wait, so pending loads fail without reaching their due time.
            // The 1e-9 absorbs rounding, so a clock a hair short of the due time still counts.
            if (online && Now + 1e-9 < due) continue;
            // Stepping i back makes the loop's i++ land on the entry that slid into the gap. With
            // two due loads, removing index 0 sets i to -1, and the next pass reads index 0 again.
            appOpenLoads.RemoveAt(i--);
            if (!online) Raise(() => done(null, AdError.NoInternet));
            else if (MobileFills(unit)) { var ad = new SimulatedAppOpenAd(this, unit); Raise(() => done(ad, null)); }
            else Raise(() => done(null, AdError.NoFill));
        }
    }

    void ShowAppOpen(SimulatedAppOpenAd ad)
    {
        // Spent covers ads already shown and ads destroyed. An ad refused only because another is
        // showing stays unspent and can be shown later.
        if (ad.Spent || showing)
        {
            Raise(() => ad.RaiseFailed(AdError.NotReady));
            return;
        }
        ad.Spent = true;
        appOpenShowing = ad;
        AppOpenAdsShown++;
        Open(rewarded: false, AppOpenWords);
        Raise(ad.RaiseOpened);
        Raise(ad.RaiseImpression);
    }

    static readonly AdArt.Creative AppOpenWords = new(0, "WELCOME BACK", "Tap the X to return to the game.", "PLAY NOW");

    void RemoveBanner(SimulatedBanner banner) => banners.Remove(banner);

    void CountBannerShown() => BannersShown++;

    /// <summary>
    /// Takes an index into Creatives, not a region. Each strip is painted on first use and then
    /// shared by later banners; 640 by 50 matches AdBannerView.SizeOf for a SmartBanner.
    /// </summary>
    Sprite StripPicture(int c) => stripPictures[c] ??= AdArt.Paint(AdArt.Creatives[c].Region, 640, 50, "Strip" + c);

    readonly Sprite?[] stripPictures = new Sprite?[AdArt.Creatives.Length];

    /// <summary>A banner view of this network.</summary>
    sealed class SimulatedBanner(SimulatedAdNetwork network, string unit, AdBannerSize size, Vector2 anchor, Vector2 position, AdBannerView view) : IBannerAd
    {
        /// <summary>
        /// As hidden starts false, a banner appears once loaded without a call to Show. A Hide
        /// before that keeps it off screen, though the load still completes.
        /// </summary>
        bool loading, hidden;
        double due;

        public string AdUnitId => unit;
        public bool IsLoaded { get; private set; }
        public bool IsVisible => view.IsVisible;
        public bool IsDestroyed { get; private set; }
        /// <summary>
        /// IsDestroyed is tested first so that a destroyed view is not asked for its state.
        /// </summary>
        public Rect CanvasRect => !IsDestroyed && view.IsVisible ? view.CanvasRect : default;

        public event Action? OnBannerAdLoaded;
        public event Action<AdError>? OnBannerAdLoadFailed;
        public event Action? OnAdFullScreenContentOpened;
        public event Action? OnAdFullScreenContentClosed;

        public void LoadAd()
        {
            if (IsDestroyed) return;
            if (network.MobileLoadError() is { } error) { network.Raise(() => OnBannerAdLoadFailed?.Invoke(error)); return; }
            // IsLoaded is left alone, so on a reload the old ad stays up until the new one fills,
            // and also if it fails. Calling again during a load restarts the wait.
            loading = true;
            due = network.Now + Math.Max(0, network.Settings.LoadSeconds);
        }

        public void Show()
        {
            if (IsDestroyed) return;
            hidden = false;
            Refresh();
        }

        public void Hide()
        {
            hidden = true;
            Refresh();
        }

        public void Destroy()
        {
            if (IsDestroyed) return;
            IsDestroyed = true;
            // UpdateMobileAds walks a copy of the list, so a banner destroyed during the walk can
            // still get a Tick; with loading cleared, that Tick does nothing.
            loading = IsLoaded = false;
            network.RemoveBanner(this);
            view.GameObject.World.Destroy(view.GameObject);
        }

        internal void Tick(bool online)
        {
            if (!loading) return;
            if (!online)
            {
                loading = false;
                network.Raise(() => OnBannerAdLoadFailed?.Invoke(AdError.NoInternet));
                return;
            }
            if (network.Now + 1e-9 < due) return;
            // Cleared before the outcome is chosen, so one load reports one result.
            loading = false;
            if (!network.MobileFills(unit))
            {
                network.Raise(() => OnBannerAdLoadFailed?.Invoke(AdError.NoFill));
                return;
            }
            int c = network.NextCreative();
            var picture = size == AdBannerSize.SmartBanner ? network.StripPicture(c) : network.BannerPicture(c);
            // The view is filled before Refresh can show it, and IsLoaded must be set before
            // Refresh, which reads it.
            view.Prepare(size, anchor, position, picture, AdArt.Creatives[c].Headline);
            IsLoaded = true;
            Refresh();
            network.Raise(() => OnBannerAdLoaded?.Invoke());
        }

        void Refresh()
        {
            bool visible = IsLoaded && !hidden && !IsDestroyed;
            // Must run before SetVisible, since it counts only the change from hidden to visible.
            // Load, Hide and Show count two; a reload while visible adds none.
            if (visible && !view.IsVisible) network.CountBannerShown();
            view.SetVisible(visible);
        }

        // A banner tapped opens the advertised page as a full-screen view; nothing here opens one.
        internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
        internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
    }

    /// <summary>A loaded app-open ad of this network; it can be shown once.</summary>
    sealed class SimulatedAppOpenAd(SimulatedAdNetwork network, string unit) : IAppOpenAd
    {
        internal bool Spent;

        public string AdUnitId => unit;

        public event Action? OnAdFullScreenContentOpened;
        public event Action? OnAdFullScreenContentClosed;
        public event Action<AdError>? OnAdFullScreenContentFailed;
        public event Action? OnAdImpressionRecorded;

        public void Show() => network.ShowAppOpen(this);

        /// <summary>
        /// A later Show then reports NotReady. This does not close an ad that is already on screen.
        /// </summary>
        public void Destroy() => Spent = true;

        /// <summary>
        /// C# lets only the declaring class invoke an event, so the network raises them through
        /// these methods.
        /// </summary>
        internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
        internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
        internal void RaiseFailed(AdError e) => OnAdFullScreenContentFailed?.Invoke(e);
        internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();
    }
}
