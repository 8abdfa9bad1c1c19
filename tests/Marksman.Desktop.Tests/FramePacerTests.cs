using Marksman.Engine.Raylib;

namespace Marksman.Desktop.Tests;

public class FramePacerTests
{
    // A clock of 600 ticks a second: at 60 fps a period is 10 ticks.
    const long TicksPerSecond = 600;

    /// <summary>Frame ends (tick, cap) and the start the pacer gives the next frame.</summary>
    public static readonly TheoryData<(long End, int Fps, long Start)[]> Runs = new()
    {
        // Early frames wait for the schedule; a frame up to a period late lets the next start at
        // once and keeps the schedule (the one after gets the time back); more than a period
        // late starts a new schedule from there.
        new[] { (0L, 60, 0L), (4, 60, 10), (13, 60, 20), (25, 60, 30), (43, 60, 43), (47, 60, 50), (52, 60, 60), (85, 60, 85), (90, 60, 95) },
        // Uncapped frames start at once and forget the schedule; capped again, it starts afresh.
        new[] { (0L, 60, 0L), (3, 60, 10), (12, 0, 12), (14, 0, 14), (15, 60, 15), (18, 60, 25) },
        // A faster cap under a schedule set for a slower one starts again rather than waiting out the old period.
        new[] { (0L, 30, 0L), (5, 30, 20), (21, 60, 21), (24, 60, 31) },
    };

    [Theory, MemberData(nameof(Runs))]
    public void Frames_start_on_a_schedule_that_a_slightly_late_frame_keeps((long End, int Fps, long Start)[] run)
    {
        var pacer = new FramePacer();
        foreach (var (end, fps, start) in run)
            Assert.Equal(start, pacer.NextStart(end, fps, TicksPerSecond));
    }
}
