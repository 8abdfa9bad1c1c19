/*
 * Paints filled shapes into one array of floats and encodes the result as a PNG held in memory.
 * The public drawing methods, apart from Sky, hand a point test to Shape, which turns it into a
 * coverage per pixel and lets Put blend the colour in. Shapes cover what was drawn before them, so
 * call order is back to front, with Sky first because it overwrites the whole canvas. ToPng only
 * reads the array, so drawing may go on afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Marksman.Server;

/// <summary>
/// An RGB canvas for the demo catalogue's pictures: a few filled shapes, written out as an
/// 8-bit truecolour PNG. Shapes are sampled four times per pixel so edges come out smooth.
/// </summary>
internal sealed class Picture(int width, int height)
{
    /// <summary>
    /// Row by row, three floats per pixel, 0 to 1 for R, G and B; a new canvas is black.
    /// </summary>
    readonly float[] rgb = new float[width * height * 3];

    public int Width => width;
    public int Height => height;

    public readonly record struct Rgb(float R, float G, float B)
    {
        /// <summary>
        /// Skips the first character unread and takes two hex digits per channel: "#FF8000" gives
        /// 1, about 0.502 and 0.
        /// </summary>
        public static Rgb Hex(string hex) => new(
            Convert.ToInt32(hex.Substring(1, 2), 16) / 255f,
            Convert.ToInt32(hex.Substring(3, 2), 16) / 255f,
            Convert.ToInt32(hex.Substring(5, 2), 16) / 255f);

        public Rgb Mix(Rgb other, float t) => new(R + (other.R - R) * t, G + (other.G - G) * t, B + (other.B - B) * t);
    }

    /// <summary>Top-to-bottom blend over the whole picture.</summary>
    public void Sky(Rgb top, Rgb bottom)
    {
        for (int y = 0; y < height; y++)
        {
            // The last row reaches t = 1, exactly the bottom colour; a one-row picture takes the
            // top colour, as 0 / 0 would give NaN.
            var c = top.Mix(bottom, height > 1 ? y / (float)(height - 1) : 0);
            for (int x = 0; x < width; x++) Put(x, y, c, 1);
        }
    }

    public void Box(float x, float y, float w, float h, Rgb c) => Shape(c, (px, py) => px >= x && px < x + w && py >= y && py < y + h);

    public void Disc(float cx, float cy, float r, Rgb c) => Shape(c, (px, py) => (px - cx) * (px - cx) + (py - cy) * (py - cy) <= r * r);

    public void Oval(float cx, float cy, float rx, float ry, Rgb c) =>
        Shape(c, (px, py) => (px - cx) * (px - cx) / (rx * rx) + (py - cy) * (py - cy) / (ry * ry) <= 1);

    /// <summary>A convex or concave polygon, filled by the even-odd rule.</summary>
    public void Poly(Rgb c, params (float X, float Y)[] points) => Shape(c, (px, py) =>
    {
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var (xi, yi) = points[i];
            var (xj, yj) = points[j];
            // Counts the edges crossed to the right of the point; an odd count is inside. The
            // first test also rules out horizontal edges, so yj - yi is not zero in the division.
            if ((yi > py) != (yj > py) && px < (xj - xi) * (py - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    });

    /// <summary>A thick straight stroke with round ends.</summary>
    public void Stroke(float x0, float y0, float x1, float y1, float thickness, Rgb c)
    {
        float dx = x1 - x0, dy = y1 - y0, length2 = dx * dx + dy * dy, r2 = thickness * thickness / 4;
        Shape(c, (px, py) =>
        {
            // The nearest point on the segment: clamping t to the ends makes the round caps, and a
            // zero-length stroke becomes a disc. Thickness 4 gives r2 = 4, a radius of 2.
            float t = length2 > 0 ? Math.Clamp(((px - x0) * dx + (py - y0) * dy) / length2, 0, 1) : 0;
            float ex = px - (x0 + t * dx), ey = py - (y0 + t * dy);
            return ex * ex + ey * ey <= r2;
        });
    }

    void Shape(Rgb c, Func<float, float, bool> covers)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int hits = 0;
                // Samples sit at 0.25 and 0.75 on each axis; three hits of four blend the colour
                // in at 0.75.
                for (int s = 0; s < 4; s++)
                    if (covers(x + 0.25f + 0.5f * (s & 1), y + 0.25f + 0.5f * (s >> 1))) hits++;
                if (hits > 0) Put(x, y, c, hits / 4f);
            }
    }

    void Put(int x, int y, Rgb c, float cover)
    {
        // No bounds check here: the callers loop only over the canvas.
        int i = (y * width + x) * 3;
        rgb[i] += (c.R - rgb[i]) * cover;
        rgb[i + 1] += (c.G - rgb[i + 1]) * cover;
        rgb[i + 2] += (c.B - rgb[i + 2]) * cover;
    }

    public byte[] ToPng()
    {
        // Each row has one filter byte before its pixels: 2 by 2 pixels take (2 * 3 + 1) * 2 = 14
        // bytes.
        var raw = new byte[(width * 3 + 1) * height];
        for (int y = 0, o = 0; y < height; y++)
        {
            raw[o++] = 0; // no filter
            for (int x = 0; x < width * 3; x++) raw[o++] = (byte)Math.Clamp((int)MathF.Round(rgb[y * width * 3 + x] * 255), 0, 255);
        }
        using var packed = new MemoryStream();
        // Disposing the compressor writes its final block and checksum, so it must happen before
        // packed is read.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per sample
        header[9] = 2;  // truecolour
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream png, string type, byte[] data)
    {
        // Length and checksum are big-endian; the length counts the data alone, while the checksum
        // covers type and data.
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var tagged = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, tagged);
        data.CopyTo(tagged, 4);
        png.Write(tagged);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(tagged));
        png.Write(word);
    }

    static readonly uint[] crcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
