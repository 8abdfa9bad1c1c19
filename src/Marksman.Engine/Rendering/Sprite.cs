namespace Marksman.Engine;

/// <summary>
/// A picture made in code: RGBA pixels, top row first. The window uploads it on first use and
/// again whenever <see cref="Version"/> changes; the engine itself never needs a GPU.
/// </summary>
public sealed class Sprite
{
    static int nextId;

    public Sprite(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite has a positive size.");
        Name = name; Width = width; Height = height;
        Pixels = new byte[width * height * 4];
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Func<int, int, Color> paint)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, paint(x, y));
        Touch();
    }

    /// <summary>Tells the window the pixels changed.</summary>
    public void Touch() => Version++;
}
