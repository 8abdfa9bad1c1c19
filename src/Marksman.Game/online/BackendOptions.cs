namespace Marksman.Game;

/// <summary>How the game talks to its backend: the title it logs into, the client's timeouts and the retry pace.</summary>
public sealed class BackendOptions
{
    /// <summary>The title id sent with every login.</summary>
    public string TitleId { get; set; } = "MARKSMAN";

    /// <summary>A whole call, from sending to the last byte of the answer.</summary>
    public double TimeoutSeconds { get; set; } = 10;

    /// <summary>Opening the connection; a server that is down fails within this.</summary>
    public double ConnectTimeoutSeconds { get; set; } = 3;

    /// <summary>The first wait before a failed login or upload is tried again; it doubles up to the next value.</summary>
    public double RetryFirstSeconds { get; set; } = 2;

    public double RetryMostSeconds { get; set; } = 60;

    /// <summary>
    /// The login's custom id; empty uses the device's identifier. A second player on one machine
    /// (or a test) sets its own.
    /// </summary>
    public string CustomId { get; set; } = "";
}
