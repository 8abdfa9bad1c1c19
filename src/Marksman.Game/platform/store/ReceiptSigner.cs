using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Writes and signs purchase receipts as the Android store does: the purchase data is a one-line
/// JSON text, signed with RSA, SHA-1 and PKCS#1 v1.5, the signature in Base64. A validator trusts
/// <see cref="PublicKeyBase64"/> (X.509 SubjectPublicKeyInfo, the form the store's console shows).
/// </summary>
public sealed class ReceiptSigner : IDisposable
{
    readonly RSA key;

    /// <param name="privateKeyPem">An RSA private key in PEM; empty makes a fresh 2048-bit key.</param>
    public ReceiptSigner(string? privateKeyPem)
    {
        key = RSA.Create();
        if (string.IsNullOrWhiteSpace(privateKeyPem))
        {
            key.KeySize = 2048;
            return;
        }
        try { key.ImportFromPem(privateKeyPem); }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            // The receipts of this run will not validate against the intended key, which is the honest outcome.
            Log.Error($"The store's signing key could not be read ({e.Message}); receipts are signed with a key made for this run.");
            key.Dispose();
            key = RSA.Create(2048);
        }
    }

    public string PublicKeyBase64 => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    public string PublicKeyPem => key.ExportSubjectPublicKeyInfoPem();

    public string Sign(string receiptJson) =>
        Convert.ToBase64String(key.SignData(Encoding.UTF8.GetBytes(receiptJson), HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1));

    public bool Verify(string receiptJson, string signatureBase64)
    {
        try
        {
            return key.VerifyData(Encoding.UTF8.GetBytes(receiptJson), Convert.FromBase64String(signatureBase64),
                HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1);
        }
        catch (FormatException) { return false; }
    }

    /// <summary>The purchase data of one completed purchase.</summary>
    public static string PurchaseData(string orderId, string packageName, string productId, DateTimeOffset purchaseTime, string purchaseToken)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("orderId", orderId);
            w.WriteString("packageName", packageName);
            w.WriteString("productId", productId);
            w.WriteNumber("purchaseTime", purchaseTime.ToUnixTimeMilliseconds());
            w.WriteNumber("purchaseState", 0);
            w.WriteString("purchaseToken", purchaseToken);
            w.WriteNumber("quantity", 1);
            w.WriteBoolean("acknowledged", false);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>An order number of the store's shape, "GPA.dddd-dddd-dddd-ddddd".</summary>
    public static string OrderId(Random random) => string.Create(CultureInfo.InvariantCulture,
        $"GPA.{random.Next(1000, 10000)}-{random.Next(1000, 10000)}-{random.Next(1000, 10000)}-{random.Next(10000, 100000)}");

    public void Dispose() => key.Dispose();
}
