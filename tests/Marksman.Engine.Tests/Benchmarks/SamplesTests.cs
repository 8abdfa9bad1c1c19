/*
 * Checks that percentiles are picked from the sorted samples by nearest rank, so the result is a
 * sample and never an average of two.
 */
using Marksman.Engine.Benchmarks;

namespace Marksman.Engine.Tests.Benchmarks;

public class SamplesTests
{
    /// <summary>
    /// The rank is the fraction times the count, rounded up: 0.99 of 10 is 9.9, so the tenth value.
    /// Half of 4 is rank 2, which gives 2 and not 2.5.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 0.5, 5)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0.5, 2)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.99, 10)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.9, 9)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 0.75, 3)]
    public void Percentiles_take_the_nearest_rank(double[] values, double fraction, double expected) =>
        Assert.Equal(expected, Samples.Percentile(values, fraction));

    /// <summary>
    /// Fraction 0 still gives the smallest sample, so the rank does not drop below the first.
    /// </summary>
    [Theory]
    [InlineData(0.5, 50)]
    [InlineData(0.99, 99)]
    [InlineData(1.0, 100)]
    [InlineData(0.0, 1)]
    public void The_order_of_the_samples_does_not_matter_and_is_left_alone(double fraction, double expected)
    {
        // 1..100 shuffled.
        var values = Enumerable.Range(1, 100).Select(i => (double)(i * 37 % 101)).ToArray();
        // The copy shows that sorting was not done in the caller's array.
        var before = (double[])values.Clone();

        Assert.Equal(expected, Samples.Percentile(values, fraction));
        Assert.Equal(before, values);
    }

    /// <summary>
    /// NaN marks the lack of samples, where a zero would look like a measurement.
    /// </summary>
    [Fact]
    public void No_samples_give_no_figure() => Assert.True(double.IsNaN(Samples.Median(Array.Empty<double>())));
}
