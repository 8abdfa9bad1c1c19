namespace Marksman.Game;

/// <summary>The started store: the products of the configuration, and purchases.</summary>
public interface IStoreController
{
    /// <summary>Every product of the configuration, in the order it was added.</summary>
    IReadOnlyList<StoreProduct> Products { get; }

    /// <summary>The configured product with this id, or null.</summary>
    StoreProduct? WithID(string productId);

    /// <summary>Starts a purchase; the answer comes later through the listener.</summary>
    void InitiatePurchase(StoreProduct product);
}
