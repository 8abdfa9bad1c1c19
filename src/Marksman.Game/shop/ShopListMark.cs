using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The mark on a shop name button: a star on the gun missions start with, a tick on the other owned ones.</summary>
public sealed class ShopListMark : Component
{
    public ShopBtns? button;
    public UiText? mark;

    // Ownership changes with a purchase or a choice, not every frame: a few looks a second are plenty.
    const int FramesBetweenLooks = 10;
    int wait;

    protected override void OnEnable() => wait = 0;

    protected override void OnUpdate()
    {
        if (--wait > 0 || mark == null || button?.shopItem is not { } item) return;
        wait = FramesBetweenLooks;
        mark.Text = ShopStatus.ListMark(item, ShopStatus.StartingGunId());
    }
}
