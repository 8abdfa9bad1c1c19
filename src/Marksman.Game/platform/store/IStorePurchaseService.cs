namespace Marksman.Game;

/// <summary>The store's purchase service: started once with the products the game sells.</summary>
public interface IStorePurchaseService
{
    /// <summary>Starts the store; the outcome arrives later through the listener.</summary>
    void Initialize(IStoreListener listener, StoreConfiguration configuration);
}
