namespace Marksman.Engine;

/// <summary>Shared key handling of the curve types.</summary>
static class CurveKeys
{
    public static Keyframe<T>[] Sorted<T>(IEnumerable<Keyframe<T>> keys) where T : struct
    {
        ArgumentNullException.ThrowIfNull(keys);
        // A stable sort: two keys at one time keep their order, giving a jump at that instant.
        var sorted = keys.Select((k, i) => (k, i)).OrderBy(p => p.k.Time).ThenBy(p => p.i).Select(p => p.k).ToArray();
        if (sorted.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        foreach (var k in sorted)
            if (!float.IsFinite(k.Time) || k.Time < 0) throw new ArgumentException($"Key times are finite seconds of 0 or more, not {k.Time}.", nameof(keys));
        return sorted;
    }

    const int ShortCurveKeys = 8;

    /// <summary>The key before <paramref name="time"/> and how far (0..1, eased) it is to the next one.</summary>
    public static int Segment(float[] times, float time, CurveInterpolation interpolation, out float t)
    {
        t = 0;
        if (times.Length == 1 || !(time > times[0])) return 0;
        if (time >= times[^1]) return times.Length - 1;
        // The first key at or after the time; the clips' curves have a handful of keys, so a walk
        // beats a binary search (times[0] < time < times[^1] here).
        int hi;
        if (times.Length <= ShortCurveKeys)
        {
            hi = 1;
            while (times[hi] < time) hi++;
            if (times[hi] != time) hi = ~hi;
        }
        else hi = Array.BinarySearch(times, time);
        if (hi >= 0)
        {
            // Exactly on a key: the last of equal keys wins, so a jump shows its new value.
            while (hi + 1 < times.Length && times[hi + 1] == time) hi++;
            return hi;
        }
        int i = ~hi - 1;
        float span = times[i + 1] - times[i];
        t = span <= 0 ? 1 : (time - times[i]) / span;
        t = interpolation switch
        {
            CurveInterpolation.Step => 0,
            CurveInterpolation.Smooth => t * t * (3f - 2f * t),
            _ => t,
        };
        return i;
    }
}
