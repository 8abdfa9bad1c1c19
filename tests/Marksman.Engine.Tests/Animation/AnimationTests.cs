/*
 * Checks how the animation component plays, blends and stops clips by reading back the transforms
 * they drive. Each test builds its own AnimationFixture, gives it clips and in most cases starts
 * one, steps the world with Frames, then compares the arm or head pose and the clip's state. A
 * frame lasts 1/60 s, so frame counts are times: 30 frames are half a second. RaiseArm lifts the
 * arm's Y evenly from 0 to 1 over its length and HoldArm keeps it at one height, so expected
 * heights follow from simple arithmetic.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Engine.Tests.Animation;

public class AnimationTests
{
    [Fact]
    public void Playing_a_clip_drives_the_child_found_by_its_path_as_time_passes()
    {
        using var f = new AnimationFixture();
        f.Animation.AddClip(AnimationFixture.RaiseArm());

        Assert.True(f.Animation.Play("Raise"));
        f.Frames(30);

        Assert.Equal(0.5f, f.Arm.LocalPosition.Y, 3);
        Assert.True(f.Animation.IsPlaying("Raise"));
        Assert.Equal(0.5f, f.Animation["Raise"]!.NormalizedTime, 3);
        Assert.Equal(0.5f, f.Animation.NormalizedTime, 3);
        Assert.Equal(1f, f.Animation["Raise"]!.Length);
    }

    [Fact]
    public void A_clip_played_once_stops_on_its_last_pose_and_keeps_its_end_time()
    {
        using var f = new AnimationFixture();
        f.Animation.AddClip(AnimationFixture.RaiseArm(length: 0.5f));
        f.Animation.Play("Raise");

        // 45 frames are 0.75 s, well past the 0.5 s clip, so the overrun must be cut off: the arm
        // stays at 1 and normalised time at exactly 1, not 1.5.
        f.Frames(45);

        Assert.False(f.Animation.IsPlaying());
        Assert.Equal(1f, f.Arm.LocalPosition.Y, 4);
        Assert.Equal(1f, f.Animation["Raise"]!.NormalizedTime);
    }

    [Fact]
    public void A_looping_clip_starts_over_and_counts_its_passes()
    {
        using var f = new AnimationFixture();
        f.Animation.AddClip(AnimationFixture.RaiseArm(length: 1f, mode: WrapMode.Loop));
        f.Animation.Play("Raise");

        f.Frames(90);

        Assert.True(f.Animation.IsPlaying("Raise"));
        // Normalised time keeps the whole passes: 1.5 s into a 1 s clip reads 1.5, while the pose
        // uses only the part within the current pass, 0.5.
        Assert.Equal(1.5f, f.Animation["Raise"]!.NormalizedTime, 3);
        Assert.Equal(0.5f, f.Arm.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_ping_pong_clip_comes_back()
    {
        using var f = new AnimationFixture();
        f.Animation.AddClip(AnimationFixture.RaiseArm(length: 1f, mode: WrapMode.PingPong));
        f.Animation.Play("Raise");

        // 75 frames are 1.25 s: one pass up, then 0.25 s back down, which leaves the arm at 1 -
        // 0.25 = 0.75.
        f.Frames(75);

        Assert.Equal(0.75f, f.Arm.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_frozen_time_scale_holds_the_pose_unless_the_animation_runs_on_real_time()
    {
        using var f = new AnimationFixture();
        f.Animation.AddClip(AnimationFixture.RaiseArm());
        f.Animation.Play("Raise");
        f.Frames(15);
        float before = f.Arm.LocalPosition.Y;

        f.World.Time.TimeScale = 0;
        f.Frames(15);
        Assert.Equal(before, f.Arm.LocalPosition.Y);

        // Time lost while frozen is not made up. The arm stood at 0.25 after the first 15 frames,
        // and 15 more on real time bring it to 0.5, not 0.75.
        f.Animation.UseUnscaledTime = true;
        f.Frames(15);
        Assert.Equal(0.5f, f.Arm.LocalPosition.Y, 3);
    }

    [Fact]
    public void Speeds_of_the_animation_and_of_a_state_multiply()
    {
        using var f = new AnimationFixture();
        f.Animation.AddClip(AnimationFixture.RaiseArm(length: 4f));
        f.Animation.Play("Raise");
        f.Animation.Speed = 2;
        f.Animation["Raise"]!.Speed = 1.5f;

        // One second at 2 x 1.5 covers 3 s of clip. The clip is 4 s long so that the end does not
        // cut this short.
        f.Frames(60);

        Assert.Equal(3f, f.Animation["Raise"]!.Time, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Animation.Speed = -1);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses_and_then_stops_the_old_clip()
    {
        using var f = new AnimationFixture();
        f.Animation.AddClip(AnimationFixture.HoldArm("Idle", 0f));
        f.Animation.AddClip(AnimationFixture.HoldArm("Aim", 1f));
        f.Animation.Play("Idle");
        f.Frames(5);

        f.Animation.CrossFade("Aim", 1f);
        f.Frames(30);
        Assert.Equal(0.5f, f.Arm.LocalPosition.Y, 2);
        Assert.True(f.Animation.IsPlaying("Idle"));

        // With these, 61 frames have passed since the fade began, one more than its 60, so
        // rounding in the summed frame times cannot leave it unfinished.
        f.Frames(31);
        Assert.Equal(1f, f.Arm.LocalPosition.Y, 4);
        Assert.False(f.Animation.IsPlaying("Idle"));
        Assert.Equal("Aim", f.Animation.Current!.Name);
    }

    [Fact]
    public void A_cross_fade_of_rotations_turns_between_them()
    {
        using var f = new AnimationFixture();
        f.Animation.AddClip(new AnimationClip("Front", 1f, WrapMode.Loop).Euler("Hips/Head", (0f, Vector3.Zero)));
        f.Animation.AddClip(new AnimationClip("Side", 1f, WrapMode.Loop).Euler("Hips/Head", (0f, new Vector3(0, 90, 0))));
        f.Animation.Play("Front");
        f.Frames(1);

        f.Animation.CrossFade("Side", 1f);
        f.Frames(30);

        var forward = Vector3.Transform(Vector3.UnitZ, f.Head.LocalRotation);
        // Halfway between yaw 0 and yaw 90 the head should face 45 degrees away from straight
        // ahead, compared here to the nearest whole degree.
        Assert.Equal(45f, MathUtil.Angle(forward, Vector3.UnitZ), 0);
    }

    /// <summary>
    /// Game code may ask for the same fade on every update. The 0.3 s fade needs 18 frames, so 24
    /// calls are enough only if a repeated call continues the running fade; one that restarted it
    /// would never get there. The 2 s clip does not loop within these 0.4 s, so its time has to
    /// rise on every pass.
    /// </summary>
    [Fact]
    public void Cross_fading_every_frame_still_finishes_in_time_and_never_rewinds()
    {
        using var f = new AnimationFixture();
        f.Animation.AddClip(AnimationFixture.HoldArm("Idle", 0f));
        f.Animation.AddClip(AnimationFixture.RaiseArm("Run", 2f, WrapMode.Loop));
        f.Animation.Play("Idle");
        f.Frames(1);

        float lastTime = -1;
        for (int i = 0; i < 24; i++)
        {
            f.Animation.CrossFade("Run", 0.3f);
            f.Frames(1);
            Assert.True(f.Animation["Run"]!.Time > lastTime);
            lastTime = f.Animation["Run"]!.Time;
        }

        Assert.False(f.Animation.IsPlaying("Idle"));
        Assert.Equal(1f, f.Animation["Run"]!.Weight);
        Assert.Equal(24 * AnimationFixture.Frame, f.Animation["Run"]!.Time, 3);
    }

    [Fact]
    public void A_cross_fade_from_a_still_pose_starts_where_the_node_is()
    {
        using var f = new AnimationFixture();
        f.Animation.AddClip(AnimationFixture.HoldArm("Aim", 1f));
        // No clip is playing, so the fade has to start from the node's own height: halfway from 5
        // to 1 is 3. Starting from zero would give 0.5.
        f.Arm.LocalPosition = new Vector3(0, 5, 0);

        f.Animation.CrossFade("Aim", 1f);
        f.Frames(30);

        Assert.Equal(3f, f.Arm.LocalPosition.Y, 2);
    }

    [Fact]
    public void Play_keeps_a_playing_clip_going_restarts_a_stopped_one_and_rewind_sends_it_back()
    {
        using var f = new AnimationFixture();
        f.Animation.AddClip(AnimationFixture.RaiseArm("Shoot", 0.5f));
        f.Animation.Play("Shoot");
        f.Frames(12);

        // Playing a clip that is still running leaves its time at 12 frames, 0.2 s. Only Rewind,
        // or Play after the clip has ended, puts it back to 0.
        f.Animation.Play("Shoot");
        Assert.Equal(0.2f, f.Animation["Shoot"]!.Time, 3);

        f.Animation.Rewind("Shoot");
        Assert.Equal(0f, f.Animation["Shoot"]!.Time);

        f.Frames(60);
        Assert.False(f.Animation.IsPlaying("Shoot"));
        f.Animation.Play("Shoot");
        Assert.Equal(0f, f.Animation["Shoot"]!.Time);
        Assert.True(f.Animation.IsPlaying("Shoot"));
    }

    [Fact]
    public void Play_stops_the_other_clips()
    {
        using var f = new AnimationFixture();
        f.Animation.AddClip(AnimationFixture.HoldArm("Idle", 0f));
        f.Animation.AddClip(AnimationFixture.HoldArm("Shoot", 2f));
        f.Animation.Play("Idle");
        f.Frames(2);

        f.Animation.Play("Shoot");
        f.Frames(1);

        Assert.False(f.Animation.IsPlaying("Idle"));
        // The height is compared exactly: Play switches at once, so nothing of Idle's 0 may be
        // mixed in after a single frame.
        Assert.Equal(2f, f.Arm.LocalPosition.Y);
    }

    [Fact]
    public void Unknown_clips_and_missing_nodes_are_skipped()
    {
        using var f = new AnimationFixture();
        // The missing path comes first on purpose of the check: a lookup that gave up there would
        // leave Hips/Arm unmoved.
        f.Animation.AddClip(new AnimationClip("Wave", 1f, WrapMode.Loop)
            .Position("Hips/NoSuchArm", (0f, Vector3.One))
            .Position("Hips/Arm", (0f, Vector3.UnitX)));

        Assert.False(f.Animation.Play("Reload"));
        Assert.False(f.Animation.CrossFade("Reload", 0.5f));
        Assert.Null(f.Animation["Reload"]);
        Assert.True(f.Animation.Play("Wave"));
        f.Frames(2);

        Assert.Equal(Vector3.UnitX, f.Arm.LocalPosition);
    }

    [Fact]
    public void A_node_replaced_under_the_same_path_is_found_again_on_the_next_play()
    {
        using var f = new AnimationFixture();
        f.Animation.AddClip(AnimationFixture.HoldArm("Aim", 1f));
        f.Animation.Play("Aim");
        f.Frames(1);

        // The clip has already driven the old arm, so a transform remembered from the first Play
        // would now point at a destroyed node. The second Play must look the path up again for the
        // new arm to reach 1.
        f.World.DestroyImmediate(f.Arm.GameObject);
        var newArm = new GameObject("Arm", f.World);
        newArm.Transform.SetParent(f.Root.Transform.Find("Hips"));
        f.Animation.Play("Aim");
        f.Frames(1);

        Assert.Equal(1f, newArm.Transform.LocalPosition.Y);
    }

    [Fact]
    public void The_default_clip_plays_by_itself_on_the_first_frame()
    {
        using var f = new AnimationFixture();
        // Setting Clip is enough: there is no AddClip or Play call, and the pose is already there
        // after one frame.
        f.Animation.Clip = AnimationFixture.HoldArm("Idle", 0.25f);

        f.Frames(1);

        Assert.True(f.Animation.IsPlaying("Idle"));
        Assert.Equal(0.25f, f.Arm.LocalPosition.Y);
    }

    [Fact]
    public void A_disabled_animation_stands_still()
    {
        using var f = new AnimationFixture();
        f.Animation.AddClip(AnimationFixture.RaiseArm());
        f.Animation.Play("Raise");
        f.Frames(10);

        f.Animation.Enabled = false;
        f.Frames(10);
        Assert.Equal(10 * AnimationFixture.Frame, f.Animation["Raise"]!.Time, 4);
        // A disabled animation also leaves the world's active count, and its time resumes from 10
        // frames when enabled again, without the 10 it missed.
        Assert.Equal(0, f.World.Animations.ActiveCount);

        f.Animation.Enabled = true;
        f.Frames(10);
        Assert.Equal(20 * AnimationFixture.Frame, f.Animation["Raise"]!.Time, 4);
    }

    /// <summary>
    /// Records the arm's height in both callbacks of a frame, which shows where between them the
    /// pose is written. Arm must be set before the first frame, as both callbacks use it unchecked.
    /// </summary>
    sealed class PoseReader : Component
    {
        public Transform? Arm;
        public float InUpdate, InLateUpdate;
        protected internal override void OnUpdate() => InUpdate = Arm!.LocalPosition.Y;
        protected internal override void OnLateUpdate() => InLateUpdate = Arm!.LocalPosition.Y;
    }

    [Fact]
    public void Late_calls_see_the_pose_of_this_frame_and_frame_calls_the_last_one()
    {
        using var f = new AnimationFixture();
        f.Animation.AddClip(AnimationFixture.RaiseArm());
        var reader = f.Root.AddComponent<PoseReader>();
        reader.Arm = f.Arm;
        f.Animation.Play("Raise");

        f.Frames(6);

        // After six frames the late callback reads six frames of movement and the update callback
        // five, so poses are written after OnUpdate and before OnLateUpdate.
        Assert.Equal(6 * AnimationFixture.Frame, reader.InLateUpdate, 4);
        Assert.Equal(5 * AnimationFixture.Frame, reader.InUpdate, 4);
    }

    [Fact]
    public void Sample_shows_the_pose_at_once()
    {
        using var f = new AnimationFixture();
        f.Animation.AddClip(AnimationFixture.RaiseArm());
        f.Animation.Play("Raise");
        f.Animation["Raise"]!.NormalizedTime = 0.75f;

        // No frame is stepped here, so setting the time alone is not relied on to move the arm;
        // Sample writes the pose straight away.
        f.Animation.Sample();

        Assert.Equal(0.75f, f.Arm.LocalPosition.Y, 4);
    }
}
