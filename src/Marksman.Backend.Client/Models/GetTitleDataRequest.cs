/*
 * Asks for title data by key; null Keys are not sent.
 */
namespace Marksman.Backend.Client;

public sealed class GetTitleDataRequest
{
    public List<string>? Keys { get; set; }
}
