/*
 * Runs small scripted autopilots inside a test world and checks what can be seen from outside:
 * when a checkpoint is announced, how a bad checkpoint name ends a script, and where a scripted
 * click lands. A test adds its script as a component, advances the world, and then reads what
 * handlers or other components recorded. Handlers and settings must be in place before the world
 * first runs, because the script starts moving with it.
 */
using System.Collections;
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Engine.Tests.Autopilot;

public class AutopilotTests
{
    sealed class Tour : Engine.Autopilot
    {
        /// <summary>
        /// Changes only once the script resumes after its first checkpoint, so its value shows
        /// which side of that yield the script is on.
        /// </summary>
        public string Flag = "before";
        public string CheckpointName = "first";
        protected override IEnumerator Script()
        {
            yield return Wait(0.5f);
            yield return Checkpoint(CheckpointName);
            Flag = "after";
            yield return Wait(0.5f);
            yield return Checkpoint("second");
        }
    }

    sealed class PointerWatcher : Component
    {
        public readonly List<Vector2> Presses = [];
        protected internal override void OnUpdate()
        {
            // Adds one entry per update that sees a press, so the length of the list also proves
            // the click pressed only once.
            if (Input.PointerPressed) Presses.Add(Input.PointerPosition);
        }
    }

    sealed class Clicker : Engine.Autopilot
    {
        protected override IEnumerator Script()
        {
            yield return Click(new Vector2(640, 360));
        }
    }

    [Fact]
    public void Checkpoints_arrive_in_order_and_the_script_waits_for_the_frame_to_be_drawn()
    {
        using var world = TestWorld.New();
        var tour = new GameObject("pilot", world).AddComponent<Tour>();
        var seen = new List<(string name, string flag)>();
        tour.CheckpointReached += name => seen.Add((name, tour.Flag));

        for (int frame = 0; frame < 120 && seen.Count == 0; frame++)
        {
            world.Update(1f / 60f);
            // The frame that announces the checkpoint is left open here, so the flag can be read
            // both before and after EndFrame. The limit of 120 frames is two seconds, well past
            // the 0.5 s wait.
            if (seen.Count == 0) world.EndFrame();
        }
        Assert.Single(seen);
        Assert.Equal("before", tour.Flag); // the frame being drawn still shows the checkpoint's moment
        world.EndFrame();
        Assert.Equal("after", tour.Flag);

        world.RunUntil(() => tour.Finished);
        Assert.Equal(["first", "second"], tour.CheckpointsReached);
        Assert.Equal(("first", "before"), seen[0]);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData(".hidden")]
    [InlineData("")]
    [InlineData("two..dots")]
    public void A_checkpoint_name_that_is_not_a_plain_file_name_stops_the_script(string name)
    {
        using var world = TestWorld.New();
        Faults.Expect<ArgumentException>("is not a checkpoint name");
        var tour = new GameObject("pilot", world).AddComponent<Tour>();
        tour.CheckpointName = name;
        var seen = new List<string>();
        tour.CheckpointReached += seen.Add;

        // Two seconds outlast both half-second waits, so a script that had carried on would be
        // finished by now.
        world.RunFor(2f);

        Assert.Empty(seen);
        Assert.False(tour.Finished);
        Assert.IsType<ArgumentException>(Assert.Single(Faults.Expected));
    }

    [Fact]
    public void A_click_presses_the_pointer_once_where_the_canvas_point_is_on_screen()
    {
        using var world = TestWorld.New();
        world.Input.ScreenSize = new Vector2(1920, 1080);
        var watcher = new GameObject("watcher", world).AddComponent<PointerWatcher>();
        var clicker = new GameObject("pilot", world).AddComponent<Clicker>();

        world.RunUntil(() => clicker.Finished);
        // The extra 0.1 s gives a repeated press time to show up.
        world.RunFor(0.1f);

        // The canvas point (640, 360) lands at 1.5 times its coordinates on this 1920 by 1080
        // screen.
        Assert.Equal([new Vector2(960, 540)], watcher.Presses);
    }
}
