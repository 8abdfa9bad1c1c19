/*
 * Drives GameLogic through GameEventBus the way the game does: a test opens a scene, makes sure a
 * GameLogic exists, dispatches an event and checks the outcome. Scene changes are only requested
 * by the handlers and happen in the next frame, so a Step stands between the dispatch and the
 * check of the active scene. Time scale, quitting and opening the store page take effect within
 * the dispatch itself.
 */
using Marksman.Engine;

namespace Marksman.Game.Tests.Core;

public class GameLogicTests
{
    /// <summary>
    /// Readiness is fixed when the object is built. Showing only stores the callback, so the test
    /// decides when the ad closes.
    /// </summary>
    sealed class FakeInterstitials(bool ready) : IInterstitialAds
    {
        public Action? PendingClose;
        public bool IsInterstitialReady() => ready;
        public void ShowInterstitial(Action onClosed) => PendingClose = onClosed;
    }

    static TestGame StartInScene(string scene)
    {
        var game = new TestGame();
        game.World.Scenes.LoadImmediately(scene);
        // Reading Instance creates the object when there is none. Without it nothing would be
        // listening when the test dispatches its event.
        _ = GameLogic.Instance;
        return game;
    }

    [Fact]
    public void Main_menu_loads_the_menu_after_the_frame_with_the_interstitial_flag_and_full_speed()
    {
        using var game = StartInScene("Start");
        // Starts from a paused game, so the later check for 1 proves that the handler restored the
        // speed.
        game.World.Time.TimeScale = 0f;

        GameEventBus.Dispatch(Events.MAINMENU);
        // The old scene is still active here, while the speed, the ad flag and the stored scene
        // name have already changed.
        Assert.Equal("Start", game.World.Scenes.ActiveSceneName);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.True(GameLogic.Instance.IsShowMenuAds);
        Assert.Equal("Menu", GameValue.s_CurrentSceneName);

        game.Step();
        Assert.Equal("Menu", game.World.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(Events.GAMERESTART, true)]
    [InlineData(Events.GAMERESTART_INGAME, false)]
    public void Restart_while_paused_reloads_the_mission_scene_at_full_speed(Events restart, bool showsAds)
    {
        using var game = StartInScene("changjing2");
        // The scene name is the same before and after a restart, so only the loss of this object
        // shows that the scene was really loaded again.
        var marker = new GameObject("from the first load");
        game.World.Time.TimeScale = 0f;

        GameEventBus.Dispatch(restart);
        game.Step();

        Assert.Equal("changjing2", game.World.Scenes.ActiveSceneName);
        Assert.True(marker.IsDestroyed);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Equal(showsAds, GameLogic.Instance.IsShowMenuAds);
    }

    [Fact]
    public void Next_level_asks_the_profile_for_the_next_level_and_returns_to_the_menu()
    {
        using var game = StartInScene("changjing0");

        GameEventBus.Dispatch(Events.GAMENEXT);
        game.Step();

        Assert.True(Player.CurrentUser.isGoNext);
        Assert.Equal("Menu", game.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Back_to_start_and_game_start_load_the_named_scenes()
    {
        using var game = StartInScene("Menu");

        GameEventBus.Dispatch(Events.BACKTOSTART);
        game.Step();
        Assert.Equal("Start", game.World.Scenes.ActiveSceneName);

        // GAMESTART loads whichever scene is named here, so the name has to be set before the
        // dispatch.
        GameValue.s_CurrentSceneName = "changjing3";
        GameEventBus.Dispatch(Events.GAMESTART);
        game.Step();
        Assert.Equal("changjing3", game.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Game_start_with_no_scene_named_is_refused_with_a_log_line_and_the_game_goes_on()
    {
        using var game = StartInScene("Menu");
        using var log = Log.Capture();

        GameEventBus.Dispatch(Events.GAMESTART);
        game.Step();

        // The refused load throws nothing: it writes an error line and leaves the current scene
        // active.
        Assert.Equal("Menu", game.World.Scenes.ActiveSceneName);
        Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains("is not registered"));
    }

    [Fact]
    public void A_second_copy_from_a_reloaded_start_scene_destroys_itself_and_handlers_run_once()
    {
        using var game = new TestGame();
        // Each load of this scene builds another GameLogic, so returning to it brings a second
        // copy while the first one survives.
        game.World.Scenes.Register("Start", _ => new GameObject("Logic").AddComponent<GameLogic>());
        game.World.Scenes.LoadImmediately("Start");
        var first = GameLogic.Instance;

        GameEventBus.Dispatch(Events.BACKTOSTART);
        game.Step(2);

        Assert.Same(first, GameLogic.Instance);
        // Inactive objects are searched too, so a copy that was merely switched off would be
        // found.
        Assert.Single(game.World.FindObjectsOfType<GameLogic>(includeInactive: true));
        // If the second copy had left a handler on the bus, the store page would be opened twice.
        GameEventBus.Dispatch(Events.GAMERATE);
        Assert.Single(game.App.OpenedUrls);
    }

    [Fact]
    public void Instance_creates_one_surviving_container_when_none_exists()
    {
        using var game = StartInScene("Start");
        var logic = GameLogic.Instance;

        game.World.Scenes.LoadScene("Menu");
        game.Step();

        Assert.Equal("GameLogicContainer", logic.Name);
        Assert.False(logic.IsDestroyed);
        Assert.Same(logic, GameLogic.Instance);
    }

    [Fact]
    public void Quit_without_an_ad_service_quits_at_once()
    {
        using var game = StartInScene("Menu");
        GameEventBus.Dispatch(Events.GAMEQUIT);
        Assert.True(game.App.QuitRequested);
    }

    [Fact]
    public void Quit_with_an_ad_that_is_not_ready_quits_at_once()
    {
        using var game = StartInScene("Menu");
        game.Platform.Interstitials = new FakeInterstitials(ready: false);
        GameEventBus.Dispatch(Events.GAMEQUIT);
        Assert.True(game.App.QuitRequested);
    }

    [Fact]
    public void Quit_with_a_ready_ad_shows_it_first_and_quits_when_it_closes()
    {
        using var game = StartInScene("Menu");
        var ads = new FakeInterstitials(ready: true);
        game.Platform.Interstitials = ads;

        GameEventBus.Dispatch(Events.GAMEQUIT);
        Assert.False(game.App.QuitRequested);

        // Throws if the ad was never shown, since PendingClose would still be null; the quit
        // itself waits for this callback.
        ads.PendingClose!();
        Assert.True(game.App.QuitRequested);
    }

    [Fact]
    public void Rate_opens_the_store_page_of_the_app()
    {
        using var game = StartInScene("Menu");
        // Set after GameLogic was created and still found in the address, so the id is read when
        // the event arrives.
        game.Platform.Settings.AndroidPackageId = "com.example.app";

        GameEventBus.Dispatch(Events.GAMERATE);

        Assert.Equal(["https://play.google.com/store/apps/details?id=com.example.app"], game.App.OpenedUrls);
    }

    [Theory]
    [InlineData(3, false, 3)]
    [InlineData(4, true, 0)]
    [InlineData(9, true, 0)]
    public void Rate_us_is_due_after_more_than_three_missions_and_restarts_the_count(int played, bool due, int after)
    {
        using var game = StartInScene("Menu");
        var logic = GameLogic.Instance;
        logic.playTimes = played;

        // Reading the property has a side effect: a true answer sets playTimes back to 0. Three
        // missions give false and keep the 3; four give true and leave 0, so a second read would
        // give false.
        Assert.Equal(due, logic.IsShowRateUs);
        Assert.Equal(after, logic.playTimes);
    }
}
