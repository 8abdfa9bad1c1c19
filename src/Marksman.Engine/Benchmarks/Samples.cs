namespace Marksman.Engine.Benchmarks;

/// <summary>Figures of a set of measured samples, as the benches print them.</summary>
public static class Samples
{
    /// <summary>
    /// The value below which the given fraction of the samples lie, by nearest rank (0.5 the
    /// median, 0.99 the slowest 1 %); NaN when there are none. The samples need not be sorted.
    /// </summary>
    public static double Percentile(IReadOnlyCollection<double> values, double fraction)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public static double Median(IReadOnlyCollection<double> values) => Percentile(values, 0.5);
}
