/*
 * Draws the shop and carries out its purchases, trials and timed bonus around one shared
 * selection, currentItem. SetMessage fills the list layout through ShowGun or ShowOther, while
 * UpdateItemDisplay fills a carousel layout from currentIndex; both write to scene nodes through
 * ShopNodes. Coin purchases grant at once, but store purchases only send a request, and the grant
 * comes back over the event bus to OnPurchaseSuccess or upgrade while the component is enabled.
 * Videos grant in their callbacks. The bonus keeps a claimed flag and an end time in the archive,
 * so OnCreate can resume the count-down that have() started.
 */
using System.Collections;
using System.Globalization;
using Marksman.Engine;
using Paths = Marksman.Game.ShopPaths;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field and method names as the scenes and other screens know them
/// <summary>
/// The shop screen: the list of name buttons, the detail panel of the chosen entry and every way
/// of buying it (coins, the store, rewarded videos), the fire-rate upgrades of guns 7 and 8, and
/// the hourly bonus. Used by the menu's shop and, with its own nodes, inside a mission.
/// </summary>
public sealed class ShopManager : Component
{
    /// <summary>
    /// Holder that PerWorld keeps for a World, so the shared shop belongs to a world and not to the
    /// whole process.
    /// </summary>
    sealed class Slot
    {
        public ShopManager? instance;
    }

    /// <summary>
    /// Archive key of the text WriteTime makes for the end of the bonus wait; RestoreHourlyBonus
    /// reads it back.
    /// </summary>
    public const string TargetTimeKey = "FiveTimesTargetTime";
    /// <summary>
    /// Archive key of the claimed flag: 1 from the claim until the wait ends, then 0. A missing key
    /// also reads as unclaimed.
    /// </summary>
    public const string SignInKey = "isSignIn";

    /// <summary>The first live shop; the result screen and the main menu reach it here.</summary>
    public static ShopManager? instance
    {
        get
        {
            // Reading outside a running world gives null, and so does a destroyed shop, so callers
            // have a single null case to handle.
            var s = World.Current is { } w ? PerWorld<Slot>.Of(w).instance : null;
            return s == null || s.IsDestroyed ? null : s;
        }
        set => PerWorld<Slot>.Current.instance = value;
    }

    public Component? medikitButton;
    public GunHanddle? gunHanddle;
    public UiButton? _costMoney;
    public UiButton? _costMoney_Bullet;
    public UiButton? _costMoney_other;
    public UiButton? UpgadeSemiBtn;
    public RectTransform? gridParent;
    public Template? ItemGb;
    public RectTransform? AwardPanel;
    public UiButton? AwardBtn;
    public UiButton? thisAwardBtn;
    public UiText? hour, min, sec;
    public bool IsTimeOut;
    /// <summary>
    /// Local time, like Now, from which the count-down subtracts it; only the archived copy is
    /// converted to UTC.
    /// </summary>
    public DateTime TargetTime;
    public GameObject? icon, kong;
    public UiText? Text;
    /// <summary>
    /// Indexed by entry Id minus one, so Models[2] belongs to the entry with Id 3. The last element
    /// doubles as the bullet model in ShowOther.
    /// </summary>
    public GameObject?[] Models = [];
    public ShopItem[] Items = [];
    public RectTransform? theDisplay;
    /// <summary>
    /// Position of the carousel layout only; SetMessage changes currentItem without touching it.
    /// </summary>
    public int currentIndex;
    /// <summary>
    /// The entry that purchases, upgrades and videos act on. It is read at the click or when the
    /// store answers, so changing it changes what the next grant goes to.
    /// </summary>
    public ShopItem? currentItem;
    public bool isClearTest;
    public bool Gun, All;
    public int currentDisplay, CurrentMonth, currentDay;

    /// <summary>
    /// Kept so that a new end time can stop the running count-down before starting another.
    /// </summary>
    TaskHandle? countDown;

    static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;
    static Player User => Player.CurrentUser;
    static ArchiveData Archive => ArchiveData.GetInstance();
    GamePlatform Platform => GamePlatform.Of(World);
    DateTime Now => Platform.Now();
    bool Online => Platform.Network.IsInternetReachable;
    static IRewardedVideoAds? Videos => GamePlatform.Current.RewardedVideos;
    /// <summary>
    /// False as well when the platform has no video service, so callers need no separate null
    /// check.
    /// </summary>
    static bool VideoReady => Videos is { } v && v.IsUnityAdsRewardVideoReady();

    protected override void OnCreate()
    {
        // The first live shop keeps the slot; a second one, such as a mission's shop beside the
        // menu's, works normally but is not reachable through instance.
        var slot = PerWorld<Slot>.Of(World);
        if (slot.instance is not { IsDestroyed: false }) slot.instance = this;
        // The award nodes must be found before RestoreHourlyBonus, because the ReshrSignIn it may
        // call switches them on and off. A missing node stays null and is skipped there.
        if (AwardPanel != null)
        {
            icon = AwardPanel.Find(Paths.AwardIcon)?.GameObject;
            kong = AwardPanel.Find(Paths.AwardEmpty)?.GameObject;
            Text = AwardPanel.Find(Paths.AwardCountdown)?.GameObject.GetComponent<UiText>();
        }
        RestoreHourlyBonus();
    }

