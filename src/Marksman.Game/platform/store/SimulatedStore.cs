using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The store's purchase service on the desktop. It sells what <see cref="StoreSettings.Products"/>
/// lists, starts a moment after it is asked (waiting while there is no network), opens its dialog
/// for each purchase and answers with success, cancellation or failure as the player or the
/// automatic answer decides. Every answer reaches the listener from this object's frame call,
/// never inside the call that asked. A purchase the listener keeps pending is delivered again at
/// the next start, as the real store does. Lives on its own object that survives scene loads.
/// </summary>
public sealed class SimulatedStore : Component, IStorePurchaseService, IStoreController, IStoreExtensions
{
    enum Phase { None, Asking, Processing }

    readonly List<StoreProduct> products = [];
    readonly List<StoreProduct> unfinished = [];
    readonly Queue<Action> answers = new();
    readonly Random orderNumbers = new(20240601);
    IStoreListener? listener;
    StoreConfiguration? configuration;
    bool starting;
    double startDue;
    Phase phase;
    StoreProduct? open;
    double phaseDue;
    ReceiptSigner? signer;

    /// <summary>The purchase sheet.</summary>
    public StoreDialog Dialog { get; private set; } = null!;

    public bool IsInitialized { get; private set; }

    /// <summary>The product of the purchase being answered, if any.</summary>
    public StoreProduct? OpenPurchase => open;

    /// <summary>Receipts of the purchases completed in this run, oldest first.</summary>
    public List<StoreReceipt> History { get; } = [];

    public string StoreName => "GooglePlay";

    public IReadOnlyList<StoreProduct> Products => products;

    /// <summary>The public half of the receipt signing key (Base64 SubjectPublicKeyInfo).</summary>
    public string PublicKeyBase64 => Signer.PublicKeyBase64;

    StoreSettings Settings => GamePlatform.Of(World).Settings.Store;
    bool Online => GamePlatform.Of(World).Network.IsInternetReachable;
    double Now => World.Time.RealTime;
    ReceiptSigner Signer => signer ??= new ReceiptSigner(Settings.SigningKeyPem);

    /// <summary>Puts the desktop store on a new object that survives scene loads.</summary>
    public static SimulatedStore Create(World world)
    {
        var go = new GameObject("StoreService", world);
        world.DontDestroyOnLoad(go);
        return go.AddComponent<SimulatedStore>();
    }

    protected override void OnCreate()
    {
        Dialog = StoreDialog.Create(GameObject);
        Dialog.BuyClicked += OnBuyClicked;
        Dialog.CancelClicked += OnCancelClicked;
    }

    protected override void OnDestroy() => signer?.Dispose();

    // ----- Start-up -----

    public void Initialize(IStoreListener listener, StoreConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(configuration);
        this.listener = listener;
        this.configuration = configuration;
        starting = true;
        startDue = Now + Math.Max(0, Settings.InitializeSeconds);
    }

    void FinishStart()
    {
        starting = false;
        var l = listener!;
        if (!Settings.Available)
        {
            l.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
            return;
        }
        products.Clear();
        foreach (var (id, type) in configuration!.Products)
        {
            var info = Settings.Find(id);
            products.Add(new StoreProduct(id, type, info?.Title ?? id, info?.Price ?? 0m, info != null));
        }
        if (!products.Exists(p => p.AvailableToPurchase))
        {
            l.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
            return;
        }
        IsInitialized = true;
        l.OnInitialized(this, this);
        // Purchases the game did not finish last time come back now.
        foreach (var p in unfinished.ToArray())
        {
            unfinished.Remove(p);
            Deliver(p);
        }
    }

    // ----- Purchases -----

    public StoreProduct? WithID(string productId) => products.Find(p => p.Id == productId);

