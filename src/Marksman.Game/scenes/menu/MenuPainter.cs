/*
 * Software painter that works on a canvas of float pixels, transparent at first, with y growing
 * downwards. Most drawing methods describe their figure as a signed distance and pass it to Shape,
 * which turns distance into coverage; Polygon and Silhouette work out coverage themselves. All
 * paint ends in Blend, which lays it over what is already there, so the order of calls decides
 * what covers what. Erase and its variants instead lower the alpha of paint already laid. ToSprite
 * comes last and copies the canvas into bytes.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Paints pictures in code: gradients, soft-edged shapes, silhouettes and lines composited over
/// each other ("over" blending, straight alpha), then handed over as a <see cref="Sprite"/>.
/// Edges are anti-aliased by their distance to the pixel centre.
/// </summary>
internal sealed class MenuPainter
{
    /// <summary>
    /// Stored row by row, so pixel (3, 2) of a canvas 100 wide starts at (2 * 100 + 3) * 4 = 812.
    /// </summary>
    readonly float[] px; // r, g, b, a per pixel

    public int Width { get; }
    public int Height { get; }

    public MenuPainter(int width, int height)
    {
        Width = width;
        Height = height;
        px = new float[width * height * 4];
    }

    public void Blend(int x, int y, Color c, float coverage = 1)
    {
        // The cast turns a negative coordinate into a huge number, so one comparison per axis
        // rejects both sides.
        if ((uint)x >= Width || (uint)y >= Height) return;
        float a = Math.Clamp(c.A * coverage, 0, 1);
        if (a <= 0) return;
        int i = (y * Width + x) * 4;
        float da = px[i + 3];
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        // Each colour is weighted by its alpha, then divided by the new alpha because the canvas
        // holds straight alpha. Half-covering white over opaque black gives 0.5 grey; over an
        // empty pixel it stays pure white with alpha 0.5, so edges do not darken.
        px[i] = (c.R * a + px[i] * da * (1 - a)) / oa;
        px[i + 1] = (c.G * a + px[i + 1] * da * (1 - a)) / oa;
        px[i + 2] = (c.B * a + px[i + 2] * da * (1 - a)) / oa;
        px[i + 3] = oa;
    }

    /// <summary>Paints every pixel with a colour chosen by position (0..1 across and down).</summary>
    public void Fill(Func<float, float, Color> paint)
    {
        // Goes through Blend, so a translucent colour mixes with earlier paint and does not
        // replace it.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Blend(x, y, paint((x + 0.5f) / Width, (y + 0.5f) / Height));
    }

    public void VerticalGradient(Color top, Color bottom) => Fill((_, v) => Color.Lerp(top, bottom, v));

    /// <summary>Any shape given by its signed distance (negative inside), over the box it fits in.</summary>
    public void Shape(float x0, float y0, float x1, float y1, Func<float, float, float> distance, Func<float, float, Color> color)
    {
        // Widened by a pixel because the soft edge reaches half a pixel outside the shape, then
        // clipped to the canvas. Anything the distance function covers beyond this box is cut off.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1), iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1) + 1), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1) + 1);
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                // Distances are in pixels: 0.5 inside the edge gives full cover, on the edge half,
                // 0.5 outside none.
                float cover = Math.Clamp(0.5f - distance(cx, cy), 0, 1);
                if (cover > 0) Blend(x, y, color(cx, cy), cover);
            }
    }

    /// <summary>Removes paint inside a shape (signed distance, negative inside), softly at its edge.</summary>
    public void Erase(float x0, float y0, float x1, float y1, Func<float, float, float> distance)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1), iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1) + 1), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1) + 1);
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                float cover = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0, 1);
                // Only alpha shrinks. The colour left behind does no harm, since Blend weights it
                // by that alpha and later paint on a fully erased pixel takes none of it.
                px[(y * Width + x) * 4 + 3] *= 1 - cover;
            }
    }

    public void EraseCircle(float cx, float cy, float r) =>
        Erase(cx - r, cy - r, cx + r, cy + r, (x, y) => new Vector2(x - cx, y - cy).Length() - r);

    /// <summary>
    /// The distance is the largest overshoot past the four sides. Beyond a corner that is less than
    /// the true distance, which keeps the corners square.
    /// </summary>
    public void EraseRect(float x0, float y0, float x1, float y1) =>
        Erase(x0, y0, x1, y1, (x, y) => MathF.Max(MathF.Max(x0 - x, x - x1), MathF.Max(y0 - y, y - y1)));

    public void Rect(float x0, float y0, float x1, float y1, Color c) => RoundedRect(x0, y0, x1, y1, 0, c);

    public void RoundedRect(float x0, float y0, float x1, float y1, float radius, Color c) =>
        RoundedRect(x0, y0, x1, y1, radius, (_, _) => c);

    public void RoundedRect(float x0, float y0, float x1, float y1, float radius, Func<float, float, Color> color)
    {
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hx = (x1 - x0) / 2, hy = (y1 - y0) / 2;
        // Limited to half the shorter side: a 100 by 20 box asked for radius 30 gets 10 and
        // becomes a pill.
        radius = MathF.Min(radius, MathF.Min(hx, hy));
        Shape(x0, y0, x1, y1, (x, y) => BoxDistance(x - cx, y - cy, hx, hy, radius), color);
    }

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> wide inside its edge.</summary>
    public void RoundedFrame(float x0, float y0, float x1, float y1, float radius, float thickness, Color c)
    {
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hx = (x1 - x0) / 2, hy = (y1 - y0) / 2;
        radius = MathF.Min(radius, MathF.Min(hx, hy));
        Shape(x0, y0, x1, y1, (x, y) =>
        {
            float d = BoxDistance(x - cx, y - cy, hx, hy, radius);
            // Inside only where d lies between -thickness and 0. With thickness 2, d = -1 gives -1
            // and is painted, while d = -3 gives 1 and stays empty.
            return MathF.Max(d, -d - thickness);
        }, (_, _) => c);
    }

    static float BoxDistance(float px, float py, float hx, float hy, float r)
    {
        // Measures from a box shrunk by r on each side; taking r off again at the end rounds the
        // corners. With half sizes 10 and r = 4, the point (10, 0) gives 4 + 0 - 4 = 0, on the
        // edge, and the centre gives 0 - 6 - 4 = -10.
        float qx = MathF.Abs(px) - hx + r, qy = MathF.Abs(py) - hy + r;
        float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    public void Circle(float cx, float cy, float r, Color c) => Circle(cx, cy, r, (_, _) => c);

    public void Circle(float cx, float cy, float r, Func<float, float, Color> color) =>
        Shape(cx - r, cy - r, cx + r, cy + r, (x, y) => new Vector2(x - cx, y - cy).Length() - r, color);

    /// <summary>
    /// The radius runs to the middle of the stroke, which spreads half its thickness to either
    /// side, unlike RoundedFrame, which grows inwards only.
    /// </summary>
    public void Ring(float cx, float cy, float r, float thickness, Color c) =>
        Shape(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness,
            (x, y) => MathF.Abs(new Vector2(x - cx, y - cy).Length() - r) - thickness / 2, (_, _) => c);

    public void Line(Vector2 a, Vector2 b, float width, Color c)
    {
        var ab = b - a;
        // The floor avoids dividing by zero when both ends coincide; the line is then a dot as
        // wide as the stroke.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        Shape(MathF.Min(a.X, b.X) - width, MathF.Min(a.Y, b.Y) - width, MathF.Max(a.X, b.X) + width, MathF.Max(a.Y, b.Y) + width,
            (x, y) =>
            {
                var p = new Vector2(x, y) - a;
                // Holding t within the segment measures points past an end from that end, which
                // gives round caps.
                float t = Math.Clamp(Vector2.Dot(p, ab) / len2, 0, 1);
                return (p - ab * t).Length() - width / 2;
            }, (_, _) => c);
    }

    /// <summary>A filled polygon (any winding; even-odd), edges smoothed by 4x4 samples per pixel.</summary>
    public void Polygon(IReadOnlyList<Vector2> points, Color c)
    {
        // An empty list throws here, as Min and Max need at least one point.
        float x0 = points.Min(p => p.X), x1 = points.Max(p => p.X), y0 = points.Min(p => p.Y), y1 = points.Max(p => p.Y);
        for (int y = Math.Max(0, (int)y0); y <= Math.Min(Height - 1, (int)y1); y++)
            for (int x = Math.Max(0, (int)x0); x <= Math.Min(Width - 1, (int)x1); x++)
            {
                // Counts hits among 16 sample points, so coverage moves in steps of 1/16; 8 hits
                // give 0.5.
                int inside = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                        if (Contains(points, new Vector2(x + (sx + 0.5f) / 4, y + (sy + 0.5f) / 4))) inside++;
                if (inside > 0) Blend(x, y, c, inside / 16f);
            }
    }

    static bool Contains(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        // j trails i and starts at the last point, so the closing edge is tested without repeating
        // the first point.
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            // Flips for each edge crossed to the right of p. An edge counts only if its ends lie
            // on different sides of p's height, so level edges are skipped and the division never
            // meets a zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Fills below a skyline: each column from top(x) down to the bottom, with a soft top edge.</summary>
    public void Silhouette(Func<float, float> top, Color c, float bottom = float.MaxValue) =>
        Silhouette(top, (_, _) => c, bottom);

    public void Silhouette(Func<float, float> top, Func<float, float, Color> color, float bottom = float.MaxValue)
    {
        // Without a bottom the fill runs to the canvas edge. The lower edge is hard: a bottom of
        // 10.5 still paints row 10 in full.
        float end = MathF.Min(bottom, Height);
        for (int x = 0; x < Width; x++)
        {
            float t = top(x + 0.5f);
            for (int y = Math.Max(0, (int)MathF.Floor(t)); y < end; y++)
            {
                // The share of the pixel below the skyline: with t = 5.3, row 5 gets 0.7 and row 6
                // onwards 1.
                float cover = Math.Clamp(y + 1 - t, 0, 1);
                if (cover > 0) Blend(x, y, color(x + 0.5f, y + 0.5f), cover);
            }
        }
    }

    public Sprite ToSprite(string name)
    {
        var sprite = new Sprite(name, Width, Height);
        var bytes = sprite.Pixels;
        // Expects four bytes per pixel in the canvas's own order. The values are copied, so
        // painting on afterwards leaves this sprite as it is.
        for (int i = 0; i < px.Length; i++) bytes[i] = (byte)MathF.Round(Math.Clamp(px[i], 0, 1) * 255);
        sprite.Touch();
        return sprite;
    }
}
