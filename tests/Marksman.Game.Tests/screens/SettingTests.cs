using Marksman.Game.Tests.Menu;

namespace Marksman.Game.Tests.Screens;

public class SettingTests
{
    static (MenuGame game, Setting setting) OpenSettings()
    {
        var game = new MenuGame();
        game.StartToMenu();
        Assert.True(game.Click(game.Object("SettingsButton")));
        return (game, game.World.FindObjectOfType<Setting>()!);
    }

    static (bool on, bool off) Pictures(Setting s) =>
        (s._setSound!.Transform.GetChild(0).GameObject.ActiveSelf, s._setSound.Transform.GetChild(1).GameObject.ActiveSelf);

    [Fact]
    public void A_fresh_install_has_sound_on_and_two_presses_come_back_to_on()
    {
        var (game, setting) = OpenSettings();
        using var _ = game;
        Assert.Equal((true, false), Pictures(setting));

        game.Click(setting._setSound!);
        Assert.Equal(0, game.Store.GetInt("IsMusicOn", -1));
        Assert.Equal(0f, game.World.Audio.MasterVolume);
        // Right after the press both pictures show, the "off" one on top.
        Assert.Equal((true, true), Pictures(setting));

        game.Click(setting._setSound!);
        Assert.Equal(1, game.Store.GetInt("IsMusicOn", -1));
        Assert.Equal(1f, game.World.Audio.MasterVolume);
        Assert.Equal((true, false), Pictures(setting));
    }

    [Fact]
    public void After_switching_off_reopening_the_panel_shows_only_the_off_picture()
    {
        var (game, setting) = OpenSettings();
        using var _ = game;

        game.Click(setting._setSound!);
        game.Click(game.Object("Button_Close"));
        Assert.False(setting.GameObject.ActiveSelf);
        game.Click(game.Object("SettingsButton"));

        Assert.Equal((false, true), Pictures(setting));
    }

    [Fact]
    public void More_games_opens_the_studio_games_panel_through_the_menu_and_closes_the_panel()
    {
        var (game, setting) = OpenSettings();
        using var _ = game;

        game.Click(game.Object("Button_MoreGame"));

        Assert.True(game.Object("MoreGamesPanel").ActiveSelf);
        Assert.False(setting.GameObject.ActiveSelf);
        // The panel's own button goes on to the store's page of the studio's games.
        game.Click(game.Object("MoreGameBtn"));
        Assert.Equal(game.Platform.Settings.MoreGamesAddress, game.App.OpenedUrls[^1]);
    }

    [Fact]
    public void More_games_outside_the_menu_does_nothing_and_quit_quits()
    {
        using var game = new TestGameWithPanel();
        var setting = game.Setting;

        setting.OnClickMoreGame();
        Assert.True(setting.GameObject.ActiveSelf);
        Assert.Empty(game.App.OpenedUrls);

        setting.OnClickLeaveGame();
        Assert.True(game.App.QuitRequested);
    }

    /// <summary>A settings panel on its own, with no menu scene around it.</summary>
    sealed class TestGameWithPanel : IDisposable
    {
        readonly Core.TestGame game = new();
        public HostApplication App => game.App;
        public Setting Setting { get; }

        public TestGameWithPanel()
        {
            var canvas = MenuUi.Canvas(game.World, "Canvas", 0);
            Setting = MenuPanels.Settings(canvas);
            Setting.GameObject.SetActive(true);
            game.Step();
        }

        public void Dispose() => game.Dispose();
    }
}
