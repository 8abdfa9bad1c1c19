namespace Marksman.Engine;

/// <summary>Runs value animations (tweens) in scaled or real time.</summary>
public sealed class TweenSystem
{
    readonly World world;
    internal TweenSystem(World world) => this.world = world;
    internal void Advance(float scaledDelta, float realDelta) { }
}