    protected override void OnDestroy()
    {
        var slot = PerWorld<Slot>.Of(World);
        // Only the holder clears the slot; otherwise closing a second shop would unregister the
        // first while it is still alive.
        if (slot.instance == this) slot.instance = null;
    }

    protected override void OnEnable()
    {
        // Both listeners must be removed in OnDisable with the same methods. A disabled shop
        // therefore hears no store results and grants nothing for them.
        Bus.AddEventListener<string>(EventStringEnum.OnGooglePlayPurchaseSuccess, OnPurchaseSuccess);
        Bus.AddEventListener<string>(EventStringEnum.OnGooglePlayUpgradeSuccess, upgrade);
    }

    protected override void OnDisable()
    {
        Bus.RemoveEventListener<string>(EventStringEnum.OnGooglePlayPurchaseSuccess, OnPurchaseSuccess);
        Bus.RemoveEventListener<string>(EventStringEnum.OnGooglePlayUpgradeSuccess, upgrade);
    }

    protected override void OnStart()
    {
        // Values assigned in the scene win; the fallbacks are this object's own rectangle and the
        // first gun handler found in the world.
        theDisplay ??= GameObject.RectTransform;
        gunHanddle ??= World.FindObjectOfType<GunHanddle>();
        // Test switch: writes 0 to Gun2Active through Gun6Active, leaving guns 1, 7 and 8 alone.
        if (isClearTest)
            for (int id = 2; id <= 6; id++) User.SetKeyIntValue("Gun" + id + "Active", 0);
        // These lambdas look up currentItem at the click, not now, so one binding serves whichever
        // entry is selected later. With no selection they pass null, which IsStoreProduct is left
        // to turn away.
        _costMoney?.OnClick.AddListener(() => OnBuyGun_CostMoney(currentItem?.productId));
        _costMoney_Bullet?.OnClick.AddListener(() => OnBuyItem_CostMoney(currentItem?.productId_submat));
        _costMoney_other?.OnClick.AddListener(() => OnBuyGun_CostMoney(currentItem?.productId));
        UpgadeSemiBtn?.OnClick.AddListener(() => UpgradeSemi(currentItem?.UpgadeProductId));
        // Comes before the list is built and before Items[0] is chosen, since both go by array
        // order.
        CatalogueOrder.ItemsSort(Items);
        if (gridParent != null)
        {
            btnItem(0);
            if (Items.Length > 0) SetMessage(Items[0]);
        }
        if (AwardBtn != null) ReshrSignIn();
    }

    void Tip(string text, float seconds)
    {
        // The shared tips view is tried first and the world is searched only without one; if
        // neither exists the tip is dropped.
        ITipsView? tips = TipsViewController.Instance;
        tips ??= World.FindObjectOfType<ITipsView>();
        tips?.ShowTips(text, seconds);
    }

    void TipLater(string text, float seconds, float delay) => Invoke(() => Tip(text, seconds), delay);

    /// <summary>
    /// A paused mission counts as running here, because the shop inside a mission is used during
    /// the pause and must resume play after a gun is obtained.
    /// </summary>
    static bool IsMissionRunning => GameValue.staus is GameStatu.Paused or GameStatu.InGame;

    /// <summary>
    /// Index 0 counts as no gun. Indexes are entry Id minus one, so this leaves out the gun with Id
    /// 1.
    /// </summary>
    bool HasGunInHand => GameValue.staus != GameStatu.Init && gunHanddle != null && gunHanddle.GunIndex != 0;

    // ----- List and tabs -----

    public void GunBtnRefresh() { Gun = true; All = false; btnItem(0); if (Items.Length > 0) SetMessage(Items[0]); }
    public void AllBtnRefresh() { All = true; Gun = false; btnItem(0); if (Items.Length > 0) SetMessage(Items[0]); }
    /// <summary>
    /// This tab opens on the fifth entry; with four or fewer the panel keeps showing the previous
    /// selection.
    /// </summary>
    public void OtherBtnRefresh() { Gun = false; All = false; btnItem(1); if (Items.Length > 4) SetMessage(Items[4]); }

    /// <summary>Rebuilds the name buttons; every entry is listed whatever the tab.</summary>
    public void btnItem(int kind)
    {
        if (gridParent == null || ItemGb == null) return;
        // The selection marker rides on a name button; keep it out of the buttons' destruction.
        var marker = World.FindWithTag(ClickFollow.MarkerTag);
        // Must happen before the loop below: the marker moves up to the grid's parent, or it would
        // be destroyed along with the button it sits on.
        if (marker != null && marker.Transform.IsChildOf(gridParent) && gridParent.Parent is { } keep)
            marker.Transform.SetParent(keep, false);
        // Loops over a copy, because destroying children can change the collection being walked.
        foreach (var child in gridParent.Children.ToArray()) Destroy(child.GameObject);
        foreach (var entry in Items)
        {
            var button = ItemGb.Instantiate(World, gridParent);
            button.Transform.LocalScale = System.Numerics.Vector3.One;
            button.GetComponent<ShopBtns>()?.SetData(entry, this);
        }
    }

