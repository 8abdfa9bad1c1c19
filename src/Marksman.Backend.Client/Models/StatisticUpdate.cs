/*
 * Pairs a statistic's name with its Value, sent even when 0.
 */
namespace Marksman.Backend.Client;

public sealed class StatisticUpdate
{
    public string StatisticName { get; set; } = "";
    public int Value { get; set; }
}
