/*
 * Carries the figures PhysicsBench.Run measures over its timed frames, with warm-up rays already
 * subtracted by the caller.
 */
namespace Marksman.Engine.Benchmarks;

/// <summary>Frame costs of a bench run, in microseconds.</summary>
public sealed record PhysicsBenchResult(int Frames, double MedianMicroseconds, double P99Microseconds, double MeanMicroseconds,
    double MaxMicroseconds, long RaysCast, long RayHits, int AwakeBodiesAtEnd, int ContactsAtEnd)
{
    /// <summary>
    /// The two leading unlabelled numbers are the median, then the 99th percentile.
    /// </summary>
    public override string ToString() =>
        $"engine-frame: {MedianMicroseconds:F1} {P99Microseconds:F1} µs (mean {MeanMicroseconds:F1}, max {MaxMicroseconds:F1}, {Frames} frames, " +
        $"{RayHits}/{RaysCast} rays hit, {AwakeBodiesAtEnd} bodies awake, {ContactsAtEnd} contacts)";
}