    // ----- List layout -----

    public void SetMessage(ShopItem? entry)
    {
        // Stored before the null check, so passing null clears the selection but leaves the panel
        // as last drawn.
        currentItem = entry;
        if (entry == null) return;
        var root = theDisplay ?? GameObject.RectTransform;
        // At most one model stays on: Id 3 lights Models[2], and an Id beyond the array turns them
        // all off.
        for (int i = 0; i < Models.Length; i++) Models[i]?.SetActive(entry.Id == i + 1);
        ShopNodes.SetActive(root, Paths.Gun(Paths.SemiAuto), false);
        if (entry.IsGun) ShowGun(root, entry);
        else ShowOther(root, entry);
        // Comes last so that the status is applied over nodes the panel code has just set.
        ShopStatus.Show(this, root, entry);
    }

    /// <summary>Missions start with the gun shown, when the player owns it (the gun handler reads "MyGun").</summary>
    public void UseCurrentGun()
    {
        // Ownership is checked again here, so an unowned gun or a non-gun entry never becomes the
        // saved starting gun through this method.
        if (currentItem is not { IsGun: true } item || !User.IsGunActived(item.Id)) return;
        Archive.SetLocalData("MyGun", item.Id);
        SetMessage(item);
    }

    void ShowGun(RectTransform? root, ShopItem entry)
    {
        ShopNodes.SetActive(root, Paths.GunPanel, true);
        ShopNodes.SetActive(root, Paths.OtherPanel, false);
        ShopNodes.SetText(root, Paths.Gun(Paths.Name), entry.Name.ToUpperInvariant());
        ShopNodes.SetText(root, Paths.Gun(Paths.Introduce), entry.Introduce);
        // The archive holds only a flag for the bought upgrade, so the faster cooldown is put back
        // on the entry at each draw. It must precede the slider and the upgrade test below: with
        // Upgrade7 at 1, gun 7 gets 0.2, which is not above 0.2, so its upgrade button stays
        // hidden.
        if ((Archive.GetLocalData("Upgrade7") == 1 && entry.Id == 7) || (Archive.GetLocalData("Upgrade8") == 1 && entry.Id == 8))
            entry.Cooldown = 0.2f;
        var inv = CultureInfo.InvariantCulture;
        ShopNodes.SetSlider(root, Paths.Gun(Paths.MaxZoomSlider), entry.MaxZoom);
        ShopNodes.SetText(root, Paths.Gun(Paths.MaxZoomNumber), entry.MaxZoomString);
        ShopNodes.SetSlider(root, Paths.Gun(Paths.MagazineSlider), entry.MagzineSize);
        ShopNodes.SetText(root, Paths.Gun(Paths.MagazineNumber), entry.MagzineSize.ToString(inv));
        ShopNodes.SetSlider(root, Paths.Gun(Paths.CooldownSlider), entry.Cooldown);
        ShopNodes.SetText(root, Paths.Gun(Paths.CooldownNumber), entry.Cooldown.ToString(inv));
        // Fills the rows up to the value: a Stability of 3 lights stars 1 to 3 and darkens the
        // rest.
        for (int k = 1; k <= Paths.Stars; k++)
        {
            ShopNodes.SetActive(root, Paths.Gun(Paths.StabilityStar(k)), entry.Stability >= k);
            ShopNodes.SetActive(root, Paths.Gun(Paths.ZoomStar(k)), entry.MaxZoom >= k);
        }
        // Offered only for an owned gun with a store product that is still slower than 0.2
        // seconds, the value an upgrade sets.
        bool upgradable = ShopItem.IsStoreProduct(entry.UpgadeProductId) && entry.Cooldown > 0.2f && User.IsGunActived(entry.Id);
        ShopNodes.SetActive(root, Paths.Gun(Paths.Upgrade), upgradable);

        // The buttons are shared by all guns and keep their listeners between draws. An owned gun
        // must drop those left by an unowned one shown before it, or a click could still buy or
        // claim.
        if (User.IsGunActived(entry.Id))
        {
            ShopNodes.SetActive(root, Paths.Gun(Paths.BuyGun), false);
            ShopNodes.Unbind(root, Paths.Gun(Paths.BuyGunButton), OnBuyGun);
            ShopNodes.Unbind(root, Paths.Gun(Paths.TryButton), OnClickWatchVideo);
            return;
        }
        ShopNodes.SetActive(root, Paths.Gun(Paths.BuyGun), true);
        ShopNodes.SetText(root, Paths.Gun(Paths.BuyGunStorePrice), "$" + entry.costMoney.ToString(inv));
        ShopNodes.SetText(root, Paths.Gun(Paths.BuyGunCoinsPrice), entry.Price.ToString(inv));
        ShopNodes.SetActive(root, Paths.Gun(Paths.TryButton), true);
        ShowFreeGunProgress(root, Paths.Gun(Paths.TryButton), entry);
        ShopNodes.Bind(root, Paths.Gun(Paths.BuyGunButton), OnBuyGun);
        ShopNodes.Bind(root, Paths.Gun(Paths.TryButton), OnClickWatchVideo);
    }

