using Marksman.Engine;

namespace Marksman.Game;

/// <summary>An explosion effect that goes one second after it appears.</summary>
public sealed class DestroyExplosion : Component
{
    public float lifeTime = 1f;

    protected override void OnStart() => World.Destroy(GameObject, lifeTime);
}
