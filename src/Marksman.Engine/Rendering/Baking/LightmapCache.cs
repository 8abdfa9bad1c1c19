using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Marksman.Engine;

/// <summary>
/// Baked light maps kept in a folder, one file per scene content: the name is the hash of what
/// was baked, and the file carries that hash and a checksum of its pixels, so a changed scene
/// bakes anew and a damaged or cut-short file is baked again instead of being drawn.
/// </summary>
public static class LightmapCache
{
    const uint Magic = 0x4D4C4B4D; // "MKLM"
    const int FormatVersion = 1;

    /// <summary>A key over everything a bake depends on.</summary>
    public sealed class Key
    {
        readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

        public Key Add(int v) { Span<byte> b = stackalloc byte[4]; BitConverter.TryWriteBytes(b, v); hash.AppendData(b); return this; }
        public Key Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public Key Add(Vector3 v) => Add(v.X).Add(v.Y).Add(v.Z);
        public Key Add(string s) { hash.AppendData(System.Text.Encoding.UTF8.GetBytes(s)); return Add(s.Length); }
        public Key Add<T>(T[] values) where T : unmanaged { hash.AppendData(MemoryMarshal.AsBytes(values.AsSpan())); return Add(values.Length); }
        public Key Add(Matrix4x4 m) { Span<Matrix4x4> one = [m]; hash.AppendData(MemoryMarshal.AsBytes(one)); return this; }

        public string Finish() => Convert.ToHexString(hash.GetHashAndReset()).ToLowerInvariant();
    }

    public static string PathOf(string folder, string key) => Path.Combine(folder, key + ".lightmap");

    /// <summary>The pages stored for the key, or null when there are none or the file does not hold exactly what it should.</summary>
    public static byte[][]? TryRead(string folder, string key, int pages, int pageSize)
    {
        var path = PathOf(folder, key);
        try
        {
            if (!File.Exists(path)) return null;
            // Unbuffered: each page is read once, straight into the array it is kept in.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            int one = pageSize * pageSize * 4;
            const int header = 4 + 4 + 32 + 4 + 4;
            if (file.Length != header + (long)pages * one + 32) return Damaged(path);
            Span<byte> head = stackalloc byte[header];
            file.ReadExactly(head);
            if (BitConverter.ToUInt32(head) != Magic || BitConverter.ToInt32(head[4..]) != FormatVersion) return Damaged(path);
            if (!head.Slice(8, 32).SequenceEqual(Convert.FromHexString(key))) return Damaged(path);
            if (BitConverter.ToInt32(head[40..]) != pages || BitConverter.ToInt32(head[44..]) != pageSize) return Damaged(path);
            using var sum = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            var result = new byte[pages][];
            for (int p = 0; p < pages; p++)
            {
                result[p] = new byte[one];
                file.ReadExactly(result[p]);
                sum.AppendData(result[p]);
            }
            Span<byte> stored = stackalloc byte[32];
            file.ReadExactly(stored);
            return sum.GetHashAndReset().AsSpan().SequenceEqual(stored) ? result : Damaged(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Warning($"Baked light '{path}' could not be read ({e.Message}); baking it again.");
            return null;
        }
    }

    static byte[][]? Damaged(string path)
    {
        Log.Warning($"Baked light '{path}' is damaged; baking it again.");
        return null;
    }

    /// <summary>Stores the pages under the key; written aside and moved into place, so a reader never sees half a file.</summary>
    public static void Write(string folder, string key, byte[][] pages, int pageSize)
    {
        var path = PathOf(folder, key);
        try
        {
            Directory.CreateDirectory(folder);
            var temp = path + $".{Environment.ProcessId}.tmp";
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                var word = new byte[4];
                void Int(int v) { BitConverter.TryWriteBytes(word, v); fs.Write(word); }
                BitConverter.TryWriteBytes(word, Magic); fs.Write(word);
                Int(FormatVersion);
                fs.Write(Convert.FromHexString(key));
                Int(pages.Length);
                Int(pageSize);
                using var sum = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                foreach (var page in pages) { fs.Write(page); sum.AppendData(page); }
                fs.Write(sum.GetHashAndReset());
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The light is baked and drawn all the same; only the next run bakes it again.
            Log.Warning($"Baked light could not be kept in '{folder}' ({e.Message}).");
        }
    }
}
