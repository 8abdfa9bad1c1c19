namespace Marksman.Game;

/// <summary>The store's purchase gateway as the menu sees it; absent (null) while no store runs.</summary>
public interface IProductStore
{
    /// <summary>Starts buying a product; the result arrives on the string bus.</summary>
    void BuyProduct(string productId);
}