    public void InitiatePurchase(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (!IsInitialized) { Fail(product, PurchaseFailureReason.PurchasingUnavailable); return; }
        if (phase != Phase.None) { Fail(product, PurchaseFailureReason.ExistingPurchasePending); return; }
        if (!products.Contains(product) || !product.AvailableToPurchase) { Fail(product, PurchaseFailureReason.ProductUnavailable); return; }
        if (!Online) { Fail(product, PurchaseFailureReason.PurchasingUnavailable); return; }

        open = product;
        phase = Phase.Asking;
        HoldTime();
        var answer = Settings.Answer;
        phaseDue = Now + Math.Max(0, Settings.AutoAnswerSeconds);
        Dialog.Show(product, answer switch
        {
            StoreAnswer.Succeed => "Automatic answer: Buy",
            StoreAnswer.Cancel => "Automatic answer: Cancel",
            StoreAnswer.Fail => "Automatic answer: payment declined",
            _ => "",
        });
        Log.Info($"Store: purchase of {product.Id} asks for an answer ({answer}).");
    }

    void OnBuyClicked()
    {
        if (phase != Phase.Asking) return;
        phase = Phase.Processing;
        phaseDue = Now + Math.Max(0, Settings.ProcessingSeconds);
        Dialog.ShowProcessing();
    }

    void OnCancelClicked()
    {
        if (phase != Phase.Asking || open == null) return;
        Close(out var product);
        Fail(product, PurchaseFailureReason.UserCancelled);
    }

    protected override void OnUpdate()
    {
        if (starting && Now + 1e-9 >= startDue && Online) FinishStart();

        if (phase == Phase.Asking && Settings.Answer != StoreAnswer.Ask && Now + 1e-9 >= phaseDue)
        {
            switch (Settings.Answer)
            {
                case StoreAnswer.Succeed: Complete(); break;
                case StoreAnswer.Cancel: Close(out var c); Fail(c, PurchaseFailureReason.UserCancelled); break;
                case StoreAnswer.Fail: Close(out var f); Fail(f, PurchaseFailureReason.PaymentDeclined); break;
            }
        }
        else if (phase == Phase.Processing && Now + 1e-9 >= phaseDue)
        {
            if (Online) Complete();
            else { Close(out var p); Fail(p, PurchaseFailureReason.PurchasingUnavailable); }
        }

        // Answers queued this frame (and by the calls above) go out in order.
        while (answers.Count > 0) answers.Dequeue()();
    }

    void Complete()
    {
        Close(out var product);
        var settings = GamePlatform.Of(World).Settings;
        product.TransactionId = ReceiptSigner.OrderId(orderNumbers);
        product.ReceiptJson = ReceiptSigner.PurchaseData(product.TransactionId, settings.AndroidPackageId, product.Id,
            DateTimeOffset.UtcNow, Guid.NewGuid().ToString("N"));
        product.Signature = Signer.Sign(product.ReceiptJson);
        History.Add(new StoreReceipt(product.Id, product.TransactionId, product.ReceiptJson, product.Signature));
        Log.Info($"Store: purchase of {product.Id} completed ({product.TransactionId}).");
        answers.Enqueue(() => { Deliver(product); ReleaseTime(); });
    }

    // The store's sheet pauses the game behind it, as a phone pauses the app: the answer reaches
    // the game before the time runs again, so a purchase made mid-mission is not taken for play.
    bool holdingTime;
    float heldTimeScale;

    void HoldTime()
    {
        if (holdingTime) return;
        holdingTime = true;
        heldTimeScale = World.Time.TimeScale;
        World.Time.TimeScale = 0;
    }

    void ReleaseTime()
    {
        if (!holdingTime) return;
        holdingTime = false;
        if (World.Time.TimeScale == 0) World.Time.TimeScale = heldTimeScale;
    }

    void Deliver(StoreProduct product)
    {
        if (listener == null) { unfinished.Add(product); return; }
        if (listener.ProcessPurchase(new PurchaseEventArgs(product)) == PurchaseProcessingResult.Pending)
            unfinished.Add(product);
    }

    void Close(out StoreProduct product)
    {
        product = open!;
        open = null;
        phase = Phase.None;
        Dialog.Hide();
    }

    void Fail(StoreProduct product, PurchaseFailureReason reason)
    {
        Log.Info($"Store: purchase of {product.Id} failed ({reason}).");
        answers.Enqueue(() => { listener?.OnPurchaseFailed(product, reason); ReleaseTime(); });
    }
}
