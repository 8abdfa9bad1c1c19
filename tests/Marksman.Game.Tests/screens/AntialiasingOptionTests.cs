/*
 * Tests the antialiasing choice from both ends. Clicking the arrows on the options page must
 * change the shown text, the world's render setting and the stored string together. In the other
 * direction, a stored string must become a render mode when the options are applied to a world.
 * The first test drives a whole menu game, while the second needs only a bare world with an
 * in-memory store.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Menu;

namespace Marksman.Game.Tests.Screens;

public class AntialiasingOptionTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it.
    /// </summary>
    static (MenuGame game, GameObject row) OpenOptions()
    {
        var game = new MenuGame();
        game.StartToMenu();
        Assert.True(game.Click(game.Object("SettingsButton")));
        Assert.True(game.Click(game.Object("Button_Options")));
        return (game, game.Object("Antialiasing"));
    }

    static string Shown(GameObject row) => row.Transform.Find("Value")!.GameObject.GetComponent<UiText>()!.Text;

    [Fact]
    public void Each_arrow_press_steps_the_choice_stores_it_and_hands_it_to_the_window_at_once()
    {
        var (game, row) = OpenOptions();
        using var _ = game;
        Assert.Equal("Auto", Shown(row));
        Assert.Equal(Antialiasing.Auto, game.World.Render.Antialiasing);

        var next = row.Transform.Find("Next")!.GameObject;
        // Four presses from Auto go once round the ring and end on Auto, so the single Previous
        // press afterwards has to wrap back to 4x.
        string[] expected = ["Off", "2x", "4x", "Auto"];
        Antialiasing[] modes = [Antialiasing.Off, Antialiasing.X2, Antialiasing.X4, Antialiasing.Auto];
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(game.Click(next));
            Assert.Equal(expected[i], Shown(row));
            Assert.Equal(modes[i], game.World.Render.Antialiasing);
            Assert.Equal(modes[i].ToString(), game.Store.GetString(DesktopOptions.AntialiasingKey));
        }
        Assert.True(game.Click(row.Transform.Find("Previous")!.GameObject));
        Assert.Equal("4x", Shown(row));
    }

    /// <summary>
    /// Enum.TryParse would take "2" as a numeric value, so that row holds the reader to names, and
    /// "x4" holds it to exact case.
    /// </summary>
    [Theory]
    [InlineData("X2", Antialiasing.X2)]
    [InlineData("Off", Antialiasing.Off)]
    [InlineData("2", Antialiasing.Auto)]
    [InlineData("x4", Antialiasing.Auto)]
    [InlineData("", Antialiasing.Auto)]
    public void The_stored_text_is_read_back_and_anything_unknown_means_auto(string stored, Antialiasing expected)
    {
        using var world = TestWorld.New(1);
        world.Store = KeyValueStore.InMemory();
        world.Store.SetString(DesktopOptions.AntialiasingKey, stored);

        DesktopOptions.ApplyToWindow(world);

        Assert.Equal(expected, world.Render.Antialiasing);
    }
}
