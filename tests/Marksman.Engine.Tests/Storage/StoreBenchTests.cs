/*
 * Checks how benchmark figures are formatted, using fixed numbers, and that a short real run gives
 * plausible ones.
 */
using Marksman.Engine;

namespace Marksman.Engine.Tests.Storage;

public class StoreBenchTests
{
    [Fact]
    public void The_figures_print_as_name_median_p99_unit_and_the_ratio_of_medians()
    {
        var result = new StoreBenchResult(300, 125.4, 198.6, 100.2, 155.0);

        // Times are rounded to whole microseconds, and the ratio is 125.4 / 100.2 = 1.2515, shown
        // as 1.25.
        Assert.Equal(["store-flush: 125 199 us", "fsync-4k: 100 155 us", "store-flush-vs-fsync: 1.25"], result.Lines());
    }

    [Fact]
    public void A_short_run_measures_both_paths_and_leaves_no_files_behind()
    {
        using var folder = new TempFolder();

        var result = StoreBench.Run(folder.Path, runs: 5);

        Assert.Equal(5, result.Runs);
        // Real timings vary by machine, so just their order and sign are checked.
        Assert.True(result.StoreFlushMedianUs > 0 && result.StoreFlushP99Us >= result.StoreFlushMedianUs);
        Assert.True(result.FsyncMedianUs > 0 && result.FsyncP99Us >= result.FsyncMedianUs);
        Assert.True(double.IsFinite(result.Ratio));
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }
}
