using System.Runtime.InteropServices;

namespace Marksman.Desktop;

/// <summary>
/// CPU time a stretch of frames used: the whole process (the software renderer's threads
/// included) and the main thread alone, in ms a frame. On a busy machine these move far less
/// than the clock does, so before and after can be told apart there too. NaN where the clocks are missing.
/// </summary>
sealed class CpuUse
{
    public double ProcessPerFrame { get; private set; } = double.NaN;
    public double MainThreadPerFrame { get; private set; } = double.NaN;

    double process, main;

    public void Start() => (process, main) = (Clock(ProcessClock), Clock(ThreadClock));

    /// <summary>CPU milliseconds so far: the whole process's, and the calling thread's.</summary>
    public static double ProcessNow() => Clock(ProcessClock);
    public static double ThreadNow() => Clock(ThreadClock);

    public void Stop(int frames)
    {
        ProcessPerFrame = (Clock(ProcessClock) - process) / frames;
        MainThreadPerFrame = (Clock(ThreadClock) - main) / frames;
    }

    const int ProcessClock = 2, ThreadClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    static double Clock(int clock)
    {
        try { return ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return double.NaN; }
    }
}
