namespace Marksman.Backend.Client;

/// <summary>Login (and, when asked, account creation) with a device-bound id.</summary>
public sealed class LoginWithCustomIDRequest
{
    public string? TitleId { get; set; }
    public string CustomId { get; set; } = "";
    public bool CreateAccount { get; set; }
}
