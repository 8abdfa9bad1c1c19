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
    readonly Dictionary<(string Phase, Type? Type), long> bytes = [];

    /// <summary>Clears the figures for a new frame.</summary>
    public void Clear()
    {
        foreach (var key in ticks.Keys) ticks[key] = 0;
        foreach (var key in bytes.Keys) bytes[key] = 0;
    }

    public void Add(string phase, Type? type, long elapsedTicks, long allocatedBytes = 0)
    {
        ticks.TryGetValue((phase, type), out long t);
        ticks[(phase, type)] = t + elapsedTicks;
        if (allocatedBytes == 0 && !bytes.ContainsKey((phase, type))) return;
        bytes.TryGetValue((phase, type), out long b);
        bytes[(phase, type)] = b + allocatedBytes;
    }

    /// <summary>Adds this frame's figures to <paramref name="total"/>.</summary>
    public void AddTo(FrameProfile total)
    {
        foreach (var (key, t) in ticks)
        {
            bytes.TryGetValue(key, out long b);
            if (t != 0 || b != 0) total.Add(key.Phase, key.Type, t, b);
        }
    }

    /// <summary>Milliseconds of a section this frame.</summary>
    public double Milliseconds(string phase, Type? type = null) =>
        ticks.TryGetValue((phase, type), out long t) ? t * 1000.0 / Stopwatch.Frequency : 0;

    /// <summary>The costliest sections, "phase Type 1.23 (4.5 KB)" in ms and heap bytes allocated, costliest first.</summary>
    public string Top(int count)
    {
        var sb = new StringBuilder();
        foreach (var (key, t) in ticks.Where(p => p.Value > 0).OrderByDescending(p => p.Value).Take(count))
        {
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(key.Phase);
            if (key.Type != null) sb.Append(' ').Append(key.Type.Name);
            sb.Append(' ').Append((t * 1000.0 / Stopwatch.Frequency).ToString("0.00", CultureInfo.InvariantCulture));
            if (bytes.TryGetValue(key, out long b) && b > 0) sb.Append(" (").Append((b / 1024.0).ToString("0.0", CultureInfo.InvariantCulture)).Append(" KB)");
        }
        return sb.ToString();
    }
}
