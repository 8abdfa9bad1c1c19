/*
 * Runs the ad manager in a test game against a fake network that records its requests and answers
 * only when a test raises an event. Tests follow one pattern: raise what the network would report,
 * call the manager, then compare callbacks with the recorded loads, shows and hides. Starting the
 * game already makes requests, so later counts include one banner load and, when online, one
 * interstitial load. RunReal lets time pass for the retry rules.
 */
using Marksman.Engine;

namespace Marksman.Game.Tests.Ads;

/// <summary>The ad service's rules over a network the test answers by hand.</summary>
public class AdIronSourcesManagerTests
{
    [Fact]
    public void Starting_initialises_the_network_once_and_keeps_one_interstitial_and_one_banner_loading()
    {
        var network = new FakeAdMediation();
        using var t = new AdTestGame(network);

        // Compares the whole list, so an extra, missing or reordered request fails too. The banner
        // is hidden right after its load is asked for.
        Assert.Equal(
            ["Init marksman-desktop RewardedVideo,Interstitial,Banner", "ValidateIntegration",
             "SetUserId " + t.Game.Platform.Device.DeviceUniqueIdentifier, "ShouldTrackNetworkState True",
             "DestroyBanner", "LoadBanner Rectangle Top", "HideBanner", "LoadInterstitial"],
            network.Calls);
        Assert.True(t.Ads._initialized);
        Assert.Same(t.Ads, AdIronSourcesManager.instance);
        Assert.Same(t.Ads, t.Game.Platform.Interstitials);
        Assert.Same(t.Ads, t.Game.Platform.RewardedVideos);

        // The network has answered nothing yet, and ten seconds of waiting must not lead to a
        // second request.
        t.RunReal(10);
        Assert.Equal(1, network.InterstitialLoads);
        Assert.Equal(1, network.BannerLoads);
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("banner")]
    public void A_failed_load_is_tried_again_only_after_20_seconds_of_real_time(string ad)
    {
        var network = new FakeAdMediation();
        using var t = new AdTestGame(network);
        // A function rather than a number, so the count is read afresh at each assertion.
        Func<int> loads = ad == "interstitial" ? () => network.InterstitialLoads : () => network.BannerLoads;
        t.RunReal(1);

        if (ad == "interstitial") network.RaiseInterstitialLoadFailed(); else network.RaiseBannerLoadFailed();
        // A paused game does not hold the back-off: it runs on real time.
        t.World.Time.TimeScale = 0;
        t.RunReal(19.9f);
        Assert.Equal(1, loads());

        // 19.9 + 0.2 = 20.1 seconds after the failure, just past the wait.
        t.RunReal(0.2f);
        Assert.Equal(2, loads());
    }

    [Fact]
    public void Without_network_only_the_first_banner_load_is_asked_for_until_the_network_returns()
    {
        var network = new FakeAdMediation();
        using var t = new AdTestGame(network, offline: true);
        // 30 seconds is longer than the retry wait, so time alone does not bring the interstitial
        // request while offline.
        t.RunReal(30);
        Assert.Equal(0, network.InterstitialLoads);
        Assert.Equal(1, network.BannerLoads);

        t.Network.Offline = false;
        // A single step after the network returns is enough for the interstitial load.
        t.Game.Step();
        Assert.Equal(1, network.InterstitialLoads);
    }

    [Fact]
    public void With_ads_removed_an_interstitial_calls_back_at_once_and_shows_nothing_but_videos_still_play()
    {
        var network = new FakeAdMediation();
        using var t = new AdTestGame(network);
        ArchiveData.GetInstance().SetIsCostMoney(1);
        // The interstitial is made ready, so the purchase is the only reason left for not showing
        // it.
        network.RaiseInterstitialReady();

        int closed = 0;
        t.Ads.ShowInterstitial(() => closed++);
        // The callback still has to run, and before ShowInterstitial returns, since a caller may
        // be waiting for it to go on.
        Assert.Equal(1, closed);
        Assert.Equal(0, network.InterstitialShows);

        network.RaiseVideoAvailability(true);
        t.Ads.ShowRewardVedio(_ => { });
        Assert.Equal(1, network.VideoShows);
    }

