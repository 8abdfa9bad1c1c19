/*
 * Checks the easing curves at their ends, at known points and for overshoot.
 */
namespace Marksman.Engine.Tests.Tweens;

public class EasingTests
{
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0, Easing.Evaluate(ease, 0), 5);
        Assert.Equal(1, Easing.Evaluate(ease, 1), 5);
        // Just before the end the curve must already be near 1, which catches a formula that jumps
        // there.
        Assert.Equal(1, Easing.Evaluate(ease, 0.99999f), 2);
    }

    /// <summary>
    /// Worked values: OutQuad is 1 - 0.5² = 0.75, InOutQuad is 2 × 0.25² = 0.125, and OutSine is
    /// sin(π/6) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3, 0.5f)]
    public void Known_points_of_the_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Back_and_elastic_overshoot_the_end_on_the_way(Ease ease)
    {
        float peak = 0;
        for (int i = 1; i < 100; i++) peak = MathF.Max(peak, Easing.Evaluate(ease, i / 100f));
        // The margin of 0.01 keeps rounding error from passing as overshoot.
        Assert.True(peak > 1.01f, $"peak {peak}");
    }
}
