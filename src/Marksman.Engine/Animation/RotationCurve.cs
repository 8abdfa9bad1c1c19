using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// Keyframed rotations. Quaternion keys take the short way between neighbours; Euler keys are
/// interpolated angle by angle, so a curve from 0 to 360 degrees makes a whole turn.
/// </summary>
public sealed class RotationCurve
{
    readonly float[] times;
    readonly Quaternion[]? quaternions;
    readonly Vector3[]? eulers;
    // Each quaternion segment's part of the slerp that does not depend on the time (its angle
    // and the sine's inverse), worked out once: the pose is the very one Quaternion.Slerp gives.
    readonly SlerpSegment[]? segments;

    readonly record struct SlerpSegment(bool Straight, float Sign, float Omega, float InverseSine);

    const float SlerpStraightBelow = 1e-6f;

    public RotationCurve(IEnumerable<Keyframe<Quaternion>> keys, CurveInterpolation interpolation = CurveInterpolation.Linear)
    {
        var sorted = CurveKeys.Sorted(keys);
        times = sorted.Select(k => k.Time).ToArray();
        quaternions = new Quaternion[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            var q = sorted[i].Value;
            if (q.LengthSquared() < 1e-12f) throw new ArgumentException("A rotation key cannot be a zero quaternion.", nameof(keys));
            q = Quaternion.Normalize(q);
            // q and -q are the same rotation: pick the one nearest the previous key.
            if (i > 0 && Quaternion.Dot(quaternions[i - 1], q) < 0) q = Quaternion.Negate(q);
            quaternions[i] = q;
        }
        segments = new SlerpSegment[Math.Max(0, sorted.Length - 1)];
        for (int i = 0; i < segments.Length; i++)
        {
            float cos = Quaternion.Dot(quaternions[i], quaternions[i + 1]), sign = 1f;
            if (cos < 0f) { cos = -cos; sign = -1f; }
            if (cos > 1f - SlerpStraightBelow) { segments[i] = new SlerpSegment(true, sign, 0, 0); continue; }
            float omega = MathF.Acos(cos);
            segments[i] = new SlerpSegment(false, sign, omega, 1 / MathF.Sin(omega));
        }
        Interpolation = interpolation;
    }

    RotationCurve(Keyframe<Vector3>[] sorted, CurveInterpolation interpolation)
    {
        times = sorted.Select(k => k.Time).ToArray();
        eulers = sorted.Select(k => k.Value).ToArray();
        Interpolation = interpolation;
    }

    /// <summary>A curve of Euler degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public static RotationCurve FromEuler(IEnumerable<Keyframe<Vector3>> keys, CurveInterpolation interpolation = CurveInterpolation.Linear) =>
        new(CurveKeys.Sorted(keys), interpolation);

    public CurveInterpolation Interpolation { get; }
    public bool IsEuler => eulers != null;
    public int KeyCount => times.Length;
    public float StartTime => times[0];
    public float EndTime => times[^1];

    public Quaternion Evaluate(float time)
    {
        int i = CurveKeys.Segment(times, time, Interpolation, out float t);
        if (eulers != null)
            return MathUtil.FromEuler(t <= 0 ? eulers[i] : Vector3.Lerp(eulers[i], eulers[i + 1], t));
        return t <= 0 ? quaternions![i] : Quaternion.Normalize(Slerp(i, t));
    }

    // Quaternion.Slerp's arithmetic, step for step, with the segment's constant part kept.
    Quaternion Slerp(int i, float t)
    {
        var g = segments![i];
        float s1, s2;
        if (g.Straight) { s1 = 1f - t; s2 = t * g.Sign; }
        else
        {
            s1 = MathF.Sin((1f - t) * g.Omega) * g.InverseSine;
            s2 = MathF.Sin(t * g.Omega) * g.InverseSine * g.Sign;
        }
        return quaternions![i] * s1 + quaternions[i + 1] * s2;
    }
}
