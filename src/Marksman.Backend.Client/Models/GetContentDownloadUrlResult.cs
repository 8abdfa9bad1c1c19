/*
 * Carries the address to pass to DownloadAsync, empty if none was answered.
 */
namespace Marksman.Backend.Client;

public sealed class GetContentDownloadUrlResult
{
    public string URL { get; set; } = "";
}
