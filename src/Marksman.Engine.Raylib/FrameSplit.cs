using System.Diagnostics;

namespace Marksman.Engine.Raylib;

/// <summary>
/// The bench's look inside a window frame: with it set, the window waits for the GL at the end of
/// the scene and of the UI, so each phase's time holds its own raster work, and it keeps each
/// frame's phase times. It can also leave the UI out. Never set in play: the waits cost frames.
/// </summary>
public sealed class FrameSplit
{
    /// <summary>"end" is the world's end of frame and the caches' upkeep; "wait" is the wait for the frame rate.</summary>
    public static readonly string[] Phases = ["update", "scene-submit", "scene-raster", "ui", "present", "end", "wait"];

    /// <summary>Bytes the main thread allocated in each phase, one row per frame.</summary>
    public List<long[]> Allocations { get; } = [];
    long[]? allocated;
    long allocationMark;

    public bool TimePhases { get; init; } = true;
    public bool LeaveOutUi { get; init; }
    /// <summary>Milliseconds per phase (the order of <see cref="Phases"/>), one row per frame.</summary>
    public List<double[]> Frames { get; } = [];
    /// <summary>Milliseconds each frame's wait woke past the time it waited for.</summary>
    public List<double> LateWakes { get; } = [];

    readonly Stopwatch clock = Stopwatch.StartNew();
    double[]? current;
    double mark;

    internal void Begin()
    {
        current = new double[Phases.Length];
        allocated = new long[Phases.Length];
        mark = clock.Elapsed.TotalMilliseconds;
        allocationMark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends a phase, after waiting for the GL when asked to.</summary>
    internal void End(int phase, bool finishGl, double lateWake = 0)
    {
        if (current == null) return;
        if (finishGl && TimePhases)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            GlFunctions.Finish();
        }
        double now = clock.Elapsed.TotalMilliseconds;
        current[phase] = now - mark;
        mark = now;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        allocated![phase] = bytes - allocationMark;
        allocationMark = bytes;
        if (phase != Phases.Length - 1) return;
        Allocations.Add(allocated);
        Frames.Add(current);
        LateWakes.Add(lateWake);
        current = null;
    }
}
