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

    (int Version, (int X, int Y, int Width, int Height)? Texels) clearMiddle = (-1, null);
    (int Version, (int X, int Y, int Width, int Height)? Texels) shownPart = (-1, null);

    /// <summary>
    /// The rectangle of texels that holds every texel not clear, with a clear texel (or the
    /// sprite's side) all round so filtering at its border reads the same as over the whole
    /// sprite; null when that is the whole sprite, an empty one when nothing shows. A mark in
    /// the corner of a large clear square is drawn as that rectangle only.
    /// </summary>
    public (int X, int Y, int Width, int Height)? ShownPart
    {
        get
        {
            if (shownPart.Version != Version) shownPart = (Version, FindShownPart());
            return shownPart.Texels;
        }
    }

    (int, int, int, int)? FindShownPart()
    {
        int l = Width, t = Height, r = -1, b = -1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (Pixels[(y * Width + x) * 4 + 3] == 0) continue;
                if (x < l) l = x;
                if (x > r) r = x;
                if (y < t) t = y;
                if (y > b) b = y;
            }
        if (r < 0) return (0, 0, 0, 0);
        l = Math.Max(0, l - 1); t = Math.Max(0, t - 1);
        r = Math.Min(Width - 1, r + 1); b = Math.Min(Height - 1, b + 1);
        return l == 0 && t == 0 && r == Width - 1 && b == Height - 1 ? null : (l, t, r - l + 1, b - t + 1);
    }

    /// <summary>
    /// A rectangle of texels about the middle that are clear with their neighbours too, so
    /// filtering reads nothing but clear there (null when the middle is not clear): a frame such
    /// as the screen's edge glow is drawn around it, and the pixels inside pay nothing.
    /// </summary>
    public (int X, int Y, int Width, int Height)? ClearMiddle
    {
        get
        {
            if (clearMiddle.Version != Version) clearMiddle = (Version, FindClearMiddle());
            return clearMiddle.Texels;
        }
    }

    (int, int, int, int)? FindClearMiddle()
    {
        bool Clear(int x0, int y0, int x1, int y1)
        {
            if (x0 < 0 || y0 < 0 || x1 > Width || y1 > Height) return false;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (Pixels[(y * Width + x) * 4 + 3] != 0) return false;
            return true;
        }
        int l = Width / 2, r = l + 1, t = Height / 2, b = t + 1;
        if (!Clear(l, t, r, b)) return null;
        // Grow a side at a time while the new column or row is clear.
        for (bool grew = true; grew;)
        {
            grew = false;
            if (Clear(l - 1, t, l, b)) { l--; grew = true; }
            if (Clear(r, t, r + 1, b)) { r++; grew = true; }
            if (Clear(l, t - 1, r, t)) { t--; grew = true; }
            if (Clear(l, b, r, b + 1)) { b++; grew = true; }
        }
        // One texel in from each side: a filtered read there still meets only clear texels.
        l++; t++; r--; b--;
        return r - l < 2 || b - t < 2 ? null : (l, t, r - l, b - t);
    }
}
