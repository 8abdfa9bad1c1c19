using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Marksman.Engine.Benchmarks;

/// <summary>
/// Times frames one by one for a bench: each frame's cost in µs, the garbage collections and heap
/// bytes it caused, and, when asked to profile, where the time of the slowest frames went. Given a
/// clock of the calling thread's CPU time (ms), it keeps each frame's CPU time too: on a busy
/// machine a frame's wall time grows while other work has the core, its CPU time far less.
/// </summary>
public sealed class FrameRecorder(bool profile = false, int keepWorst = 5, Func<double>? threadCpuMs = null)
{
    readonly List<double> micros = [];
    readonly List<long> allocated = [];
    readonly List<double> compiled = [];
    readonly List<double> cpu = [];
    readonly FrameProfile? profile = profile ? new FrameProfile() : null, total = profile ? new FrameProfile() : null;
    readonly List<(double Micros, int Frame, int Collections, double PauseMs, double JitMs, long Bytes, string Where)> worst = [];
    readonly Stopwatch sw = new();

    public IReadOnlyList<double> Micros => micros;
    /// <summary>Milliseconds each recorded frame spent compiling code on its own thread.</summary>
    public IReadOnlyList<double> CompileMillisecondsByFrame => compiled;
    /// <summary>Milliseconds of CPU time each recorded frame's thread used (empty without a clock).</summary>
    public IReadOnlyList<double> CpuMillisecondsByFrame => cpu;
    /// <summary>Collections (any generation) that happened inside the recorded frames.</summary>
    public int Collections { get; private set; }

    /// <summary>Runs one frame of <paramref name="step"/> on <paramref name="world"/> and records it.</summary>
    public double Step(World world, Action step)
    {
        if (profile != null) { profile.Clear(); world.Profile = profile; }
        int gcs = GC.CollectionCount(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var paused = GC.GetTotalPauseDuration();
        var jitted = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        double cpuBefore = threadCpuMs?.Invoke() ?? 0;
        sw.Restart();
        step();
        double us = sw.Elapsed.TotalMicroseconds;
        double cpuMs = threadCpuMs != null ? threadCpuMs() - cpuBefore : 0;
        long made = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int collected = GC.CollectionCount(0) - gcs;
        double pauseMs = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
        double jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitted).TotalMilliseconds;
        if (profile != null) { world.Profile = null; profile.AddTo(total!); }
        // Kept only now: a list's first use may compile, and that is not the frame's.
        if (threadCpuMs != null) cpu.Add(cpuMs);
        micros.Add(us);
        allocated.Add(made);
        Collections += collected;
        compiled.Add(jitMs);
        if (keepWorst > 0 && (worst.Count < keepWorst || us > worst[^1].Micros))
        {
            if (worst.Count == keepWorst) worst.RemoveAt(worst.Count - 1);
            worst.Add((us, micros.Count - 1, collected, pauseMs, jitMs, made, profile?.Top(4) ?? ""));
            worst.Sort((a, b) => b.Micros.CompareTo(a.Micros));
        }
        return us;
    }

    /// <summary>Heap bytes a frame allocated: the median and the largest.</summary>
    public (long Median, long Most) AllocatedPerFrame()
    {
        if (allocated.Count == 0) return (0, 0);
        var sorted = allocated.ToArray();
        Array.Sort(sorted);
        return (sorted[sorted.Length / 2], sorted[^1]);
    }

    /// <summary>Where the time of all recorded frames went: the costliest sections, in ms summed over the frames.</summary>
    public string DescribeAll(int count = 8) => total?.Top(count) ?? "";

    /// <summary>The slowest frames, one per line: "frame N: X ms (collections and their pause, code compiled, KB allocated): phase Type ms, …".</summary>
    public string DescribeWorst()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        foreach (var w in worst)
        {
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(string.Format(c, "  frame {0}: {1:0.00} ms ({2} GC pausing {3:0.00} ms, compiling {4:0.00} ms, {5:0.0} KB)", w.Frame, w.Micros / 1000, w.Collections, w.PauseMs, w.JitMs, w.Bytes / 1024.0));
            if (w.Where.Length > 0) sb.Append(": ").Append(w.Where);
        }
        return sb.ToString();
    }
}
