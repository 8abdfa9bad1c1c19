using System.Security.Cryptography;
using System.Text;

namespace Marksman.Server;

/// <summary>Random tokens and their stored form. Only hashes reach the database or a log.</summary>
public static class Secrets
{
    /// <summary>256 random bits, URL-safe.</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>Compares without leaking how much of a guess was right.</summary>
    public static bool SameText(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(a)), SHA256.HashData(Encoding.UTF8.GetBytes(b)));

    public static string NewPlayFabId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    public static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
