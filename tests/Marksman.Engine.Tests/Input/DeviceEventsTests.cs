/*
 * Checks how raw device polls become the input a game sees per frame. A test feeds polls to
 * DeviceEvents, then calls WriteFrame and Step in turn, once per frame; WriteFrame has to come
 * first so the frame sees the input. When a press and its release fall within one frame, the
 * release is held for the next, so later WriteFrame calls deliver events without new polls.
 * Results are read from a watcher component, from button clicks or from the world's input.
 */
using System.Numerics;
using static Marksman.Engine.Tests.Ui.UiFixture;

namespace Marksman.Engine.Tests.Input;

/// <summary>
/// Taps that begin and end between two frames, as a slow window sees them: the device events of
/// a frame are fed poll by poll, then the frame runs.
/// </summary>
public class DeviceEventsTests
{
    /// <summary>Records, frame by frame, what the game saw of one key.</summary>
    sealed class KeyWatcher : Component
    {
        public Key key;
        public readonly List<string> Frames = [];
        /// <summary>
        /// Joins the states that are true, so a fresh press reads "down held" and an idle frame
        /// gives an empty string; the filter keeps stray spaces out.
        /// </summary>
        protected internal override void OnUpdate() =>
            Frames.Add(string.Join(" ", new[] { Input.GetKeyDown(key) ? "down" : "", Input.GetKey(key) ? "held" : "", Input.GetKeyUp(key) ? "up" : "" }
                .Where(s => s.Length > 0)));
    }

    /// <summary>
    /// Each row is a list of polls, all fed before the first frame is written.
    /// </summary>
    public static TheoryData<string, Action<DeviceEvents>[]> KeyPolls => new()
    {
        // Seen down at one poll and up at the next, inside one frame.
        { "seen at a poll", [e => e.Key(Key.Space, true), e => e.Key(Key.Space, false)] },
        // Pressed and released inside a single poll: only the press queue tells.
        { "only queued", [e => { e.KeyPressed(Key.Space); e.Key(Key.Space, false); }] },
    };

    [Theory]
    [MemberData(nameof(KeyPolls))]
    public void A_key_tap_inside_one_frame_is_one_press_then_one_release(string _, Action<DeviceEvents>[] polls)
    {
        using var world = TestWorld.New();
        var watcher = new GameObject("w", true, world).AddComponent<KeyWatcher>();
        watcher.key = Key.Space;
        var events = new DeviceEvents();

        foreach (var poll in polls) poll(events);
        events.WriteFrame(world.Input);
        world.Step(Frame);
        // No new polls were fed: this write delivers the release kept back from the first frame,
        // and the one after it must leave nothing.
        events.WriteFrame(world.Input);
        world.Step(Frame);
        events.WriteFrame(world.Input);
        world.Step(Frame);

        Assert.Equal(["down held", "up", ""], watcher.Frames);
    }

    [Fact]
    public void A_held_key_is_pressed_once_and_released_once_with_no_extra_taps()
    {
        using var world = TestWorld.New();
        var watcher = new GameObject("w", true, world).AddComponent<KeyWatcher>();
        watcher.key = Key.Escape;
        var events = new DeviceEvents();

        // The queue and the poll both report the same press, and together they must count as one.
        events.KeyPressed(Key.Escape);
        events.Key(Key.Escape, true);
        events.WriteFrame(world.Input);
        world.Step(Frame);
        events.Key(Key.Escape, true);
        events.WriteFrame(world.Input);
        world.Step(Frame);
        // Released mid-frame after the game already saw it held: a release, not a new tap.
        events.Key(Key.Escape, true);
        events.Key(Key.Escape, false);
        events.WriteFrame(world.Input);
        world.Step(Frame);
        events.WriteFrame(world.Input);
        world.Step(Frame);

        Assert.Equal(["down held", "held", "up", ""], watcher.Frames);
    }