    [Theory]
    [InlineData(1, true, false)]  // ads removed: the loading banner goes with the rest
    [InlineData(1, false, true)]  // the setting off: ad removal stops interstitials only
    [InlineData(0, true, true)]   // not bought: the banner shows
    public void Ad_removal_takes_the_loading_banner_too_unless_the_setting_keeps_it(int costMoney, bool removesBanners, bool shown)
    {
        var network = new FakeAdMediation();
        using var t = new AdTestGame(network);
        t.Game.Platform.Settings.NoAdsRemovesBanners = removesBanners;
        ArchiveData.GetInstance().SetIsCostMoney(costMoney);
        // The banner has to be loaded first, or it would stay hidden in all three cases whatever
        // the purchase and the setting say.
        network.RaiseBannerLoaded();

        t.Ads.ShowBanner();

        Assert.Equal(shown ? 1 : 0, network.Count("DisplayBanner"));
        Assert.Equal(shown, t.Ads._isBannerShowing);
        // Interstitials follow the purchase whatever the setting; videos always play.
        network.RaiseInterstitialReady();
        t.Ads.ShowInterstitial(null);
        Assert.Equal(costMoney == 1 ? 0 : 1, network.InterstitialShows);
        network.RaiseVideoAvailability(true);
        t.Ads.ShowRewardVedio(_ => { });
        Assert.Equal(1, network.VideoShows);
    }

    [Fact]
    public void An_interstitial_calls_back_when_it_closes_and_the_next_one_is_loaded()
    {
        var network = new FakeAdMediation();
        using var t = new AdTestGame(network);
        network.RaiseInterstitialReady();
        Assert.True(t.Ads.IsUnityAdsVideoReady());

        int closed = 0;
        t.Ads.ShowInterstitial(() => closed++);
        Assert.Equal(1, network.InterstitialShows);
        // Showing does not call back yet. The callback is held until the network reports the
        // close.
        Assert.Equal(0, closed);

        network.RaiseInterstitialClosed();
        Assert.Equal(1, closed);
        // One load from the start and one caused by the close, so the next interstitial is on its
        // way without anyone asking.
        Assert.Equal(2, network.InterstitialLoads);
    }

    [Fact]
    public void A_video_that_is_not_there_answers_false_before_the_call_returns()
    {
        var network = new FakeAdMediation();
        using var t = new AdTestGame(network);
        bool? earned = null;

        t.Ads.ShowRewardVedio(ok => earned = ok);

        // earned starts as null, and Assert.False fails on null, so this also proves that the
        // callback ran.
        Assert.False(earned);
        Assert.Equal(0, network.VideoShows);
    }

    [Fact]
    public void A_shown_video_reports_its_reward_once_and_a_failed_show_reports_false()
    {
        var network = new FakeAdMediation();
        using var t = new AdTestGame(network);
        var outcomes = new List<bool>();

        network.RaiseVideoAvailability(true);
        Assert.True(t.Ads.IsUnityAdsRewardVideoReady());
        t.Ads.ShowRewardVedio(outcomes.Add);
        // Once shown, the video no longer counts as ready, even before the network reports it as
        // unavailable.
        Assert.False(t.Ads.IsUnityAdsRewardVideoReady());
        network.VideoAvailable = false;
        network.RaiseVideoRewarded();
        // The network may report the same reward twice. The second report must not pay out again.
        network.RaiseVideoRewarded();
        Assert.Equal([true], outcomes);

        network.RaiseVideoAvailability(true);
        t.Ads.ShowRewardVedio(outcomes.Add);
        network.RaiseVideoShowFailed();
        // The failed show answers its own callback with false and leaves the first outcome as it
        // was.
        Assert.Equal([true, false], outcomes);
    }

    [Fact]
    public void The_banner_shows_only_once_loaded_and_hiding_a_hidden_banner_does_nothing()
    {
        var network = new FakeAdMediation();
        using var t = new AdTestGame(network, offline: true);
        network.RaiseBannerLoadFailed();
        // Runs past the 20-second wait after the failed load, with the network still off.
        t.RunReal(21);
        // Starting already hid the banner once, so the checks compare against this count instead
        // of zero.
        int hides = network.Count("HideBanner");

        t.Ads.HideBanner();
        Assert.Equal(hides, network.Count("HideBanner"));

        t.Ads.ShowBanner();
        // Two loads have been asked for by now, the one at the start and one after the failure,
        // but none has arrived, so nothing may be displayed.
        Assert.Equal(2, network.BannerLoads);
        Assert.Equal(0, network.Count("DisplayBanner"));
        Assert.False(t.Ads._isBannerShowing);

        network.RaiseBannerLoaded();
        Assert.True(t.Ads.IsBannerLoaded());
        t.Ads.ShowBanner();
        Assert.Equal(1, network.Count("DisplayBanner"));
        hides = network.Count("HideBanner");
        t.Ads.HideBanner();
        t.Ads.HideBanner();
        // Two calls add one hide: the first hides the shown banner and the second finds it hidden
        // already.
        Assert.Equal(hides + 1, network.Count("HideBanner"));
    }
}
