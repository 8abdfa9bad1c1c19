/*
 * Describes a player in profile answers and leaderboard lines; nullable fields missing from the
 * answer stay null.
 */
namespace Marksman.Backend.Client;

public sealed class PlayerProfileModel
{
    public string PlayerId { get; set; } = "";
    public string? DisplayName { get; set; }
    public List<LocationModel>? Locations { get; set; }
    public string? AvatarUrl { get; set; }
    public DateTime? Created { get; set; }
    public DateTime? LastLogin { get; set; }
}
