/*
 * Pins how ConvertUtil turns a loosely typed value into an int, float or bool: null gives the
 * fallback, while text that cannot be read gives zero or false.
 */
namespace Marksman.Game.Tests.Core;

public class ConvertUtilTests
{
    /// <summary>
    /// "2.5" is not whole-number text, so it gives 0 and is not cut down to 2.
    /// </summary>
    [Theory]
    [InlineData("12", -1, 12)]
    [InlineData("x", -1, 0)]
    [InlineData(null, -1, -1)]
    [InlineData(-35, 7, -35)]
    [InlineData(" 8 ", -1, 8)]
    [InlineData("2.5", -1, 0)]
    public void ToInt32_reads_the_values_text(object? value, int fallback, int expected) =>
        Assert.Equal(expected, ConvertUtil.ToInt32(value, fallback));

    [Theory]
    [InlineData("2.5", -1f, 2.5f)]
    [InlineData(3, -1f, 3f)]
    [InlineData("nope", -1f, 0f)]
    [InlineData(null, -1f, -1f)]
    public void ToFloat_reads_the_values_text_the_same_everywhere(object? value, float fallback, float expected) =>
        Assert.Equal(expected, ConvertUtil.ToFloat(value, fallback));

    /// <summary>
    /// Except in the null row, the fallback is the opposite of the expected result, so returning it
    /// by mistake would fail.
    /// </summary>
    [Theory]
    [InlineData("True", false, true)]
    [InlineData("fALSE", true, false)]
    [InlineData(true, false, true)]
    [InlineData("yes", true, false)]
    [InlineData(null, true, true)]
    public void ToBool_reads_true_and_false_in_any_letter_case(object? value, bool fallback, bool expected) =>
        Assert.Equal(expected, ConvertUtil.ToBool(value, fallback));
}
