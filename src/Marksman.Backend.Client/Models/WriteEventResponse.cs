/*
 * Carries the EventId of a written event, empty if it is missing.
 */
namespace Marksman.Backend.Client;

public sealed class WriteEventResponse
{
    public string EventId { get; set; } = "";
}
