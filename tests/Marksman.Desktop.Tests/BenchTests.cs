namespace Marksman.Desktop.Tests;

public class BenchTests
{
    [Theory]
    [InlineData(0.5, 50)]
    [InlineData(0.99, 99)]
    [InlineData(1.0, 100)]
    [InlineData(0.0, 1)]
    public void Percentiles_are_taken_by_nearest_rank(double fraction, double expected)
    {
        // 1..100 shuffled: the order of the samples must not matter.
        var values = Enumerable.Range(1, 100).Select(i => (double)(i * 37 % 101)).ToArray();

        Assert.Equal(expected, Bench.Percentile(values, fraction));
    }

    [Fact]
    public void A_headless_frame_measure_gives_one_figure_per_frame()
    {
        var times = Bench.HeadlessFrames("Empty", _ => { }, warmup: 2, frames: 10);

        Assert.Equal(10, times.Length);
        Assert.All(times, t => Assert.True(t > 0));
    }
}
