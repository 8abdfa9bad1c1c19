/*
 * Checks how the view turns input into angles, along with sensitivity, the pitch limit, pausing,
 * sway and recoil. Input moves a target angle, held in the temp fields, and the applied angle
 * follows over later frames, so the turning tests clear the input and step on before comparing.
 * Sway strength and recoil are values of their own that fade frame by frame.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game.Tests.Mission;

public sealed class FPSControllerTests
{
    static FPSController View(MissionTestGame game)
    {
        var view = game.Add<FPSController>("View");
        game.Step();
        return view;
    }

    /// <summary>
    /// Reads the pitch from the direction the view really faces, not from its fields. With a
    /// forward vector of unit length, a Y of 0.866 gives 60 degrees.
    /// </summary>
    static float Pitch(FPSController view)
    {
        var forward = view.Transform.Forward;
        return MathF.Asin(forward.Y) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void Sensitivity_slider_sets_both_axes_labels_and_is_remembered()
    {
        using var game = new MissionTestGame();
        var slider = new GameObject("Sensitivity", true, game.World).AddComponent<UiSlider>();
        // The range is set first so that 3 fits in it; the listener added below carries a slider
        // change to the view.
        slider.MaxValue = 10;
        var label = new GameObject("Text", true, game.World);
        label.Transform.SetParent(slider.Transform, false);
        label.AddComponent<UiText>();
        var view = game.Add<FPSController>("View");
        view.XSlider = slider;
        slider.OnValueChanged.AddListener(_ => view.SliderChange());
        game.Step();

        slider.Value = 3;

        Assert.Equal((3f, 3f), (view.sensitivityX, view.sensitivityY));
        Assert.Equal("60", label.GetComponent<UiText>()!.Text);
        Assert.Equal(3f, game.Store.GetFloat("sensitivity", 0));
    }

    [Fact]
    public void Aim_input_turns_the_view_and_pitch_stops_at_sixty_degrees()
    {
        using var game = new MissionTestGame();
        var view = View(game);

        // Ten frames at 3 degrees each give 30, and the 60 idle frames let the applied angle catch
        // up.
        view.mouseDirection = new Vector2(1, 0);
        game.Step(10);
        view.mouseDirection = Vector2.Zero;
        game.Step(60);
        Assert.Equal(30f, view.rotationX, 2);
        Assert.True(view.Transform.Forward.X > 0.45f, "yaw to the right turns the view toward +X");

        // At the same rate this input would add up to 900 degrees, so the limit has to stop the
        // target at exactly 60.
        view.mouseDirection = new Vector2(0, 10);
        game.Step(30);
        view.mouseDirection = Vector2.Zero;
        game.Step(120);
        Assert.Equal(60f, view.rotationYtemp);
        Assert.Equal(60f, Pitch(view), 1);
    }

    [Fact]
    public void Paused_view_keeps_the_input_and_catches_up_on_resume()
    {
        using var game = new MissionTestGame();
        var view = View(game);
        game.World.Time.TimeScale = 0;

        view.mouseDirection = new Vector2(1, 0);
        game.Step(20);
        view.mouseDirection = Vector2.Zero;
        game.Step(10);
        // Twenty frames moved the target to 60 while the applied angle stayed at 0, because time
        // stands still.
        Assert.Equal(60f, view.rotationXtemp, 2);
        Assert.Equal(0f, view.rotationX);

        game.World.Time.TimeScale = 1;
        game.Step(90);
        Assert.Equal(60f, view.rotationX, 2);
    }

    [Fact]
    public void Holding_the_breath_fades_the_sway()
    {
        using var game = new MissionTestGame();
        var view = View(game);
        view.Noise = true;
        game.Step(30);

        // The argument 0 is the level the sway strength moves to, and it gets 60 frames to come
        // near it.
        view.Holdbreath(0);
        game.Step(60);

        Assert.True(view.breathHolderVal < 0.01f);
    }

    [Fact]
    public void The_kick_of_a_shot_decays_a_twentieth_per_frame()
    {
        using var game = new MissionTestGame();
        var view = View(game);
        view.Stun(10);
        game.Step();
        // 10 × 0.95 = 9.5 after one frame; 200 more leave about 0.0003.
        Assert.Equal(9.5f, view.stunY, 3);
        game.Step(200);
        Assert.True(view.stunY < 0.01f);
    }
}
