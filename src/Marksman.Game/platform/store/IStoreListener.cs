namespace Marksman.Game;

/// <summary>What the store calls back on the game: start-up results, delivered purchases and failed ones. All calls arrive on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IStoreExtensions extensions);

    void OnInitializeFailed(InitializationFailureReason reason);

    /// <summary>A completed purchase; answering <see cref="PurchaseProcessingResult.Complete"/> finishes (and consumes) it.</summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}
