namespace Marksman.Game;

/// <summary>A purchase the store delivers to the game.</summary>
public sealed class PurchaseEventArgs(StoreProduct purchasedProduct)
{
    public StoreProduct PurchasedProduct { get; } = purchasedProduct;
}
