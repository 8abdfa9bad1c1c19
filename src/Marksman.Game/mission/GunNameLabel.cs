using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The name of the rifle in hand, beside the ammunition, as the shop calls it.</summary>
public sealed class GunNameLabel : Component
{
    public GunHanddle? gunHandle;
    public UiText? label;
    int shownId = -1;

    protected override void OnUpdate()
    {
        var gun = gunHandle?.CurrentGun;
        if (label == null || gun == null || gun.id == shownId) return;
        shownId = gun.id;
        label.Text = GunCatalogue.Of(gun.id).Name.ToUpperInvariant();
    }
}
