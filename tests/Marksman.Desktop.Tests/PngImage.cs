/*
 * Decodes a PNG into RGBA bytes and answers simple questions about its colours. Read walks the
 * chunks, joins the image data, inflates it, lets Unfilter rebuild the rows and widens every pixel
 * to four bytes. The constructor is private and called only at the end of Read, so an instance
 * exists only once the checks have passed. PixelAt and the two colour statistics read a pixel as
 * one big-endian number, 0xRRGGBBAA.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Marksman.Desktop.Tests;

/// <summary>
/// A small PNG decoder for checking screenshots: 8-bit grey, grey-alpha, RGB and RGBA, not
/// interlaced. Every chunk's CRC and the exact size of the image data are checked, so a
/// damaged file fails instead of decoding into noise.
/// </summary>
sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA, top row first.</summary>
    public byte[] Pixels { get; }

    PngImage(int width, int height, byte[] pixels) { Width = width; Height = height; Pixels = pixels; }

    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static PngImage Read(string path) => Read(File.ReadAllBytes(path));

    public static PngImage Read(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, channels = 0;
        bool sawHeader = false, sawEnd = false;
        var data = new MemoryStream();
        // Twelve bytes is the smallest chunk: length, type and CRC at four each, with an empty
        // body. Bytes after IEND are not looked at.
        while (pos + 12 <= file.Length && !sawEnd)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            // A length with its top bit set reads as negative, hence the first test.
            if (length < 0 || pos + 12 + length > file.Length) throw new InvalidDataException("chunk runs past the end of the file");
            var type = Encoding.ASCII.GetString(file, pos + 4, 4);
            var body = file.AsSpan(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + length));
            // The CRC covers the type and the body but not the length field, so the span starts at
            // pos + 4 and is four bytes longer than the body.
            if (Crc32(file.AsSpan(pos + 4, length + 4)) != crc) throw new InvalidDataException($"bad CRC in chunk {type}");
            // Other chunk types are skipped, but only after their CRC has been checked.
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    int depth = body[8], colorType = body[9], interlace = body[12];
                    if (depth != 8 || interlace != 0) throw new NotSupportedException($"bit depth {depth}, interlace {interlace}");
                    // At eight bits a channel this is also the number of bytes per pixel. Palette
                    // images, type 3, are refused with the unknown types.
                    channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new NotSupportedException($"colour type {colorType}") };
                    sawHeader = true;
                    break;
                case "IDAT":
                    // The IDAT bodies are one zlib stream cut at arbitrary points, so they must be
                    // joined in file order before inflating.
                    data.Write(body);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            pos += 12 + length;
        }
        if (!sawHeader || !sawEnd) throw new InvalidDataException("missing IHDR or IEND");

        int stride = width * channels;
        // Each row has one filter byte in front. An RGB picture 97 wide and 61 high has a stride
        // of 291 and needs 292 * 61 = 17812 bytes.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end; without this the decompressor would find nothing
        // to read.
        data.Position = 0;
        using (var z = new ZLibStream(data, CompressionMode.Decompress))
        {
            // Throws if the data ends early; the extra ReadByte below catches the opposite case,
            // data left over.
            z.ReadExactly(raw);
            if (z.ReadByte() != -1) throw new InvalidDataException("more image data than the header says");
        }
        var rows = Unfilter(raw, stride, height, channels);
        var rgba = new byte[width * height * 4];
        // i steps through source bytes and o through RGBA bytes: in grey-alpha, pixel 3 goes from
        // i = 6 to o = 12.
        for (int i = 0, o = 0; i < rows.Length; i += channels, o += 4)
        {
            switch (channels)
            {
                case 1: rgba[o] = rgba[o + 1] = rgba[o + 2] = rows[i]; rgba[o + 3] = 255; break;
                case 2: rgba[o] = rgba[o + 1] = rgba[o + 2] = rows[i]; rgba[o + 3] = rows[i + 1]; break;
                case 3: rgba[o] = rows[i]; rgba[o + 1] = rows[i + 1]; rgba[o + 2] = rows[i + 2]; rgba[o + 3] = 255; break;
                default: Array.Copy(rows, i, rgba, o, 4); break;
            }
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Undoes the per-row prediction. A filtered byte is a difference from neighbours already
    /// rebuilt in outp, so rows must go top to bottom and bytes left to right. bpp is the distance
    /// in bytes to the same channel of the pixel on the left.
    /// </summary>
    static byte[] Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        var outp = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            // src skips the row's filter byte. In the first row up is negative, which is why its
            // uses below are guarded by y > 0.
            int src = y * (stride + 1) + 1, dst = y * stride, up = dst - stride;
            for (int x = 0; x < stride; x++)
            {
                // a is the byte to the left, b the one above and c the one above left; those
                // outside the picture count as 0.
                int a = x >= bpp ? outp[dst + x - bpp] : 0;
                int b = y > 0 ? outp[up + x] : 0;
                int c = x >= bpp && y > 0 ? outp[up + x - bpp] : 0;
                int v = raw[src + x];
                // The sums are made as int and the cast keeps the low eight bits, as the format
                // wants: v = 200 with a = 100 gives 300, stored as 44. The average likewise needs
                // the full a + b, up to 510, before halving.
                outp[dst + x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + (a + b) / 2,
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                });
            }
        }
        return outp;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. With a = 10, b = 20, c = 12 the target is 18, the
    /// distances are 8, 2 and 6, and b wins. Ties go to a, then b; another order would decode some
    /// rows wrongly.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The CRC step for each possible byte, worked out once bit by bit with the reflected CRC-32
    /// polynomial, so Crc32 needs one lookup per byte.
    /// </summary>
    static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>
    /// Standard CRC-32, with all bits set at the start and inverted at the end; the ASCII text
    /// "123456789" gives 0xCBF43926.
    /// </summary>
    static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// x must be below Width: only the end of the array is checked, so x = Width in row 0 would
    /// read the first pixel of row 1.
    /// </summary>
    public uint PixelAt(int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(Pixels.AsSpan((y * Width + x) * 4));

    /// <summary>
    /// Alpha is part of the key, so the same RGB with two alphas counts as two colours.
    /// </summary>
    public int DistinctColours()
    {
        var set = new HashSet<uint>();
        for (int i = 0; i < Pixels.Length; i += 4) set.Add(BinaryPrimitives.ReadUInt32BigEndian(Pixels.AsSpan(i)));
        return set.Count;
    }

    /// <summary>The share of the pixels taken by the most common colour.</summary>
    public double LargestColourShare()
    {
        var counts = new Dictionary<uint, int>();
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            uint c = BinaryPrimitives.ReadUInt32BigEndian(Pixels.AsSpan(i));
            counts[c] = counts.GetValueOrDefault(c) + 1;
        }
        // The cast makes this a real division, not an integer one that would give 0 for any share
        // below the whole.
        return counts.Values.Max() / (double)(Width * Height);
    }
}