    static void ShowFreeGunProgress(RectTransform? root, string tryBtn, ShopItem entry)
    {
        // The tally is one number for the player, compared with this entry's own target. With 3
        // watched of 5 the button reads "3/5"; at 5 the count gives way to the free label, and the
        // next click on it claims the gun.
        int watched = Archive.GetWatchVideoNum();
        bool counting = watched < entry.watchTimesToGetWeapon;
        ShopNodes.SetActive(root, tryBtn + "/" + Paths.TryIcon, counting);
        ShopNodes.SetActive(root, tryBtn + "/" + Paths.TryCount, counting);
        ShopNodes.SetActive(root, tryBtn + "/" + Paths.TryFree, !counting);
        if (counting)
            ShopNodes.SetText(root, tryBtn + "/" + Paths.TryCount,
                watched.ToString(CultureInfo.InvariantCulture) + "/" + entry.watchTimesToGetWeapon.ToString(CultureInfo.InvariantCulture));
    }

    void ShowOther(RectTransform? root, ShopItem entry)
    {
        var inv = CultureInfo.InvariantCulture;
        ShopNodes.SetActive(root, Paths.GunPanel, false);
        ShopNodes.SetActive(root, Paths.OtherPanel, true);
        ShopNodes.SetText(root, Paths.Other(Paths.Name), entry.Name.ToUpperInvariant());
        ShopNodes.SetText(root, Paths.Other(Paths.Introduce), entry.Introduce);
        string reward;
        // By convention the last model is the bullets; without any models this is null and the
        // calls below do nothing.
        var bulletModel = Models.Length > 0 ? Models[^1] : null;
        if (entry.Id == ItemIds.Bullets)
        {
            ShopNodes.SetActive(root, Paths.Other(Paths.BulletIcon), true);
            // Set after SetMessage has switched the models by Id, so this explicit choice decides
            // whether the bullet model shows.
            bulletModel?.SetActive(true);
            ShopNodes.SetActive(root, Paths.Other(Paths.ProductIcon), false);
            // This text and the "x 2" below only announce the reward; OnClickWatchAds holds the
            // amounts really granted, 50 and 2, and both places must change together.
            reward = "x 50";
        }
        else
        {
            ShopNodes.SetActive(root, Paths.Other(Paths.BulletIcon), false);
            bulletModel?.SetActive(false);
            ShopNodes.SetActive(root, Paths.Other(Paths.ProductIcon), true);
            ShopNodes.SetImage(root, Paths.Other(Paths.ProductIcon), entry.Icon);
            reward = "x 2";
        }
        ShopNodes.SetText(root, Paths.Other(Paths.WatchAdsCount), reward);
        ShopNodes.SetText(root, Paths.Other(Paths.BuyCoinsPrice), entry.SubMatPackagePrice.ToString(inv));
        ShopNodes.SetText(root, Paths.Other(Paths.BuyStorePrice), "$" + entry.costMoney.ToString(inv));
        // Sampled at drawing time, so a video that becomes ready later enables the button only at
        // the next redraw.
        ShopNodes.SetInteractable(root, Paths.Other(Paths.WatchAds), VideoReady);
        ShopNodes.Bind(root, Paths.Other(Paths.WatchAds), OnClickWatchAds);
        ShopNodes.SetImage(root, Paths.Other(Paths.HaveIcon), entry.MatPackageIcon);
        ShopNodes.SetText(root, Paths.Other(Paths.StockCount), "x " + OwnedCount(entry.Id).ToString(inv));
        ShopNodes.Bind(root, Paths.Other(Paths.BuyButton), OnBuyItem);
        // Only the ways an entry is really sold are offered: ad removal is a store product alone,
        // the bomb has no store product, and a video gives no ad removal.
        bool forCoins = entry.SubMatPackagePrice > 0;
        ShopNodes.SetActive(root, Paths.Other(Paths.BuyCoins), forCoins);
        ShopNodes.SetActive(root, Paths.Other(Paths.BuyButton), forCoins);
        ShopNodes.SetActive(root, Paths.Other(Paths.BuyStore), ShopItem.IsStoreProduct(entry.productId_submat));
        ShopNodes.SetActive(root, Paths.Other(Paths.WatchAds), entry.Id != ItemIds.AdRemoval);
    }

    /// <summary>
    /// Negative stored counts are shown and used as zero, so a stock of -3 reads "x 0".
    /// </summary>
    static int OwnedCount(int id) => Math.Max(0, User.GetMaterialCount(id));

    // ----- Carousel layout -----

    public void OnPrevClicked() { currentIndex--; UpdateItemDisplay(); }
    public void OnNextClicked() { currentIndex++; UpdateItemDisplay(); }

