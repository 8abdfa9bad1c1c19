namespace Marksman.Game;

/// <summary>The products the game asks the store for, in order.</summary>
public sealed class StoreConfiguration
{
    readonly List<(string Id, StoreProductType Type)> products = [];

    public IReadOnlyList<(string Id, StoreProductType Type)> Products => products;

    /// <summary>Adds a product; a second entry for the same id is ignored.</summary>
    public StoreConfiguration AddProduct(string id, StoreProductType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        if (!products.Exists(p => p.Id == id)) products.Add((id, type));
        return this;
    }
}
