/*
 * Simulates ad loading and showing as a state machine stepped once per frame. Load calls only
 * record a due time; OnUpdate compares it with real time, decides by a seeded random draw whether
 * the load fills, and then steps a running show. Full-screen shows go through Open, UpdateShow and
 * Finish, sharing one overlay and the showing flag, so only one can be up at a time. Outcomes are
 * queued as actions and run at the end of OnUpdate, so callers hear nothing inside their own call.
 * Init must succeed before loads are accepted.
 */
using System.Globalization;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The ad mediation network on the desktop. Loads take <see cref="AdNetworkSettings.LoadSeconds"/>
/// of real time and fill at <see cref="AdNetworkSettings.FillRate"/>; nothing loads without the
/// network, and a load in flight when it goes fails. Rewarded videos load by themselves once the
/// network is started. A shown interstitial covers the screen and can be closed after a few
/// seconds; a rewarded video counts down and earns its reward only by running out. While a
/// full-screen ad is up the game is held still (time scale 0), as a phone pauses an app behind
/// one. Every outcome is raised from this object's frame call.
/// </summary>
public sealed partial class SimulatedAdNetwork : Component, IAdMediation
{
    /// <summary>
    /// Outcomes wait here in the order they happened until OnUpdate runs them.
    /// </summary>
    readonly Queue<Action> outbox = new();
    readonly HashSet<AdUnit> units = [];
    Random fill = new(1);
    readonly Sprite?[] pictures = new Sprite?[AdArt.Creatives.Length];
    readonly Sprite?[] bannerPictures = new Sprite?[AdArt.Creatives.Length];
    int nextCreative;

    /// <summary>
    /// Loading and ready exclude each other: a finished load clears the first before it may set the
    /// second, and showing the ad clears ready.
    /// </summary>
    bool interstitialLoading, interstitialReady;
    double interstitialDue;
    bool videoLoading, videoAvailable;
    /// <summary>
    /// Both are points on the real-time clock: when the running load ends, and the earliest start
    /// of the next one after a no-fill.
    /// </summary>
    double videoDue, videoRetryAt;
    bool bannerLoading, bannerLoaded, bannerShown;
    double bannerDue;
    AdBannerSize bannerSize;
    AdBannerPosition bannerPosition;

    bool showing;
    double shownAt;
    /// <summary>
    /// The game's time scale from before the ad, put back by Finish.
    /// </summary>
    float heldTimeScale;

    public AdOverlay Overlay { get; private set; } = null!;
    public AdBannerView Banner { get; private set; } = null!;

    public bool IsInitialized { get; private set; }
    public string AppKey { get; private set; } = "";
    public string UserId { get; private set; } = "";
    public bool TracksNetworkState { get; private set; }

    /// <summary>Counts of what this run has shown, for summaries.</summary>
    public int InterstitialsShown { get; private set; }
    public int RewardedVideosShown { get; private set; }
    public int RewardsEarned { get; private set; }

    public event Action? InterstitialAdReady;
    public event Action<AdError>? InterstitialAdLoadFailed;
    public event Action<AdError>? InterstitialAdShowFailed;
    public event Action? InterstitialAdClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdRewarded;
    public event Action<AdError>? RewardedVideoAdShowFailed;
    public event Action? RewardedVideoAdClosed;
    public event Action? BannerAdLoaded;
    public event Action<AdError>? BannerAdLoadFailed;

    /// <summary>
    /// Looked up on every use, so a changed setting counts from the next read, even in the middle
    /// of a show.
    /// </summary>
    AdNetworkSettings Settings => GamePlatform.Of(World).Settings.Ads;
    bool Online => GamePlatform.Of(World).Network.IsInternetReachable;
    double Now => World.Time.RealTime;

    /// <summary>Puts the desktop network on a new object that survives scene loads.</summary>
    public static SimulatedAdNetwork Create(World world)
    {
        var go = new GameObject("AdNetwork", world);
        world.DontDestroyOnLoad(go);
        return go.AddComponent<SimulatedAdNetwork>();
    }

    protected override void OnCreate()
    {
        Overlay = AdOverlay.Create(GameObject);
        Overlay.CloseClicked += OnCloseClicked;
        Banner = AdBannerView.Create(GameObject);
    }