    /// <summary>
    /// Draws the carousel with bare paths, where the list layout puts its nodes under a gun or
    /// other panel. An owned gun offers ammunition packs, an unowned one offers itself, and
    /// anything else offers its pack.
    /// </summary>
    public void UpdateItemDisplay()
    {
        if (Items.Length == 0) return;
        // The absolute value first: stepping back from the first entry shows the second.
        currentIndex = Math.Abs(currentIndex) % Items.Length;
        // Stepping past the last entry wraps round: with 5 entries, 4 + 1 gives 5 % 5 = 0.
        currentItem = Items[currentIndex];
        var e = currentItem;
        if (e == null) return;
        var root = theDisplay ?? GameObject.RectTransform;
        var inv = CultureInfo.InvariantCulture;
        ShopNodes.SetText(root, Paths.Name, e.Name.ToUpperInvariant());
        ShopNodes.SetText(root, Paths.Introduce, e.Introduce);
        ShopNodes.SetActive(root, Paths.Info, e.IsGun);
        ShopNodes.SetImage(root, Paths.ProductIcon, e.Icon);
        string owned = "x " + OwnedCount(e.Id).ToString(inv);
        if (e.IsGun)
        {
            for (int k = 1; k <= Paths.Stars; k++)
            {
                ShopNodes.SetActive(root, Paths.StabilityStar(k), e.Stability >= k);
                ShopNodes.SetActive(root, Paths.ZoomStar(k), e.MaxZoom >= k);
            }
            if (User.IsGunActived(e.Id))
            {
                ShopNodes.SetActive(root, Paths.BuyGun, false);
                // An owned gun that takes no extra material has nothing left to sell, so both
                // purchase blocks are hidden and drawing ends here.
                if (!e.NeedBuySubMat) { ShopNodes.SetActive(root, Paths.Buy, false); return; }
                ShopNodes.SetActive(root, Paths.Buy, true);
                ShopNodes.SetActive(root, Paths.BuyStore, true);
                ShopNodes.SetActive(root, Paths.BuyVideo, false);
                ShowPackIcons(root, e.MatPackageIcon);
                ShopNodes.SetText(root, Paths.BuyStoreCount, "x " + e.SubMatPackageSize_CostMoney.ToString(inv));
                ShopNodes.SetText(root, Paths.BuyStorePrice, "$ " + " " + e.costMoney_submat.ToString(inv));
                ShopNodes.SetText(root, Paths.BuyCoinsCount, "x " + e.SubMatPackageSize.ToString(inv));
                ShopNodes.SetText(root, Paths.BuyCoinsPrice, e.SubMatPackagePrice.ToString(inv));
                ShopNodes.SetText(root, Paths.HaveCount, owned);
                ShopNodes.Bind(root, Paths.BuyButton, OnBuyItem);
                return;
            }
            ShopNodes.SetActive(root, Paths.Buy, false);
            ShopNodes.SetActive(root, Paths.BuyGun, true);
            ShopNodes.SetActive(root, Paths.BuyGunStore, true);
            ShopNodes.SetActive(root, Paths.TryButton, true);
            ShowFreeGunProgress(root, Paths.TryButton, e);
            ShopNodes.SetText(root, Paths.BuyGunStorePrice, "$ " + e.costMoney.ToString(inv));
            ShopNodes.SetText(root, Paths.BuyGunCoinsPrice, e.Price.ToString(inv));
            ShopNodes.Bind(root, Paths.BuyGunButton, OnBuyGun);
            return;
        }
        ShopNodes.SetActive(root, Paths.Buy, true);
        ShopNodes.SetActive(root, Paths.BuyGun, false);
        // Store and video share one place: WatchAds on the entry decides which of the two is
        // shown.
        ShopNodes.SetActive(root, Paths.BuyStore, !e.WatchAds);
        ShopNodes.SetActive(root, Paths.BuyVideo, e.WatchAds);
        ShowPackIcons(root, e.MatPackageIcon);
        ShopNodes.SetText(root, Paths.BuyCoinsCount, "x " + e.SubMatPackageSize.ToString(inv));
        ShopNodes.SetText(root, Paths.BuyCoinsPrice, e.SubMatPackagePrice.ToString(inv));
        ShopNodes.SetText(root, Paths.BuyStorePrice, "$ " + e.costMoney.ToString(inv));
        ShopNodes.SetText(root, Paths.BuyStoreCount, "x " + e.SubMatPackageSize_CostMoney.ToString(inv));
        ShopNodes.SetText(root, Paths.HaveCount, owned);
        ShopNodes.Bind(root, Paths.BuyButton, OnBuyItem);
        ShopNodes.Bind(root, Paths.BuyVideo, OnClickWatchAds);
    }

    static void ShowPackIcons(RectTransform? root, Sprite? sprite)
    {
        ShopNodes.SetImage(root, Paths.BuyCoinsIcon, sprite);
        ShopNodes.SetImage(root, Paths.BuyStoreIcon, sprite);
        ShopNodes.SetImage(root, Paths.HaveIcon, sprite);
    }

    /// <summary>The ammunition offer for the gun in hand.</summary>
    public void SetBulletPanel()
    {
        var e = currentItem;
        if (e == null) return;
        var root = theDisplay ?? GameObject.RectTransform;
        var inv = CultureInfo.InvariantCulture;
        ShopNodes.SetText(root, Paths.Gun(Paths.BuyStoreCount), "+" + e.SubMatPackageSize_CostMoney.ToString(inv));
        ShopNodes.SetText(root, Paths.Gun(Paths.BuyStorePrice), "$" + " " + e.costMoney_submat.ToString(inv));
        // In this panel the buy button plays a video, so it follows video readiness and not the
        // coins.
        ShopNodes.SetInteractable(root, Paths.Gun(Paths.BuyButton), VideoReady);
        ShopNodes.Bind(root, Paths.Gun(Paths.BuyButton), OnClickWatchAds);
        ShopNodes.SetText(root, Paths.Gun(Paths.HaveCount), "x " + OwnedCount(e.Id).ToString(inv));
    }

