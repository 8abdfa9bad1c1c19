/*
 * Tests that the full-screen switch, the window's own toggle, the stored number and the caption on
 * the options page agree. One test clicks through a running menu, and the other applies a stored
 * number to a bare world, as a new run would.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Menu;

namespace Marksman.Game.Tests.Screens;

public class FullscreenOptionTests
{
    static string Caption(GameObject row) => row.Transform.Find("Switch/Text")!.GameObject.GetComponent<UiText>()!.Text;

    [Fact]
    public void The_switch_asks_the_window_for_full_screen_and_keeps_it_and_the_window_key_shows_on_the_page()
    {
        using var game = new MenuGame();
        DesktopOptions.ApplyToWindow(game.World);
        game.StartToMenu();
        Assert.True(game.Click(game.Object("SettingsButton")));
        Assert.True(game.Click(game.Object("Button_Options")));
        var row = game.Object("Fullscreen");
        Assert.Equal("Off", Caption(row));

        Assert.True(game.Click(row.Transform.Find("Switch")!.GameObject));
        Assert.True(game.World.Screen.FullScreen);
        Assert.Equal(1, game.Store.GetInt(DesktopOptions.FullscreenKey));
        Assert.Equal("On", Caption(row));

        // F11 in the window flips the mode itself; the store and the page follow.
        game.World.Screen.Toggle();
        // The fallback of 1 makes a missing key fail here, so a passing test proves that 0 was
        // written.
        Assert.Equal(0, game.Store.GetInt(DesktopOptions.FullscreenKey, 1));
        // The caption is read only after the page has been closed and opened again.
        Assert.True(game.Click(game.Object("OptionsPanel").Transform.Find("Panel/Button_Close")!.GameObject));
        Assert.True(game.Click(game.Object("Button_Options")));
        Assert.Equal("Off", Caption(row));
    }

    /// <summary>
    /// Only 1 means full screen; another non-zero number such as 7 opens windowed.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, false)]
    public void The_next_run_opens_as_the_last_one_left(int stored, bool fullScreen)
    {
        using var world = TestWorld.New(1);
        world.Store = KeyValueStore.InMemory();
        world.Store.SetInt(DesktopOptions.FullscreenKey, stored);

        DesktopOptions.ApplyToWindow(world);

        Assert.Equal(fullScreen, world.Screen.FullScreen);
    }
}
