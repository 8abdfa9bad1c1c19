/*
 * Loads one public key at construction and verifies receipts against it; with a blank key HasKey
 * is false and IsSigned refuses every receipt.
 */
using System.Security.Cryptography;
using System.Text;

namespace Marksman.Server;

/// <summary>Checks that a store receipt was signed (RSA, SHA-1, PKCS#1 v1.5) by the store's key.</summary>
public sealed class ReceiptValidator
{
    readonly RSA? key;

    public ReceiptValidator(string publicKey)
    {
        publicKey = publicKey.Trim();
        if (publicKey.Length == 0) return;
        key = RSA.Create();
        // Takes PEM text or bare base64 of a SubjectPublicKeyInfo; malformed key text throws out
        // of the constructor.
        if (publicKey.Contains("-----BEGIN", StringComparison.Ordinal)) key.ImportFromPem(publicKey);
        else key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
    }

    public bool HasKey => key != null;

    public bool IsSigned(string receiptJson, string signatureBase64)
    {
        if (key == null) return false;
        byte[] signature;
        try { signature = Convert.FromBase64String(signatureBase64); }
        catch (FormatException) { return false; }
        // The signature covers exact bytes, so receiptJson must be unaltered: reformatted JSON
        // fails.
        return key.VerifyData(Encoding.UTF8.GetBytes(receiptJson), signature, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1);
    }
}
