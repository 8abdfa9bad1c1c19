/*
 * Checks that on-screen controls reach game code as ordinary axes and buttons, in the right frame.
 * MakeControls puts an aiming pad and a fire button on one canvas and adds a Reader, which samples
 * the input in its OnUpdate and tags button edges with the frame number. A step adds one entry to
 * Aim and advances the frame count by one, so the expected lists can be counted from the steps in
 * a test. Taps made by code are covered both between frames and inside a frame call.
 */
using System.Numerics;
using static Marksman.Engine.Tests.Ui.UiFixture;

namespace Marksman.Engine.Tests.Ui;

public class TouchControlTests
{
    /// <summary>Reads the virtual controls in its frame call, as the game's input controller does.</summary>
    sealed class Reader : Component
    {
        public readonly List<(float x, float y)> Aim = [];
        public readonly List<string> Fire = [];
        protected internal override void OnUpdate()
        {
            Aim.Add((Input.GetAxis("AimHorizontal"), Input.GetAxis("AimVertical")));
            if (Input.GetButtonDown("Fire1")) Fire.Add($"down@{Time.FrameCount}");
            if (Input.GetButtonUp("Fire1")) Fire.Add($"up@{Time.FrameCount}");
        }
    }

    /// <summary>
    /// The pad covers x 0 to 900 and the button x 1000 to 1200, so a touch can start on only one of
    /// them. ButtonName has to match the name Reader asks for.
    /// </summary>
    static (World world, Reader reader, GameObject pad, GameObject fire) MakeControls()
    {
        var world = TestWorld.New();
        var canvas = Canvas(world);
        var pad = Node("AimPad", canvas, 0, 0, 900, 720);
        pad.AddComponent<TouchPad>();
        var fire = Node("Fire", canvas, 1000, 500, 200, 200);
        fire.AddComponent<TouchButton>().ButtonName = "Fire1";
        var reader = new GameObject("reader", world).AddComponent<Reader>();
        return (world, reader, pad, fire);
    }

    [Fact]
    public void A_drag_on_the_pad_writes_each_frame_movement_and_zero_at_rest_and_after_release()
    {
        var (world, reader, _, _) = MakeControls();
        using var _w = world;
        Press(world, new Vector2(400, 400));
        MoveTo(world, new Vector2(410, 396));   // right 10, up 4
        MoveTo(world, new Vector2(410, 396));   // resting
        MoveTo(world, new Vector2(1200, 100));  // off the pad: still this pad's pointer
        Release(world, new Vector2(1200, 100));

        // One entry per helper call: press, move, rest, move, release. The y axis is turned round,
        // so going from 396 up to 100 reads as +296, and 1200 - 410 gives 790. An entry is the
        // movement in that frame, not the distance from the press.
        Assert.Equal([(0f, 0f), (10f, 4f), (0f, 0f), (790f, 296f), (0f, 0f)], reader.Aim);
    }

    [Fact]
    public void The_fire_button_is_seen_down_and_up_in_the_frames_it_happens()
    {
        var (world, reader, _, _) = MakeControls();
        using var _w = world;
        Press(world, new Vector2(1100, 600));
        Assert.True(world.Input.GetButton("Fire1"));
        MoveTo(world, new Vector2(1100, 600));
        Release(world, new Vector2(1100, 600));
        // The press is frame 1 and the release frame 3. The held frame between them adds nothing,
        // because only edges are recorded.
        Assert.Equal(["down@1", "up@3"], reader.Fire);
        Assert.False(world.Input.GetButton("Fire1"));
    }

    [Fact]
    public void A_simulated_tap_on_the_button_is_one_frame_down_then_up()
    {
        var (world, reader, _, fire) = MakeControls();
        using var _w = world;
        world.Step(Frame);
        // The click presses and releases in a single call, yet the reader has to see the two edges
        // in separate frames, 2 and 3. If both fell into one frame, game code could miss the hold.
        world.Ui.Click(fire);   // between frames, as the autopilot does
        world.Step(Frame);
        Assert.Equal(["down@2"], reader.Fire);
        world.Step(Frame);
        Assert.Equal(["down@2", "up@3"], reader.Fire);
    }

    sealed class Autopilot : Component
    {
        public Action? Once;
        /// <summary>
        /// Runs the action inside the frame call and clears it afterwards, so it acts in one frame
        /// only. An action that sets Once again would lose it to this clearing.
        /// </summary>
        protected internal override void OnUpdate() { Once?.Invoke(); Once = null; }
    }

    [Fact]
    public void A_tap_made_inside_a_frame_call_is_seen_on_the_next_frame()
    {
        var (world, reader, _, fire) = MakeControls();
        using var _w = world;
        var pilot = new GameObject("pilot", world).AddComponent<Autopilot>();
        world.Step(Frame);

        // The tap is made during frame 2, while components are updating, so its down edge shows in
        // frame 3 and its up edge in frame 4.
        pilot.Once = () => world.Ui.Click(fire);
        world.Step(Frame);                       // frame 2 makes the tap
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal(["down@3", "up@4"], reader.Fire);

        // Goes straight to the input without a UI node and has to keep the same delay: made in
        // frame 5, down in 6, up in 7.
        pilot.Once = () => world.Input.TapButton("Fire1");
        world.Step(Frame);                       // frame 5, the plain virtual-button tap
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal(["down@3", "up@4", "down@6", "up@7"], reader.Fire);
    }

    [Fact]
    public void Aiming_and_firing_with_two_fingers_at_once()
    {
        var (world, reader, _, _) = MakeControls();
        using var _w = world;
        world.Input.SetTouches([new Touch(3, new(300, 300), default, TouchPhase.Began)]);
        world.Step(Frame);
        // Finger 3 keeps the pad while finger 4 takes the button. The pad must report only its own
        // finger's 5 pixels to the right.
        world.Input.SetTouches([new Touch(3, new(305, 300), default, TouchPhase.Moved), new Touch(4, new(1100, 600), default, TouchPhase.Began)]);
        world.Step(Frame);
        Assert.Equal((5f, 0f), reader.Aim[^1]);
        Assert.Equal(["down@2"], reader.Fire);
    }

    [Fact]
    public void The_joystick_reports_its_deflection_within_the_unit_circle_and_recentres()
    {
        using var world = TestWorld.New();
        var canvas = Canvas(world);
        var stick = Node("Stick", canvas, 0, 400, 300, 300);
        var knob = Node("Knob", stick, 100, 100, 100, 100);
        var joystick = stick.AddComponent<TouchJoystick>();
        joystick.Knob = knob.RectTransform;
        var home = knob.RectTransform!.AnchoredPosition;

        // This is the centre of the stick, at 0 + 150 and 400 + 150, so the deflection starts from
        // zero.
        Press(world, new Vector2(150, 550));
        MoveTo(world, new Vector2(200, 550));
        // 50 pixels give 0.5, so full deflection is 100 pixels here.
        Assert.Equal(0.5f, world.Input.GetAxis("Horizontal"), 4);
        MoveTo(world, new Vector2(150, 250));   // far up: clamped to full deflection
        Assert.Equal(1f, world.Input.GetAxis("Vertical"), 4);
        // The pointer is 300 pixels up but the knob stops at 100. Its y falls while the Vertical
        // axis reads +1, because canvas y grows downwards.
        Assert.Equal(home + new Vector2(0, -100), knob.RectTransform.AnchoredPosition);
        Release(world, new Vector2(150, 250));
        Assert.Equal(0, world.Input.GetAxis("Vertical"));
        Assert.Equal(home, knob.RectTransform.AnchoredPosition);
    }
}
