using System.Globalization;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>
/// The medikit button: shows how many are left, and spends one for full health while the
/// mission runs and the health is below 90. With none left it asks the shop to sell one.
/// </summary>
public sealed class MedikitButton : Component
{
    public UiButton? btn;
    public UiButton? btnAdd;
    public GameObject? btnNoMore;
    public UiSlider? hpSlider;
    public RectTransform? theRect;
    /// <summary>The shop controller; absent until a shop runs in the mission, and then no medikit can be bought here.</summary>
    public Component? shopManager;

    public const string MedikitProduct = "com.medikit.add";
    /// <summary>Medikits a store purchase from this button gives (the medikit's store pack).</summary>
    public int storePack = 2;
    bool purchasePending;

    static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;

    protected override void OnEnable()
    {
        GameEventBus.AddListener(Events.UpdateMedikit, UpdateMedikit);
        Bus.AddEventListener<string>(EventStringEnum.OnGooglePlayPurchaseSuccess, OnPurchaseSuccess);
        Bus.AddEventListener<string>(EventStringEnum.OnGooglePlayPurchaseFailed, OnPurchaseFailed);
    }

    protected override void OnDisable()
    {
        GameEventBus.RemoveListener(Events.UpdateMedikit, UpdateMedikit);
        Bus.RemoveEventListener<string>(EventStringEnum.OnGooglePlayPurchaseSuccess, OnPurchaseSuccess);
        Bus.RemoveEventListener<string>(EventStringEnum.OnGooglePlayPurchaseFailed, OnPurchaseFailed);
    }

    /// <summary>With none left, the button sells medikits in the store; only its own purchase is granted here.</summary>
    public void BuyInStore()
    {
        var store = PurchaseManage.instance;
        if (store == null || store._purchaseInProgress) return;
        if (!GamePlatform.Of(World).Network.IsInternetReachable)
        {
            ShopPanel.Tip(World, "No Network", 1f);
            return;
        }
        purchasePending = true;
        store.BuyProduct(MedikitProduct);
        // A refused start (store not ready) leaves nothing pending.
        if (!store._purchaseInProgress) purchasePending = false;
    }

    void OnPurchaseSuccess(string productId)
    {
        if (!purchasePending || productId != MedikitProduct) return;
        purchasePending = false;
        Player.CurrentUser.BuyGunAmmo(ItemIds.Medikit, storePack);
        GameEventBus.Dispatch(Events.UpdateMedikit);
        ShopPanel.Tip(World, "Successful", 1f);
    }

    void OnPurchaseFailed(string productId)
    {
        if (productId == MedikitProduct) purchasePending = false;
    }

    protected override void OnStart()
    {
        theRect ??= GameObject.RectTransform;
        btn?.OnClick.AddListener(OnClick);
        btnAdd?.OnClick.AddListener(OnClick);
        Refresh();
    }

    /// <summary>The button's children: the count left, and the sign that one more can be bought.</summary>
    public const string CountNode = "Count", AddNode = "Add";

    public void UpdateMedikit(GameEvent e) => Refresh();

    public void Refresh()
    {
        int count = Player.CurrentUser.Medikit;
        var countNode = Transform.Find(CountNode)?.GameObject;
        var addNode = Transform.Find(AddNode)?.GameObject;
        if (count <= 0)
        {
            btnNoMore?.SetActive(true);
            countNode?.SetActive(false);
            addNode?.SetActive(true);
        }
        else
        {
            btnNoMore?.SetActive(false);
            if (countNode != null)
            {
                countNode.SetActive(true);
                var label = countNode.GetComponent<UiText>() ?? countNode.GetComponentInChildren<UiText>();
                if (label != null) label.Text = count.ToString(CultureInfo.InvariantCulture);
            }
            addNode?.SetActive(false);
        }
    }

    float Health => hpSlider != null ? hpSlider.Value : HPSlider.Instance?.Value ?? 0;

    public void OnClick()
    {
        var player = Player.CurrentUser;
        if (player.Medikit <= 0)
        {
            BuyInStore();
            return;
        }
        if (Health >= 90 || GameValue.staus != GameStatu.InGame) return;
        player.BuyGunAmmo(ItemIds.Medikit, -1);
        GameEventBus.Dispatch(Events.USEMEDIKIT);
        Refresh();
    }
}
#pragma warning restore IDE1006
