/*
 * Checks that DesktopControls turns keys and the right mouse button into the virtual buttons the
 * game reads. Each test puts the game in play, steps once so the component starts, holds an input
 * down and looks for the button over the next frames.
 */
using Marksman.Engine;

namespace Marksman.Game.Tests.mission;

public class DesktopControlsTests
{
    [Theory]
    [InlineData(Key.Space, "Fire1")]
    [InlineData(Key.Z, "Aim")]
    [InlineData(Key.Q, "Switch")]
    public void A_key_press_presses_its_virtual_button_for_exactly_one_frame(Key key, string button)
    {
        using var world = TestWorld.New();
        GameValue.staus = GameStatu.InGame;
        new GameObject("controls", world).AddComponent<DesktopControls>();
        world.Step(1 / 60f);

        world.Input.SetKey(key, true);
        // The key stays down for five frames, so a count of one shows that holding it does not
        // repeat the press.
        int framesSeen = 0;
        for (int i = 0; i < 5; i++)
        {
            world.Step(1 / 60f);
            if (world.Input.GetButtonDown(button)) framesSeen++;
        }
        Assert.Equal(1, framesSeen);
    }

    [Fact]
    public void The_right_mouse_button_raises_the_scope()
    {
        using var world = TestWorld.New();
        GameValue.staus = GameStatu.InGame;
        new GameObject("controls", world).AddComponent<DesktopControls>();
        world.Step(1 / 60f);
        world.Input.SetSecondaryButton(true);
        // The frame in which the button appears is left open; any of the three will do.
        bool seen = false;
        for (int i = 0; i < 3; i++) { world.Step(1 / 60f); seen |= world.Input.GetButtonDown("Aim"); }
        Assert.True(seen);
    }
}
