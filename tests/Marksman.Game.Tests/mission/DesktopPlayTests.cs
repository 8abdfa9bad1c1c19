/*
 * Drives whole missions and the menu through simulated keys, mouse buttons and wheel, then reads
 * panels, gun, scope slider and view angles. DesktopPlayTests covers panels, zoom and breath;
 * MouseAimTests covers steadiness, turning aim angles into pixels through the field of view.
 * Missions are first stepped for some frames to get going, and input needs further frames before
 * its effect can be read. Each test disposes its mission or menu game, also where ScopedAtFullZoom
 * built it.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Menu;
using Marksman.Game.Tests.Scenarios;

namespace Marksman.Game.Tests.mission;

/// <summary>
/// The desktop's keys and wheel in a real mission and the real menu: the back key closes the
/// topmost panel and nothing else, panels stop play behind them, the wheel steps the zoom.
/// </summary>
public class DesktopPlayTests
{
    /// <summary>
    /// Two frames are stepped so that the press can pass through the controls to the code that
    /// reacts before the caller asserts. It has to work while the game is paused too, as closing
    /// the pause panel relies on it.
    /// </summary>
    static void Tap(World world, Key key)
    {
        world.Input.TapKey(key);
        world.Step(1 / 60f);
        world.Step(1 / 60f);
    }

    /// <summary>
    /// Finds hidden objects as well, which the tests need for closed panels, and takes the first of
    /// that name. It throws if there is none.
    /// </summary>
    static GameObject Node(World world, string name) => world.AllObjects().First(o => o.Name == name);

    [Fact]
    public void Escape_pauses_and_resumes_and_main_menu_asks_first_with_escape_meaning_stay()
    {
        using var mission = new RealMission(1, 1, piloted: false);
        var world = mission.World;
        mission.Game.Step(30);
        var pause = Node(world, "PausePanel");
        var leave = Node(world, "LeaveMission");

        Tap(world, Key.Escape);
        Assert.True(pause.ActiveInHierarchy);
        Assert.Equal(GameStatu.Paused, GameValue.staus);

        Assert.True(world.Ui.Click(pause.Transform.Find("Menu")!.GameObject));
        mission.Game.Step(2);
        Assert.True(leave.ActiveInHierarchy);
        // The mission scene is still active, so the Menu button has asked but not yet left.
        Assert.Equal(MissionScenes.Names[0], world.Scenes.ActiveSceneName);

        // One Escape closes one layer: first the question, with the pause panel left up, then the
        // pause panel, which puts the game back in play.
        Tap(world, Key.Escape);
        Assert.False(leave.ActiveInHierarchy);
        Assert.True(pause.ActiveInHierarchy);

        Tap(world, Key.Escape);
        Assert.False(pause.ActiveInHierarchy);
        Assert.Equal(GameStatu.InGame, GameValue.staus);
    }

    [Fact]
    public void While_the_continue_offer_shows_space_does_not_fire_and_escape_opens_nothing()
    {
        using var mission = new RealMission(1, 1, piloted: false);
        var world = mission.World;
        mission.Game.Step(90);
        var gun = mission.Parts.Player.Guns.CurrentGun!;
        var offer = Node(world, "ContinuePanel");

        // Shown as the clock shows it: brought in from where it is parked.
        var parked = offer.RectTransform!.AnchoredPosition;
        // Position matters here: the end of the test returns the offer to its parked spot but
        // leaves it active, and that alone frees the keys.
        offer.SetActive(true);
        offer.RectTransform.AnchoredPosition = System.Numerics.Vector2.Zero;
        // Taken as a baseline, since what counts is the change: none while the offer shows, then
        // exactly one for one tap.
        int shots = gun.ShotsFired;
        Tap(world, Key.Space);
        mission.Game.Step(30);
        Tap(world, Key.Escape);
        Assert.Equal(shots, gun.ShotsFired);
        Assert.False(Node(world, "PausePanel").ActiveInHierarchy);

        // With the offer gone, the same keys play again.
        offer.RectTransform.AnchoredPosition = parked;
        Tap(world, Key.Space);
        Assert.Equal(shots + 1, gun.ShotsFired);
    }

    [Fact]
    public void A_wheel_notch_moves_the_zoom_slider_one_step_and_narrows_the_view()
    {
        using var mission = new RealMission(1, 1, piloted: false);
        var world = mission.World;
        mission.Game.Step(30);
        var gun = mission.Parts.Player.Guns.CurrentGun!;
        var slider = FPSSniperScreen.Instance!.ScreenSlider!;

        // Rolling forward with the scope down raises it.
        world.Input.AddWheel(1);
        mission.Game.Step(3);
        Assert.True(gun.Zooming);
        Assert.True(slider.GameObject.ActiveInHierarchy);
        // The first notch went into raising the scope, so these values are the starting point for
        // the next one.
        float before = slider.NormalizedValue, fov = gun.currentFOV;

        world.Input.AddWheel(1);
        mission.Game.Step(2);
        // Zoom levels are spread evenly over the slider's 0 to 1, so five levels would lie 0.25
        // apart. The list needs at least two levels, and the slider needs room for one more step.
        float step = 1f / (gun.ZoomFOVLists.Count - 1);
        Assert.Equal(before + step, slider.NormalizedValue, 3);
        Assert.True(gun.currentFOV < fov, $"the view should narrow: {gun.currentFOV} from {fov}");

        world.Input.AddWheel(-1);
        mission.Game.Step(2);
        Assert.Equal(before, slider.NormalizedValue, 3);
    }

    [Fact]
    public void Held_breath_runs_out_then_must_come_back_in_full()
    {
        using var mission = new RealMission(1, 1, piloted: false);
        var world = mission.World;
        mission.Game.Step(30);
        var controls = world.FindObjectOfType<DesktopControls>()!;
        Tap(world, Key.Z);
        mission.Game.Step(10);

        world.Input.SetKey(Key.LeftShift, true);
        mission.Game.Step(2);
        Assert.True(controls.HoldingBreath);
        // The 0.2 seconds beyond the limit make sure the breath has run out although the key is
        // still down.
        world.RunFor(controls.breathHoldSeconds + 0.2f, 1 / 60f);
        Assert.False(controls.HoldingBreath);
        // Still holding the key, but out of breath until it is back in full.
        world.Input.SetKey(Key.LeftShift, false);
        mission.Game.Step(2);
        world.Input.SetKey(Key.LeftShift, true);
        // Half the recovery time is too short; the 0.6 that follows brings the total to 1.1 of it.
        // The key stays down throughout, so the breath is held again without a new press.
        world.RunFor(controls.breathRecoverSeconds * 0.5f, 1 / 60f);
        Assert.False(controls.HoldingBreath);
        world.RunFor(controls.breathRecoverSeconds * 0.6f, 1 / 60f);
        Assert.True(controls.HoldingBreath);
    }

    [Fact]
    public void In_the_menu_escape_closes_the_topmost_panel_and_only_asks_to_leave_when_none_is_open()
    {
        using var game = new MenuGame();
        game.StartToMenu();
        var world = game.World;
        var settings = game.Object("SettingsPanel");
        var options = game.Object("OptionsPanel");
        var leave = game.Object("LeaveGamePanel");

        // Settings is opened directly and options by its button, which stacks two panels and lets
        // the order of closing be seen.
        settings.SetActive(true);
        Assert.True(game.Click(game.Object("Button_Options")));
        Assert.True(options.ActiveInHierarchy);

        Tap(world, Key.Escape);
        Assert.False(options.ActiveInHierarchy);
        Assert.True(settings.ActiveInHierarchy);
        Assert.False(leave.ActiveInHierarchy);

        Tap(world, Key.Escape);
        Assert.False(settings.ActiveInHierarchy);
        Assert.False(leave.ActiveInHierarchy);

        // With both panels closed the same key opens the question about leaving, and one more
        // press takes it away.
        Tap(world, Key.Escape);
        Assert.True(leave.ActiveInHierarchy);
        Tap(world, Key.Escape);
        Assert.False(leave.ActiveInHierarchy);
    }
}

/// <summary>How the scope feels under a mouse, measured in pixels of a 720-pixel-high view.</summary>
public class MouseAimTests
{
    const float Frame = 1 / 60f;

    /// <summary>
    /// The caller must dispose the mission it gets back. The scope is raised before the slider goes
    /// to its top, and the zoom then gets 1.5 seconds, or 90 frames, to settle.
    /// </summary>
    static (RealMission mission, FPSController view, Gun gun) ScopedAtFullZoom()
    {
        var mission = new RealMission(1, 1, piloted: false);
        var world = mission.World;
        mission.Game.Step(30);
        var view = mission.Parts.Player.View;
        view.mouseAim = true;
        var gun = mission.Parts.Player.Guns.CurrentGun!;
        world.Input.TapButton("Aim");
        mission.Game.Step(2);
        FPSSniperScreen.Instance!.ScreenSlider!.Value = 1;
        // Let the view narrow all the way.
        world.RunFor(1.5f, Frame);
        return (mission, view, gun);
    }

    /// <summary>
    /// At a field of view of 10 degrees, one degree covers 72 pixels. Read it once the zoom has
    /// settled, as the factor changes with the view.
    /// </summary>
    static float PixelsPerDegree(FPSController view) => 720f / view.FPSCamera!.FieldOfView;

    [Fact]
    public void The_view_stops_the_frame_the_mouse_stops()
    {
        using var mission = new RealMission(1, 1, piloted: false);
        mission.Game.Step(30);
        var view = mission.Parts.Player.View;
        view.mouseAim = true;
        // One frame of a drag on the aim pad, then the mouse rests.
        mission.World.Input.SetAxis("AimHorizontal", 40);
        mission.Game.Step(1);
        mission.World.Input.SetAxis("AimHorizontal", 0);
        // Two frames are allowed for the drag to arrive; the 30 after them may not move the view.
        mission.Game.Step(2);
        float settled = view.AppliedAim.X;
        mission.Game.Step(30);
        // Guards against a pass in which the drag did nothing and the view was at rest from the
        // start.
        Assert.True(settled > 1f, $"the drag should have turned the view: {settled}");
        Assert.Equal(settled, view.AppliedAim.X, 4);
    }

    [Fact]
    public void At_full_zoom_the_sway_stays_inside_a_chest_and_held_breath_stills_it()
    {
        var (mission, view, _) = ScopedAtFullZoom();
        using var _m = mission;
        float px = PixelsPerDegree(view);
        // Steps the game, tracks the extremes of the aim and returns the wider of the two ranges
        // in pixels. Starting from opposite float limits lets the first sample set both ends, so
        // at least one frame is needed. A range of 0.05 degrees at 72 pixels per degree gives 3.6.
        float Spread(float seconds)
        {
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                mission.Game.Step(1);
                var a = view.AppliedAim;
                minX = MathF.Min(minX, a.X); maxX = MathF.Max(maxX, a.X);
                minY = MathF.Min(minY, a.Y); maxY = MathF.Max(maxY, a.Y);
            }
            return MathF.Max(maxX - minX, maxY - minY) * px;
        }

        float free = Spread(8);
        // The lower bound fails if the sway vanishes altogether, the upper one if it grows too
        // wide to keep a chest in aim.
        Assert.True(free is > 0.5f and < 8f, $"sway at full zoom: {free:0.0} px across (a chest is 12 px wide)");

        mission.World.Input.SetKey(Key.LeftShift, true);
        // A second passes for the sway to fade before it is measured. The breath has to last
        // through this and the two measured seconds.
        mission.Game.Step(60);
        float held = Spread(2);
        Assert.True(held < 1f, $"held breath: {held:0.00} px across");
    }

    [Fact]
    public void A_shot_kicks_the_scope_and_the_aim_is_back_within_half_a_second()
    {
        var (mission, view, gun) = ScopedAtFullZoom();
        using var _m = mission;
        // The breath is held so that sway does not blur the comparison with the resting aim.
        mission.World.Input.SetKey(Key.LeftShift, true);
        mission.Game.Step(60);
        float px = PixelsPerDegree(view);
        float rest = view.AppliedAim.Y;

        view.Stun(gun.KickPower);
        mission.Game.Step(1);
        // The sign is kept, so the kick has to go toward larger Y; what is left later is taken as
        // an absolute value, as the aim may settle on either side.
        float kick = (view.AppliedAim.Y - rest) * px;
        mission.World.RunFor(0.5f, Frame);
        float left = MathF.Abs(view.AppliedAim.Y - rest) * px;

        Assert.True(kick > 10f, $"a kick should be seen: {kick:0.0} px");
        Assert.True(left < 1f, $"after half a second the aim is {left:0.00} px off");
    }
}