    /// <summary>
    /// Draws the selected entry again after a grant, so that stock, ownership and buttons match the
    /// new data.
    /// </summary>
    void Redraw() => SetMessage(currentItem);

    // ----- Coins -----

    public void OnBuyGun()
    {
        var e = currentItem;
        if (e == null) return;
        var user = User;
        // The price is checked before anything is taken, and having exactly the price is enough:
        // 500 coins buy a 500-coin gun.
        if (user.Money < e.Price) { Tip("No money", 1f); return; }
        user.UseMoney(e.Price);
        user.BuyGun(e.Id);
        Redraw();
        if (IsMissionRunning)
        {
            // The handler counts from zero, so the gun with Id 3 is index 2. The switch is
            // announced before the game continues, so play resumes after the request for the new
            // gun.
            Bus.TriggerEvent(EventStringEnum.OnSwitchGun, e.Id - 1);
            GameEventBus.Dispatch(Events.GAMECONTINUE);
        }
    }

    public void OnBuyItem()
    {
        // BuyPack returns true only when currentItem was set, which is what the null-forgiving use
        // on the next line relies on.
        if (!BuyPack(1f)) return;
        if (currentItem!.Id == ItemIds.Medikit && GameValue.staus == GameStatu.Paused)
        {
            GameEventBus.Dispatch(Events.UpdateMedikit);
            Tip("Successful", 1f);
        }
        if (HasGunInHand) OnBuyBulletBack();
    }

    /// <summary>
    /// Same purchase as OnBuyItem, without handing ammunition to the gun or refreshing the medikit;
    /// its refusal tip lasts only 0.1 seconds.
    /// </summary>
    public void OnBuyGunMaterial() => BuyPack(0.1f);

    /// <summary>
    /// Takes coins for one pack of the selected entry and reports whether it was bought, so callers
    /// run their follow-up steps only after a real purchase.
    /// </summary>
    bool BuyPack(float noMoneyTip)
    {
        var e = currentItem;
        if (e == null) return false;
        var user = User;
        if (user.Money < e.SubMatPackagePrice) { Tip("No money", noMoneyTip); return false; }
        user.UseMoney(e.SubMatPackagePrice);
        user.BuyGunAmmo(e.Id, e.SubMatPackageSize);
        Redraw();
        return true;
    }

    /// <summary>Hands the shared reserve to the gun in hand, reloading an empty one.</summary>
    public void OnBuyBulletBack()
    {
        var gun = gunHanddle?.CurrentGun;
        if (gun == null) return;
        int reserve = OwnedCount(ItemIds.Bullets);
        // The reserve counts the rounds already in the clip, so they are taken off: 60 owned with
        // 10 loaded leaves 50 in the pack. This is set before Reload so that it meets the new
        // figure.
        gun.AmmoPack = reserve - gun.Clip;
        if (gun.Clip == 0) gun.Reload();
        Tip("successful", 1f);
    }

    // ----- Store -----

    public void OnBuyGun_CostMoney(string? productId)
    {
        // Rejects entries without a store product. What follows only starts the purchase; the
        // goods are granted later in OnPurchaseSuccess.
        if (!ShopItem.IsStoreProduct(productId)) return;
        if (!Online) { Tip("No Network", 1f); return; }
        PurchaseManage.instance?.BuyProduct(productId);
    }

    public void UpgradeSemi(string? productId) => OnBuyGun_CostMoney(productId);

    public void OnBuyItem_CostMoney(string? productId)
    {
        if (!ShopItem.IsStoreProduct(productId)) return;
        PurchaseManage.instance?.BuyProduct(productId);
    }

    public void OnPurchaseSuccess(string productId)
    {
        // Upgrades are passed on as an event of their own, which upgrade handles. This comes
        // before the mission check, so that check does not hold them back.
        if (productId is "com.upgrade.dtsrs" or "com.upgrade.t5000")
        {
            Bus.TriggerEvent(EventStringEnum.OnGooglePlayUpgradeSuccess, productId);
            return;
        }
        // A mission that is running (not paused, not over) takes no grants from here.
        if (Time.TimeScale != 0 && GameValue.staus is not (GameStatu.Init or GameStatu.Paused or GameStatu.Failed or GameStatu.Completed))
            return;
        TipLater("Successful", 1f, 0.2f);
        var e = currentItem;
        if (e == null) return;
        var user = User;
        // The grant follows the entry on screen, whatever the product was.
        if (e.IsGun)
        {
            user.BuyGun(e.Id);
            Redraw();
            // In a paused mission the bought gun is put in hand directly, at index Id minus one,
            // and play resumes.
            if (GameValue.staus == GameStatu.Paused)
            {
                gunHanddle?.SwitchGun(e.Id - 1);
                GameEventBus.Dispatch(Events.GAMECONTINUE);
            }
        }
        // These products add the entry's store pack size to its stock; any other product adds no
        // stock here.
        switch (productId)
        {
            case ShopCatalogue.BulletProduct:
                user.BuyGunAmmo(e.Id, e.SubMatPackageSize_CostMoney);
                Redraw();
                Tip("+" + e.SubMatPackageSize_CostMoney.ToString(CultureInfo.InvariantCulture), 2f);
                // Must follow BuyGunAmmo, because the hand-over reads the stock again and has to
                // find the new rounds in it.
                if (HasGunInHand) OnBuyBulletBack();
                break;
            case "com.medikit.add":
                user.BuyGunAmmo(e.Id, e.SubMatPackageSize_CostMoney);
                Redraw();
                GameEventBus.Dispatch(Events.UpdateMedikit);
                break;
            case "com.time.add":
                user.BuyGunAmmo(e.Id, e.SubMatPackageSize_CostMoney);
                Redraw();
                break;
        }
    }