    // ----- Start-up -----

    public void Init(string appKey, params AdUnit[] adUnits)
    {
        // A second call after a successful start is ignored whole, including its ad units. A call
        // with an empty key leaves IsInitialized false, so a later call can still start the
        // network.
        if (IsInitialized) return;
        AppKey = appKey ?? "";
        if (AppKey.Length == 0)
        {
            Log.Error("Ad network: no app key; nothing will load.");
            return;
        }
        // The same seed with the same order of loads gives the same fills, as each finished load
        // takes one draw.
        fill = new Random(Settings.Seed);
        foreach (var u in adUnits) units.Add(u);
        IsInitialized = true;
        Log.Info($"Ad network: started for app key {AppKey} with {string.Join(", ", units)}.");
    }

    public void ValidateIntegration() =>
        Log.Info($"Ad network integration: desktop mediation, adapters ready; app key {(AppKey.Length > 0 ? "set" : "missing")}.");

    public void SetUserId(string userId) => UserId = userId ?? "";

    public void ShouldTrackNetworkState(bool track) => TracksNetworkState = track;

    public void OnApplicationPause(bool paused) => Log.Debug($"Ad network: application {(paused ? "paused" : "resumed")}.");

    // ----- Interstitials -----

    public void LoadInterstitial()
    {
        // A repeated request while an ad is loading or waiting raises no event and does not move
        // the due time.
        if (interstitialLoading || interstitialReady) return;
        if (!CanLoad(AdUnit.Interstitial, out var error)) { Raise(() => InterstitialAdLoadFailed?.Invoke(error)); return; }
        interstitialLoading = true;
        interstitialDue = Now + Math.Max(0, Settings.LoadSeconds);
    }

    public bool IsInterstitialReady() => interstitialReady;

    public void ShowInterstitial()
    {
        // When refused because another ad is up, a ready interstitial stays ready for a later
        // call.
        if (!interstitialReady || showing) { Raise(() => InterstitialAdShowFailed?.Invoke(AdError.NotReady)); return; }
        interstitialReady = false;
        InterstitialsShown++;
        Open(rewarded: false);
    }

    // ----- Rewarded videos -----

    public bool IsRewardedVideoAvailable() => videoAvailable;

    public void ShowRewardedVideo()
    {
        if (!videoAvailable || showing) { Raise(() => RewardedVideoAdShowFailed?.Invoke(AdError.NotReady)); return; }
        // Queues the availability change now; the next video starts loading only once this show
        // has ended, since UpdateVideoLoad returns while showing is set.
        SetVideoAvailable(false);
        RewardedVideosShown++;
        Open(rewarded: true);
    }

    void SetVideoAvailable(bool available)
    {
        // Only a real change raises the event, so the offline branch can call this in each frame
        // without repeating it.
        if (videoAvailable == available) return;
        videoAvailable = available;
        Raise(() => RewardedVideoAvailabilityChanged?.Invoke(available));
    }

    // ----- Banner -----

    public void LoadBanner(AdBannerSize size, AdBannerPosition position)
    {
        bannerSize = size;
        bannerPosition = position;
        // A new request drops the loaded banner and restarts a load in flight with a fresh due
        // time. bannerShown is left alone, so a banner already asked for appears when the new load
        // fills.
        bannerLoaded = false;
        Banner.SetVisible(false);
        if (!CanLoad(AdUnit.Banner, out var error)) { bannerLoading = false; Raise(() => BannerAdLoadFailed?.Invoke(error)); return; }
        bannerLoading = true;
        bannerDue = Now + Math.Max(0, Settings.LoadSeconds);
    }

    public void DisplayBanner()
    {
        // Remembers the wish even when nothing is loaded yet; OnUpdate applies it when the banner
        // arrives.
        bannerShown = true;
        Banner.SetVisible(bannerLoaded);
    }

    public void HideBanner()
    {
        bannerShown = false;
        Banner.SetVisible(false);
    }

    public void DestroyBanner()
    {
        // Cancels a load in flight without raising a failure, and forgets the wish to display.
        bannerLoading = bannerLoaded = bannerShown = false;
        Banner.SetVisible(false);
    }

    // ----- Frame -----

