using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Marksman.Engine.Benchmarks;

/// <summary>
/// Where one frame's time went, when a bench hangs it on <see cref="World.Profile"/>: the frame's
/// phases (physics, tasks, destroys…) and each component type's calls, by phase. Recording adds
/// nothing to the heap once every section has been seen.
/// </summary>
public sealed class FrameProfile
{
    readonly Dictionary<(string Phase, Type? Type), long> ticks = [];

    /// <summary>Clears the figures for a new frame.</summary>
    public void Clear()
    {
        foreach (var key in ticks.Keys) ticks[key] = 0;
    }

    public void Add(string phase, Type? type, long elapsedTicks)
    {
        ticks.TryGetValue((phase, type), out long t);
        ticks[(phase, type)] = t + elapsedTicks;
    }

    /// <summary>Milliseconds of a section this frame.</summary>
    public double Milliseconds(string phase, Type? type = null) =>
        ticks.TryGetValue((phase, type), out long t) ? t * 1000.0 / Stopwatch.Frequency : 0;

    /// <summary>The costliest sections, "phase Type 1.23" in ms, costliest first.</summary>
    public string Top(int count)
    {
        var sb = new StringBuilder();
        foreach (var (key, t) in ticks.Where(p => p.Value > 0).OrderByDescending(p => p.Value).Take(count))
        {
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(key.Phase);
            if (key.Type != null) sb.Append(' ').Append(key.Type.Name);
            sb.Append(' ').Append((t * 1000.0 / Stopwatch.Frequency).ToString("0.00", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
