namespace Marksman.Server;

/// <summary>How a posted value combines with the one a player already has.</summary>
public enum StatisticAggregation
{
    Max,
    Last,
    Sum,
}
