using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The outside services of one running game. Each world gets its own set with the desktop
/// stand-ins; the host (or a test) swaps in what it needs before the first scene starts.
/// </summary>
public sealed class GamePlatform
{
    public static GamePlatform Current => PerWorld<GamePlatform>.Current;
    public static GamePlatform Of(World world) => PerWorld<GamePlatform>.Of(world);

    public GameSettings Settings { get; set; } = new();
    public IApplicationHost Application { get; set; } = new HostApplication();
    public IDeviceInfo Device { get; set; } = new DesktopDevice();
    public INetworkReachability Network { get; set; } = new NetworkReachability();

    /// <summary>The device's wall clock (local time); tests put in their own to cross hours and restarts.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>Where baked light is kept between runs (null: baked again each run, kept in memory only).</summary>
    public string? LightmapFolder { get; set; }
    /// <summary>Whether mission scenes bake their light (a window draws them); headless runs skip it.</summary>
    public bool BakesLight { get; set; }

    /// <summary>
    /// Code the loading overlay compiles ahead on background threads (the game's assemblies; null,
    /// as in tests: none), and whether it rehearses the mission unseen meanwhile
    /// (<see cref="MissionRehearsal"/>), so the mission's first frames find their code compiled.
    /// </summary>
    public IReadOnlyList<System.Reflection.Assembly>? CompileAhead { get; set; }
    public bool RehearsesMissions { get; set; }

    /// <summary>The interstitial ad network; null while no ad service runs.</summary>
    public IInterstitialAds? Interstitials { get; set; }

    /// <summary>Rewarded videos (continue offer, result bonus); null while no ad service runs.</summary>
    public IRewardedVideoAds? RewardedVideos { get; set; }

    /// <summary>The app's private data folder (caches of the promotion side); null keeps no files.</summary>
    public string? DataFolder { get; set; }

    /// <summary>HTTP for the promotion endpoint and pictures from the web; tests put in a client over their own handler.</summary>
    public HttpClient Http { get => http ??= new HttpClient { Timeout = System.Threading.Timeout.InfiniteTimeSpan }; set => http = value; }
    HttpClient? http;

    /// <summary>The game's backend (address, session, calls off the main thread); null plays without one.</summary>
    public GameBackend? Backend { get; set; }

    /// <summary>The headshot and kill leaderboards; null while no backend client runs.</summary>
    public ILeaderboards? Leaderboards { get; set; }

    /// <summary>The backend's cloud save; null while no backend client runs.</summary>
    public ICloudSaveClient? CloudSave { get; set; }

    /// <summary>Crash reports; null while no reporter is set up (tests).</summary>
    public ICrashReporter? CrashReports { get; set; }

    /// <summary>The store's purchase service; null until the store gateway first needs it (then the desktop store).</summary>
    public IStorePurchaseService? StoreService { get; set; }

    /// <summary>The ad mediation network; null until the ad service first needs it (then the desktop network).</summary>
    public IAdMediation? AdNetwork { get; set; }

    /// <summary>The banner and app-open network; null until first needed (then the desktop network, shared with the mediation).</summary>
    public IMobileAds? MobileAds { get; set; }
}
