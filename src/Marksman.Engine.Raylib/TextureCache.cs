/*
 * Keeps one texture per sprite id: Get creates or refreshes it, Sweep frees those whose sprite has
 * been garbage collected, and Dispose frees the rest.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Marksman.Engine.Raylib;

/// <summary>GPU copies of code-made sprites: uploaded on first use, updated when a sprite's version changes.</summary>
sealed unsafe class TextureCache : IDisposable
{
    sealed class Entry
    {
        /// <summary>
        /// Weak, so the cache does not keep a sprite alive; its collection is what lets Sweep free
        /// the texture.
        /// </summary>
        public required WeakReference<Sprite> Source;
        public Texture2D Texture;
        public int Version;
    }

    readonly Dictionary<int, Entry> entries = [];
    int framesSinceSweep;

    public Texture2D Get(Sprite sprite)
    {
        if (entries.TryGetValue(sprite.Id, out var e))
        {
            if (e.Version != sprite.Version)
            {
                // Overwrites the existing texture, which keeps the size of its first upload.
                fixed (byte* p = sprite.Pixels) Rl.UpdateTexture(e.Texture, p);
                e.Version = sprite.Version;
            }
            return e.Texture;
        }
        Texture2D tex;
        fixed (byte* p = sprite.Pixels)
        {
            // The image only borrows the pinned pixels, so it must be uploaded inside this block
            // and never unloaded.
            var image = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Rl.LoadTextureFromImage(image);
        }
        Rl.SetTextureFilter(tex, TextureFilter.Bilinear);
        entries[sprite.Id] = new Entry { Source = new WeakReference<Sprite>(sprite), Texture = tex, Version = sprite.Version };
        return tex;
    }

    public void Sweep()
    {
        // Calls 1 to 299 only count; the 300th scans.
        if (++framesSinceSweep < 300) return;
        framesSinceSweep = 0;
        // Listed first, so removal does not disturb the enumeration.
        foreach (var id in entries.Where(kv => !kv.Value.Source.TryGetTarget(out _)).Select(kv => kv.Key).ToList())
        {
            Rl.UnloadTexture(entries[id].Texture);
            entries.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Rl.UnloadTexture(e.Texture);
        entries.Clear();
    }
}
