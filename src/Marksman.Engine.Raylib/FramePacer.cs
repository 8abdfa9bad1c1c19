using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Marksman.Engine.Raylib;

/// <summary>
/// Holds the window to its frame rate. Frames start on a schedule one period apart; a frame that
/// ran a little late lets the next one start at once, still on the schedule, so the odd slow frame
/// costs one late picture instead of lowering the rate. (raylib's own cap waits a period from each
/// frame's own start, so every overrun was time lost for good: a scene whose frames took 16–17 ms
/// ran at 57 fps under a 60 cap.) Once more than a period behind (a stall, a load) the schedule
/// starts again from now rather than racing to make the lost frames up.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The last stretch of a wait is spun, not slept: a sleep may wake late.</summary>
    static readonly long SpinTicks = Stopwatch.Frequency / 4000;

    long next;
    bool scheduled;

    /// <summary>Milliseconds the last frame waited, and how far past its start time the wait woke.</summary>
    public double LastWaitMilliseconds { get; private set; }
    public double LastLateMilliseconds { get; private set; }

    /// <summary>
    /// The time the next frame may start at, in the clock's ticks, for a frame ending at
    /// <paramref name="now"/>; <paramref name="now"/> itself when it may start at once. Rate 0 or
    /// less is uncapped and forgets the schedule.
    /// </summary>
    public long NextStart(long now, int framesPerSecond, long ticksPerSecond)
    {
        if (framesPerSecond <= 0)
        {
            scheduled = false;
            return now;
        }
        long period = ticksPerSecond / framesPerSecond;
        if (!scheduled || now - next > period || next - now > period)
        {
            // The first frame, a frame more than a period late, or a rate that changed under a
            // schedule set for a slower one: start again from now.
            scheduled = true;
            next = now + period;
            return now;
        }
        long start = Math.Max(now, next);
        next += period;
        return start;
    }

    /// <summary>Waits, at the end of a frame, until the next frame may start.</summary>
    public void Wait(int framesPerSecond)
    {
        long now = Stopwatch.GetTimestamp();
        long start = NextStart(now, framesPerSecond, Stopwatch.Frequency);
        LastWaitMilliseconds = 0;
        LastLateMilliseconds = 0;
        if (start <= now) return;
        long t;
        // A sleep cut short (a signal) sleeps again.
        while (start - (t = Stopwatch.GetTimestamp()) > SpinTicks) Sleep(start - t - SpinTicks);
        while ((t = Stopwatch.GetTimestamp()) < start) Thread.SpinWait(20);
        LastWaitMilliseconds = (t - now) * 1000.0 / Stopwatch.Frequency;
        LastLateMilliseconds = (t - start) * 1000.0 / Stopwatch.Frequency;
    }

    static void Sleep(long ticks)
    {
        long nanoseconds = (long)(ticks * (1e9 / Stopwatch.Frequency));
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            var span = new TimeSpec { Seconds = nanoseconds / 1_000_000_000, Nanoseconds = nanoseconds % 1_000_000_000 };
            nanosleep(ref span, IntPtr.Zero);
        }
        else Thread.Sleep((int)(nanoseconds / 1_000_000));
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = false)]
    static extern int nanosleep(ref TimeSpec duration, IntPtr remaining);
}
