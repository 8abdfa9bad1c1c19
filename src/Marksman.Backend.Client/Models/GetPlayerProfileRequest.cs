/*
 * Asks for one player's profile; null members are not sent.
 */
namespace Marksman.Backend.Client;

public sealed class GetPlayerProfileRequest
{
    public string? PlayFabId { get; set; }
    public PlayerProfileViewConstraints? ProfileConstraints { get; set; }
}
