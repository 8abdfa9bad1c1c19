namespace Marksman.Backend.Client;

/// <summary>The receipt text exactly as the store gave it, and the store's signature of it.</summary>
public sealed class ValidateGooglePlayPurchaseRequest
{
    public string ReceiptJson { get; set; } = "";
    public string Signature { get; set; } = "";
    public string? CurrencyCode { get; set; }
    public uint? PurchasePrice { get; set; }
}
