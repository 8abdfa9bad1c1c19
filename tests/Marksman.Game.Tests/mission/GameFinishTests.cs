/*
 * Checks what happens when a mission ends: the result texts, the bonus for watching a video, the
 * coins earned, the leaderboard posts and the return of a trial gun. ResultScreen builds a panel
 * with the nodes GameFinish works on; tests step once so that listeners are in place, dispatch
 * GAMEFINISH with a GameRecords, and read the panel, the player's data or the fakes put on the
 * platform. Those fakes are installed before the screen is built. Kill coins take a separate path,
 * where ENEMYDIE leads to a payment by MoneyHandler and ResultCoins shows the sums.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Mission;

public sealed class GameFinishTests
{
    static GameObject Node(GameObject parent, string path) => TestNodes.Node(parent, path);

    /// <summary>
    /// The nodes are made before GameFinish is added, so they are there when it starts.
    /// doubleRewardBtn and addCoinTrans stay unset here; tests of the video offer fill in what they
    /// need before the first step.
    /// </summary>
    static (GameFinish screen, GameObject panel) ResultScreen(MissionTestGame game)
    {
        var panel = new GameObject("Finish", true, game.World);
        foreach (var path in ResultPaths.Scores)
            Node(panel, path).AddComponent<UiText>();
        Node(panel, ResultPaths.Replay);
        Node(panel, ResultPaths.Next);
        Node(panel, ResultPaths.TryGunWatch).AddComponent<UiButton>();
        Node(panel, ResultPaths.TryGunName).AddComponent<UiText>();
        Node(panel, ResultPaths.TryGunPicture);
        var screen = panel.AddComponent<GameFinish>();
        screen.finish = panel.RectTransform;
        return (screen, panel);
    }

    /// <summary>
    /// The path must exist and hold a UiText, otherwise this throws.
    /// </summary>
    static string Text(GameObject panel, string path) => panel.Transform.Find(path)!.GameObject.GetComponent<UiText>()!.Text;

    /// <summary>
    /// The bonus fits 150 per headshot, 100 per kill and 5 per second left: 2 × 150 + 3 × 100 + 12
    /// × 5 = 660.
    /// </summary>
    [Theory]
    [InlineData(GameFinishType.Completed, 2, 3, 12, 660)]
    [InlineData(GameFinishType.TimeUp, 0, 1, 0, 100)]
    [InlineData(GameFinishType.Failed, 1, 0, 0, 150)]
    public void Scores_title_and_video_bonus(GameFinishType outcome, int heads, int kills, int left, int bonus)
    {
        using var game = new MissionTestGame();
        var (screen, panel) = ResultScreen(game);
        game.Step();

        GameEventBus.Dispatch(Events.GAMEFINISH, new GameRecords { FinishType = outcome, HeadShotCount = heads, EnemyKills = kills, TimeLeft = left });

        // Running out of time counts as a loss just as Failed does: Replay is shown in place of
        // Next, and the player stays on level 1 instead of moving to 2.
        bool won = outcome == GameFinishType.Completed;
        Assert.Equal(won ? "YOU WIN" : "Mission Failed", Text(panel, ResultPaths.Title));
        Assert.Equal(won, panel.Transform.Find(ResultPaths.Next)!.GameObject.ActiveSelf);
        Assert.Equal(!won, panel.Transform.Find(ResultPaths.Replay)!.GameObject.ActiveSelf);
        Assert.Equal(heads.ToString(), Text(panel, ResultPaths.Headshots));
        Assert.Equal(kills.ToString(), Text(panel, ResultPaths.Kills));
        Assert.Equal(left.ToString(), Text(panel, ResultPaths.TimeLeft));
        Assert.Equal(bonus, screen.addCoinNum);
        Assert.False(panel.Transform.Find(ResultPaths.TryGun)!.GameObject.ActiveSelf);
        Assert.Equal(won ? 2 : 1, Player.CurrentUser.GetLsetPlayerLevelId());
    }

    /// <summary>
    /// The first two rows earn a bonus of 0, so nothing is offered. The third is a loss too, but
    /// its one kill is worth 100.
    /// </summary>
    [Theory]
    [InlineData(GameFinishType.Failed, 0, 0, 0, false)]
    [InlineData(GameFinishType.TimeUp, 0, 0, 0, false)]
    [InlineData(GameFinishType.Failed, 0, 1, 0, true)]
    [InlineData(GameFinishType.Completed, 1, 2, 30, true)]
    public void The_video_bonus_is_offered_only_when_it_pays_and_says_how_much(GameFinishType outcome, int heads, int kills, int left, bool offered)
    {
        using var game = new MissionTestGame();
        game.Platform.RewardedVideos = new FakeVideos();
        var (screen, panel) = ResultScreen(game);
        screen.doubleRewardBtn = Node(panel, ResultPaths.DoubleReward).AddComponent<UiButton>();
        Node(panel, ResultPaths.DoubleRewardText).AddComponent<UiText>();
        game.Step();

        GameEventBus.Dispatch(Events.GAMEFINISH, new GameRecords { FinishType = outcome, HeadShotCount = heads, EnemyKills = kills, TimeLeft = left });
        // Three seconds pass before the button is checked, which leaves time for an offer that
        // appears late.
        game.Run(3f);

        Assert.Equal(offered, screen.doubleRewardBtn.GameObject.ActiveSelf);
        if (offered) Assert.Equal($"WATCH VIDEO: +{screen.addCoinNum} COINS", Text(panel, ResultPaths.DoubleRewardText));
        // Read after the finish, so that just the video's coins count. The click is invoked even
        // when the button is hidden, and must then pay nothing.
        int coins = Player.CurrentUser.Money;
        screen.doubleRewardBtn.OnClick.Invoke();
        Assert.Equal(coins + (offered ? screen.addCoinNum : 0), Player.CurrentUser.Money);
    }

    /// <summary>
    /// The two kills, one of them a headshot, pay 25 together, and 12 seconds left pay 60, which
    /// makes 85.
    /// </summary>
    [Theory]
    [InlineData(GameFinishType.Completed, 12, "+25", "+60", "+85")]
    [InlineData(GameFinishType.Failed, 0, "+25", "+0", "+25")]
    public void The_result_shows_the_coins_earned_for_kills_for_time_and_in_total(GameFinishType outcome, int left, string kills, string time, string total)
    {
        using var game = new MissionTestGame();
        var hud = new GameObject("Hud", true, game.World);
        var pay = hud.AddComponent<MoneyHandler>();
        pay.money = new Template("Popup", w => new GameObject("Popup", true, w));
        pay.parentTran = hud.RectTransform;
        var coins = hud.AddComponent<ResultCoins>();
        // ResultCoins is given the same MoneyHandler that pays for kills, so the amount shown can
        // be held against the amount paid.
        coins.killPay = pay;
        coins.forKills = Node(hud, "Kills").AddComponent<UiText>();
        coins.forTime = Node(hud, "Time").AddComponent<UiText>();
        coins.total = Node(hud, "Total").AddComponent<UiText>();
        game.Step();
        // Taken before the first event, so the last assertion can compare the total on show with
        // the money really received.
        int before = Player.CurrentUser.Money;

        GameEventBus.Dispatch(Events.ENEMYDIE, new EnemyDeadInfo { score = 10, headShot = false });
        GameEventBus.Dispatch(Events.GAMEFINISH, new GameRecords { FinishType = outcome, EnemyKills = 1, HeadShotCount = 1, TimeLeft = left });
        // The last kill is paid after the finish is announced; the screen still counts it.
        GameEventBus.Dispatch(Events.ENEMYDIE, new EnemyDeadInfo { score = 10, headShot = true });
        game.Step(2);

        Assert.Equal((kills, time, total), (coins.forKills.Text, coins.forTime.Text, coins.total.Text));
        Assert.Equal(total, "+" + (Player.CurrentUser.Money - before));
    }

    [Fact]
    public void The_gun_on_trial_is_taken_back_at_the_next_mission_end()
    {
        using var game = new MissionTestGame();
        ResultScreen(game);
        // The trial is set up in two places, on the player and in the saved TryGun key that holds
        // the gun's number; the end of the mission must undo both.
        Player.CurrentUser.TryGun(5);
        ArchiveData.GetInstance().SetLocalData("TryGun", 5);
        game.Step();

        GameEventBus.Dispatch(Events.GAMEFINISH, new GameRecords { FinishType = GameFinishType.Failed });

        // The fallback of -1 tells a written 0 from a missing key.
        Assert.Equal(0, game.Store.GetInt("Gun5Active", -1));
        Assert.False(game.Store.HasKey("TryGun"));
    }

    sealed class Boards : ILeaderboards
    {
        /// <summary>
        /// Keeps the posts in order, each with its headshot flag, so that both sequence and repeats
        /// can be checked.
        /// </summary>
        public readonly List<(int, bool)> Posts = [];
        public void UpdateCurrentGameLeaderboard(int num, bool isHeadShoot) => Posts.Add((num, isHeadShoot));
    }

    [Fact]
    public void Leaderboards_get_headshots_then_kills_once_and_the_video_bonus_pays_once()
    {
        using var game = new MissionTestGame();
        var boards = new Boards();
        var videos = new FakeVideos();
        game.Platform.Leaderboards = boards;
        game.Platform.RewardedVideos = videos;
        var (screen, panel) = ResultScreen(game);
        screen.doubleRewardBtn = Node(panel, "Bonus").AddComponent<UiButton>();
        screen.addCoinTrans = Node(panel, "Bonus/Coins");
        screen.addCoinTrans.AddComponent<UiText>();
        game.Step();

        var record = new GameRecords { FinishType = GameFinishType.Completed, HeadShotCount = 2, EnemyKills = 1, TimeLeft = 10 };
        // The finish is announced twice and the button clicked twice; the leaderboards and the
        // bonus must each react once.
        GameEventBus.Dispatch(Events.GAMEFINISH, record);
        GameEventBus.Dispatch(Events.GAMEFINISH, record);
        int coins = Player.CurrentUser.Money;
        screen.doubleRewardBtn.OnClick.Invoke();
        screen.doubleRewardBtn.OnClick.Invoke();

        Assert.Equal([(2, true), (1, false)], boards.Posts);
        // 2 × 150 + 1 × 100 + 10 × 5 = 450, paid for the first click alone.
        Assert.Equal(coins + 450, Player.CurrentUser.Money);
        Assert.Equal("+450", screen.addCoinTrans.GetComponent<UiText>()!.Text);
    }
}
