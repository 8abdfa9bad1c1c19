/*
 * Carries the login answer, whose SessionTicket and PlayFabId LoginWithCustomIDAsync copies into
 * the client.
 */
namespace Marksman.Backend.Client;

public sealed class LoginResult
{
    public string PlayFabId { get; set; } = "";
    public string SessionTicket { get; set; } = "";
    public bool NewlyCreated { get; set; }
    public DateTime? LastLoginTime { get; set; }
}
