using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the pause screen binds them
/// <summary>
/// The mission's quick shop on the pause panel: a grid of item cells in fixed places (owned guns
/// to switch to, medikits and time bonuses to use, store products to buy), and the bullets bought
/// in the store for the gun in hand.
/// </summary>
public sealed class ShopPanel : Component
{
    public RectTransform? parent;
    public Template? ItemGb;
    public ShopItem[] Items = [];
    public ShopItem[] newItems = [];
    public ShopItem? Curren;
    public UiButton? _costMoney_Bullet;
    public RectTransform? theDisplay;
    public GunHanddle? gunHanddle;
    /// <summary>The player's health, handed to the cells (the builder knows it; else each cell looks the player up).</summary>
    public DamageManager? playerDamage;

    static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;

    protected override void OnEnable() =>
        Bus.AddEventListener<string>(EventStringEnum.OnGooglePlayBulletSuccess, OnPurchaseSuccess);

    protected override void OnDisable() =>
        Bus.RemoveEventListener<string>(EventStringEnum.OnGooglePlayBulletSuccess, OnPurchaseSuccess);

    protected override void OnStart()
    {
        gunHanddle ??= World.FindObjectOfType<GunHanddle>();
        _costMoney_Bullet?.OnClick.AddListener(BuyBullet);
        theDisplay ??= GameObject.RectTransform;
        ItemsSort(Items);
    }

    public static void ItemsSort(ShopItem[] entries) => CatalogueOrder.PlacementSort(entries);

    /// <summary>Rebuilds the grid: every entry but the empty ones (id 0), in placement order.</summary>
    public void Refresh()
    {
        ItemsSort(Items);
        if (parent == null || ItemGb == null) return;
        foreach (var child in parent.Children.ToArray()) Destroy(child.GameObject);
        foreach (var entry in Items)
        {
            if (entry.Id == 0) continue;
            var cell = ItemGb.Instantiate(World, parent);
            cell.Transform.LocalScale = Vector3.One;
            cell.GetComponent<Items>()?.SetData(entry, this);
        }
    }

    /// <summary>Store bullets for the gun in hand: the entry at the gun's index, in placement order.</summary>
    public void BuyBullet()
    {
        int index = gunHanddle?.GunIndex ?? 0;
        if (index < 0 || index >= Items.Length) return;
        OnBuyItem_CostMoney(Items[index].productId_submat);
    }

    public void OnBuyItem_CostMoney(string? productId)
    {
        // The starter gun shoots without the shared reserve, so it buys no bullets.
        if (!ShopItem.IsStoreProduct(productId) || gunHanddle == null || gunHanddle.GunIndex == 0) return;
        if (!GamePlatform.Of(World).Network.IsInternetReachable) { tip("No Network", 1f); return; }
        PurchaseManage.instance?.BuyProduct(productId);
    }

    public void OnPurchaseSuccess(string productId)
    {
        Player.CurrentUser.BuyGunAmmo(ItemIds.Bullets, 100);
        GameEventBus.Dispatch(Events.GAMECONTINUE);
        Invoke(tip1, 0.2f);
        OnBuyBulletBack();
    }

    /// <summary>Hands the shared reserve to the gun in hand, reloading an empty one.</summary>
    public void OnBuyBulletBack()
    {
        var gun = gunHanddle?.CurrentGun;
        if (gun == null) return;
        int reserve = Math.Max(0, Player.CurrentUser.GetMaterialCount(ItemIds.Bullets));
        gun.AmmoPack = reserve - gun.Clip;
        if (gun.Clip == 0) gun.Reload();
    }

    public void tip1() => tip("Successful", 1f);

    internal void tip(string text, float seconds) => Tip(World, text, seconds);

    internal static void Tip(World world, string text, float seconds)
    {
        ITipsView? tips = TipsViewController.Instance;
        tips ??= world.FindObjectOfType<ITipsView>();
        tips?.ShowTips(text, seconds);
    }
}
#pragma warning restore IDE1006
