/*
 * Names the file whose address is wanted; null options are not sent.
 */
namespace Marksman.Backend.Client;

public sealed class GetContentDownloadUrlRequest
{
    public string Key { get; set; } = "";
    public string? HttpMethod { get; set; }
    public bool? ThruCDN { get; set; }
}
