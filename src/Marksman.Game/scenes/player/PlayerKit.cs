using Marksman.Engine;

namespace Marksman.Game;

/// <summary>What the player's rig is made with: the puff a bullet leaves, its tracer, the spent case, the sounds of being hit.</summary>
public sealed record PlayerKit(Template HitPuff, Template Tracer, Template Shell, IReadOnlyList<AudioClip> HitSounds);
