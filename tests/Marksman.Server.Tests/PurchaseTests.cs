/*
 * Tests the validation of Google Play receipts against a configured public key. The class plays
 * the store: Receipt builds the JSON text, Sign signs it with StoreKey, and each test decides
 * which form of the public half, if any, the server receives. A receipt is accepted once and then
 * counts as used for all players. A refused one must leave its order free for a later valid
 * attempt.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Marksman.Server.Tests;

public class PurchaseTests
{
    /// <summary>
    /// One key pair serves the whole class, since generating it is slow; the server is given only
    /// the public half.
    /// </summary>
    static readonly RSA StoreKey = RSA.Create(2048);

    /// <summary>
    /// Signs the exact UTF-8 bytes of the text with SHA-1 and PKCS #1 padding. A change of one
    /// character in the receipt, even in spacing, makes the signature invalid.
    /// </summary>
    static string Sign(string receipt) =>
        Convert.ToBase64String(StoreKey.SignData(Encoding.UTF8.GetBytes(receipt), HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1));

    static string Receipt(string orderId) =>
        $"{{\"orderId\":\"{orderId}\",\"packageName\":\"com.studio.marksman\",\"productId\":\"coins_1000\",\"purchaseState\":0}}";

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_signed_receipt_is_accepted_once(StoreKind store)
    {
        // The key is given here as bare Base64 of the SubjectPublicKeyInfo bytes; the next test
        // passes the same key as PEM, so both forms have to be understood.
        await using var server = await TestServer.StartAsync(store,
            s => s.GooglePlayPublicKey = Convert.ToBase64String(StoreKey.ExportSubjectPublicKeyInfo()));
        var buyer = await server.NewPlayerAsync();
        var other = await server.NewPlayerAsync();
        var receipt = Receipt("GPA.1234-5678-9012-34567");

        (await server.CallAsync("ValidateGooglePlayPurchase", new { ReceiptJson = receipt, Signature = Sign(receipt) }, buyer.Ticket)).Ok();
        (await server.CallAsync("ValidateGooglePlayPurchase", new { ReceiptJson = receipt, Signature = Sign(receipt) }, buyer.Ticket))
            .Failed("ReceiptAlreadyUsed", 1022, HttpStatusCode.BadRequest);
        (await server.CallAsync("ValidateGooglePlayPurchase", new { ReceiptJson = receipt, Signature = Sign(receipt) }, other.Ticket))
            .Failed("ReceiptAlreadyUsed", 1022, HttpStatusCode.BadRequest);
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Receipts_that_are_not_signed_by_the_store_key_are_InvalidReceipt(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store,
            s => s.GooglePlayPublicKey = StoreKey.ExportSubjectPublicKeyInfoPem());
        var p = await server.NewPlayerAsync();
        var receipt = Receipt("GPA.0000-1111");
        using var stranger = RSA.Create(2048);
        var forged = Convert.ToBase64String(stranger.SignData(Encoding.UTF8.GetBytes(receipt), HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1));
        // Only the product changes, so pairing this text with the signature of the unaltered
        // receipt shows that the content is covered.
        var altered = receipt.Replace("coins_1000", "coins_9999");

        // In order: signed by a foreign key, altered after signing, a signature that is not
        // Base64, and two texts that are properly signed but hold no order. A missing signature is
        // a different error, InvalidParams.
        foreach (var (json, signature) in new[] { (receipt, forged), (altered, Sign(receipt)), (receipt, "not base64!"), ("[]", Sign("[]")), ("{}", Sign("{}")) })
            (await server.CallAsync("ValidateGooglePlayPurchase", new { ReceiptJson = json, Signature = signature }, p.Ticket))
                .Failed("InvalidReceipt", 1021, HttpStatusCode.BadRequest);
        (await server.CallAsync("ValidateGooglePlayPurchase", new { ReceiptJson = receipt }, p.Ticket))
            .Failed("InvalidParams", 1000, HttpStatusCode.BadRequest);
        // The refused attempts did not use the order up.
        (await server.CallAsync("ValidateGooglePlayPurchase", new { ReceiptJson = receipt, Signature = Sign(receipt) }, p.Ticket)).Ok();
    }

    [SkippableTheory, MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Without_a_store_key_no_receipt_is_valid(StoreKind store)
    {
        // The shared server gets no key from its setup. The receipt is properly signed, so the
        // refusal comes from the missing key, and the message has to say so.
        var server = await TestServer.SharedAsync(store);
        var p = await server.NewPlayerAsync();
        var receipt = Receipt("GPA.no-key");
        var answer = (await server.CallAsync("ValidateGooglePlayPurchase", new { ReceiptJson = receipt, Signature = Sign(receipt) }, p.Ticket))
            .Failed("InvalidReceipt", 1021, HttpStatusCode.BadRequest);
        Assert.Contains("public key", answer.Root.GetProperty("errorMessage").GetString());
    }
}
