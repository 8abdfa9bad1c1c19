/*
 * Gives the display name the server answered, null if it is missing.
 */
namespace Marksman.Backend.Client;

public sealed class UpdateUserTitleDisplayNameResult
{
    public string? DisplayName { get; set; }
}
