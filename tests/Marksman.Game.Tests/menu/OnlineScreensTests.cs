/*
 * Opens the online screens from the real menu and feeds them by hand, so no request to a backend
 * is needed. Board makes leaderboard results, which the tests pass to PlayFabManager as if they
 * had been downloaded; LeaderBoard then turns them into rows. The name and the head picture live
 * in ArchiveData, and closing a screen is what commits an edit to it. PlayFabManager, SelfProfile,
 * ChangeHeadPlane and LeaderBoard are reached through static instances, which the screens must
 * have set before a test reads them.
 */
using Marksman.Backend.Client;
using Marksman.Engine;

namespace Marksman.Game.Tests.Menu;

/// <summary>The profile badge, the profile, the head chooser and the leaderboard in the real menu, without a backend.</summary>
public class OnlineScreensTests
{
    /// <summary>
    /// Searches the whole subtree and throws with the missing name, so a renamed object fails
    /// clearly and not as a null reference.
    /// </summary>
    static UiText Text(Transform root, string name) => GameUtility.FindDeepChild<UiText>(root, name) ?? throw new InvalidOperationException(name);

    /// <summary>
    /// Makes entries with falling scores: Board(3, firstPosition: 20) has scores 100, 99, 98 at
    /// positions 20, 21, 22. Entry 0 alone has a country and entry 1 alone has no display name, to
    /// cover both fallbacks.
    /// </summary>
    static GetLeaderboardResult Board(int count, int firstPosition = 0) => new()
    {
        Leaderboard = [.. Enumerable.Range(0, count).Select(i => new PlayerLeaderboardEntry
        {
            PlayFabId = "PLAYER" + i.ToString("X2"), DisplayName = i == 1 ? null : "Name" + i, StatValue = 100 - i, Position = firstPosition + i,
            Profile = new PlayerProfileModel { Locations = i == 0 ? [new LocationModel { CountryCode = "DE" }] : null },
        })],
    };

    [Fact]
    public void A_short_name_shows_its_warning_and_is_dropped_and_a_valid_one_is_kept_when_the_profile_closes()
    {
        using var game = new MenuGame();
        var menu = game.StartToMenu();
        ArchiveData.GetInstance().SetSelfName("Sniper");
        menu.OnClickSelfInfoBtn();
        game.Step();
        var profile = SelfProfile.instance!;
        Assert.True(profile.GameObject.ActiveInHierarchy);
        var field = profile.NameField!;
        Assert.Equal("Sniper", field.Text);
        Assert.Equal("---", Text(profile.Transform, "Text_GlobalHeadShotRank").Text);

        // Setting the text validates it at once: the counter and the warning are read below
        // without a frame in between.
        field.Text = "ab";
        var counter = Text(profile.Transform, "Text_LengthTips");
        Assert.Equal("2/16", counter.Text);
        Assert.True(counter.Color.G < 0.5f, "the counter is red");
        Assert.True(GameUtility.FindDeepChild(profile.Transform, "Text_WrongTips")!.GameObject.ActiveSelf);
        game.Click(GameUtility.FindDeepChild(profile.Transform, "Button_Close")!.GameObject);
        Assert.False(profile.GameObject.ActiveInHierarchy);
        // The name was too short, so closing kept the old one and did not store "ab".
        Assert.Equal("Sniper", ArchiveData.GetInstance().GetSelfName());

        menu.OnClickSelfInfoBtn();
        game.Step();
        field.Text = "Longshot";
        Assert.False(GameUtility.FindDeepChild(profile.Transform, "Text_WrongTips")!.GameObject.ActiveSelf);
        game.Click(GameUtility.FindDeepChild(profile.Transform, "Button_Close")!.GameObject);
        Assert.Equal("Longshot", ArchiveData.GetInstance().GetSelfName());
        // Gives the badge on the menu a frame to take over the new name.
        game.Step();
        Assert.Equal("Longshot", Text(game.Object("SelfInfo").Transform, "Text_Name").Text);
    }

    [Fact]
    public void The_head_chooser_changes_nothing_when_closed_without_a_pick_and_keeps_a_pick()
    {
        using var game = new MenuGame();
        var menu = game.StartToMenu();
        ArchiveData.GetInstance().SetSelfHeadSpriteIndex(2);
        int changes = 0;
        // Added after the index is set to 2, so only changes made through the chooser are counted.
        EventDispatcher.GetInstance().GetEventManagerInstance.AddEventListener(EventStringEnum.OnSelfInfoChanged, () => changes++);
        menu.OnClickSelfInfoBtn();
        game.Step();
        var profile = SelfProfile.instance!;
        game.Click(GameUtility.FindDeepChild(profile.Transform, "Button_ChangeSelfHead")!.GameObject);
        var chooser = ChangeHeadPlane.instacne!;
        Assert.Equal(9, chooser.Items.Count);
        // Exactly one item carries the mark, and its index is the stored 2.
        Assert.Equal([2], chooser.Items.Where(i => GameUtility.FindDeepChild(i.Transform, "Image_Choose")!.GameObject.ActiveSelf).Select(i => i._imageIndex));
        game.Click(GameUtility.FindDeepChild(chooser.Transform, "Button_Back")!.GameObject);
        Assert.Equal(0, changes);

        game.Click(GameUtility.FindDeepChild(profile.Transform, "Button_ChangeSelfHead")!.GameObject);
        // Items count from 0 but head indices from 1, so Items[6] is head 7.
        game.Click(chooser.Items[6].Button!.GameObject);
        Assert.Equal(2, ArchiveData.GetInstance().GetSelfHeadSpriteIndex());   // applied only on close
        game.Click(GameUtility.FindDeepChild(chooser.Transform, "Button_Back")!.GameObject);
        Assert.Equal(7, ArchiveData.GetInstance().GetSelfHeadSpriteIndex());
        // One event for the whole visit: neither the earlier close without a pick nor the pick
        // itself raised one.
        Assert.Equal(1, changes);
        var badgeHead = GameUtility.FindDeepChild<UiImage>(game.Object("SelfInfo").Transform, "Image_HeadIcon")!;
        Assert.Same(ResourceManager.GetInstance().GetHeadSprite(7), badgeHead.Sprite);
    }