    protected override void OnUpdate()
    {
        bool online = Online;
        if (!online)
        {
            if (interstitialLoading) { interstitialLoading = false; Raise(() => InterstitialAdLoadFailed?.Invoke(AdError.NoInternet)); }
            if (bannerLoading) { bannerLoading = false; Raise(() => BannerAdLoadFailed?.Invoke(AdError.NoInternet)); }
            // No event is raised for a lost video load; it starts over with the full load time
            // once the network is back.
            videoLoading = false;
            // Without tracking, a video loaded earlier stays available offline.
            if (TracksNetworkState) SetVideoAvailable(false);
        }
        else
        {
            // The small tolerance, used in the time checks here, keeps floating-point rounding
            // from delaying a due moment by a frame.
            if (interstitialLoading && Now + 1e-9 >= interstitialDue)
            {
                interstitialLoading = false;
                if (Fills()) { interstitialReady = true; Raise(() => InterstitialAdReady?.Invoke()); }
                else Raise(() => InterstitialAdLoadFailed?.Invoke(AdError.NoFill));
            }
            if (bannerLoading && Now + 1e-9 >= bannerDue)
            {
                bannerLoading = false;
                if (Fills())
                {
                    bannerLoaded = true;
                    var c = NextCreative();
                    Banner.Prepare(bannerSize, bannerPosition, BannerPicture(c), AdArt.Creatives[c].Headline);
                    Banner.SetVisible(bannerShown);
                    Raise(() => BannerAdLoaded?.Invoke());
                }
                else Raise(() => BannerAdLoadFailed?.Invoke(AdError.NoFill));
            }
            UpdateVideoLoad();
        }
        UpdateMobileAds(online);
        // Runs before the queue is emptied, so an ad that ends in this frame is also announced in
        // it. The loop below runs until the queue is empty, so actions queued by a handler run in
        // the same frame too.
        if (showing) UpdateShow();
        while (outbox.Count > 0) outbox.Dequeue()();
    }

    void UpdateVideoLoad()
    {
        // Videos load without being asked for, one at a time, and not while an ad is up or a video
        // is waiting. The first pass starts the load, a later one finishes it, and a no-fill sets
        // the earliest retry.
        if (!IsInitialized || !units.Contains(AdUnit.RewardedVideo) || showing || videoAvailable) return;
        if (!videoLoading)
        {
            if (Now + 1e-9 < videoRetryAt) return;
            videoLoading = true;
            videoDue = Now + Math.Max(0, Settings.LoadSeconds);
            return;
        }
        if (Now + 1e-9 < videoDue) return;
        videoLoading = false;
        if (Fills()) SetVideoAvailable(true);
        else videoRetryAt = Now + Math.Max(0, Settings.RewardedRetrySeconds);
    }

    bool CanLoad(AdUnit unit, out AdError error)
    {
        // A missing start or unit is reported ahead of a missing network. On success the error
        // still holds NoFill, so it has meaning only when the method returns false.
        error = !IsInitialized || !units.Contains(unit) ? AdError.NotInitialized : !Online ? AdError.NoInternet : AdError.NoFill;
        return IsInitialized && units.Contains(unit) && Online;
    }

    // FillRate 1 always fills (NextDouble is below 1) and 0 never does.
    bool Fills() => fill.NextDouble() < Math.Clamp(Settings.FillRate, 0f, 1f);

    // ----- Full-screen show -----

    void Open(bool rewarded, AdArt.Creative? words = null)
    {
        int c = NextCreative();
        Overlay.Open(rewarded, Picture(c), words ?? AdArt.Creatives[c]);
        showing = true;
        shownAt = Now;
        // Must be read before the scale is set to 0, or Finish would restore a stopped game.
        heldTimeScale = World.Time.TimeScale;
        World.Time.TimeScale = 0;
        // Sets the countdown and close button at once instead of leaving them for the next frame.
        // A video of zero length already finishes here.
        UpdateShow();
        Log.Info(appOpenShowing != null ? "Ad network: app-open ad shown." : rewarded ? "Ad network: rewarded video shown." : "Ad network: interstitial shown.");
    }

