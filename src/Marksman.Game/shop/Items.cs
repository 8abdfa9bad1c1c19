/*
 * Handles one cell of the mission's quick shop, from display to use or purchase. SetData fills the
 * cell and decides between owned and not owned, which BtnClick later reads from have. An owned
 * item is consumed or switched to; any other goes through OnBuyGun_CostMoney to the store. The
 * outcome comes back as an event, and OnPurchaseSuccess grants the goods if the product is this
 * cell's. The mission's other parts are reached only through events.
 */
using System.Globalization;
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the quick shop knows them
/// <summary>
/// One cell of the quick shop: an owned item is used or switched to on a click (and resumes the
/// mission), an item not owned is bought in the store.
/// </summary>
public sealed class Items : Component
{
    public UiText? Name;
    public UiText? haveName;
    public UiText? haveCount;
    public UiImage? Ihave;
    public UiImage? Icon;
    public UiImage? Bullet;
    public UiText? Price;
    public DamageManager? dm;
    public ShopPanel? shopPanel;
    public UiButton? button;
    public bool have;
    public string productId = "";
    public string thisID = "";
    /// <summary>
    /// For guns the meaning depends on ownership: the catalogue id while not owned, one less once
    /// owned. Other items keep their catalogue id.
    /// </summary>
    public int id;
    /// <summary>
    /// The catalogue id noted when a purchase starts; OnPurchaseSuccess grants and selects the gun
    /// from it.
    /// </summary>
    public int a;

    static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;

    protected override void OnCreate()
    {
        button ??= GetComponent<UiButton>();
        button?.OnClick.AddListener(BtnClick);
    }

    protected override void OnEnable() =>
        Bus.AddEventListener<string>(EventStringEnum.OnGooglePlayPurchaseSuccess, OnPurchaseSuccess);

    protected override void OnDisable() =>
        Bus.RemoveEventListener<string>(EventStringEnum.OnGooglePlayPurchaseSuccess, OnPurchaseSuccess);

    /// <summary>
    /// Only a fallback: a DamageManager already taken from the panel in SetData is kept.
    /// </summary>
    protected override void OnStart() => dm ??= World.FindWithTag("Player")?.GetComponent<DamageManager>();

    public void SetData(ShopItem item, ShopPanel panel)
    {
        var user = Player.CurrentUser;
        dm ??= panel.playerDamage;
        productId = thisID = item.productId;
        if (Name != null) Name.Text = item.Name;
        // The bullet cell never sets have, so a click on it leads to the store.
        if (item.Id == ItemIds.Bullets)
        {
            Show(Ihave, false);
            Show(Icon, false);
            Show(Bullet, true);
            Show(haveCount, false);
            id = ItemIds.Bullets;
            shopPanel = panel;
            if (Price != null) Price.Text = "$" + item.costMoney.ToString(CultureInfo.InvariantCulture);
            return;
        }
        // This ownership test covers the other items as well as guns, so a medikit or time bonus
        // can also count as owned.
        if (!user.IsGunActived(item.Id))
        {
            id = item.Id;
            Show(Ihave, false);
            Show(haveCount, false);
            if (Icon != null)
            {
                Icon.Sprite = item.Icon;
                Show(Icon, true);
                if (item.Id == ItemIds.AdRemoval) Icon.RectTransform.SizeDelta = new Vector2(30.2f, 30.2f);
            }
            // An item with no store product (the bomb) shows no price rather than "$0".
            if (Price != null) Price.Text = ShopItem.IsStoreProduct(productId) ? "$" + item.costMoney.ToString(CultureInfo.InvariantCulture) : "";
            return;
        }
        have = true;
        if (haveName != null) haveName.Text = item.Name;
        // An owned gun shows itself; its pack picture (bullets) would read as the bullet cell.
        if (Ihave != null) { Ihave.Sprite = (item.IsGun ? item.Icon : item.MatPackageIcon) ?? item.Icon; Show(Ihave, true); }
        Show(Icon, false);
        Show(Price, false);
        // Ad removal has nothing to use once owned, so its whole cell disappears.
        if (item.Id == ItemIds.AdRemoval) { GameObject.SetActive(false); return; }
        if (item.Id is ItemIds.TimeBonus or ItemIds.Medikit)
        {
            Show(haveCount, true);
            if (haveCount != null)
                haveCount.Text = "  x " + user.GetMaterialCount(item.Id).ToString(CultureInfo.InvariantCulture);
        }
        else Show(haveCount, false);
        // The switch event counts guns from 0 while the catalogue starts at 1: gun 3 is stored as
        // 2, and SwitchGun sends 2.
        id = item.Id < 10 ? item.Id - 1 : item.Id;
    }

