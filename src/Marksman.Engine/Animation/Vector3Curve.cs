using System.Numerics;

namespace Marksman.Engine;

/// <summary>Keyframed 3D values (a position or a scale) over time; held flat before the first and after the last key.</summary>
public sealed class Vector3Curve
{
    readonly float[] times;
    readonly Vector3[] values;

    public Vector3Curve(IEnumerable<Keyframe<Vector3>> keys, CurveInterpolation interpolation = CurveInterpolation.Linear)
    {
        var sorted = CurveKeys.Sorted(keys);
        times = sorted.Select(k => k.Time).ToArray();
        values = sorted.Select(k => k.Value).ToArray();
        Interpolation = interpolation;
    }

    public CurveInterpolation Interpolation { get; }
    public int KeyCount => times.Length;
    public float StartTime => times[0];
    public float EndTime => times[^1];
    public Keyframe<Vector3> this[int index] => new(times[index], values[index]);

    public Vector3 Evaluate(float time)
    {
        int i = CurveKeys.Segment(times, time, Interpolation, out float t);
        return t <= 0 ? values[i] : Vector3.Lerp(values[i], values[i + 1], t);
    }
}
