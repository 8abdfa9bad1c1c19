/*
 * Turns the bytes of a PNG file into a sprite with four bytes per pixel: red, green, blue, alpha.
 * TryDecode wraps Decode, which walks the chunks, inflates the joined picture data, undoes each
 * row's filter and expands the pixels. A refusal comes back as null with a reason in error,
 * whether Decode returns it or throws on the way; success leaves error empty. No state is kept
 * between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Marksman.Engine;

/// <summary>
/// Reads PNG pictures into sprites: 8-bit greyscale, grey with alpha, truecolour, truecolour with
/// alpha and palette pictures, not interlaced. Anything else (another format, a damaged file, a
/// picture larger than <see cref="MaxSide"/>) is refused with a reason instead of an exception.
/// </summary>
public static class PngDecoder
{
    public const int MaxSide = 4096;

    static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool LooksLikePng(ReadOnlySpan<byte> bytes) => bytes.Length >= 8 && bytes[..8].SequenceEqual(Signature);

    public static Sprite? TryDecode(byte[] bytes, string name, out string error)
    {
        try
        {
            return Decode(bytes, name, out error);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            error = "damaged PNG data (" + e.Message + ")";
            return null;
        }
    }

    static Sprite? Decode(byte[] bytes, string name, out string error)
    {
        if (!LooksLikePng(bytes)) { error = "not a PNG picture"; return null; }
        int width = 0, height = 0, depth = 0, type = -1, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var packed = new MemoryStream();
        int at = 8;
        bool ended = false;
        // Stops at IEND or when fewer than 8 bytes remain, so a file without IEND still goes on to
        // the checks below.
        while (at + 8 <= bytes.Length && !ended)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            // 12L makes the sum a long, so a length near the int limit cannot wrap round and pass
            // the test.
            if (length < 0 || at + 12L + length > bytes.Length) { error = "a chunk runs past the end of the file"; return null; }
            var tag = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            switch (tag)
            {
                case "IHDR":
                    if (length < 13) { error = "short header"; return null; }
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    depth = data[8];
                    type = data[9];
                    interlace = data[12];
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": paletteAlpha = data.ToArray(); break;
                // The pieces form one compressed stream cut at arbitrary points, so they are
                // joined before inflating.
                case "IDAT": packed.Write(data); break;
                case "IEND": ended = true; break;
            }
            // Beside its data a chunk has 12 bytes: length, tag and checksum, 4 each.
            at += 12 + length;
        }
        // Checked before anything is sized from it; a missing header leaves 0 x 0 and is refused
        // here too. The largest raw buffer is then (4096 * 4 + 1) * 4096 = 67,112,960 bytes, well
        // inside an int.
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) { error = $"unsupported size {width} x {height}"; return null; }
        int channels = type switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (depth != 8 || channels == 0 || interlace != 0) { error = $"unsupported PNG form (type {type}, {depth} bits, interlace {interlace})"; return null; }
        if (type == 3 && palette == null) { error = "a palette picture without its palette"; return null; }

        int stride = width * channels;
        // Each row is stored with one filter byte in front, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        packed.Position = 0;
        using (var z = new ZLibStream(packed, CompressionMode.Decompress))
        {
            int read = 0, n;
            while (read < raw.Length && (n = z.Read(raw, read, raw.Length - read)) > 0) read += n;
            if (read < raw.Length) { error = "the picture data ends early"; return null; }
        }

        var sprite = new Sprite(name, width, height);
        // Starts as zeros, which is what the filters expect above the first row. The two buffers
        // swap after each row, so this one holds the unfiltered row above.
        var previous = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left and corner lie one whole pixel back, not one byte: in RGB, byte 4 looks at
                // byte 1. Neighbours outside the picture count as 0.
                int left = i >= channels ? line[i - channels] : 0, up = previous[i], corner = i >= channels ? previous[i - channels] : 0;
                // Filters add modulo 256, so the cast must drop the carry: 250 + 10 gives 4.
                line[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, corner),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, p = x * channels;
                byte r, g, b, a = 255;
                switch (type)
                {
                    case 0: r = g = b = line[p]; break;
                    case 4: r = g = b = line[p]; a = line[p + 1]; break;
                    case 2: r = line[p]; g = line[p + 1]; b = line[p + 2]; break;
                    case 6: r = line[p]; g = line[p + 1]; b = line[p + 2]; a = line[p + 3]; break;
                    default:
                        int index = line[p];
                        // Index 10 needs bytes 30 to 32, so a palette of at least 33.
                        if (index * 3 + 2 >= palette!.Length) throw new InvalidDataException("a palette index past the palette");
                        r = palette[index * 3]; g = palette[index * 3 + 1]; b = palette[index * 3 + 2];
                        // The alpha table may be shorter than the palette; later entries stay
                        // opaque.
                        if (paletteAlpha != null && index < paletteAlpha.Length) a = paletteAlpha[index];
                        break;
                }
                sprite.Pixels[o] = r; sprite.Pixels[o + 1] = g; sprite.Pixels[o + 2] = b; sprite.Pixels[o + 3] = a;
            }
            (previous, line) = (line, previous);
        }
        sprite.Touch();
        error = "";
        return sprite;
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 15 the
        // estimate is 15, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
