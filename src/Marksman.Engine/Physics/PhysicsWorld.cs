namespace Marksman.Engine;

/// <summary>Colliders, rigid bodies and queries of one world.</summary>
public sealed class PhysicsWorld
{
    readonly World world;
    internal PhysicsWorld(World world) => this.world = world;
    internal void Step(float dt) { }
}
