/*
 * Validates a store receipt and claims its order for the calling player. The steps run from
 * signature to content to claim: the receipt text must match its signature, then parse as an
 * object with an orderId, and only then is the order claimed in the Title store. A receipt refused
 * in an earlier step therefore uses up no order.
 */
using System.Text.Json;

namespace Marksman.Server;

/// <summary>Store receipts: signed by the store's key, and each order accepted once.</summary>
public static class PurchaseOperations
{
    public static async Task<Action<Utf8JsonWriter>> ValidateGooglePlayPurchase(CallContext call)
    {
        var s = call.Server;
        var receipt = call.Body.Required("ReceiptJson");
        var signature = call.Body.Required("Signature");
        if (!s.Receipts.HasKey)
            throw new ApiException(ApiError.InvalidReceipt, "This server has no store public key set, so it cannot check receipts.");
        // The signature covers the receipt's exact text, so the string must be checked as
        // received; parsing and re-serialising it first could change spacing and break the match.
        if (!s.Receipts.IsSigned(receipt, signature))
            throw new ApiException(ApiError.InvalidReceipt, "The receipt's signature does not match the store's key.");

        string orderId;
        string? productId = null;
        try
        {
            // The document is disposed when the try block ends, so the two values needed later are
            // taken out as strings declared outside it.
            using var doc = JsonDocument.Parse(receipt);
            var root = new RequestBody(doc.RootElement.ValueKind == JsonValueKind.Object
                ? doc.RootElement
                : throw new ApiException(ApiError.InvalidReceipt, "The receipt is not a JSON object."));
            orderId = root.String("orderId") is { Length: > 0 } o
                ? o
                : throw new ApiException(ApiError.InvalidReceipt, "The receipt has no orderId.");
            productId = root.String("productId");
        }
        catch (JsonException)
        {
            throw new ApiException(ApiError.InvalidReceipt, "The receipt is not valid JSON.");
        }
        catch (ApiException e) when (e.Error == ApiError.InvalidParams)
        {
            // RequestBody reports a wrong type as InvalidParams, which would name a field the
            // client never sent at the top level. The filter translates just that error; the
            // InvalidReceipt errors thrown above pass through unchanged.
            throw new ApiException(ApiError.InvalidReceipt, "The receipt's orderId or productId is not text.");
        }
        // A false result means the order was already claimed, so validating the same receipt a
        // second time ends in ReceiptAlreadyUsed.
        if (!await s.Title.ClaimOrderAsync(orderId, call.Player.PlayerNo, productId, s.Now))
            throw new ApiException(ApiError.ReceiptAlreadyUsed, "This order has already been validated.");
        return w =>
        {
            w.WriteStartArray("Fulfillments");
            w.WriteEndArray();
        };
    }
}
