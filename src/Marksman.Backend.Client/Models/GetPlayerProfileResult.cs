/*
 * Wraps the answered profile, null when the answer carries none.
 */
namespace Marksman.Backend.Client;

public sealed class GetPlayerProfileResult
{
    public PlayerProfileModel? PlayerProfile { get; set; }
}
