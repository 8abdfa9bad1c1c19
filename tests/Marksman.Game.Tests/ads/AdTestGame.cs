using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Ads;

/// <summary>A test game with the ad service on a surviving object, over a given network or the desktop one.</summary>
internal sealed class AdTestGame : IDisposable
{
    public TestGame Game { get; } = new();
    public AdIronSourcesManager Ads { get; }
    public World World => Game.World;
    public AdNetworkSettings Settings => Game.Platform.Settings.Ads;
    public NetworkReachability Network { get; } = new();

    /// <param name="mobile">Also the banner controller and the app-open ad on the same object, as the start scene puts them.</param>
    public AdTestGame(IAdMediation? network = null, Action<AdNetworkSettings>? configure = null, bool offline = false, bool mobile = false)
    {
        Network.Offline = offline;
        Game.Platform.Network = Network;
        Game.Platform.AdNetwork = network;
        configure?.Invoke(Settings);
        var go = new GameObject("AdsManager", World);
        World.DontDestroyOnLoad(go);
        Ads = go.AddComponent<AdIronSourcesManager>();
        if (mobile)
        {
            AppOpen = go.AddComponent<AdmobOpenAd>();
            Banners = go.AddComponent<GoogleMobileAdsDemoScript>();
        }
        Game.Step(); // first frame: the service starts the network
    }

    public AdmobOpenAd AppOpen { get; } = null!;
    public GoogleMobileAdsDemoScript Banners { get; } = null!;

    public SimulatedAdNetwork Desktop => (SimulatedAdNetwork)Game.Platform.AdNetwork!;

    /// <summary>Steps frames until this much real time has passed.</summary>
    public void RunReal(float seconds) => World.RunFor(seconds, TestGame.Frame);

    public void Dispose() => Game.Dispose();
}
