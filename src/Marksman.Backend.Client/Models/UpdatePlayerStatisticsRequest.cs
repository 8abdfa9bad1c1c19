/*
 * Carries a list, so one call can update several statistics.
 */
namespace Marksman.Backend.Client;

public sealed class UpdatePlayerStatisticsRequest
{
    public List<StatisticUpdate> Statistics { get; set; } = [];
}
