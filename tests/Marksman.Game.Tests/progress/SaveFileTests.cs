/*
 * Checks how SaveFile stores text: a plain form with a byte order mark, and a keyed form encrypted
 * under a password. xUnit builds a new instance of the class for each test case and disposes it
 * afterwards, so each case works in a temporary folder of its own. Results are checked through
 * SaveFile's own reading and also against the raw bytes on disk, so a mistake made alike in
 * writing and reading would still show.
 */
using System.Security.Cryptography;
using System.Text;
using QuarloFramework.Core;

namespace Marksman.Game.Tests.Progress;

public sealed class SaveFileTests : IDisposable
{
    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("marksman-savefile-");

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the raw file calls below spell out the
    /// full name.
    /// </summary>
    SaveFile File(string name = "promotion.json") => new(name, folder.FullName);

    [Fact]
    public void A_file_without_a_name_does_not_exist()
    {
        Assert.False(new SaveFile("", folder.FullName).Exists);
        Assert.False(new SaveFile(null!, folder.FullName).Exists);
        Assert.False(File().Exists);
    }

    [Fact]
    public void The_plain_form_is_utf8_with_a_byte_order_mark()
    {
        var file = File();
        file.Write("abc");

        Assert.True(file.Exists);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF, 0x61, 0x62, 0x63 }, System.IO.File.ReadAllBytes(file.FullPath));
        Assert.Equal("abc", file.Read());
        Assert.Equal(folder.FullName + "/promotion.json", file.FullPath);
    }

    [Fact]
    public void Writing_again_replaces_the_whole_text()
    {
        var file = File();
        file.Write("a much longer first text");
        file.Write("short");
        Assert.Equal("short", file.Read());
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"AdsVersion\":3}")]
    [InlineData("Ünïcødé, 中文 and a line\nbreak")]
    public void The_keyed_form_reads_back_with_the_same_password_in_whole_blocks(string content)
    {
        var file = File("secret.bin");
        file.Write("pass word", content);

        Assert.Equal(content, file.Read("pass word"));
        // PKCS7 padding adds 1 to 16 bytes, so even empty text fills a block: its 3 mark bytes are
        // padded to 16. The 16-character JSON case makes 19 bytes with the mark, and so 32 on
        // disk.
        Assert.Equal(0, new FileInfo(file.FullPath).Length % 16);
        Assert.Equal(content, SaveFile.Read("pass word", System.IO.File.ReadAllBytes(file.FullPath)));
    }

    [Fact]
    public void The_keyed_form_is_aes_cbc_with_key_and_iv_from_pbkdf2_over_password_and_salt()
    {
        var salt = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 };
        var file = new SaveFile("k.bin", folder.FullName, salt);
        file.Write("pw", "hello");

        // The same derivation, done the long way: 32 key bytes, then 16 IV bytes.
#pragma warning disable SYSLIB0060 // the stream form is what makes "key first, IV next" visible
        using var derive = new Rfc2898DeriveBytes(Encoding.UTF8.GetBytes("pw"), salt, 1000, HashAlgorithmName.SHA1);
#pragma warning restore SYSLIB0060
        using var aes = Aes.Create();
        aes.Key = derive.GetBytes(32);
        // Must follow the key: each GetBytes call goes on where the last one stopped, so this
        // takes bytes 33 to 48 of the derived stream.
        byte[] iv = derive.GetBytes(16);
        byte[] plain = [0xEF, 0xBB, 0xBF, .. "hello"u8.ToArray()];
        var expected = aes.EncryptCbc(plain, iv, PaddingMode.PKCS7);

        Assert.Equal(expected, System.IO.File.ReadAllBytes(file.FullPath));
    }

    [Fact]
    public void A_wrong_password_raises_an_error_to_the_caller()
    {
        var file = File("secret.bin");
        file.Write("right", "the configuration");

        Assert.ThrowsAny<CryptographicException>(() => file.Read("wrong"));
    }

    [Fact]
    public void A_damaged_keyed_file_raises_an_error_to_the_caller()
    {
        var file = File("secret.bin");
        // Five bytes are not a whole 16-byte block, so decryption fails whatever the password.
        System.IO.File.WriteAllBytes(file.FullPath, [1, 2, 3, 4, 5]);
        Assert.ThrowsAny<CryptographicException>(() => file.Read("right"));
    }

    [Fact]
    public void File_system_errors_reach_the_caller()
    {
        var missingFolder = new SaveFile("x.json", Path.Combine(folder.FullName, "missing"));

        // Throws demands the exact exception type, which keeps a missing file in an existing
        // folder apart from a missing folder.
        Assert.Throws<FileNotFoundException>(() => File().Read());
        Assert.Throws<DirectoryNotFoundException>(() => missingFolder.Write("abc"));
        Assert.Throws<DirectoryNotFoundException>(() => missingFolder.Delete());
    }

    [Fact]
    public void Deleting_removes_the_file_and_a_missing_file_is_not_an_error()
    {
        var file = File();
        file.Write("abc");
        file.Delete();
        Assert.False(file.Exists);
        file.Delete();
    }
}
