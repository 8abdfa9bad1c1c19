using Marksman.Engine;

namespace Marksman.Game;

/// <summary>A surface that answers a bullet with its own impact effect (metal: sparks) instead of the bullet's dust.</summary>
public sealed class ImpactSurface : Component
{
    public Template? effect;
}
