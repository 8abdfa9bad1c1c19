using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Marksman.Engine.Raylib;

/// <summary>
/// Text drawing: a TrueType font found on the system, loaded at a few pixel sizes (each draw
/// uses the nearest size at or above the one asked for), or raylib's own font when none is
/// found. Characters the loaded set lacks are added by reloading, at most twice a second.
/// </summary>
sealed class FontLibrary : IDisposable
{
    static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    static readonly int[] Sizes = [18, 36, 72];

    readonly Font[] fonts = new Font[Sizes.Length];
    readonly HashSet<int> codepoints = [];
    readonly HashSet<int> missing = [];
    bool loaded;
    double lastReload = double.NegativeInfinity;

    /// <summary>The font file in use; null when drawing with raylib's own font.</summary>
    public string? FontPath { get; }

    public FontLibrary()
    {
        FontPath = Candidates.FirstOrDefault(File.Exists);
        if (FontPath == null)
        {
            Log.Warning("No TrueType font found on the system; text uses raylib's built-in font.");
            return;
        }
        for (int c = 32; c <= 126; c++) codepoints.Add(c);
        for (int c = 160; c <= 383; c++) codepoints.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) codepoints.Add(c);
        foreach (int c in "–—‘’“”•…€←↑→↓×★☆✓".EnumerateRunes().Select(r => r.Value)) codepoints.Add(c);
        Load();
    }

    void Load()
    {
        Unload();
        var set = codepoints.ToArray();
        // Tall accented capitals make raylib warn once per size; that is expected, not news.
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        for (int i = 0; i < Sizes.Length; i++)
        {
            fonts[i] = Rl.LoadFontEx(FontPath!, Sizes[i], set, set.Length);
            Rl.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
        }
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        loaded = Rl.IsFontValid(fonts[0]);
        if (!loaded) Log.Warning($"The font '{FontPath}' could not be loaded; text uses raylib's built-in font.");
    }

    void Unload()
    {
        if (!loaded) return;
        foreach (var f in fonts) Rl.UnloadFont(f);
        loaded = false;
    }

    Font Pick(float pixelSize)
    {
        if (!loaded) return Rl.GetFontDefault();
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize * 0.95f) return fonts[i];
        return fonts[^1];
    }

    float Spacing(float pixelSize) => loaded ? 0f : pixelSize / 10f;

    /// <summary>Notes characters not in the loaded set; they are added at the next reload.</summary>
    void Check(string text)
    {
        if (!loaded) return;
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 32 && !codepoints.Contains(r.Value)) missing.Add(r.Value);
    }

    /// <summary>Called once a frame: reloads with the characters seen missing.</summary>
    public void Maintain(double now)
    {
        if (missing.Count == 0 || now - lastReload < 0.5) return;
        lastReload = now;
        codepoints.UnionWith(missing);
        missing.Clear();
        Load();
    }

    public Vector2 Measure(string text, float pixelSize) =>
        Rl.MeasureTextEx(Pick(pixelSize), text, pixelSize, Spacing(pixelSize));

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/>, turned about <paramref name="pivot"/>.</summary>
    public void DrawLine(string text, Vector2 position, float pixelSize, Raylib_cs.Color color, Vector2 pivot, float rotation)
    {
        Check(text);
        Rl.DrawTextPro(Pick(pixelSize), text, pivot, pivot - position, rotation, pixelSize, Spacing(pixelSize), color);
    }

    public void Dispose() => Unload();
}