    public void upgrade(string productId)
    {
        var e = currentItem;
        if (e == null) return;
        // The new cooldown takes effect at once, and the flag lets ShowGun restore it in later
        // sessions. An unknown product leaves before the redraw and the switch.
        if (productId == "com.upgrade.dtsrs") { e.Cooldown = 0.2f; Archive.SetLocalData("Upgrade7", 1); }
        else if (productId == "com.upgrade.t5000") { e.Cooldown = 0.2f; Archive.SetLocalData("Upgrade8", 1); }
        else return;
        Redraw();
        if (GameValue.staus == GameStatu.Paused)
        {
            // Switches to the entry's gun again after its cooldown has changed, then lets the
            // mission go on.
            gunHanddle?.SwitchGun(e.Id - 1);
            GameEventBus.Dispatch(Events.GAMECONTINUE);
        }
    }

    // ----- Rewarded videos -----

    public void OnClickWatchAds()
    {
        // Captured at the click, so the reward goes to this entry even if another is selected
        // while the video plays.
        var e = currentItem;
        var videos = Videos;
        if (e == null || videos == null) return;
        videos.ShowRewardVedio(success =>
        {
            // The callback can arrive after the shop is gone; then, as with an unfinished video,
            // nothing is granted.
            if (!success || IsDestroyed) return;
            if (e.Id == ItemIds.Bullets)
            {
                User.BuyGunAmmo(ItemIds.Bullets, 50);
                Redraw();
                TipLater("Successful", 1f, 0.2f);
                if (HasGunInHand) OnBuyBulletBack();
            }
            else
            {
                User.BuyGunAmmo(e.Id, 2);
                Redraw();
                TipLater("Successful", 1f, 0.2f);
            }
        });
    }

    public void OnClickWatchVideo()
    {
        var e = currentItem;
        if (e == null) return;
        // Two stages share one button. With a target of 5 and a tally of 4, this click plays a
        // video and raises the tally to 5; the next click skips this block and grants the gun.
        if (Archive.GetWatchVideoNum() < e.watchTimesToGetWeapon)
        {
            var videos = Videos;
            if (videos == null || !videos.IsUnityAdsRewardVideoReady()) { Tip("Ads No Fill", 1f); return; }
            videos.ShowRewardVedio(success =>
            {
                if (!success || IsDestroyed) return;
                // The tally is read again when the video ends, not taken from the value before it
                // started.
                Archive.SetWatchVideoNum(Archive.GetWatchVideoNum() + 1);
                Redraw();
            });
            return;
        }
        User.BuyGun(e.Id);
        Redraw();
        if (IsMissionRunning)
        {
            Bus.TriggerEvent(EventStringEnum.OnSwitchGun, e.Id - 1);
            GameEventBus.Dispatch(Events.GAMECONTINUE);
        }
    }

    public void TryBtnClick()
    {
        var e = currentItem;
        if (e == null) return;
        Videos?.ShowRewardVedio(success =>
        {
            if (!success || IsDestroyed) return;
            // Registers a trial through TryGun, where the purchase paths use BuyGun.
            User.TryGun(e.Id);
            Redraw();
        });
    }

    /// <summary>The result screen's trial: granted only when this shop has a model for the gun.</summary>
    public void SetTryWeaponIndex(ShopItem item)
    {
        for (int i = 0; i < Models.Length; i++)
        {
            bool match = item.Id == i + 1;
            Models[i]?.SetActive(match);
            if (match) User.TryGun(item.Id);
        }
    }

    // ----- Hourly bonus -----

    bool IsClaimed => Archive.HasKey(SignInKey) && Archive.GetLocalData(SignInKey) != 0;

    void RestoreHourlyBonus()
    {
        // The empty default stands for a bonus that was never claimed, in which case there is
        // nothing to restore.
        var stored = Archive.GetLocalArchiveData(TargetTimeKey, "");
        if (stored.Length == 0 || hour == null || AwardPanel == null) return;
        // An end more than an hour away was misread (day and month swapped by another locale):
        // it would lock the bonus for months, so it counts as ended.
        var now = Now;
        // A claim sets the end one hour ahead, and the extra minute is slack: an end 59 minutes
        // away resumes, while one 3 hours away or already past unlocks the bonus. Resuming also
        // rewrites the text in the UTC form, whatever format it was read from.
        if (TryReadTime(stored, out var end) && end > now && end <= now.AddHours(1).AddMinutes(1)) AddFiveTimesTime(end);
        else
        {
            // The flag must be cleared before ReshrSignIn, which reads it to choose what to show.
            Archive.SetLocalData(SignInKey, 0);
            ReshrSignIn();
        }
    }

