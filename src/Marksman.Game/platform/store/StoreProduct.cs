using System.Globalization;

namespace Marksman.Game;

/// <summary>
/// One product as the started store knows it: what it is, what it costs, and, after a purchase,
/// the store's receipt. <see cref="ReceiptJson"/> and <see cref="Signature"/> are the two texts a
/// receipt validator checks (the purchase data and its RSA-SHA1 signature, Base64).
/// </summary>
public sealed class StoreProduct
{
    public StoreProduct(string id, StoreProductType type, string title, decimal price, bool availableToPurchase)
    {
        Id = id;
        Type = type;
        Title = title;
        Price = price;
        AvailableToPurchase = availableToPurchase;
    }

    public string Id { get; }
    public StoreProductType Type { get; }
    public string Title { get; }
    /// <summary>Price in US dollars.</summary>
    public decimal Price { get; }
    public string PriceText => "$" + Price.ToString("0.00", CultureInfo.InvariantCulture);
    /// <summary>False for a product the game asked for but the store does not sell.</summary>
    public bool AvailableToPurchase { get; }

    public bool HasReceipt => ReceiptJson != null;
    public string? TransactionId { get; internal set; }
    /// <summary>The store's purchase data, a one-line JSON text.</summary>
    public string? ReceiptJson { get; internal set; }
    /// <summary>Base64 RSA-SHA1 (PKCS#1 v1.5) signature of <see cref="ReceiptJson"/> in UTF-8.</summary>
    public string? Signature { get; internal set; }

    public override string ToString() => $"{Id} ({Title}, {PriceText})";
}
