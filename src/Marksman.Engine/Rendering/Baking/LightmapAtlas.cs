namespace Marksman.Engine;

/// <summary>
/// Blocks of texels packed onto square pages in shelves, tallest first: each block goes on the
/// first shelf of any page with room for it, else opens a shelf where a page has height left,
/// else a new page.
/// </summary>
public static class LightmapAtlas
{
    sealed class Shelf { public int Page, Y, Height, Used; }

    public static (int Page, int X, int Y)[] Pack(IReadOnlyList<(int Width, int Height)> blocks, int pageSize, out int pages)
    {
        var place = new (int Page, int X, int Y)[blocks.Count];
        var shelves = new List<Shelf>();
        var pageHeight = new List<int>();
        var order = Enumerable.Range(0, blocks.Count).OrderByDescending(i => blocks[i].Height).ThenByDescending(i => blocks[i].Width).ThenBy(i => i);
        foreach (int i in order)
        {
            var (w, h) = blocks[i];
            if (w > pageSize || h > pageSize) throw new ArgumentException($"A block of {w}x{h} texels does not fit a page of {pageSize}.");
            var shelf = shelves.FirstOrDefault(s => s.Height >= h && s.Used + w <= pageSize);
            if (shelf == null)
            {
                int page = pageHeight.FindIndex(used => used + h <= pageSize);
                if (page < 0) { pageHeight.Add(0); page = pageHeight.Count - 1; }
                shelf = new Shelf { Page = page, Y = pageHeight[page], Height = h };
                pageHeight[page] += h;
                shelves.Add(shelf);
            }
            place[i] = (shelf.Page, shelf.Used, shelf.Y);
            shelf.Used += w;
        }
        pages = pageHeight.Count;
        return place;
    }
}
