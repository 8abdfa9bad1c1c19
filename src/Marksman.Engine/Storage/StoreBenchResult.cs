using System.Globalization;

namespace Marksman.Engine;

/// <summary>Figures of one <see cref="StoreBench"/> run, in microseconds.</summary>
public sealed record StoreBenchResult(
    int Runs,
    double StoreFlushMedianUs, double StoreFlushP99Us,
    double FsyncMedianUs, double FsyncP99Us)
{
    /// <summary>Median store flush over median bare fsync; the goal is at most 1.5.</summary>
    public double Ratio => FsyncMedianUs > 0 ? StoreFlushMedianUs / FsyncMedianUs : double.NaN;

    /// <summary>The lines the executable prints: "name: median p99 unit" and the ratio.</summary>
    public IReadOnlyList<string> Lines() =>
    [
        string.Create(CultureInfo.InvariantCulture, $"store-flush: {StoreFlushMedianUs:F0} {StoreFlushP99Us:F0} us"),
        string.Create(CultureInfo.InvariantCulture, $"fsync-4k: {FsyncMedianUs:F0} {FsyncP99Us:F0} us"),
        string.Create(CultureInfo.InvariantCulture, $"store-flush-vs-fsync: {Ratio:F2}"),
    ];
}
