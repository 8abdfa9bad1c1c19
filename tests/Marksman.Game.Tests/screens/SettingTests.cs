/*
 * Tests the settings panel: the sound switch with its two pictures, the volume slider on the
 * options page, and the buttons for more games and for leaving. Most tests open the panel by
 * clicking through a menu game, then compare the pictures, the key-value store and the master
 * volume. Passing one in-memory store to two games in turn stands for two runs of the program. The
 * last test uses a panel with no menu around it.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Menu;

namespace Marksman.Game.Tests.Screens;

public class SettingTests
{
    /// <summary>
    /// Pass a store to prepare its contents or share it with a later game. The caller must dispose
    /// the returned game.
    /// </summary>
    static (MenuGame game, Setting setting) OpenSettings(KeyValueStore? store = null)
    {
        var game = new MenuGame(store);
        game.StartToMenu();
        Assert.True(game.Click(game.Object("SettingsButton")));
        return (game, game.World.FindObjectOfType<Setting>()!);
    }

    /// <summary>
    /// Child 0 is the "on" picture and child 1 the "off" one. These are active flags only;
    /// DrawnSpeakers tells what reaches the screen.
    /// </summary>
    static (bool on, bool off) Pictures(Setting s) =>
        (s._setSound!.Transform.GetChild(0).GameObject.ActiveSelf, s._setSound.Transform.GetChild(1).GameObject.ActiveSelf);

    [Fact]
    public void A_fresh_install_has_sound_on_and_two_presses_come_back_to_on()
    {
        var (game, setting) = OpenSettings();
        using var _ = game;
        Assert.Equal((true, false), Pictures(setting));

        game.Click(setting._setSound!);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, game.Store.GetInt("IsMusicOn", -1));
        Assert.Equal(0f, game.World.Audio.MasterVolume);
        // Right after the press both pictures show, the "off" one on top; only it is drawn.
        Assert.Equal((true, true), Pictures(setting));
        Assert.Equal([MenuArt.Speaker(false)], DrawnSpeakers(game));

        game.Click(setting._setSound!);
        Assert.Equal(1, game.Store.GetInt("IsMusicOn", -1));
        Assert.Equal(1f, game.World.Audio.MasterVolume);
        Assert.Equal((true, false), Pictures(setting));
        Assert.Equal([MenuArt.Speaker(true)], DrawnSpeakers(game));
    }

    /// <summary>
    /// Reads the canvas's draw commands and keeps the speaker sprites, so a picture that is active
    /// but not drawn does not appear in the list.
    /// </summary>
    static List<Sprite?> DrawnSpeakers(MenuGame game)
    {
        var commands = new List<UiDrawCommand>();
        game.World.Ui.CollectDrawCommands(commands);
        return [.. commands.Where(c => c.Sprite == MenuArt.Speaker(true) || c.Sprite == MenuArt.Speaker(false)).Select(c => c.Sprite)];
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

        // Reopening brings the flags into line with the stored switch; right after the press they
        // were both true.
        Assert.Equal((false, true), Pictures(setting));
    }

    [Fact]
    public void The_volume_slider_scales_every_sound_and_the_sound_switch_still_silences_them()
    {
        var store = KeyValueStore.InMemory();
        var (game, setting) = OpenSettings(store);
        using (game)
        {
            game.Click(game.Object("Button_Options"));
            var row = game.Object("SoundVolume");
            var slider = row.GetComponentInChildren<UiSlider>()!;
            Assert.Equal("100%", Value(row));
            // Remembers how many sounds were already played, so that only those caused by the
            // slider are examined below.
            int heard = game.World.Audio.History.Count;

            // Half of the maximum is used instead of a fixed number, so the test does not depend
            // on the slider's range.
            slider.Value = slider.MaxValue / 2;
            game.Step();

            Assert.Equal(0.5f, store.GetFloat(DesktopOptions.SoundVolumeKey, -1));
            Assert.Equal("50%", Value(row));
            Assert.Equal(0.5f, game.World.Audio.MasterVolume);
            // The slider ticks at the volume chosen, so the player hears it.
            var tick = Assert.Single(game.World.Audio.History.Skip(heard));
            Assert.Equal(0.5f, game.World.Audio.GainOf(tick));

            // The close button is looked up inside the options panel because the settings panel
            // has a button of the same name.
            game.Click(game.Object("OptionsPanel").GetComponentsInChildren<UiButton>().First(b => b.GameObject.Name == "Button_Close").GameObject);
            game.Click(setting._setSound!);
            Assert.Equal(0f, game.World.Audio.MasterVolume);
            game.Click(setting._setSound!);
            // Switching off silences the master volume without losing the slider's choice: it goes
            // from 0.5 to 0 and back to 0.5, not to 1.
            Assert.Equal(0.5f, game.World.Audio.MasterVolume);
        }

        // The next run starts at the stored volume.
        using var next = new MenuGame(store);
        // Set to a different value first, so that 0.5 afterwards can only come from the start of
        // the new run.
        next.World.Audio.MasterVolume = 1f;
        next.StartToMenu();
        Assert.Equal(0.5f, next.World.Audio.MasterVolume);
    }

    /// <summary>
    /// The stored volume is held between 0 and 1, so 3 becomes 1 and -2 becomes 0. NaN falls back
    /// to full volume, and a switch at 0 wins over the volume.
    /// </summary>
    [Theory]
    [InlineData(1, 0.7f, 0.7f)]
    [InlineData(0, 0.7f, 0f)]
    [InlineData(1, 3f, 1f)]
    [InlineData(1, -2f, 0f)]
    [InlineData(1, float.NaN, 1f)]
    public void A_run_starts_with_the_stored_switch_and_volume(int soundOn, float volume, float expected)
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("IsMusicOn", soundOn);
        store.SetFloat(DesktopOptions.SoundVolumeKey, volume);
        using var game = new MenuGame(store);
        // No row expects 0.3, so a start that left the volume untouched would fail in each case.
        game.World.Audio.MasterVolume = 0.3f;

        game.World.Scenes.LoadImmediately(MenuScenes.Start);
        game.Step(2);

        Assert.Equal(expected, game.World.Audio.MasterVolume);
    }

    /// <summary>
    /// Picks the text by its object's name, as a row can hold other texts; it throws if there is
    /// none.
    /// </summary>
    static string Value(GameObject row) => row.GetComponentsInChildren<UiText>().First(t => t.GameObject.Name == "Value").Text;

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
        // Looks at the last address opened, which is the one this click caused.
        Assert.Equal(game.Platform.Settings.MoreGamesAddress, game.App.OpenedUrls[^1]);
    }

    [Fact]
    public void More_games_outside_the_menu_does_nothing_and_quit_quits()
    {
        using var game = new TestGameWithPanel();
        var setting = game.Setting;

        // With no menu to show the games panel, the click must leave the settings open and open no
        // address.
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
            // One frame runs before the test gets the panel, so its click methods are not called
            // on a panel that has never been stepped.
            game.Step();
        }

        public void Dispose() => game.Dispose();
    }
}
