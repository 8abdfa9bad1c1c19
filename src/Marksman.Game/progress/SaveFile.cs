using System.Security.Cryptography;
using System.Text;

namespace QuarloFramework.Core;

/// <summary>
/// A named text file in a folder, written whole. The plain form is UTF-8 with a byte-order mark;
/// the keyed form is that same text encrypted with AES-256-CBC (PKCS#7), key and IV drawn from
/// PBKDF2-HMAC-SHA1 (1000 rounds) over the password and a fixed 8-byte salt, raw cipher bytes only.
/// Every file system and decryption error reaches the caller.
/// </summary>
public sealed class SaveFile
{
    const int Iterations = 1000;
    const int KeyBytes = 32, IvBytes = 16;

    static readonly byte[] defaultSalt = [0x4D, 0x61, 0x72, 0x6B, 0x73, 0x6D, 0x61, 0x6E];
    static readonly UTF8Encoding utf8WithMark = new(encoderShouldEmitUTF8Identifier: true);
    // A wrong password usually fails the padding check; the text test below catches the rest.
    static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    static readonly byte[] mark = [0xEF, 0xBB, 0xBF];

    readonly string _name;
    readonly string _path;
    readonly byte[] salt;

    /// <summary>The salt used when none is given (a copy: callers cannot change it).</summary>
    public static byte[] DefaultSalt => (byte[])defaultSalt.Clone();

    public SaveFile(string name, string path, byte[]? salt = null)
    {
        _name = name;
        _path = path;
        this.salt = CheckSalt(salt ?? defaultSalt);
    }

    public string FullPath => _path + "/" + _name;

    public bool Exists
    {
        get
        {
            if (string.IsNullOrEmpty(_name)) return false;
            try { return File.Exists(FullPath); }
            catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException) { return false; }
        }
    }

    /// <summary>Deletes the file; a missing file is fine, a missing folder is an error.</summary>
    public void Delete()
    {
        if (!Directory.Exists(_path))
            throw new DirectoryNotFoundException($"Could not find a part of the path '{FullPath}'.");
        File.Delete(FullPath);
    }

    public void Write(string content)
    {
        using var file = new FileStream(FullPath, FileMode.Create, FileAccess.Write);
        using var writer = new StreamWriter(file, utf8WithMark);
        writer.Write(content);
    }

    public string Read()
    {
        using var file = new FileStream(FullPath, FileMode.Open, FileAccess.Read);
        using var reader = new StreamReader(file, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: false);
        var text = reader.ReadToEnd();
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    public void Write(string secret, string content)
    {
        using var aes = CreateAes(secret, salt);
        using var file = new FileStream(FullPath, FileMode.Create, FileAccess.Write);
        using var crypto = new CryptoStream(file, aes.CreateEncryptor(), CryptoStreamMode.Write);
        // A crypto stream cannot seek, so the writer always puts the byte-order mark first.
        using var writer = new StreamWriter(crypto, utf8WithMark);
        writer.Write(content);
    }

    public string Read(string secret)
    {
        using var file = new FileStream(FullPath, FileMode.Open, FileAccess.Read);
        using var buffer = new MemoryStream();
        file.CopyTo(buffer);
        return Decrypt(secret, buffer.ToArray(), salt);
    }

    public static string Read(string secret, byte[] bytes) => Decrypt(secret, bytes, defaultSalt);

    public static string Read(string secret, byte[] bytes, byte[] salt) => Decrypt(secret, bytes, CheckSalt(salt));

    /// <summary>Cipher bytes carried in a string, taken as its UTF-8 bytes.</summary>
    public static string Read(string secret, string content) => Decrypt(secret, Encoding.UTF8.GetBytes(content), defaultSalt);

    static string Decrypt(string secret, byte[] cipher, byte[] salt)
    {
        ArgumentNullException.ThrowIfNull(cipher);
        using var aes = CreateAes(secret, salt);
        using var input = new MemoryStream(cipher, writable: false);
        using var crypto = new CryptoStream(input, aes.CreateDecryptor(), CryptoStreamMode.Read);
        using var plain = new MemoryStream();
        crypto.CopyTo(plain);
        var bytes = plain.ToArray();
        if (bytes.Length < mark.Length || !bytes.AsSpan(0, mark.Length).SequenceEqual(mark))
            throw new CryptographicException("The save file could not be decrypted: wrong password or damaged file.");
        try
        {
            return strictUtf8.GetString(bytes, mark.Length, bytes.Length - mark.Length);
        }
        catch (DecoderFallbackException e)
        {
            throw new CryptographicException("The save file could not be decrypted: wrong password or damaged file.", e);
        }
    }

    static Aes CreateAes(string secret, byte[] salt)
    {
        ArgumentNullException.ThrowIfNull(secret);
        var derived = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(secret), salt, Iterations, HashAlgorithmName.SHA1, KeyBytes + IvBytes);
        var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.KeySize = KeyBytes * 8;
        aes.Key = derived[..KeyBytes];
        aes.IV = derived[KeyBytes..];
        return aes;
    }

    static byte[] CheckSalt(byte[] salt)
    {
        ArgumentNullException.ThrowIfNull(salt);
        if (salt.Length != 8) throw new ArgumentException("The save file's salt is 8 bytes.", nameof(salt));
        return (byte[])salt.Clone();
    }
}
