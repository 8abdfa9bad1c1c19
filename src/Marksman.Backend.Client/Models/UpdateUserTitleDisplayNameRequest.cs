/*
 * Carries the wanted display name, sent as given without checks here.
 */
namespace Marksman.Backend.Client;

public sealed class UpdateUserTitleDisplayNameRequest
{
    public string DisplayName { get; set; } = "";
}
