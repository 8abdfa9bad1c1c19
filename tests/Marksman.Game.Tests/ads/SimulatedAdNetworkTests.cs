/*
 * Runs the ad service over the desktop network, which takes over when AdTestGame is given no
 * network of its own. Each test chooses a fill mode, moves real time on with RunReal, and then
 * checks what the service reports as ready and what the overlay or banner shows. The waits sit
 * just before or just after a limit, such as the two-second load, so a change to those durations
 * breaks the tests.
 */
using Marksman.Engine;

namespace Marksman.Game.Tests.Ads;

/// <summary>The ad service over the desktop network: loads, fills, full-screen shows and the banner.</summary>
public class SimulatedAdNetworkTests
{
    /// <summary>
    /// Passed as the configure callback, which AdTestGame runs before it adds the ad service, so
    /// the mode is set when the first frame starts the network.
    /// </summary>
    static void Fill(AdNetworkSettings s) => s.TryApplyMode("fill");

    [Fact]
    public void An_interstitial_fills_after_the_load_time_holds_the_game_and_can_be_closed_after_three_seconds()
    {
        using var t = new AdTestGame(configure: Fill);
        t.RunReal(1.9f);
        Assert.False(t.Ads.IsUnityAdsVideoReady());
        // 1.9 + 0.2 = 2.1 s in total, just past the two-second load.
        t.RunReal(0.2f);
        Assert.True(t.Ads.IsUnityAdsVideoReady());

        int closed = 0;
        t.Ads.ShowInterstitial(() => closed++);
        var overlay = t.Desktop.Overlay;
        Assert.True(overlay.IsOpen);
        Assert.Equal(0f, t.World.Time.TimeScale);
        Assert.False(overlay.CloseButton!.GameObject.ActiveSelf);
        Assert.Equal("Close in 3", overlay.CountdownText);

        // The time scale is 0 while the ad is open, so the countdown has to run on real time to
        // get past its three seconds here.
        t.RunReal(3.1f);
        Assert.True(t.World.Ui.Click(overlay.CloseButton.GameObject));
        t.Game.Step();

        Assert.Equal(1, closed);
        Assert.False(overlay.IsOpen);
        Assert.Equal(1f, t.World.Time.TimeScale);
        t.RunReal(2.1f);
        Assert.True(t.Ads.IsUnityAdsVideoReady());
    }

    [Fact]
    public void A_rewarded_video_earns_its_reward_by_running_out_and_nothing_when_closed_early()
    {
        using var t = new AdTestGame(configure: Fill);
        t.RunReal(2.1f);
        Assert.True(t.Ads.IsUnityAdsRewardVideoReady());
        var outcomes = new List<bool>();

        t.Ads.ShowRewardVedio(outcomes.Add);
        Assert.Equal("Reward in 5", t.Desktop.Overlay.CountdownText);
        t.RunReal(4.9f);
        Assert.Empty(outcomes);
        // 4.9 + 0.2 = 5.1 s passes the five-second countdown; the reward and the closing both come
        // without a click.
        t.RunReal(0.2f);
        Assert.Equal([true], outcomes);
        Assert.False(t.Desktop.Overlay.IsOpen);

        t.RunReal(2.1f);
        t.Ads.ShowRewardVedio(outcomes.Add);
        t.RunReal(1);
        Assert.True(t.World.Ui.Click(t.Desktop.Overlay.CloseButton!.GameObject));
        t.RunReal(10);
        // Closing after one of the five seconds does not report false: the callback is not called
        // at all, so the list still holds only the first reward.
        Assert.Equal([true], outcomes);
        Assert.Equal(2, t.Desktop.RewardedVideosShown);
        Assert.Equal(1, t.Desktop.RewardsEarned);
    }

    [Fact]
    public void Without_fill_nothing_becomes_ready_and_failed_loads_come_twenty_seconds_apart()
    {
        using var t = new AdTestGame(configure: s => s.TryApplyMode("nofill"));
        using var log = Log.Capture();

        // A round is 20 s of waiting plus 2 s of loading, so a fourth failure would come at 68 s,
        // after this run ends.
        t.RunReal(60);

        Assert.False(t.Ads.IsUnityAdsVideoReady());
        Assert.False(t.Ads.IsUnityAdsRewardVideoReady());
        Assert.False(t.Ads.IsBannerLoaded());
        // Loads fail 2 s after they start, at 2, 24 and 46 s.
        Assert.Equal(3, log.Lines().Count(l => l == "IS interstitial load failed:No ads to show"));
        // Starts as null because Assert.False also fails on null; the test thus proves that the
        // callback ran at once with false.
        bool? earned = null;
        t.Ads.ShowRewardVedio(ok => earned = ok);
        Assert.False(earned);
    }

    [Fact]
    public void Nothing_loads_offline_and_a_lost_connection_takes_the_ready_video_away()
    {
        using var t = new AdTestGame(configure: Fill, offline: true);
        t.RunReal(30);
        Assert.False(t.Ads.IsUnityAdsVideoReady());
        Assert.False(t.Ads.IsUnityAdsRewardVideoReady());

        t.Network.Offline = false;
        // One load time is enough after the connection returns, so loading does not first sit out
        // a twenty-second retry wait.
        t.RunReal(2.1f);
        Assert.True(t.Ads.IsUnityAdsVideoReady());
        Assert.True(t.Ads.IsUnityAdsRewardVideoReady());

        t.Network.Offline = true;
        t.Game.Step();
        Assert.False(t.Ads.IsUnityAdsRewardVideoReady());
    }

    [Fact]
    public void The_loading_banner_is_a_medium_rectangle_at_the_top_centre_shown_only_on_request()
    {
        using var t = new AdTestGame(configure: Fill);
        t.RunReal(2.1f);
        Assert.True(t.Ads.IsBannerLoaded());
        Assert.False(t.Desktop.Banner.IsVisible);

        t.Ads.ShowBanner();
        Assert.True(t.Desktop.Banner.IsVisible);
        // An x of 490 centres the 300-wide banner on a canvas 1280 wide: 490 + 300 + 490.
        Assert.Equal(new Rect(490, 0, 300, 250), t.Desktop.Banner.CanvasRect);

        t.Ads.HideBanner();
        Assert.False(t.Desktop.Banner.IsVisible);
    }
}
