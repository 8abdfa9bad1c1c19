using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>One of the player's bullets striking an enemy: where, whether in the head, whether it killed.</summary>
public readonly record struct ShotHit(Vector3 Point, bool Head, bool Killed);

/// <summary>
/// What the player's own shots met, told to whoever answers them on screen (the hit marker at the
/// reticle). One per running world, so every mission and test starts without listeners.
/// </summary>
public sealed class ShotFeedback
{
    public event Action<ShotHit>? Hit;

    public static ShotFeedback Of(World world) => PerWorld<ShotFeedback>.Of(world);

    internal void Report(ShotHit hit) => Hit?.Invoke(hit);
}
