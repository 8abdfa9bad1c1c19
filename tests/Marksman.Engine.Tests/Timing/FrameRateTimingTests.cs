using System.Collections;
using Marksman.Engine;

namespace Marksman.Engine.Tests.Timing;

/// <summary>Timed work keeps to scaled seconds whatever the frame rate.</summary>
public class FrameRateTimingTests
{
    sealed class Ticker : Component
    {
        public int Calls, Ticks, RealTicks;
        public void Pulse() => Calls++;
        public IEnumerator EverySecond() { while (true) { yield return new WaitSeconds(1f); Ticks++; } }
        public IEnumerator EveryRealSecond() { while (true) { yield return new WaitRealSeconds(1f); RealTicks++; } }
    }

    public static TheoryData<float> FrameRates => new() { 144f, 60f, 30f, 20f, 7f };

    // Rates whose frames do not divide a second, so a late tick shows.
    public static TheoryData<float> UnevenFrameRates => new() { 59.3f, 23.7f, 9.5f };

    static (World world, Ticker ticker) Start()
    {
        var world = TestWorld.New();
        var ticker = new GameObject("Ticker", world).AddComponent<Ticker>();
        return (world, ticker);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void A_call_repeating_faster_than_the_frames_makes_every_call_its_interval_owes(float fps)
    {
        var (world, ticker) = Start();
        using var _ = world;
        ticker.InvokeRepeating(ticker.Pulse, 0.01f, 0.01f);

        world.RunFor(6f, 1f / fps);

        // 0.01 s apart from 0.01 s on: 600 calls in 6 s, give or take the last frame's.
        Assert.InRange(ticker.Calls, 600 - (int)MathF.Ceiling(100f / fps) - 1, 601);
    }

    [Theory]
    [MemberData(nameof(UnevenFrameRates))]
    public void A_loop_of_one_second_waits_ticks_once_a_second_at_any_frame_rate(float fps)
    {
        var (world, ticker) = Start();
        using var _ = world;
        ticker.StartTask(ticker.EverySecond());
        ticker.StartTask(ticker.EveryRealSecond());

        world.RunFor(70.001f, 1f / fps);

        // Without keeping the schedule each tick would come up to a frame late: at 9.5 fps, 66 ticks.
        Assert.InRange(ticker.Ticks, 69, 70);
        Assert.InRange(ticker.RealTicks, 69, 70);
    }

    [Fact]
    public void A_cancelled_repeating_call_stops_within_the_frame_it_catches_up()
    {
        var (world, ticker) = Start();
        using var _ = world;
        ticker.InvokeRepeating(() => { ticker.Calls++; if (ticker.Calls == 5) ticker.CancelInvoke(); }, 0.001f, 0.001f);

        world.Step(0.1f);

        Assert.Equal(5, ticker.Calls);
    }
}