    void UpdateShow()
    {
        double elapsed = Now - shownAt;
        // An app-open ad can be closed from the start and shows no countdown; the interstitial
        // delay only times its automatic close.
        if (appOpenShowing != null)
        {
            Overlay.SetClosable(true);
            Overlay.SetCountdown("");
            if (Settings.AutoCloseInterstitials && elapsed + 1e-9 >= Settings.InterstitialCloseSeconds) Finish(earned: false);
        }
        else if (Overlay.IsRewarded)
        {
            float length = Math.Max(0, Settings.RewardedVideoSeconds);
            double left = length - elapsed;
            // A zero length counts as complete, which also avoids dividing by zero.
            Overlay.SetProgress(length > 0 ? (float)Math.Clamp(elapsed / length, 0, 1) : 1);
            Overlay.SetClosable(true);
            // Rounds up, so the number reaches 0 only at the end: with 30 seconds and 29.2
            // elapsed, 0.8 is left and the text says 1.
            Overlay.SetCountdown("Reward in " + Math.Max(0, (int)Math.Ceiling(left - 1e-9)).ToString(CultureInfo.InvariantCulture));
            if (left <= 1e-9) Finish(earned: true);
        }
        else
        {
            // With a delay of 5 seconds and 3.2 elapsed, 1.8 is left: the text says "Close in 2"
            // and the button stays locked.
            double left = Math.Max(0, Settings.InterstitialCloseSeconds) - elapsed;
            bool closable = left <= 1e-9;
            Overlay.SetClosable(closable);
            Overlay.SetCountdown(closable ? "" : "Close in " + ((int)Math.Ceiling(left)).ToString(CultureInfo.InvariantCulture));
            if (closable && Settings.AutoCloseInterstitials) Finish(earned: false);
        }
    }

    void OnCloseClicked()
    {
        if (!showing) return;
        // Only a plain interstitial has to wait out its delay. A rewarded video may be closed at
        // any time, at the cost of the reward.
        if (!Overlay.IsRewarded && appOpenShowing == null && Now - shownAt + 1e-9 < Settings.InterstitialCloseSeconds) return;
        Finish(earned: false);
    }

    /// <summary>
    /// Ends whichever ad is up. The held time scale is put back only if the scale is still 0, so a
    /// value set by other code during the ad is kept.
    /// </summary>
    void Finish(bool earned)
    {
        // Read before the overlay closes, so the choice of events below does not depend on what
        // closing does to it.
        bool rewarded = Overlay.IsRewarded;
        showing = false;
        Overlay.Close();
        // The app resumes first, so whatever the reward starts runs in a moving game.
        if (World.Time.TimeScale == 0) World.Time.TimeScale = heldTimeScale;
        if (appOpenShowing is { } appOpen)
        {
            appOpenShowing = null;
            Raise(appOpen.RaiseClosed);
            Log.Info("Ad network: app-open ad closed.");
        }
        else if (rewarded)
        {
            if (earned)
            {
                RewardsEarned++;
                Raise(() => RewardedVideoAdRewarded?.Invoke());
            }
            // Queued after the reward, so listeners hear of the reward first and the close second.
            Raise(() => RewardedVideoAdClosed?.Invoke());
            Log.Info(earned ? "Ad network: rewarded video ran to its end." : "Ad network: rewarded video closed early, no reward.");
        }
        else
        {
            Raise(() => InterstitialAdClosed?.Invoke());
            Log.Info("Ad network: interstitial closed.");
        }
    }

    /// <summary>
    /// The queued lambdas read the event when they run, so a handler added before the queue is
    /// emptied is still called.
    /// </summary>
    void Raise(Action raise) => outbox.Enqueue(raise);

    /// <summary>
    /// Goes round the creatives in order, with banners and full-screen ads drawing from the same
    /// counter.
    /// </summary>
    int NextCreative()
    {
        int c = nextCreative;
        nextCreative = (nextCreative + 1) % AdArt.Creatives.Length;
        return c;
    }

    /// <summary>
    /// Painted on first use and kept. Banners have their own cache because the same creative is
    /// painted at another size.
    /// </summary>
    Sprite Picture(int c) => pictures[c] ??= AdArt.Paint(AdArt.Creatives[c].Region, 640, 360, "Ad" + c);
    Sprite BannerPicture(int c) => bannerPictures[c] ??= AdArt.Paint(AdArt.Creatives[c].Region, 300, 250, "Banner" + c);
}
