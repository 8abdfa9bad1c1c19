/*
 * Plays the real start and menu scenes from launch to the moment a mission takes over, and checks
 * the first-run profile, level choice, tabs, back key, rate prompt and ad button on the way. Each
 * test builds its own MenuGame, and most go through StartToMenu, then press buttons and step
 * frames. A press changes statics such as GameValue, Player.CurrentUser and GameLogic.Instance as
 * well as the store and the screen objects, so the asserts read all of these. PLAY takes two
 * presses: one opens the map, the next starts the level.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Menu;

public class MenuFlowTests
{
    /// <summary>
    /// Compared as a whole line, both in the log search and in the count of refusals, so any change
    /// to the engine's wording has to be made here too.
    /// </summary>
    const string Refused = "Scene 'changjing0' is not registered; the load is refused.";

    [Fact]
    public void A_fresh_launch_reaches_the_menu_half_a_second_later_with_the_first_run_profile()
    {
        using var game = new MenuGame();

        game.World.Scenes.LoadImmediately(MenuScenes.Start);
        // The two waits bracket the half second: after 0.45 s the start scene must still be
        // active, and after 0.55 s plus one frame the menu must be.
        game.Seconds(0.45f);
        Assert.Equal(MenuScenes.Start, game.World.Scenes.ActiveSceneName);
        game.Seconds(0.1f);
        game.Step();

        Assert.Equal(MenuScenes.Menu, game.World.Scenes.ActiveSceneName);
        Assert.False(GameLogic.Instance.IsShowMenuAds);
        Assert.Equal(500, game.Store.GetInt("money"));
        Assert.Equal(2, game.Store.GetInt("Medikit"));
        Assert.Equal(1, game.Store.GetInt("Time"));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, game.Store.GetInt("AllBullet", -1));
        Assert.Equal(1, game.Store.GetInt("SavedDataVersion"));
        Assert.Equal("500", game.Find<UiText>("Amount").Text);
    }

    [Fact]
    public void Play_first_opens_the_map_then_starts_the_current_level_of_map_one_behind_the_overlay()
    {
        using var game = new MenuGame();
        // An empty scene is enough for the load to be accepted. Without this registration the load
        // is refused, as the test of the missing mission scene relies on.
        game.World.Scenes.Register("changjing0", _ => { });
        var menu = game.StartToMenu();
        var map = game.Object("MapZone");
        Assert.False(map.ActiveSelf);

        menu.OnPlayClicked();
        game.Step();
        Assert.True(map.ActiveSelf);
        Assert.True(menu.IsmapClick);
        Assert.Equal(MenuScenes.Menu, game.World.Scenes.ActiveSceneName);
        Assert.Equal(1, GameValue.mapId);
        // The first press settles the map but no level yet; the level stays at -1 until the second
        // press.
        Assert.Equal(-1, GameValue.level);

        menu.OnPlayClicked();
        Assert.Equal(1, GameValue.level);
        Assert.Equal("changjing0", GameValue.s_CurrentSceneName);
        Assert.Equal((1, 1), (Player.CurrentUser.currentMapId, Player.CurrentUser.currentLevel));
        Assert.True(menu.loading!.GameObject.ActiveInHierarchy);
        Assert.True(GameLogic.Instance.isOpenMap);

        // 7.4 s and then 0.2 s more bracket the overlay's minimum of 7.5 s: the menu is still
        // active at 7.4 s and the mission at 7.6 s.
        game.Seconds(7.4f);
        Assert.Equal(MenuScenes.Menu, game.World.Scenes.ActiveSceneName);
        game.Seconds(0.2f);
        Assert.Equal("changjing0", game.World.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The level started is the won one plus 1, capped at 40: 7 gives 8, 39 gives 40, and 40 stays
    /// 40.
    /// </summary>
    [Theory]
    [InlineData(7, 8)]
    [InlineData(39, 40)]
    [InlineData(40, 40)]
    public void After_a_won_mission_and_next_level_play_starts_the_following_level_but_not_past_the_last(int won, int started)
    {
        using var game = new MenuGame();
        var menu = game.StartToMenu();
        var player = Player.CurrentUser;
        player.SetLevelRecord(2, won);
        (player.currentMapId, player.currentLevel, player.isGoNext) = (2, won, true);
        // Map 2 leads to 'changjing1', as map 1 leads to 'changjing0': the number in the scene
        // name is one below the map id.
        GameValue.mapId = 2;

        menu.OnPlayClicked();
        game.Step();
        menu.OnPlayClicked();

        Assert.Equal(started, GameValue.level);
        Assert.Equal(started, player.currentLevel);
        // Starting the level uses up the go-next flag, so it has to be set again before another
        // advance.
        Assert.False(player.isGoNext);
        Assert.Equal("changjing1", GameValue.s_CurrentSceneName);
    }

    [Fact]
    public void A_mission_scene_that_does_not_exist_is_refused_and_the_menu_stays_usable()
    {
        // Declared before the game, so it is disposed after it and still captures what is logged
        // while the world is torn down.
        using var log = Log.Capture();
        using var game = new MenuGame();
        var menu = game.StartToMenu();

        menu.OnPlayClicked();
        game.Step();
        menu.OnPlayClicked();
        game.Step();

        Assert.Contains(Refused, log.Lines(LogLevel.Error));
        Assert.Equal("This mission is not ready yet. Back to the map.", game.Find<UiText>("Status").Text);
        // The refusal message stays on the overlay for a while; by 3.1 s the overlay must have
        // hidden itself and left the menu active.
        game.Seconds(3.1f);
        Assert.False(menu.loading!.GameObject.ActiveInHierarchy);
        Assert.Equal(MenuScenes.Menu, game.World.Scenes.ActiveSceneName);

        // Still a working menu: another press tries again.
        Assert.True(game.Click(menu.ButtonPlay!.GameObject));
        Assert.True(menu.loading.GameObject.ActiveInHierarchy);
        // Two refusals for three presses: the first press only opened the map, and the third went
        // straight to the load because the map was already open.
        Assert.Equal(2, log.Lines(LogLevel.Error).Count(l => l == Refused));
    }

    [Fact]
    public void Clicking_the_selected_tab_again_changes_nothing_and_another_tab_swaps_zone_and_picture()
    {
        using var game = new MenuGame();
        var menu = game.StartToMenu();
        var mapTab = menu.mapBtnIndex!;
        var shopTab = menu.shopBtnIndex!;

        Assert.True(game.Click(mapTab.GameObject));
        var selected = ((UiImage)mapTab.GetComponent<UiButton>()!.TargetGraphic!).Sprite;
        Assert.Same(menu.ButtonSelectTexture, selected);
        // The second click still lands, so Click returns true; what must not change is the
        // selected tab and its open panel.
        Assert.True(game.Click(mapTab.GameObject));
        Assert.Same(mapTab, menu.currentBtnIndex);
        Assert.True(menu.mapPanel!.ActiveSelf);

        Assert.True(game.Click(shopTab.GameObject));
        Assert.False(menu.mapPanel.ActiveSelf);
        Assert.True(shopTab.relateZone!.GameObject.ActiveSelf);
        Assert.False(menu.IsmapClick);
        Assert.Same(menu.ButtonNormalTexture, ((UiImage)mapTab.GetComponent<UiButton>()!.TargetGraphic!).Sprite);
        Assert.Same(menu.ButtonSelectTexture, ((UiImage)shopTab.GetComponent<UiButton>()!.TargetGraphic!).Sprite);
    }

    [Fact]
    public void The_back_key_asks_before_leaving_and_yes_quits_the_app()
    {
        using var game = new MenuGame();
        var menu = game.StartToMenu();
        Assert.False(menu.leaveGamePlane!.ActiveSelf);

        // The key is held for one frame and released for the next, which makes a single press.
        game.World.Input.SetKey(Key.Escape, true);
        game.Step();
        game.World.Input.SetKey(Key.Escape, false);
        game.Step();
        Assert.True(menu.leaveGamePlane.ActiveSelf);

        Assert.True(game.Click(game.Object("No")));
        Assert.False(menu.leaveGamePlane.ActiveSelf);
        Assert.False(game.App.QuitRequested);

        // "No" has closed the panel, so it is opened again directly to try "Yes".
        menu.ShowSettingGame(true);
        game.Step();
        Assert.True(game.Click(game.Object("Yes")));
        Assert.True(game.App.QuitRequested);
    }

    /// <summary>
    /// The limit is strict: 3 missions show nothing, 4 show the prompt, and 9 show nothing once the
    /// stored "IsRateUs" is 1.
    /// </summary>
    [Theory]
    [InlineData(3, 0, false)]
    [InlineData(4, 0, true)]
    [InlineData(9, 1, false)]
    public void The_rate_prompt_shows_after_more_than_three_missions_until_the_player_went_to_the_store(int played, int rated, bool shown)
    {
        using var game = new MenuGame();
        game.Store.SetInt("IsRateUs", rated);
        game.World.Scenes.LoadImmediately(MenuScenes.Start);
        game.Step();
        // StartToMenu is not used here because the mission count has to be set after the start
        // scene has run a frame and before the menu opens and decides on the prompt.
        GameLogic.Instance.playTimes = played;

        game.World.WaitFor("the menu to open", () => MenuManager.instance != null, seconds: 2);
        game.Step(2);

        var prompt = game.Object("RatePanel");
        Assert.Equal(shown, prompt.ActiveSelf);
        if (!shown) return;
        Assert.True(game.Click(game.Object("RateNow")));
        Assert.Equal(1, game.Store.GetInt("IsRateUs"));
        Assert.Equal("market://details?id=" + game.Platform.Settings.AndroidPackageId, game.App.OpenedUrls[^1]);
        Assert.False(prompt.ActiveSelf);
    }

    [Fact]
    public void With_ad_removal_bought_its_button_stays_hidden()
    {
        using var game = new MenuGame();
        // Has to be stored before the menu is built, since the button is checked as the menu first
        // shows it.
        game.Store.SetInt("IsCostMoney", 1);
        var menu = game.StartToMenu();

        Assert.False(menu.adsBtn!.ActiveSelf);
    }
}