    [Theory]
    [InlineData(1)] // press and release seen at two polls of one frame
    [InlineData(2)] // the same with the frame's usual closing poll between them
    public void A_click_inside_one_frame_clicks_the_button_under_it_once(int pollsWhileDown)
    {
        using var world = TestWorld.New();
        var canvas = Canvas(world);
        var button = Button("resume", canvas, 500, 300, 280, 80);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var events = new DeviceEvents();
        // A frame with the pointer away from the button first, so the click has to bring the
        // pointer there itself.
        events.Mouse(new Vector2(20, 20), false, false);
        events.WriteFrame(world.Input);
        world.Step(Frame);

        for (int i = 0; i < pollsWhileDown; i++) events.Mouse(new Vector2(640, 340), true, false);
        // The release is one pixel off the press, as with a real hand, and still counts as the
        // same click.
        events.Mouse(new Vector2(641, 340), false, false);
        events.WriteFrame(world.Input);
        world.Step(Frame);
        Assert.True(world.Input.PointerPressed);
        events.WriteFrame(world.Input);
        world.Step(Frame);
        Assert.True(world.Input.PointerReleased);
        // One more frame, to catch a second click from a press delivered twice.
        events.WriteFrame(world.Input);
        world.Step(Frame);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_held_over_frames_is_a_plain_press_and_release_and_a_right_click_tap_counts()
    {
        using var world = TestWorld.New();
        var events = new DeviceEvents();
        events.Mouse(new Vector2(10, 10), true, false);
        events.WriteFrame(world.Input);
        world.Step(Frame);
        Assert.True(world.Input.PointerPressed);
        // Same press, moved pointer: the second frame must show it as down but not as pressed
        // again, at the new position.
        events.Mouse(new Vector2(30, 10), true, false);
        events.WriteFrame(world.Input);
        world.Step(Frame);
        Assert.False(world.Input.PointerPressed);
        Assert.True(world.Input.PointerDown);
        Assert.Equal(new Vector2(30, 10), world.Input.PointerPosition);

        // The left button goes up in the very poll that brings the right one down, so a single
        // frame has to report both changes.
        events.Mouse(new Vector2(30, 10), false, true);
        events.Mouse(new Vector2(30, 10), false, false);
        events.WriteFrame(world.Input);
        world.Step(Frame);
        Assert.True(world.Input.PointerReleased);
        Assert.True(world.Input.SecondaryPressed);
        // The right button's release was kept back and arrives with this write.
        events.WriteFrame(world.Input);
        world.Step(Frame);
        Assert.False(world.Input.SecondaryDown);
    }

    [Fact]
    public void Two_clicks_inside_one_frame_reach_their_own_buttons_one_after_the_other()
    {
        using var world = TestWorld.New();
        var canvas = Canvas(world);
        var level = Button("level", canvas, 100, 100, 80, 80);
        var play = Button("play", canvas, 900, 600, 240, 80);
        var clicks = new List<string>();
        level.OnClick.AddListener(() => clicks.Add("level"));
        play.OnClick.AddListener(() => clicks.Add("play"));
        var events = new DeviceEvents();
        events.Mouse(new Vector2(20, 20), false, false);
        events.WriteFrame(world.Input);
        world.Step(Frame);

        // A slow frame: the player picks a level and presses PLAY before the next one.
        events.Mouse(new Vector2(140, 140), true, false);
        events.Mouse(new Vector2(140, 140), false, false);
        events.Mouse(new Vector2(1000, 640), true, false);
        events.Mouse(new Vector2(1000, 640), false, false);
        // A press and its release take a frame each, so two clicks need at least four; six leaves
        // room to spare and would also show extra clicks.
        for (int i = 0; i < 6; i++)
        {
            events.WriteFrame(world.Input);
            world.Step(Frame);
        }

        Assert.Equal(["level", "play"], clicks);
    }

    [Fact]
    public void Two_taps_of_one_key_inside_a_frame_are_two_presses()
    {
        using var world = TestWorld.New();
        var watcher = new GameObject("w", true, world).AddComponent<KeyWatcher>();
        watcher.key = Key.Space;
        var events = new DeviceEvents();

        // Two queued presses with no release seen between them; the one closing poll reports only
        // that the key is up.
        events.KeyPressed(Key.Space);
        events.KeyPressed(Key.Space);
        events.Key(Key.Space, false);
        // Down, up, down, up takes four frames, and the fifth would show a third press if there
        // were one.
        for (int i = 0; i < 5; i++)
        {
            events.WriteFrame(world.Input);
            world.Step(Frame);
        }

        Assert.Equal(2, watcher.Frames.Count(f => f.StartsWith("down", StringComparison.Ordinal)));
    }

    [Fact]
    public void Wheel_notches_and_typed_characters_of_every_poll_reach_the_frame()
    {
        using var world = TestWorld.New();
        var events = new DeviceEvents();
        events.Wheel(1);
        events.Typed('a');
        events.Wheel(1);
        events.Typed('b');
        events.WriteFrame(world.Input);
        world.Step(Frame);
        // Notches add up over the polls, 1 + 1 = 2, while typed characters keep their order.
        Assert.Equal(2, world.Input.WheelDelta);
        Assert.Equal("ab", new string([.. world.Input.TypedChars]));
        events.WriteFrame(world.Input);
        world.Step(Frame);
        // The first write used up the notches, so a frame without new ones reads zero instead of
        // scrolling on.
        Assert.Equal(0, world.Input.WheelDelta);
    }
}
