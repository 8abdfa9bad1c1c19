/*
 * Goes along with profile and leaderboard requests; its flags are plain bools, so unset ones are
 * sent as false.
 */
namespace Marksman.Backend.Client;

/// <summary>Which profile fields an answer carries.</summary>
public sealed class PlayerProfileViewConstraints
{
    public bool ShowDisplayName { get; set; }
    public bool ShowLocations { get; set; }
    public bool ShowAvatarUrl { get; set; }
    public bool ShowCreated { get; set; }
    public bool ShowLastLogin { get; set; }
}