    /// <summary>Stored ends are UTC round-trip texts; older ones were written in the device's locale, so those are tried too.</summary>
    public static bool TryReadTime(string text, out DateTime local)
    {
        // The exact form is tried first, so the culture-dependent readings see only texts it
        // refuses. The device's culture comes before the invariant one because the two may order
        // day and month differently.
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out t)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out t))
        {
            // Callers compare with local time: an end stored as 10:00 UTC becomes 12:00 on a
            // device two hours ahead.
            local = t.Kind == DateTimeKind.Utc ? t.ToLocalTime() : t;
            return true;
        }
        local = default;
        return false;
    }

    /// <summary>
    /// Counterpart of TryReadTime. The "o" format does not depend on culture, so the text survives
    /// a change of language or time zone; a time of unspecified kind is taken as local.
    /// </summary>
    public static string WriteTime(DateTime local) => local.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows one of two states from the archived flag: button and icon while the bonus can be
    /// claimed, the empty picture and countdown text while waiting.
    /// </summary>
    public void ReshrSignIn()
    {
        bool claimed = IsClaimed;
        AwardBtn?.GameObject.SetActive(!claimed);
        icon?.SetActive(!claimed);
        kong?.SetActive(claimed);
        Text?.GameObject.SetActive(claimed);
    }

    public void ShowSignIn()
    {
        // Without a ready video the call does nothing, whether the panel is open or not.
        if (!VideoReady) return;
        if (IsClaimed) GoHome();
        else { AwardBtnClick(); ReshrSignIn(); }
    }

    public void AwardBtnClick()
    {
        if (AwardPanel == null) return;
        ReshrSignIn();
        // The panel is opened and closed by position, not by activation: zero brings it into view
        // and GoHome moves it 1000 units up.
        AwardPanel.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    public void GoHome()
    {
        if (AwardPanel == null) return;
        AwardPanel.AnchoredPosition = new System.Numerics.Vector2(0, 1000);
    }

    /// <summary>Claims the hourly bonus: 20 bullets per owned gun (starter aside), else one time bonus; the video after it is a bonus of its own.</summary>
    public void have()
    {
        var user = User;
        bool gunRewarded = false;
        // Adds 20 rounds under each qualifying gun's own Id; the time bonus is given only when no
        // gun qualified.
        foreach (var e in Items)
            if (e.IsGun && e.Id != 1 && user.IsGunActived(e.Id))
            {
                user.BuyGunAmmo(e.Id, 20);
                gunRewarded = true;
            }
        if (!gunRewarded) user.BuyGunAmmo(ItemIds.TimeBonus, 1);
        // Flag first, since ReshrSignIn reads it; the end time is then archived, so the wait
        // survives a restart.
        Archive.SetLocalData(SignInKey, 1);
        ReshrSignIn();
        AddFiveTimesTime(Now.AddHours(1));
        // The goods are already granted at this point; the callback only shows the tip naming what
        // was given.
        Videos?.ShowRewardVedio(success =>
        {
            if (success && !IsDestroyed) TipLater(gunRewarded ? "All the bullets +20" : "Timer +1", 5f, 0.2f);
        });
    }

    public void AddFiveTimesTime(DateTime end)
    {
        Archive.SetLocalArchiveData(TargetTimeKey, WriteTime(end));
        // Must be reset before the task starts, because CountDown loops only while it is false.
        IsTimeOut = false;
        TargetTime = end;
        if (hour != null)
        {
            // Stops the earlier count-down so that two tasks never write to the labels at once.
            StopTask(countDown);
            countDown = StartTask(CountDown());
        }
    }

    IEnumerator CountDown()
    {
        while (!IsTimeOut)
        {
            var left = TargetTime - Now;
            ShowRemaining(left);
            yield return new WaitSeconds(1f);
            // Tests the remainder measured before the one-second wait, and whole units only. At
            // 1.4 seconds left the loop goes on; the next pass measures about 0.4, shows zeros,
            // waits once more and then unlocks the bonus.
            if (left.Hours <= 0 && left.Minutes <= 0 && left.Seconds <= 0)
            {
                Archive.SetLocalData(SignInKey, 0);
                ReshrSignIn();
                IsTimeOut = true;
            }
        }
    }

    void ShowRemaining(TimeSpan left)
    {
        // A count-down that has just passed its end reads zero, not minus one.
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        static string Two(int v) => (v < 10 ? "0" : "") + v.ToString(CultureInfo.InvariantCulture);
        // The hour label carries its own separator, so 0 hours reads "00:", while minutes and
        // seconds are plain two-digit numbers.
        if (hour != null) hour.Text = Two(left.Hours) + (left.Hours < 10 ? ":" : "");
        if (min != null) min.Text = Two(left.Minutes);
        if (sec != null) sec.Text = Two(left.Seconds);
    }
}
#pragma warning restore IDE1006
