using Marksman.Engine;

namespace Marksman.Game;

/// <summary>An effect that goes as soon as it is detached from what it stuck to.</summary>
public sealed class AutoDestroyByRemove : Component
{
    protected override void OnParentChanged()
    {
        if (Transform.Parent == null) World.Destroy(GameObject);
    }
}
