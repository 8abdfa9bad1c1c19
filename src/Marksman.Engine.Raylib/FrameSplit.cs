using System.Diagnostics;

namespace Marksman.Engine.Raylib;

/// <summary>
/// The bench's look inside a window frame: with it set, the window waits for the GL at the end of
/// the scene and of the UI, so each phase's time holds its own raster work, and it keeps each
/// frame's phase times. It can also leave the UI out. Never set in play: the waits cost frames.
/// </summary>
public sealed class FrameSplit
{
    public static readonly string[] Phases = ["update", "scene-submit", "scene-raster", "ui", "present"];

    /// <summary>Bytes the main thread allocated in each drawing phase (all but the update), one row per frame.</summary>
    public List<long> DrawingAllocations { get; } = [];
    long allocatedAtDrawStart;

    public bool TimePhases { get; init; } = true;
    public bool LeaveOutUi { get; init; }
    /// <summary>Milliseconds per phase (the order of <see cref="Phases"/>), one row per frame.</summary>
    public List<double[]> Frames { get; } = [];

    readonly Stopwatch clock = Stopwatch.StartNew();
    double[]? current;
    double mark;

    internal void Begin()
    {
        current = new double[Phases.Length];
        mark = clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Ends a phase, after waiting for the GL when asked to.</summary>
    internal void End(int phase, bool finishGl)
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
        if (phase == 0) allocatedAtDrawStart = GC.GetAllocatedBytesForCurrentThread();
        if (phase != Phases.Length - 1) return;
        DrawingAllocations.Add(GC.GetAllocatedBytesForCurrentThread() - allocatedAtDrawStart);
        Frames.Add(current);
        current = null;
    }
}
