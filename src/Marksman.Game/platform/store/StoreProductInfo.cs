namespace Marksman.Game;

/// <summary>A product as the store's own listing defines it: id, shown title and price in US dollars.</summary>
public sealed record StoreProductInfo(string Id, string Title, decimal Price);