    [Fact]
    public void The_board_shows_its_rows_numbered_in_order_and_a_shorter_board_hides_the_rest()
    {
        using var game = new MenuGame();
        var menu = game.StartToMenu();
        var service = PlayFabManager.instance!;
        // Login state and data are in place before the board opens, so it has rows to show and
        // does not wait for a download.
        service.IsLoginedPlayFab = true;
        service.GetPlayerLeaderBoardResult(Board(10), PlayFabManager._globardHeadShotLeaderBoardName);
        game.Click(menu.leaderBoardBtn!.GameObject);
        var board = LeaderBoard.Instance!;
        game.Click(board.HeadShotTab!.GameObject);
        Assert.False(board.IsDownloading);
        var rows = board.ShownRows.ToList();
        Assert.Equal(10, rows.Count);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => i.ToString()), rows.Select(r => r.RankText));
        Assert.Equal("PLAYER01", rows[1].NameText);                       // no display name: the id
        // Entry 1 has no locations, and its country then reads "UnKnown".
        Assert.Equal(["DE", "UnKnown"], rows.Take(2).Select(r => r.Info!.countryCode));
        // The rank picture belongs to the first three rows: index 2 still has it, index 3 does
        // not.
        Assert.True(GameUtility.FindDeepChild(rows[2].Transform, "Image_Rank")!.GameObject.ActiveSelf);
        Assert.False(GameUtility.FindDeepChild(rows[3].Transform, "Image_Rank")!.GameObject.ActiveSelf);

        // The old entries are cleared before the new result arrives, so that the 10 earlier rows
        // cannot remain among the 3 new ones.
        service.ClearLeaderBoardInfo(LeaderBoardType.HeadShot);
        service.GetPlayerLeaderBoardResult(Board(3, firstPosition: 20), PlayFabManager._globardHeadShotLeaderBoardName);
        game.Step();
        rows = [.. board.ShownRows];
        // The entries have positions 20 to 22, yet the rows read 1 to 3: the number comes from the
        // order in the list and not from Position.
        Assert.Equal(["1", "2", "3"], rows.Select(r => r.RankText));

        service.ClearLeaderBoardInfo(LeaderBoardType.HeadShot);
        // A result whose Leaderboard was never filled in must count as an empty board and not as a
        // fault.
        service.GetPlayerLeaderBoardResult(new GetLeaderboardResult(), PlayFabManager._globardHeadShotLeaderBoardName);
        game.Step();
        Assert.True(board.IsEmpty);
        Assert.Empty(board.ShownRows);
    }

    [Fact]
    public void Without_a_login_the_board_waits_with_its_spinner_and_shows_once_a_login_succeeds()
    {
        using var game = new MenuGame();
        var menu = game.StartToMenu();
        game.Click(menu.leaderBoardBtn!.GameObject);
        var board = LeaderBoard.Instance!;
        game.Click(board.KillTab!.GameObject);
        // Half a second of frames, enough for the spinner to have turned visibly away from angle
        // 0.
        game.Step(30);
        Assert.True(board.IsDownloading);
        var spinner = GameUtility.FindDeepChild(board.Transform, "Spinner")!;
        Assert.NotEqual(0f, spinner.LocalEulerAngles.Z);

        var service = PlayFabManager.instance!;
        // The order matters: login flag, download flag and entries are all set before the event
        // tells the waiting board that the login succeeded, so it finds the data there.
        service.IsLoginedPlayFab = true;
        service.isNeedDownLoadGlobaKillLeaderboard = false;
        service.GetPlayerLeaderBoardResult(Board(2), PlayFabManager._globardKillLeaderBoardName);
        EventDispatcher.GetInstance().GetEventManagerInstance.TriggerEvent(EventStringEnum.OnPlayFabLoginSuccess);
        game.Step();
        Assert.False(board.IsDownloading);
        Assert.Equal(2, board.ShownRows.Count());
    }

    /// <summary>
    /// The cases fit the character code modulo the number of heads, with 0 raised to 1: '7' is 55
    /// and 55 mod 12 = 7, while '0' is 48 and 48 mod 12 = 0, which becomes 1. An empty id has no
    /// last character and also gives 1.
    /// </summary>
    [Theory]
    [InlineData("ABCDEF7", 12, 7)]
    [InlineData("ABCDEFA", 12, 5)]   // 'A' is 65, 65 mod 12 = 5
    [InlineData("ABCDEF0", 12, 1)]   // 0 becomes 1
    [InlineData("", 9, 1)]
    public void Another_players_head_picture_comes_from_the_last_character_of_the_id(string id, int heads, int expected) =>
        Assert.Equal(expected, LeaderBoardItem.HeadIndexFromId(id, heads));
}
