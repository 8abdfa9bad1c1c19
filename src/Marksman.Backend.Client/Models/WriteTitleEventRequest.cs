/*
 * Names an event with a free-form Body, left out when null.
 */
namespace Marksman.Backend.Client;

public sealed class WriteTitleEventRequest
{
    public string EventName { get; set; } = "";
    public Dictionary<string, object?>? Body { get; set; }
}
