/*
 * Drives the world's tween system in steps of one sixtieth of a second and checks where the
 * tweened values stand after a counted number of frames. Each test builds its own world, starts
 * tweens through world.Tweens, advances time with Frames or world.Step, and then reads the target,
 * the tween handle or variables set by callbacks. Values part of the way are mostly compared to
 * three decimals, because the frame times add up with rounding, while end positions are compared
 * exactly.
 */
using System.Numerics;

namespace Marksman.Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// In seconds. Durations here are chosen to be whole numbers of frames: 0.25 s is 15, 0.5 s is
    /// 30 and 1 s is 60.
    /// </summary>
    const float Frame = 1f / 60f;

    static void Frames(World world, int n) { for (int i = 0; i < n; i++) world.Step(Frame); }

    [Fact]
    public void A_half_second_tween_ends_exactly_on_its_thirtieth_frame_and_completes_once()
    {
        using var world = TestWorld.New();
        var go = new GameObject("popup", world);
        int completions = 0;
        // The tween starts from the current local Y of 0. Linear easing makes the expected value
        // simple arithmetic: 15 of 30 frames gives 10 * 0.5 = 5.
        var tween = world.Tweens.MoveLocalY(go.Transform, 10, 0.5f).SetEase(Ease.Linear).OnComplete(() => completions++);

        Frames(world, 15);
        Assert.Equal(5, go.Transform.LocalPosition.Y, 3);
        // Frame 29 is the last one on which the tween may still be active, so ending a frame early
        // fails here and ending a frame late fails after the next step.
        Frames(world, 14);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completions);
        Frames(world, 1);
        Assert.Equal(10, go.Transform.LocalPosition.Y);
        Assert.False(tween.IsActive);
        // The extra frames would expose a completion callback that fires again after the end.
        Frames(world, 10);
        Assert.Equal(1, completions);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    sealed class Starter : Component
    {
        public Tween? Made;
        /// <summary>
        /// The null-coalescing assignment makes the tween on the first update and keeps it on later
        /// ones, so its start frame is known exactly.
        /// </summary>
        protected internal override void OnUpdate() => Made ??= World.Tweens.MoveLocalX(Transform, 1, 0.5f);
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_moving_on_the_next_one()
    {
        using var world = TestWorld.New();
        var starter = new GameObject("s", world).AddComponent<Starter>();
        world.Step(Frame);
        Assert.NotNull(starter.Made);
        // The step that created the tween must not advance it. Its 30 frames therefore count from
        // the next step: still active after 29 more, complete after 30.
        Assert.Equal(0, starter.Transform.LocalPosition.X);
        Frames(world, 29);
        Assert.True(starter.Made!.IsActive);
        Frames(world, 1);
        Assert.True(starter.Made.IsComplete);
    }

    [Fact]
    public void Restart_loops_jump_back_and_report_each_loop()
    {
        using var world = TestWorld.New();
        // Starts outside the tweened range of 0 to 1, so a setter that is never called can't pass
        // for a real value.
        float v = -1;
        int steps = 0, completions = 0;
        world.Tweens.Value(0, 1, 0.5f, x => v = x).SetEase(Ease.Linear).SetLoops(3)
            .OnStepComplete(() => steps++).OnComplete(() => completions++);

        Frames(world, 36);   // 0.6 s: 0.1 into the second loop
        Assert.Equal(0.2f, v, 3);
        Assert.Equal(1, steps);
        // Frame 90 ends the third loop. A restart loop ends at 1 rather than jumping back to 0,
        // and the last loop raises its step callback as well as the completion, hence 3 and 1.
        Frames(world, 54);   // 1.5 s
        Assert.Equal(1, v);
        Assert.Equal((3, 1), (steps, completions));
    }

    [Theory]
    [InlineData(2, 0f)]   // there and back
    [InlineData(3, 1f)]   // there, back, there
    public void A_yoyo_ends_where_its_last_loop_ends(int loops, float end)
    {
        using var world = TestWorld.New();
        float v = -1;
        bool done = false;
        world.Tweens.Value(0, 1, 0.5f, x => v = x).SetEase(Ease.Linear).SetLoops(loops, LoopType.Yoyo).OnComplete(() => done = true);
        // 45 frames are 0.75 s: one loop up to 1, then half of the second loop back down to 0.5.
        Frames(world, 45);
        Assert.Equal(0.5f, v, 3);   // halfway back
        // Runs well past the end, to frame 105 for two loops (which need 60) and 135 for three
        // (which need 90), so the value must also stay put once the tween is done.
        Frames(world, 30 * loops);
        Assert.True(done);
        Assert.Equal(end, v);
    }

    [Fact]
    public void An_endless_yoyo_swings_without_completing()
    {
        using var world = TestWorld.New();
        var label = new GameObject("tip", true, world).AddComponent<UiText>();
        bool done = false;
        // A loop count of -1 means no end. The label starts at alpha 1, so one loop of 60 frames
        // goes down to 0.2 and the next returns to 1.
        var pulse = world.Tweens.Fade(label, 0.2f, 1).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done = true);

        Frames(world, 60);
        Assert.Equal(0.2f, label.Alpha, 3);
        Frames(world, 60);
        Assert.Equal(1, label.Alpha, 3);
        // Ten more loops, an arbitrary stretch in which a finite count would have had the chance
        // to run out.
        Frames(world, 600);
        Assert.True(pulse.IsActive);
        Assert.False(done);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_completion_jumps_to_the_end()
    {
        using var world = TestWorld.New();
        var a = new GameObject("a", world);
        var b = new GameObject("b", world);
        int completions = 0;
        world.Tweens.MoveLocal(a.Transform, new Vector3(10, 0, 0), 1).SetEase(Ease.Linear).OnComplete(() => completions++);
        world.Tweens.MoveLocal(b.Transform, new Vector3(10, 0, 0), 1).SetEase(Ease.Linear).OnComplete(() => completions++);
        // Both tweens are now halfway, at X = 5, which tells a stop in place (5) from a jump to
        // the end (10).
        Frames(world, 30);

        // Kill returns how many tweens it ended. Without the complete argument the target keeps
        // its value and the completion callback is not raised.
        Assert.Equal(1, world.Tweens.Kill(a.Transform));
        Assert.Equal(1, world.Tweens.Kill(b, complete: true));   // by object: its transform's tween
        // Long enough for a surviving tween to finish, so X = 5 on the first object proves it was
        // really removed. The single completion comes from the second object.
        Frames(world, 60);

        Assert.Equal(5, a.Transform.LocalPosition.X, 3);
        Assert.Equal(10, b.Transform.LocalPosition.X);
        Assert.Equal(1, completions);
        Assert.False(world.Tweens.IsTweening(a.Transform));
    }

    [Fact]
    public void At_time_scale_zero_scaled_tweens_hold_and_real_time_tweens_run()
    {
        using var world = TestWorld.New();
        var paused = new GameObject("paused", world);
        var spinner = new GameObject("spinner", world);
        world.Tweens.MoveLocalX(paused.Transform, 1, 0.5f);
        world.Tweens.MoveLocalX(spinner.Transform, 1, 0.5f).SetUpdate(realTime: true);

        world.Time.TimeScale = 0;
        // One real second, twice the tween length. The real-time tween finishes while the scaled
        // one has not moved at all.
        Frames(world, 60);
        Assert.Equal(0, paused.Transform.LocalPosition.X);
        Assert.Equal(1, spinner.Transform.LocalPosition.X);

        world.Time.TimeScale = 1;
        // The paused tween needs its full 30 frames from here, as no scaled time passed during the
        // pause.
        Frames(world, 30);
        Assert.Equal(1, paused.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_delayed_tween_starts_from_where_its_target_is_when_the_delay_ends()
    {
        using var world = TestWorld.New();
        var go = new GameObject("panel", world);
        world.Tweens.MoveLocalX(go.Transform, 10, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f);
        // The delay lasts 15 frames, so after 10 the tween has not yet read its start value and
        // the move below still counts.
        Frames(world, 10);
        go.Transform.LocalPosition = new Vector3(4, 0, 0);   // moved during the delay
        Frames(world, 5);
        Assert.Equal(4, go.Transform.LocalPosition.X);
        Frames(world, 15);
        // Halfway from 4 to 10 is 7. A start value taken when the tween was created would give 5
        // instead.
        Assert.Equal(7, go.Transform.LocalPosition.X, 3);
        Frames(world, 15);
        Assert.Equal(10, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_silently()
    {
        // Silently: a fault reported on the way fails the test.
        using var world = TestWorld.New();
        var popup = new GameObject("popup", true, world);
        var image = popup.AddComponent<UiImage>();
        bool done = false;
        world.Tweens.MoveLocalY(popup.Transform, 100, 1).OnComplete(() => done = true);
        world.Tweens.Fade(image, 0, 1).OnComplete(() => done = true);
        float seen = 0;
        // A value tween has no target object of its own, so SetLink ties its life to the popup.
        // The two tweens above are tied to it through the transform and the image.
        world.Tweens.Value(0, 1, 1, v => seen = v).SetLink(popup).OnComplete(() => done = true);

        Frames(world, 20);
        world.Destroy(popup);
        // Takes the total to 80 frames, past the 60 the tweens last, so a survivor would have
        // completed and set done.
        Frames(world, 60);

        Assert.False(done);
        Assert.Equal(0, world.Tweens.ActiveCount);
        // Above zero shows that the linked tween ran before the destroy, below one that it did not
        // run on to its end.
        Assert.InRange(seen, 0.01f, 0.99f);
    }

    [Fact]
    public void UI_tweens_move_anchors_fade_groups_and_spin_past_a_full_turn()
    {
        using var world = TestWorld.New();
        var panel = new GameObject("panel", true, world);
        var group = panel.AddComponent<CanvasGroup>();
        var rect = panel.RectTransform!;
        rect.AnchoredPosition = new Vector2(0, 1000);
        // OutBack overshoots its goal on the way, yet the last frame must land exactly on zero.
        world.Tweens.AnchorMove(rect, Vector2.Zero, 0.5f).SetEase(Ease.OutBack);
        world.Tweens.Fade(group, 0, 0.5f);
        // A full turn ends in the rotation it began with, so blending straight from start to end
        // rotation would not move at all. The angle itself has to be tweened, which the half turn
        // seen at frame 30 confirms.
        world.Tweens.RotateLocalBy(panel.Transform, new Vector3(0, 0, -360), 1).SetEase(Ease.Linear);

        Frames(world, 30);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(0, group.Alpha);
        Assert.Equal(180, panel.Transform.LocalEulerAngles.Z, 1);
        Frames(world, 30);
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // both mean the panel is back where it started.
        Assert.True(Quaternion.Dot(Quaternion.Identity, panel.Transform.LocalRotation) is > 0.9999f or < -0.9999f);
    }
}
