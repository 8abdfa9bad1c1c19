/*
 * Checks when a clip's events fire by stepping the fixture's world in frames of 1/60 s and looking
 * at what was raised. Listeners are attached before Play, so that even an event at time 0 is
 * recorded.
 */
using Marksman.Engine;

namespace Marksman.Engine.Tests.Animation;

public class AnimationEventTests
{
    static List<string> Record(AnimationFixture f)
    {
        var fired = new List<string>();
        f.Animation.EventFired += (state, ev) => fired.Add($"{state.Name}:{ev.Name}");
        return fired;
    }

    [Fact]
    public void An_event_of_a_clip_played_once_fires_once_with_its_callback()
    {
        using var f = new AnimationFixture();
        int calls = 0;
        f.Animation.AddClip(AnimationFixture.RaiseArm("Bolt", 1f).Event(0.35f, "EjectCase", () => calls++));
        var fired = Record(f);
        f.Animation.Play("Bolt");

        // 20 frames are 0.33 s, just short of the event at 0.35 s. The next 100 reach 2 s, well
        // past the clip's end, so a second firing would show.
        f.Frames(20);
        Assert.Empty(fired);
        f.Frames(100);

        Assert.Equal(["Bolt:EjectCase"], fired);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(WrapMode.Loop, 0.25f, 150, 3)]      // 2.5 s of a 1 s loop
    [InlineData(WrapMode.PingPong, 0.25f, 150, 3)]  // passes at 0.25, 1.75, 2.25
    [InlineData(WrapMode.Once, 0f, 150, 1)]         // an event at the start fires as it starts
    [InlineData(WrapMode.Loop, 1f, 150, 2)]         // at the end of each finished pass
    public void Events_fire_on_every_pass(WrapMode mode, float at, int frames, int expected)
    {
        using var f = new AnimationFixture();
        f.Animation.AddClip(AnimationFixture.RaiseArm("Walk", 1f, mode).Event(at, "Step"));
        var fired = Record(f);
        f.Animation.Play("Walk");

        f.Frames(frames);

        Assert.Equal(expected, fired.Count);
    }

    [Fact]
    public void A_throwing_event_is_reported_and_the_animation_goes_on()
    {
        using var f = new AnimationFixture();
        Faults.Expect<InvalidOperationException>("boom");
        f.Animation.AddClip(AnimationFixture.RaiseArm("Raise", 1f).Event(0.1f, "Boom", () => throw new InvalidOperationException("boom")));
        f.Animation.Play("Raise");

        using (Log.Capture()) f.Frames(30);

        Assert.Single(Faults.Expected);
        // 30 frames are 0.5 s of a clip that raises the arm by 1 in 1 s. Height 0.5 therefore
        // proves the clip kept moving after the throw at 0.1 s.
        Assert.Equal(0.5f, f.Arm.LocalPosition.Y, 3);
    }
}
