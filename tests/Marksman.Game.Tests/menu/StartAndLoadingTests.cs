/*
 * Covers the steps between scenes: the lobby that leads to the menu, the overlay that hides a
 * mission load, the loading scene that opens the scene named in GameValue, and the start backdrop.
 * Timing tests run the world to just before and just after the expected moment. Where only one
 * component matters, a bare TestGame is used in place of the full set of menu scenes.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Menu;

public class StartAndLoadingTests
{
    [Fact]
    public void A_lobby_set_to_none_raises_nothing_and_leaves_the_menu_ads_flag()
    {
        using var game = new TestGame();
        GameLogic.Instance.IsShowMenuAds = true;
        // The event is chosen before the first frame runs, so the lobby never acts on another
        // value.
        new GameObject("Lobby", game.World).AddComponent<LoadLobby>().eventID = Events.NONE;

        game.World.RunFor(1);
        game.Step();

        Assert.Equal("", game.World.Scenes.ActiveSceneName);
        Assert.True(GameLogic.Instance.IsShowMenuAds);
    }

    [Fact]
    public void The_start_scene_aims_for_the_platform_frame_rate()
    {
        using var game = new MenuGame();
        game.World.Scenes.LoadImmediately(MenuScenes.Start);

        Assert.Equal(-1, game.World.Time.TargetFrameRate);
    }

    /// <summary>
    /// The switch comes at the later of 7.5 s and the load time plus 2.5 s. At 60 frames a second,
    /// 60 frames are 1 s and 1 + 2.5 = 3.5, so 7.5 holds; 360 frames are 6 s and give 8.5.
    /// </summary>
    [Theory]
    [InlineData(60, 7.5f)]
    [InlineData(360, 8.5f)]
    public void The_overlay_switches_after_seven_and_a_half_seconds_or_two_and_a_half_after_a_slow_load(int framesToLoad, float switchAt)
    {
        using var game = new TestGame();
        game.World.Scenes.BackgroundLoadFrames = framesToLoad;
        var canvas = MenuUi.Canvas(game.World, "Canvas", 0);
        var loading = MenuPanels.Loading(canvas);
        loading.GameObject.SetActive(true);
        var marker = loading._image_SliderContent!.RectTransform;

        loading.StartTask(loading.LoadScene("changjing0"));
        Assert.Equal(0, marker.AnchoredPosition.X);
        game.World.RunFor(0.5f);
        Assert.InRange(marker.AnchoredPosition.X, 1, loading._bulletWidth * 0.9f);

        // Half a second has already run, so this stops 0.05 s before the switch: the marker has
        // reached its full width but no scene is active yet. The last 0.1 s goes 0.05 s past it.
        game.World.RunFor(switchAt - 0.55f);
        Assert.Equal("", game.World.Scenes.ActiveSceneName);
        Assert.Equal(loading._bulletWidth, marker.AnchoredPosition.X);
        game.World.RunFor(0.1f);
        Assert.Equal("changjing0", game.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_loading_scene_loads_the_named_scene_and_falls_back_to_the_menu_for_an_unknown_one()
    {
        using var log = Log.Capture();
        using var game = new MenuGame();
        game.World.Scenes.Register("changjing2", _ => { });

        // Has to be set before the loading scene starts, as that scene takes its target from here.
        GameValue.s_CurrentSceneName = "changjing2";
        game.World.Scenes.LoadImmediately(MenuScenes.Loading);
        game.World.WaitFor("the loading scene to open changjing2", () => game.World.Scenes.ActiveSceneName == "changjing2", seconds: 2);

        GameValue.s_CurrentSceneName = "nowhere";
        game.World.Scenes.LoadImmediately(MenuScenes.Loading);
        game.World.WaitFor("the loading scene to fall back to the menu", () => game.World.Scenes.ActiveSceneName == MenuScenes.Menu, seconds: 2);
        Assert.Contains("Loading: the scene 'nowhere' cannot be loaded; going to 'Menu' instead.", log.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_start_backdrop_switches_between_its_two_pictures_and_shows_the_logo_only_when_on()
    {
        using var game = new MenuGame();
        game.World.Scenes.LoadImmediately(MenuScenes.Start);
        game.Step();
        var back = RunBackGround.instance!;
        var picture = back._backRawImage!;

        Assert.Same(back._onStateTexture, picture.Sprite);
        Assert.True(back.logoImage!.ActiveSelf);
        back.IsOn(false);
        Assert.Same(back._offStateTexture, picture.Sprite);
        Assert.False(back.logoImage.ActiveSelf);
        // The off state dims the picture to a dark grey, 90/255 in each channel, and switching on
        // again must bring back the colour kept in oldColor.
        Assert.Equal(new Color(0.3529412f, 0.3529412f, 0.3529412f, 1f), picture.Color);
        back.IsOn(true);
        Assert.Equal(back.oldColor, picture.Color);
    }
}
