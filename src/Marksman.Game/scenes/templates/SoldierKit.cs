using Marksman.Engine;

namespace Marksman.Game;

/// <summary>What a soldier template is made with: his colours, ragdoll, bullet, flash, blood and sounds.</summary>
public sealed record SoldierKit(
    SoldierLook Look, Template Ragdoll, Template Bullet, Template MuzzleFlash, Template Blood,
    AudioClip Shot, IReadOnlyList<AudioClip> BodyHits, IReadOnlyList<AudioClip> HeadHits)
{
    /// <summary>
    /// The player his rifle aims at, when the scene knows it (set once the player's rig is built);
    /// without it each soldier looks the player up by tag when he starts.
    /// </summary>
    public Transform? Target { get; set; }
}
