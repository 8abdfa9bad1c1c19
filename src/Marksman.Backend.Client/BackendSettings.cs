namespace Marksman.Backend.Client;

/// <summary>Where the backend is and how long to wait for it.</summary>
public sealed class BackendSettings
{
    /// <summary>Our own server ("http://127.0.0.1:5080") or a hosted title ("https://TITLE.playfabapi.com").</summary>
    public string BaseUrl { get; set; } = "http://127.0.0.1:5080";
    public string TitleId { get; set; } = "";
    /// <summary>The whole call, from sending to the last byte of the answer.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>Opening the connection; a server that is down fails within this.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(3);
}
