/*
 * Draws filled shapes on the CPU, pixel by pixel, with y growing downwards. Each shape works out
 * which pixels it covers and passes them to Blend, the one place that writes bytes; Line goes
 * through Polygon first. Shapes mix with what is already there, so the order of calls decides what
 * ends up on top.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Paints shapes straight into a sprite's pixels with alpha blending: gradients, rectangles, circles, polygons, ridges.</summary>
internal sealed class SpritePainter(Sprite sprite)
{
    readonly byte[] px = sprite.Pixels;
    readonly int w = sprite.Width, h = sprite.Height;

    public int Width => w;
    public int Height => h;

    /// <summary>
    /// Pixels are four bytes each, stored row by row. Half-transparent white over opaque black
    /// gives 127.5 per colour channel, cut to 127, while alpha stays 255.
    /// </summary>
    public void Blend(int x, int y, Color c)
    {
        // The cast turns a negative coordinate into a huge number, so one comparison per axis
        // rejects both sides.
        if ((uint)x >= w || (uint)y >= h || c.A <= 0) return;
        int i = (y * w + x) * 4;
        float a = Math.Clamp(c.A, 0f, 1f), keep = 1 - a;
        px[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255 * a + px[i] * keep);
        px[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255 * a + px[i + 1] * keep);
        px[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255 * a + px[i + 2] * keep);
        px[i + 3] = (byte)Math.Min(255f, 255 * a + px[i + 3] * keep);
    }

    /// <summary>A top-to-bottom gradient over the whole picture.</summary>
    public void VerticalGradient(Color top, Color bottom)
    {
        for (int y = 0; y < h; y++)
        {
            // A picture one row high would divide zero by zero, so it takes the top colour.
            var c = Color.Lerp(top, bottom, h == 1 ? 0 : y / (float)(h - 1));
            for (int x = 0; x < w; x++) Blend(x, y, c);
        }
    }

    public void Rect(float x, float y, float width, float height, Color c)
    {
        // Rounds the edges rather than the size, with right and bottom exclusive, so neighbours
        // sharing an edge neither gap nor overlap: x 0.4 with width 1.2 fills columns 0 and 1, and
        // a rectangle starting at 1.6 begins at column 2.
        int x0 = (int)MathF.Round(x), y0 = (int)MathF.Round(y);
        int x1 = (int)MathF.Round(x + width), y1 = (int)MathF.Round(y + height);
        for (int yy = Math.Max(0, y0); yy < Math.Min(h, y1); yy++)
            for (int xx = Math.Max(0, x0); xx < Math.Min(w, x1); xx++) Blend(xx, yy, c);
    }

    /// <summary>A disc with a one-pixel soft edge.</summary>
    public void Circle(float cx, float cy, float r, Color c)
    {
        int x0 = (int)MathF.Floor(cx - r - 1), x1 = (int)MathF.Ceiling(cx + r + 1);
        int y0 = (int)MathF.Floor(cy - r - 1), y1 = (int)MathF.Ceiling(cy + r + 1);
        for (int y = Math.Max(0, y0); y < Math.Min(h, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(w, x1); x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // With r = 5, cover is 1 up to distance 4.5, 0.5 at 5 and 0 from 5.5 on.
                float cover = Math.Clamp(r + 0.5f - d, 0f, 1f);
                if (cover > 0) Blend(x, y, c with { A = c.A * cover });
            }
    }

    /// <summary>A filled polygon (even-odd rule), sampled at pixel centres.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Color c)
    {
        if (points.Length < 3) return;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        for (int y = Math.Max(0, (int)minY); y <= Math.Min(h - 1, (int)maxY); y++)
        {
            float sy = y + 0.5f;
            for (int x = Math.Max(0, (int)minX); x <= Math.Min(w - 1, (int)maxX); x++)
            {
                float sx = x + 0.5f;
                bool inside = false;
                for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
                {
                    var a = points[i];
                    var b = points[j];
                    // Each edge crossed to the right of the sample flips the state, so an odd
                    // count means inside. The strict comparisons count a shared corner once and
                    // skip level edges, which would otherwise divide by zero.
                    if ((a.Y > sy) != (b.Y > sy) && sx < (b.X - a.X) * (sy - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
                }
                if (inside) Blend(x, y, c);
            }
        }
    }

    /// <summary>Fills everything below a wavy skyline: hills, dunes, waves.</summary>
    public void Ridge(float baseY, float amplitude, float frequency, float phase, Color c)
    {
        for (int x = 0; x < w; x++)
        {
            float t = x * frequency + phase;
            // The three weights add up to 1, so the skyline stays within amplitude of baseY: 100
            // and 20 keep it between 80 and 120.
            float top = baseY - amplitude * (0.6f * MathF.Sin(t) + 0.3f * MathF.Sin(t * 2.3f + phase * 1.7f) + 0.1f * MathF.Sin(t * 5.1f));
            for (int y = Math.Max(0, (int)top); y < h; y++) Blend(x, y, c);
        }
    }

    /// <summary>A thick segment as a quad.</summary>
    public void Line(Vector2 from, Vector2 to, float thickness, Color c)
    {
        var d = to - from;
        // Normalizing a zero-length vector gives NaN, so segments shorter than about 0.001 draw
        // nothing.
        if (d.LengthSquared() < 1e-6f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (thickness / 2);
        // Corners must run around the outline, or the quad would cross itself. From (0,0) to
        // (10,0) at thickness 2 they are (0,1), (10,1), (10,-1), (0,-1).
        Span<Vector2> quad = [from + n, to + n, to - n, from - n];
        Polygon(quad, c);
    }
}
