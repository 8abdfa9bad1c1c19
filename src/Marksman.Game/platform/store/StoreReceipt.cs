namespace Marksman.Game;

/// <summary>The receipt of one completed purchase: the purchase data and the store's signature of it.</summary>
public sealed record StoreReceipt(string ProductId, string TransactionId, string ReceiptJson, string Signature);
