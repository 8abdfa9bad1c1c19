/*
 * Checks TimeController's mission clock: the countdown, the offer to continue when time or health
 * runs out, and the ways that offer ends. Mission builds the scene and runs its first frame; the
 * tests then let time pass with Run and read the clock, the offer panel, the health bar and the
 * events counted. The waits rest on one rhythm: the clock acts at 1.5 s, 2.5 s and so on after the
 * start, an offer lasts five seconds, and a run-out without an offer ends the mission half a
 * second later. Many waits stop just before or just after such a moment, so a change to the rhythm
 * breaks them.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Mission;

public sealed class TimeControllerTests
{
    /// <summary>
    /// The scene around one timer. Construction order matters: components and fields are set first,
    /// then one frame starts the timer, so a test begins with the clock already showing its first
    /// value.
    /// </summary>
    sealed class Mission : IDisposable
    {
        public readonly MissionTestGame Game;
        public readonly TimeController Timer;
        public readonly DamageManager Player;
        public readonly HPSlider Bar;
        public readonly GameObject Offer;
        public readonly UiButton Fire;
        /// <summary>
        /// The highlight switches in the order they were sent, true for on and false for off.
        /// </summary>
        public readonly List<bool> Highlights = [];
        /// <summary>
        /// A count rather than a flag, so that a time-up reported twice would show.
        /// </summary>
        public int TimeUps;

        public Mission(IRewardedVideoAds? videos = null)
        {
            Game = new MissionTestGame();
            // Null means no video can be offered, so a run-out goes straight to the end of the
            // mission.
            Game.Platform.RewardedVideos = videos;
            (Player, Bar) = Game.PlayerHealth();
            Game.Enemies(3);
            Game.Add<GameManager>();
            Offer = new GameObject("GameOver", true, Game.World);
            Fire = new GameObject("Fire", true, Game.World).AddComponent<UiButton>();
            Timer = new GameObject("Timer", true, Game.World).AddComponent<TimeController>();
            Timer.gameOver = Offer;
            Timer.shootBtn = Fire;
            Timer.TimeText = Timer.AddComponent<UiText>();
            // Parked away from the centre: an open offer is moved to (0, 0), and closing it must
            // bring it back to (0, 900).
            Offer.RectTransform!.AnchoredPosition = new(0, 900);
            // Both listeners are added before the first frame, so nothing the timer sends from its
            // start onward is missed.
            EventDispatcher.GetInstance().GetEventManagerInstance.AddEventListener<bool>(EventStringEnum.OnEnemyBlingBling, Highlights.Add);
            GameEventBus.AddListener(Events.TIMEUP, _ => TimeUps++);
            Game.Step();
            // Hidden only after the first frame, so an active panel later on means that the timer
            // opened it.
            Offer.SetActive(false);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_seventy_second_mission_counts_down_and_switches_the_highlight()
    {
        using var m = new Mission();
        Assert.Equal("70", m.Timer.TimeText!.Text);

        // The first second is taken off at 1.5 s, so the clock still reads 70 at 1.45 s and 69 at
        // 1.55 s.
        m.Game.Run(1.45f);
        Assert.Equal(70, m.Timer.GetTimeLeft());
        m.Game.Run(0.1f);
        Assert.Equal(69, m.Timer.GetTimeLeft());

        // The seventieth second goes at 70.5 s and the end follows at 71 s, inside the 71.55 s run
        // in total.
        m.Game.Run(70f);
        Assert.Equal([true, false, true, false], m.Highlights);
        Assert.Equal("0", m.Timer.TimeText.Text);
        Assert.Equal(1, m.TimeUps);
    }

    [Fact]
    public void Time_out_with_a_video_ready_offers_a_continue_that_ends_in_time_up_when_ignored()
    {
        var videos = new FakeVideos();
        using var m = new Mission(videos);
        // With one second left the clock reaches 0 at 1.5 s, so the offer has been open for about
        // 0.1 s after this run.
        m.Timer.SetTimeLeft(1);
        m.Game.Run(1.6f);

        Assert.True(m.Offer.ActiveSelf);
        Assert.Equal(System.Numerics.Vector2.Zero, m.Offer.RectTransform!.AnchoredPosition);
        Assert.False(m.Fire.Enabled);
        // Counts the offers still to be had. It starts at 2 and drops when an offer opens, not
        // when it is accepted.
        Assert.Equal(1, m.Timer.spawnTime);

        // The offer opened at 1.5 s and ends at 6.5 s: at 6.4 s it is still running, at 6.7 s it
        // is over.
        m.Game.Run(4.8f);
        Assert.Equal(0, m.TimeUps);
        m.Game.Run(0.3f);
        Assert.Equal(1, m.TimeUps);
        Assert.False(m.Offer.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(0, 900), m.Offer.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void The_offer_countdown_reads_whole_seconds_down_to_one()
    {
        using var m = new Mission(new FakeVideos());
        var label = m.Offer.AddComponent<UiText>();
        // The offer's own label; TimeText, which differs only in its first letter, is the mission
        // clock's.
        m.Timer.timeText = label;
        m.Timer.SetTimeLeft(1);
        m.Game.Run(1.6f);
        Assert.True(m.Offer.ActiveSelf);

        var read = new List<string>();
        // Reads the label after each frame and keeps only changes, so a number that came back
        // would appear twice. The limit of 360 frames outlasts the five-second offer and stops the
        // loop if it never ends.
        for (int frame = 0; frame < 60 * 6 && m.TimeUps == 0; frame++)
        {
            m.Game.Step();
            if (read.Count == 0 || read[^1] != label.Text) read.Add(label.Text);
        }
        // A "0" may show on the closing frame, so it is left out here; the pattern below still
        // rejects fractions and minus signs.
        Assert.Equal(["5", "4", "3", "2", "1"], read.Where(t => t != "0"));
        Assert.All(read, t => Assert.Matches("^[0-5]$", t));
    }

    /// <summary>
    /// Rounding up keeps "5" for the whole first second and "1" until the time is really gone. The
    /// last case is a frame that overshoots the end: a plain ceiling of -0.016 is negative zero,
    /// which .NET can print as "-0".
    /// </summary>
    [Theory]
    [InlineData(5f, "5")]
    [InlineData(4.001f, "5")]
    [InlineData(1.1587056f, "2")]
    [InlineData(0.02f, "1")]
    [InlineData(0f, "0")]
    [InlineData(-0.016f, "0")]
    public void The_offer_countdown_rounds_up_to_whole_seconds(float time, string shown) =>
        Assert.Equal(shown, TimeController.OfferSeconds(time));

    [Fact]
    public void Death_with_time_left_and_no_video_marks_the_player_dead_half_a_second_later()
    {
        using var m = new Mission(videos: null);
        m.Game.Run(2f);
        // The run-out is noticed at the next whole second (2.5 s), the end follows half a second later.
        m.Player.ApplyDamage(100, default, 0);
        // Stops at 2.7 s, between the run-out being noticed and the end at 3 s; the next run
        // passes that to 3.2 s.
        m.Game.Run(0.7f);
        Assert.False(m.Bar.IsDead);
        Assert.False(m.Offer.ActiveSelf);
        m.Game.Run(0.5f);
        Assert.True(m.Bar.IsDead);
        Assert.Equal(GameStatu.Failed, GameValue.staus);
    }

    [Fact]
    public void A_watched_video_gives_full_health_and_twenty_seconds_and_counting_resumes()
    {
        var videos = new FakeVideos();
        using var m = new Mission(videos);
        m.Game.Run(2f);
        m.Player.ApplyDamage(100, default, 0);
        m.Game.Run(1.5f);
        // Read while the offer is open and the clock stands still, so the reward can be checked as
        // exactly 20 more.
        int before = m.Timer.GetTimeLeft();

        m.Timer.OnClickWatchAds();
        m.Game.Step();

        Assert.Equal(100, m.Player.hp);
        Assert.Equal(before + 20, m.Timer.GetTimeLeft());
        Assert.True(m.Fire.Enabled);
        Assert.False(m.Offer.ActiveSelf);
        // Watching the video does not give the used offer back.
        Assert.Equal(1, m.Timer.spawnTime);
        m.Game.Run(2f);
        Assert.True(m.Timer.GetTimeLeft() < before + 20);
        Assert.False(m.Bar.IsDead);
    }

    /// <summary>
    /// Both ways of healing must close the offer without the video's reward: health returns to 100
    /// but no seconds are added.
    /// </summary>
    [Theory]
    [InlineData("a medikit")]
    [InlineData("a health pickup")]
    public void Health_that_comes_back_during_the_offer_closes_it_and_the_clock_goes_on(string how)
    {
        var videos = new FakeVideos();
        using var m = new Mission(videos);
        m.Game.Run(2f);
        m.Player.ApplyDamage(100, default, 0);
        m.Game.Run(1.5f);
        Assert.True(m.Offer.ActiveSelf);
        Assert.True(m.Timer.IsOfferRunning);
        int left = m.Timer.GetTimeLeft();

        if (how == "a medikit")
        {
            var medikit = new GameObject("Medikit", m.Game.World).AddComponent<MedikitButton>();
            // Lets the new button start before it is clicked.
            m.Game.Step();
            medikit.OnClick();
            Assert.Equal(1, Game.Player.CurrentUser.Medikit);
        }
        else GameEventBus.Dispatch(Events.USEMEDIKIT); // what a shot health pickup sends
        m.Game.Step(2);

        Assert.Equal(100, m.Player.hp);
        Assert.False(m.Offer.ActiveSelf);
        Assert.False(m.Timer.IsOfferRunning);
        Assert.True(m.Fire.Enabled);
        Assert.Equal(left, m.Timer.GetTimeLeft());
        m.Game.Run(3f);
        // Three seconds can hold two or three ticks, depending on where in its second the clock
        // resumes, hence the range.
        Assert.InRange(m.Timer.GetTimeLeft(), left - 3, left - 2);
        Assert.False(m.Bar.IsDead);
        // A later run-out gets its offer as before.
        m.Player.ApplyDamage(100, default, 0);
        // The clock looks for a run-out once a second, so 1.2 s is enough to meet the next look.
        m.Game.Run(1.2f);
        Assert.True(m.Offer.ActiveSelf);
    }

    [Fact]
    public void The_third_run_out_gets_no_offer_even_with_a_video_ready()
    {
        var videos = new FakeVideos();
        using var m = new Mission(videos);
        // Uses up both offers by dying and watching a video each time; the full health from the
        // reward makes the next death possible.
        for (int offer = 0; offer < 2; offer++)
        {
            m.Player.ApplyDamage(100, default, 0);
            m.Game.Run(1.2f);
            Assert.True(m.Offer.ActiveSelf);
            m.Timer.OnClickWatchAds();
            m.Game.Step();
        }
        Assert.Equal(0, m.Timer.spawnTime);

        m.Player.ApplyDamage(100, default, 0);
        // Long enough for the run-out to be noticed and for the half second after it.
        m.Game.Run(2f);
        Assert.False(m.Offer.ActiveSelf);
        Assert.True(m.Bar.IsDead);
    }

    [Fact]
    public void A_failed_video_runs_the_offer_five_more_seconds_then_ends_it()
    {
        var videos = new FakeVideos { Earned = false };
        using var m = new Mission(videos);
        m.Timer.SetTimeLeft(1);
        m.Game.Run(2f);
        m.Timer.OnClickWatchAds();
        // The offer opened at 1.5 s and would have ended at 6.5 s. The video failed at 2 s, and at
        // 6.9 s there is still no time-up, so the five seconds began anew; they are over by 7.1 s.
        m.Game.Run(4.9f);
        Assert.Equal(0, m.TimeUps);
        m.Game.Run(0.2f);
        Assert.Equal(1, m.TimeUps);
    }

    [Fact]
    public void Declining_the_offer_after_a_death_is_a_death_not_a_time_up()
    {
        var videos = new FakeVideos();
        using var m = new Mission(videos);
        m.Game.Run(2f);
        m.Player.ApplyDamage(100, default, 0);
        m.Game.Run(1.2f);

        // Declining ends the mission by the next frame, without waiting for the rest of the
        // countdown. What ran out decides the ending: here it was health, so the bar is marked
        // dead and no time-up is sent.
        m.Timer.BtnClick();
        m.Game.Step();

        Assert.Equal(0, m.TimeUps);
        Assert.True(m.Bar.IsDead);
        Assert.False(m.Offer.ActiveSelf);
    }

    [Fact]
    public void No_seconds_are_lost_while_paused()
    {
        using var m = new Mission();
        m.Game.Run(5f);
        int before = m.Timer.GetTimeLeft();
        GameEventBus.Dispatch(Events.GAMEPAUSE);
        // Far longer than the pause needs: a clock that caught up on missed time afterwards would
        // lose thirty seconds, not three.
        m.Game.Run(30f);
        Assert.Equal(before, m.Timer.GetTimeLeft());
        GameEventBus.Dispatch(Events.GAMECONTINUE);
        m.Game.Run(3f);
        Assert.Equal(before - 3, m.Timer.GetTimeLeft());
    }

    [Fact]
    public void A_time_bonus_while_counting_adds_twenty_seconds()
    {
        using var m = new Mission();
        m.Game.Run(5f);
        int before = m.Timer.GetTimeLeft();
        // Takes effect during the dispatch itself, so no frame is run before the check.
        GameEventBus.Dispatch(Events.AddTime);
        Assert.Equal(before + 20, m.Timer.GetTimeLeft());
    }
}
