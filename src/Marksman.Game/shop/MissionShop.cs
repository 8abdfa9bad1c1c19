using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The mission's own shop object: the catalogue and one hidden stand-in model per gun, so the
/// result screen can grant a trial gun through it. It takes no store results itself (the quick
/// shop and the medikit button do), so a purchase is never granted twice.
/// </summary>
public static class MissionShop
{
    public static ShopManager Build(Transform parent, GunHanddle? guns)
    {
        var world = parent.GameObject.World;
        using var _ = world.DeferLifecycle();
        var go = new GameObject("MissionShop", true, world);
        go.Transform.SetParent(parent, false);
        var models = new GameObject?[9];
        for (int i = 0; i < models.Length; i++)
        {
            var model = new GameObject("Model" + (i + 1), true, world);
            model.Transform.SetParent(go.Transform, false);
            model.SetActive(false);
            models[i] = model;
        }
        var shop = go.AddComponent<ShopManager>();
        shop.Items = ShopCatalogue.MenuShopItems();
        shop.Models = models;
        shop.gunHanddle = guns;
        shop.Enabled = false;
        return shop;
    }
}
