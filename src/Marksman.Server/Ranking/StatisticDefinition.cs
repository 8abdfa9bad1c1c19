/*
 * Describes one statistic and decides how a posted value combines with the stored one.
 */
namespace Marksman.Server;

public sealed record StatisticDefinition(long Id, string Name, StatisticAggregation Aggregation, long Version)
{
    /// <summary>
    /// Sum adds as long and then clamps, so int.MaxValue plus 1 stays int.MaxValue instead of
    /// wrapping to a negative total.
    /// </summary>
    public int Combine(int old, int posted) => Aggregation switch
    {
        StatisticAggregation.Last => posted,
        StatisticAggregation.Sum => (int)Math.Clamp((long)old + posted, int.MinValue, int.MaxValue),
        _ => Math.Max(old, posted),
    };

    /// <summary>
    /// TryParse also accepts numbers such as "7"; IsDefined refuses those that match no member.
    /// </summary>
    public static StatisticAggregation ParseAggregation(string text) =>
        Enum.TryParse<StatisticAggregation>(text, ignoreCase: true, out var a) && Enum.IsDefined(a)
            ? a
            : throw new ArgumentException($"unknown aggregation '{text}' (Max, Last or Sum)");
}
