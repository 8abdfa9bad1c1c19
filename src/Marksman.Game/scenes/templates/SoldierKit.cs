using Marksman.Engine;

namespace Marksman.Game;

/// <summary>What a soldier template is made with: his colours, ragdoll, bullet, flash, blood and sounds.</summary>
public sealed record SoldierKit(
    SoldierLook Look, Template Ragdoll, Template Bullet, Template MuzzleFlash, Template Blood,
    AudioClip Shot, IReadOnlyList<AudioClip> BodyHits, IReadOnlyList<AudioClip> HeadHits);
