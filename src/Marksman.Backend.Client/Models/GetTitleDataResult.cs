/*
 * Holds title data as text by key, empty when none came.
 */
namespace Marksman.Backend.Client;

public sealed class GetTitleDataResult
{
    public Dictionary<string, string> Data { get; set; } = [];
}