    static void Show(Component? c, bool on) => c?.GameObject.SetActive(on);

    public void BtnClick()
    {
        var user = Player.CurrentUser;
        if (have)
        {
            // Sent before the item is looked at, so the mission resumes even when the medikit is
            // then refused.
            GameEventBus.Dispatch(Events.GAMECONTINUE);
            if (id == ItemIds.Medikit && GameValue.staus == GameStatu.InGame)
            {
                // At 90 health or more no medikit is spent; at 89 one is.
                if (Health >= 90) return;
                // A negative amount takes from the stock; the same call with 2 adds to it after a
                // purchase.
                user.BuyGunAmmo(ItemIds.Medikit, -1);
                GameEventBus.Dispatch(Events.USEMEDIKIT);
                GameEventBus.Dispatch(Events.UpdateMedikit);
                ShopPanel.Tip(World, "Succeed", 2f);
            }
            else if (id == ItemIds.TimeBonus && GameValue.staus == GameStatu.InGame)
            {
                user.BuyGunAmmo(ItemIds.TimeBonus, -1);
                GameEventBus.Dispatch(Events.AddTime);
                ShopPanel.Tip(World, "Time +20", 2f);
            }
            else SwitchGun(id);
            RefreshCount();
            return;
        }
        if (productId.Length == 0) return;
        a = id;
        OnBuyGun_CostMoney(productId);
    }

    /// <summary>
    /// Falls back to the health bar, cut to a whole number (89.9 becomes 89), and then to 100,
    /// which makes BtnClick refuse the medikit.
    /// </summary>
    int Health => dm != null ? dm.hp : HPSlider.Instance is { } s ? (int)s.Value : 100;

    void RefreshCount()
    {
        if (haveCount != null && id is ItemIds.Medikit or ItemIds.TimeBonus)
            haveCount.Text = "  x " + Player.CurrentUser.GetMaterialCount(id).ToString(CultureInfo.InvariantCulture);
    }

    public void SwitchGun(int Id) => Bus.TriggerEvent(EventStringEnum.OnSwitchGun, Id);

    /// <summary>
    /// Only starts the purchase. Nothing is granted here; that waits for the success event. A
    /// product the store does not know is ignored, and a missing connection shows a tip.
    /// </summary>
    public void OnBuyGun_CostMoney(string productId)
    {
        if (!ShopItem.IsStoreProduct(productId)) return;
        if (!GamePlatform.Of(World).Network.IsInternetReachable) { ShopPanel.Tip(World, "No Network", 1f); return; }
        PurchaseManage.instance?.BuyProduct(productId);
    }

    public void OnPurchaseSuccess(string productId)
    {
        // Every enabled cell hears each purchase, so the product id picks out the one that acts.
        if (thisID != productId) return;
        // Bullets are passed on as an event of their own and nothing is added here; the return
        // also skips the shared steps at the end.
        if (productId == ShopCatalogue.BulletProduct)
        {
            Bus.TriggerEvent(EventStringEnum.OnGooglePlayBulletSuccess, productId);
            return;
        }
        var user = Player.CurrentUser;
        switch (id)
        {
            case ItemIds.AdRemoval:
                ArchiveData.GetInstance().SetIsCostMoney(1);
                GamePlayData.SaveCloudData();
                break;
            // The bonus takes effect at once and two more go into stock; the medikit case works
            // the same way.
            case ItemIds.TimeBonus:
                GameEventBus.Dispatch(Events.AddTime);
                user.BuyGunAmmo(ItemIds.TimeBonus, 2);
                break;
            case ItemIds.Medikit:
                user.BuyGunAmmo(ItemIds.Medikit, 2);
                GameEventBus.Dispatch(Events.USEMEDIKIT);
                GameEventBus.Dispatch(Events.UpdateMedikit);
                break;
            default:
                Invoke(() => ShopPanel.Tip(World, "Successful", 1f), 0.2f);
                // Ownership is recorded before the switch event, so its listeners find the gun
                // already owned. Buying gun 3 calls BuyGun(3) and sends 2.
                user.BuyGun(a);
                Bus.TriggerEvent(EventStringEnum.OnSwitchGun, a - 1);
                GameEventBus.Dispatch(Events.GAMECONTINUE);
                // This branch has already resumed the mission and queued its tip, so it must not
                // reach the shared lines below.
                return;
        }
        GameEventBus.Dispatch(Events.GAMECONTINUE);
        Invoke(() => ShopPanel.Tip(World, "Successful", 1f), 0.2f);
    }
}
#pragma warning restore IDE1006
