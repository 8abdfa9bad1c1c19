/*
 * Keeps one purchase manager per world and passes requests and answers between the screens and the
 * store. AddProduct hands the store this object as its listener, and OnInitialized then delivers
 * the controller that BuyProduct needs. From there a purchase ends in either ProcessPurchase or
 * OnPurchaseFailed. Both clear _purchaseInProgress, the flag BuyProduct sets, before they raise
 * their event.
 */
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the rest of the game knows them
/// <summary>
/// The game's one gateway to the store: it registers the thirteen products two seconds after its
/// first frame, starts one purchase at a time, and turns the store's answers into the string
/// events "On_GooglePlay_PurchaseSuccess" and "On_GooglePlay_PurchaseFailed". It grants nothing;
/// the screens listening to the success event do. Survives scene changes.
/// </summary>
public sealed class PurchaseManage : Component, IStoreListener
{
    /// <summary>
    /// Held through PerWorld, so each world has its own current manager instead of one static
    /// shared by them all.
    /// </summary>
    sealed class Slot
    {
        public PurchaseManage? instance;
    }

    /// <summary>The products, in the order they are registered.</summary>
    public static readonly string[] ProductIds =
    [
        "com.gun.gak12", "com.gun.agant", "com.no.ads", "com.gun.middlebullet", "com.time.add", "com.medikit.add",
        "com.gun.98k", "com.gun.mosinka", "com.gun.m40a6", "com.gun.dtsrs", "com.gun.t5000",
        "com.upgrade.dtsrs", "com.upgrade.t5000",
    ];

    public static PurchaseManage? instance
    {
        // Reads as null when no world is current, so callers must allow for a missing manager.
        get => World.Current is { } w ? PerWorld<Slot>.Of(w).instance : null;
        set => PerWorld<Slot>.Current.instance = value;
    }

    public StoreConfiguration? _purchaseBuild;
    public IStorePurchaseService? _purchaseModule;
    public IStoreController? _iStoreController;
    /// <summary>
    /// True from just before InitiatePurchase until the store reports success or failure;
    /// BuyProduct turns requests away meanwhile.
    /// </summary>
    public bool _purchaseInProgress;
    public Action<string>? OnPurchaseItemSuccess;
    public Action<string>? OnPurchaseItemFailed;
    /// <summary>
    /// AddProduct registers every id with this one type, so a change after its first run has no
    /// effect.
    /// </summary>
    public StoreProductType _productType = StoreProductType.Consumable;
    public bool _isAddProduct;
    public string? ProductID;
    public int shop;

    static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;

    protected override void OnCreate()
    {
        World.DontDestroyOnLoad(GameObject);
        PerWorld<Slot>.Of(World).instance = this;
    }

    protected override void OnDestroy()
    {
        var slot = PerWorld<Slot>.Of(World);
        // Clears the slot only if it still holds this object, so a manager that has since taken
        // the slot stays registered.
        if (slot.instance == this) slot.instance = null;
    }

    protected override void OnStart() => Invoke(AddProduct, 2f);

    public void AddProduct()
    {
        // The products are added on the first call only. A later call skips this block and
        // initializes the store again with the same configuration.
        if (!_isAddProduct)
        {
            _isAddProduct = true;
            var platform = GamePlatform.Of(World);
            // Keeps a store the platform already has; otherwise creates the simulated one and
            // saves it on the platform, so later readers get the same service.
            _purchaseModule = platform.StoreService ??= SimulatedStore.Create(World);
            _purchaseBuild = new StoreConfiguration();
            foreach (var id in ProductIds) _purchaseBuild.AddProduct(id, _productType);
        }
        Log.Debug(" Initialize " + _purchaseBuild!.Products.Count);
        _purchaseModule!.Initialize(this, _purchaseBuild);
    }

    public void OnInitialized(IStoreController controller, IStoreExtensions extensions) => _iStoreController = controller;

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        Log.Debug("Billing failed to initialize!");
        switch (reason)
        {
            case InitializationFailureReason.PurchasingUnavailable: Log.Debug("Billing disabled!"); break;
            case InitializationFailureReason.NoProductsAvailable: Log.Debug("No products available for purchase!"); break;
            case InitializationFailureReason.AppNotKnown: Log.Debug("Is your App correctly uploaded on the relevant publisher console?"); break;
        }
    }

    /// <summary>
    /// Starts a purchase if the id is filled in, no other purchase is running, the store is
    /// initialized and it knows the id. A refused request is only logged and raises no failure
    /// event, so a caller should not wait for one. ProductID records the latest request even when
    /// it is refused.
    /// </summary>
    public void BuyProduct(string? productID)
    {
        ProductID = productID;
        if (string.IsNullOrEmpty(productID))
        {
            Log.Info("productID Is Null");
            return;
        }
        if (_purchaseInProgress)
        {
            Log.Info("Please wait, purchase in progress");
            return;
        }
        if (_iStoreController == null)
        {
            Log.Error("Purchasing is not initialized");
            return;
        }
        var product = _iStoreController.WithID(productID);
        if (product == null)
        {
            Log.Error("No product has id " + productID);
            return;
        }
        // Set before the call, because a store that answers inside InitiatePurchase clears the
        // flag there; setting it afterwards would block every later purchase.
        _purchaseInProgress = true;
        _iStoreController.InitiatePurchase(product);
    }

    /// <summary>
    /// Takes the id from the store's own event and not from ProductID, which a refused later
    /// request may have overwritten. The flag is cleared first so that a listener can start another
    /// purchase from its handler, and the catch lets a throwing listener still be followed by
    /// validation and the Complete answer.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e)
    {
        _purchaseInProgress = false;
        // The store finishes the transaction on this answer, whatever the listeners do with it.
        try { Bus.TriggerEvent(EventStringEnum.OnGooglePlayPurchaseSuccess, e.PurchasedProduct.Id); }
        catch (Exception ex) { Log.Error($"A listener of {EventStringEnum.OnGooglePlayPurchaseSuccess} failed on {e.PurchasedProduct.Id}: {ex}"); }
        // The backend checks the receipt after the grant; a refusal is logged by the manager.
        PlayFabManager.instance?.ValidateGooglePlayPurchase(e.PurchasedProduct, null);
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason)
    {
        Log.Error($"OnPurchaseFailed: product {product.Id}, reason {reason}");
        _purchaseInProgress = false;
        Bus.TriggerEvent(EventStringEnum.OnGooglePlayPurchaseFailed, product.Id);
    }
}
#pragma warning restore IDE1006
