/*
 * Paints the menu sprites in code and keeps each one in a shared cache. A property or method asks
 * Cached for a key; the first request runs the paint function, which draws on a MenuPainter and
 * ends with ToSprite, and later requests get the same sprite back. Coordinates are mostly pixels
 * with y growing downward, while Fill callbacks work in fractions of the width and height. Shapes
 * are laid down from back to front, so the order of the drawing calls is part of each picture.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The pictures of the start, menu and loading screens, painted in code once per run and shared
/// (a sprite belongs to no world): title art, the four regions, panels, buttons and icons.
/// </summary>
internal static class MenuArt
{
    /// <summary>
    /// Threads racing for a new key may each create a Lazy, but the dictionary keeps one and all of
    /// them read that one's Value, so the painting runs once per key. A paint function that throws
    /// is not retried: the Lazy keeps the exception and throws it again.
    /// </summary>
    static readonly ConcurrentDictionary<string, Lazy<Sprite>> cache = new();

    /// <summary>
    /// The key must include every argument that changes the picture; otherwise a second variant
    /// would get the first one's sprite.
    /// </summary>
    static Sprite Cached(string key, Func<Sprite> paint) =>
        cache.GetOrAdd(key, _ => new Lazy<Sprite>(paint)).Value;

    public static readonly Color Ink = new(0.06f, 0.08f, 0.11f);
    public static readonly Color Amber = new(1f, 0.72f, 0.22f);
    public static readonly Color Steel = new(0.36f, 0.55f, 0.78f);
    public static readonly Color Paper = new(0.93f, 0.94f, 0.95f);

    // ----- Panels and buttons -----

    /// <summary>A rounded rectangle of one size (painted at that size, so corners stay round), white to be tinted.</summary>
    public static Sprite Rounded(int width, int height, int radius, float shade = 0.12f, int border = 0) =>
        Cached($"rounded-{width}x{height}-{radius}-{shade}-{border}", () =>
        {
            var p = new MenuPainter(width, height);
            p.RoundedRect(0, 0, width, height, radius, (_, y) =>
            {
                // Brightness falls evenly from 1 at the top to 1 - shade at the bottom: with the
                // default 0.12 it is 0.94 halfway and 0.88 at the lower edge.
                float v = 1 - shade * (y / height);
                return new Color(v, v, v);
            });
            if (border > 0) p.RoundedFrame(0, 0, width, height, radius, border, new Color(1, 1, 1, 0.55f));
            return p.ToSprite($"rounded {width}x{height}");
        });

    /// <summary>Only the rim of a rounded rectangle (a selection mark), white to be tinted.</summary>
    public static Sprite RoundedFrameSprite(int width, int height, int radius, int thickness) =>
        Cached($"frame-{width}x{height}-{radius}-{thickness}", () =>
        {
            var p = new MenuPainter(width, height);
            p.RoundedFrame(0, 0, width, height, radius, thickness, Color.White);
            return p.ToSprite($"frame {width}x{height}");
        });

    /// <summary>A ring with a bright head and a fading tail, turned while something loads.</summary>
    public static Sprite Spinner => Cached("spinner", () =>
    {
        var p = new MenuPainter(72, 72);
        // Twelve dots stand 30 degrees apart on a circle of radius 26. From the first to the last,
        // the radius grows from 3 to 6.85 and the opacity from 0.15 to 0.92, so the brightest dot
        // sits next to the faintest.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            p.Circle(36 + 26 * MathF.Cos(a), 36 + 26 * MathF.Sin(a), 3 + i * 0.35f, new Color(1, 1, 1, 0.15f + i * 0.07f));
        }
        return p.ToSprite("spinner");
    });

    /// <summary>A tab button's picture, carrying its own colour: slate when idle, amber when selected.</summary>
    public static Sprite Tab(bool selected) => Cached(selected ? "tab-selected" : "tab", () =>
    {
        var p = new MenuPainter(176, 64);
        var color = selected ? Amber * 0.92f : new Color(0.22f, 0.26f, 0.34f, 0.95f);
        // The colour darkens down the button to 0.82 of its strength at the bottom edge.
        p.RoundedRect(0, 0, 176, 64, 16, (_, y) => color * (1 - 0.18f * (y / 64)));
        p.RoundedFrame(0, 0, 176, 64, 16, 2, new Color(1, 1, 1, selected ? 0.7f : 0.35f));
        return p.ToSprite(selected ? "tab selected" : "tab");
    });

    public static Sprite Coin => Cached("coin", () =>
    {
        var p = new MenuPainter(64, 64);
        // This darker disc sits two pixels lower than the face and is one pixel larger, so about
        // three pixels of it show below as the coin's edge.
        p.Circle(32, 33, 29, new Color(0.55f, 0.36f, 0.05f));
        // The face spans y = 3 to 59, so (y - 3) / 56 runs from 0 at its top to 1 at its bottom.
        p.Circle(32, 31, 28, (x, y) => Color.Lerp(new Color(1f, 0.88f, 0.35f), new Color(0.93f, 0.62f, 0.1f), (y - 3) / 56));
        p.Ring(32, 31, 20, 3, new Color(0.75f, 0.48f, 0.06f));
        p.RoundedRect(27, 19, 37, 43, 3, new Color(0.8f, 0.52f, 0.08f));
        p.Circle(24, 21, 5, new Color(1, 1, 0.9f, 0.55f));
        return p.ToSprite("coin");
    });

    public static Sprite Lock => Cached("lock", () =>
    {
        var p = new MenuPainter(32, 32);
        p.Ring(16, 13, 7, 3.2f, new Color(0.85f, 0.87f, 0.9f));
        // The shackle starts as a full ring, and this removes its lower part. It must come before
        // the body is drawn, which lies in the same area; the body starts at y = 13, one row above
        // the cut, and hides it.
        p.EraseRect(0, 14, 32, 32);
        p.RoundedRect(6, 13, 26, 29, 3, new Color(0.85f, 0.87f, 0.9f));
        p.Circle(16, 20, 2.5f, new Color(0.25f, 0.27f, 0.3f));
        p.Rect(15, 20, 17, 25, new Color(0.25f, 0.27f, 0.3f));
        return p.ToSprite("lock");
    });

    public static Sprite Arrow(bool right) => Cached(right ? "arrow-right" : "arrow-left", () =>
    {
        var p = new MenuPainter(48, 48);
        // The left arrow mirrors the right one about x = 24: 14 becomes 34 and 38 becomes 10.
        Vector2[] pts = right ? [new(14, 8), new(38, 24), new(14, 40)] : [new(34, 8), new(10, 24), new(34, 40)];
        p.Polygon(pts, Color.White);
        return p.ToSprite(right ? "arrow right" : "arrow left");
    });

    public static Sprite Gear => Cached("gear", () =>
    {
        var p = new MenuPainter(64, 64);
        // Eight teeth, 45 degrees apart, run from 16 to 27 pixels off the centre. The disc of
        // radius 20 drawn next covers their inner ends and leaves 7 pixels showing.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Line(new Vector2(32, 32) + dir * 16, new Vector2(32, 32) + dir * 27, 9, Color.White);
        }
        p.Circle(32, 32, 20, Color.White);
        // The hole comes last, since the disc would fill it again.
        p.EraseCircle(32, 32, 8);
        return p.ToSprite("gear");
    });

    public static Sprite Speaker(bool on) => Cached(on ? "speaker-on" : "speaker-off", () =>
    {
        var p = new MenuPainter(64, 64);
        p.Polygon([new(10, 24), new(20, 24), new(32, 12), new(32, 52), new(20, 40), new(10, 40)], Color.White);
        if (on)
        {
            p.Ring(30, 32, 12, 3.5f, Color.White);
            p.Ring(30, 32, 21, 3.5f, Color.White);
            // The sound waves are drawn as full rings, and clearing everything left of x = 34
            // leaves only their right-hand arcs. That also wipes out the speaker, which is why it
            // is drawn a second time.
            p.EraseRect(0, 0, 34, 64);
            p.Polygon([new(10, 24), new(20, 24), new(32, 12), new(32, 52), new(20, 40), new(10, 40)], Color.White);
        }
        else
        {
            p.Line(new Vector2(40, 22), new Vector2(56, 42), 5, new Color(1f, 0.4f, 0.35f));
            p.Line(new Vector2(56, 22), new Vector2(40, 42), 5, new Color(1f, 0.4f, 0.35f));
        }
        return p.ToSprite(on ? "sound on" : "sound off");
    });

    /// <summary>The loading bar's marker: a tracer streak ending in a brass bullet at its right end.</summary>
    public static Sprite BulletMarker => Cached("bullet-marker", () =>
    {
        var p = new MenuPainter(640, 24);
        p.Fill((u, v) =>
        {
            // 1 on the middle row and 0 at the top and bottom edges, so the streak is brightest
            // along its centre. Opacity also grows to the right: on the middle row it is about
            // 0.28 at u = 0.5 and 0.85 at u = 1.
            float edge = 1 - MathF.Abs(v - 0.5f) * 2;
            // The clamp keeps the base from going below zero, where a fractional power would give
            // NaN.
            float a = MathF.Pow(u, 1.6f) * MathF.Pow(Math.Clamp(edge, 0, 1), 0.8f);
            return new Color(1f, 0.78f, 0.35f, a * 0.85f);
        });
        p.RoundedRect(590, 5, 624, 19, 3, new Color(0.8f, 0.58f, 0.2f));
        p.Shape(610, 5, 640, 19, (x, y) =>
        {
            // An ogive: the tip narrows to a point at the right end.
            float t = (x - 610) / 30f;
            // Half the tip's thickness: 7 pixels at x = 610, about 6 at x = 625 and 0 at x = 640.
            // The returned value is zero or less inside the tip. Max keeps the root's argument
            // from going negative for a sample just past the end.
            float half = 7 * MathF.Sqrt(MathF.Max(0, 1 - t * t));
            return MathF.Abs(y - 12) - half;
        }, (_, y) => Color.Lerp(new Color(0.95f, 0.8f, 0.45f), new Color(0.7f, 0.5f, 0.18f), (y - 5) / 14));
        return p.ToSprite("bullet marker");
    });

    /// <summary>The loading overlay's background: a dark blue-black with a faint light behind the middle.</summary>
    public static Sprite LoadingBackdrop => Cached("loading-backdrop", () =>
    {
        var p = new MenuPainter(320, 180);
        p.Fill((u, v) =>
        {
            // Distance from a point slightly below the middle, with x stretched by 1.6 to offset
            // the wide picture. The darkest colour is reached at about 0.71, some 143 pixels
            // sideways or 129 up and down, so the glow is nearly round.
            float d = new Vector2((u - 0.5f) * 1.6f, v - 0.55f).Length();
            return Color.Lerp(new Color(0.12f, 0.15f, 0.22f), new Color(0.02f, 0.025f, 0.04f), Math.Clamp(d * 1.4f, 0, 1));
        });
        return p.ToSprite("loading backdrop");
    });

    // ----- Title -----

    /// <summary>The start screen's picture: dusk over hills, a lone watchtower, seen through a scope.</summary>
    public static Sprite Title => Cached("title", () => PaintTitle(dim: false));

    /// <summary>The same picture dimmed, for the off state of the start screen's backdrop.</summary>
    public static Sprite TitleDim => Cached("title-dim", () => PaintTitle(dim: true));

    /// <summary>
    /// Paints the dusk picture from back to front: sky, sun, two ridges, watchtower, nearest ridge,
    /// then the scope over all of it. Dim only adds a dark wash at the end, so both variants share
    /// every shape.
    /// </summary>
    static Sprite PaintTitle(bool dim)
    {
        const int w = 640, h = 360;
        var p = new MenuPainter(w, h);
        p.Fill((u, v) =>
        {
            var top = new Color(0.07f, 0.09f, 0.2f);
            var mid = new Color(0.45f, 0.24f, 0.32f);
            var low = new Color(1f, 0.62f, 0.32f);
            // Two gradients meet at v = 0.45: blue to dull red above it, then red to orange, with
            // full orange reached at v = 0.75, row 270 of 360.
            return v < 0.45f ? Color.Lerp(top, mid, v / 0.45f) : Color.Lerp(mid, low, (v - 0.45f) / 0.3f);
        });
        p.Circle(430, 232, 34, new Color(1f, 0.85f, 0.55f, 0.9f));
        p.Circle(430, 232, 60, new Color(1f, 0.75f, 0.45f, 0.15f));
        p.Silhouette(x => 225 + 22 * MathF.Sin(x * 0.011f) + 12 * MathF.Sin(x * 0.037f + 1), new Color(0.3f, 0.17f, 0.25f));
        // Near x = 178 this ridge's edge lies at about y = 250, and the watchtower's legs end at
        // 252. Changing the wave here would leave the tower floating or sunk.
        p.Silhouette(x => 262 + 16 * MathF.Sin(x * 0.017f + 2) + 7 * MathF.Sin(x * 0.05f), new Color(0.16f, 0.1f, 0.16f));
        // A watchtower on the far ridge.
        p.Rect(168, 208, 172, 252, new Color(0.12f, 0.07f, 0.12f));
        p.Rect(184, 208, 188, 252, new Color(0.12f, 0.07f, 0.12f));
        p.Rect(162, 196, 194, 210, new Color(0.12f, 0.07f, 0.12f));
        p.Polygon([new(158, 197), new(178, 184), new(198, 197)], new Color(0.12f, 0.07f, 0.12f));
        p.Silhouette(x => 300 + 10 * MathF.Sin(x * 0.02f + 4), new Color(0.06f, 0.04f, 0.07f));
        // The scope: a dark vignette outside a circle, with the reticle.
        const float cx = 430, cy = 215, r = 150;
        p.Fill((u, v) =>
        {
            // Fractions are turned back into pixels so that the distance is even in both
            // directions and the scope stays round.
            float d = new Vector2(u * w - cx, v * h - cy).Length();
            float a = Math.Clamp((d - r) / 6, 0, 1);
            // A soft haze that starts at 90 pixels from the centre and reaches 0.25 at the rim. At
            // d = 120 it gives 0.125; at d = 153 the outer mask is half up and wins with 0.46.
            float haze = Math.Clamp((d - r * 0.6f) / (r * 0.4f), 0, 1) * 0.25f;
            return new Color(0.01f, 0.01f, 0.02f, MathF.Max(a * 0.92f, haze));
        });
        var line = new Color(0.05f, 0.05f, 0.06f, 0.9f);
        // The four hairs stop 14 pixels short of the centre, leaving a gap around the red dot.
        p.Line(new Vector2(cx - r, cy), new Vector2(cx - 14, cy), 2, line);
        p.Line(new Vector2(cx + 14, cy), new Vector2(cx + r, cy), 2, line);
        p.Line(new Vector2(cx, cy - r), new Vector2(cx, cy - 14), 2, line);
        p.Line(new Vector2(cx, cy + 14), new Vector2(cx, cy + r), 2, line);
        p.Circle(cx, cy, 2.2f, new Color(0.9f, 0.15f, 0.1f));
        // Four marks at 26, 52, 78 and 104 pixels below the centre, all within the scope's radius
        // of 150.
        for (int i = 1; i <= 4; i++)
            p.Line(new Vector2(cx - 6, cy + 26 * i), new Vector2(cx + 6, cy + 26 * i), 1.5f, line);
        p.Ring(cx, cy, r, 4, new Color(0.2f, 0.2f, 0.22f, 0.9f));
        if (dim) p.Fill((_, _) => new Color(0, 0, 0, 0.45f));
        return p.ToSprite(dim ? "title dimmed" : "title");
    }

    // ----- Regions -----

    public const int RegionWidth = 320, RegionHeight = 210;

    /// <summary>The picture of map 1 to 4: town, desert base, snow pass, harbour.</summary>
    public static Sprite Region(int mapId) => Cached("region-" + mapId, () => mapId switch
    {
        1 => PaintTown(),
        2 => PaintDesert(),
        3 => PaintSnow(),
        _ => PaintHarbour(),
    });

    static Sprite PaintTown()
    {
        var p = new MenuPainter(RegionWidth, RegionHeight);
        p.VerticalGradient(new Color(0.45f, 0.65f, 0.88f), new Color(1f, 0.83f, 0.62f));
        p.Circle(250, 60, 18, new Color(1f, 0.95f, 0.75f));
        p.Silhouette(x => 120 + 12 * MathF.Sin(x * 0.02f), new Color(0.55f, 0.6f, 0.7f));
        // The fixed seed gives the same street on every run. Widths, heights, colours and lit
        // windows draw from one sequence, so adding or moving a call to rnd changes everything
        // after it.
        var rnd = new Random(11);
        float x0 = -4;
        // Houses are laid from just off the left edge, 26 to 45 pixels wide with a gap of 2, until
        // the picture's width is covered; the last one may reach past the right edge.
        while (x0 < RegionWidth)
        {
            float bw = 26 + rnd.Next(20), bh = 40 + rnd.Next(45);
            var wall = Color.Lerp(new Color(0.62f, 0.42f, 0.32f), new Color(0.8f, 0.7f, 0.55f), (float)rnd.NextDouble());
            float top = 178 - bh;
            // Walls go down to y = 190, and the ground painted later from 186 covers their feet.
            p.Rect(x0, top, x0 + bw, 190, wall);
            p.Polygon([new(x0 - 3, top + 1), new(x0 + bw / 2, top - 14), new(x0 + bw + 3, top + 1)], new Color(0.55f, 0.22f, 0.18f));
            // Windows stand in a grid of 14 by 10 pixels, and on average one in three is lit.
            for (float wy = top + 8; wy < 170; wy += 14)
                for (float wx = x0 + 5; wx < x0 + bw - 6; wx += 10)
                    p.Rect(wx, wy, wx + 5, wy + 7, rnd.Next(3) == 0 ? new Color(1f, 0.85f, 0.45f) : new Color(0.25f, 0.22f, 0.25f));
            x0 += bw + 2;
        }
        // The church tower, a sniper's favourite perch.
        p.Rect(140, 62, 162, 178, new Color(0.7f, 0.62f, 0.5f));
        p.Polygon([new(136, 64), new(151, 28), new(166, 64)], new Color(0.35f, 0.3f, 0.32f));
        p.Circle(151, 82, 6, new Color(0.95f, 0.92f, 0.8f));
        p.Rect(0, 186, RegionWidth, RegionHeight, new Color(0.33f, 0.3f, 0.3f));
        p.Rect(0, 196, RegionWidth, 199, new Color(0.85f, 0.8f, 0.6f));
        return p.ToSprite("region town");
    }

    static Sprite PaintDesert()
    {
        var p = new MenuPainter(RegionWidth, RegionHeight);
        p.VerticalGradient(new Color(0.95f, 0.62f, 0.3f), new Color(1f, 0.9f, 0.65f));
        p.Circle(70, 70, 22, new Color(1f, 0.97f, 0.85f, 0.95f));
        p.Silhouette(x => 128 + 14 * MathF.Sin(x * 0.018f + 1), new Color(0.85f, 0.62f, 0.38f));
        // Hangars with curved roofs, a radar and a water tower.
        foreach (var (hx, hw) in new[] { (40f, 70f), (128f, 60f) })
        {
            p.Rect(hx, 140, hx + hw, 168, new Color(0.55f, 0.5f, 0.42f));
            p.Shape(hx, 118, hx + hw, 142, (x, y) =>
            {
                float t = (x - hx) / hw * 2 - 1;
                float roof = 140 - 22 * MathF.Sqrt(MathF.Max(0, 1 - t * t));
                // Inside means both terms are zero or less: below the curved roof line and above y
                // = 142. The roof line is at y = 118 in the middle of the hangar and at 140 over
                // its walls, where it meets them.
                return MathF.Max(roof - y, y - 142);
            }, (_, _) => new Color(0.62f, 0.58f, 0.5f));
            p.Rect(hx + hw / 2 - 10, 150, hx + hw / 2 + 10, 168, new Color(0.22f, 0.2f, 0.2f));
        }
        p.Rect(236, 96, 240, 168, new Color(0.35f, 0.32f, 0.3f));
        p.Rect(256, 96, 260, 168, new Color(0.35f, 0.32f, 0.3f));
        p.RoundedRect(228, 80, 268, 100, 4, new Color(0.6f, 0.56f, 0.5f));
        p.Line(new Vector2(210, 168), new Vector2(210, 112), 3, new Color(0.35f, 0.32f, 0.3f));
        p.Ring(210, 108, 12, 3, new Color(0.5f, 0.48f, 0.45f));
        // Painted after the buildings so that the sand, whose edge waves between y = 158 and 174,
        // overlaps their feet at 168.
        p.Silhouette(x => 166 + 8 * MathF.Sin(x * 0.03f), (x, y) => Color.Lerp(new Color(0.95f, 0.75f, 0.48f), new Color(0.8f, 0.55f, 0.32f), (y - 160) / 50));
        for (float fx = 4; fx < RegionWidth; fx += 16) p.Rect(fx, 176, fx + 2, 190, new Color(0.4f, 0.35f, 0.3f));
        p.Line(new Vector2(0, 180), new Vector2(RegionWidth, 180), 1.5f, new Color(0.4f, 0.35f, 0.3f));
        return p.ToSprite("region desert");
    }

    static Sprite PaintSnow()
    {
        var p = new MenuPainter(RegionWidth, RegionHeight);
        p.VerticalGradient(new Color(0.55f, 0.7f, 0.88f), new Color(0.88f, 0.93f, 0.98f));
        // Gives the y of a mountain outline at x. Taking the absolute value of the sine turns each
        // wave into a separate hump with a sharp notch between; the outline stays between baseY
        // and baseY - height - 10. The seed only shifts the waves sideways; nothing here is
        // random.
        float Peaks(float x, float baseY, float height, float seed) =>
            baseY - height * MathF.Abs(MathF.Sin(x * 0.015f + seed)) - 10 * MathF.Abs(MathF.Sin(x * 0.06f + seed * 2));
        // The colour function repeats the outline's arguments so that the white cap follows the
        // edge, 18 pixels deep. Change both calls together, or the snow line drifts off the peaks.
        p.Silhouette(x => Peaks(x, 120, 60, 0.3f), (x, y) => y < Peaks(x, 120, 60, 0.3f) + 18 ? Color.White : new Color(0.62f, 0.68f, 0.78f));
        p.Silhouette(x => Peaks(x, 150, 40, 1.7f), (x, y) => y < Peaks(x, 150, 40, 1.7f) + 12 ? new Color(0.97f, 0.98f, 1f) : new Color(0.5f, 0.56f, 0.66f));
        p.Silhouette(x => 168 + 6 * MathF.Sin(x * 0.03f), new Color(0.95f, 0.97f, 1f));
        var rnd = new Random(5);
        for (int i = 0; i < 14; i++)
        {
            // The foot is at y = 150 to 189 and the height is 22 to 41 pixels. Two overlapping
            // triangles, the lower one wider, make up each tree.
            float tx = rnd.Next(RegionWidth), ty = 150 + rnd.Next(40), th = 22 + rnd.Next(20);
            var pine = new Color(0.12f, 0.28f, 0.22f);
            p.Polygon([new(tx, ty - th), new(tx - th * 0.35f, ty), new(tx + th * 0.35f, ty)], pine);
            p.Polygon([new(tx, ty - th * 0.6f), new(tx - th * 0.45f, ty + 6), new(tx + th * 0.45f, ty + 6)], pine);
        }
        // The flakes go on with the sequence the trees used, so changing the number of trees moves
        // the flakes as well. They come last and fall in front of everything.
        for (int i = 0; i < 90; i++) p.Circle(rnd.Next(RegionWidth), rnd.Next(RegionHeight), 1 + (float)rnd.NextDouble(), new Color(1, 1, 1, 0.8f));
        return p.ToSprite("region snow");
    }

    static Sprite PaintHarbour()
    {
        var p = new MenuPainter(RegionWidth, RegionHeight);
        // The horizon is at v = 0.62, about row 130. Sky and water each have their own gradient,
        // scaled to run its full length within its part.
        p.Fill((_, v) => v < 0.62f
            ? Color.Lerp(new Color(0.25f, 0.2f, 0.42f), new Color(0.98f, 0.55f, 0.35f), v / 0.62f)
            : Color.Lerp(new Color(0.2f, 0.3f, 0.45f), new Color(0.08f, 0.14f, 0.24f), (v - 0.62f) / 0.38f));
        p.Circle(90, 128, 16, new Color(1f, 0.8f, 0.5f));
        // The sun's broken reflection: strips 6 pixels apart whose left end shifts by 0, 4 or 8
        // and whose right end shifts by 0 or 5. For i = 5 the strip runs from x = 84 to 99.
        for (int i = 0; i < 8; i++) p.Rect(76 + i % 3 * 4, 136 + i * 6, 104 - i % 2 * 5, 138 + i * 6, new Color(1f, 0.7f, 0.45f, 0.5f));
        // A freighter on the horizon and the cranes of the quay.
        p.Polygon([new(150, 122), new(232, 122), new(224, 134), new(158, 134)], new Color(0.15f, 0.12f, 0.18f));
        p.Rect(206, 108, 222, 122, new Color(0.15f, 0.12f, 0.18f));
        var crane = new Color(0.12f, 0.1f, 0.14f);
        foreach (var cx in new[] { 250f, 292f })
        {
            p.Line(new Vector2(cx, 160), new Vector2(cx, 70), 4, crane);
            p.Line(new Vector2(cx - 30, 74), new Vector2(cx + 26, 74), 3, crane);
            p.Line(new Vector2(cx, 72), new Vector2(cx - 30, 90), 1.5f, crane);
            p.Line(new Vector2(cx + 16, 75), new Vector2(cx + 16, 110), 1, crane);
        }
        p.Rect(0, 160, RegionWidth, 170, new Color(0.2f, 0.18f, 0.2f));
        var rnd = new Random(3);
        Color[] boxes = [new(0.75f, 0.25f, 0.2f), new(0.2f, 0.45f, 0.65f), new(0.85f, 0.65f, 0.2f), new(0.3f, 0.55f, 0.35f)];
        // Three rows of containers, each 12 pixels higher than the last and starting 8 pixels
        // further right. About three slots in four are filled, and a colour is drawn only for a
        // filled slot, so the odds also affect the later colours.
        for (int row = 0; row < 3; row++)
            for (float bx = 6 + row * 8; bx < 210; bx += 34)
                if (rnd.Next(4) != 0) p.Rect(bx, 148 - row * 12, bx + 30, 159 - row * 12, boxes[rnd.Next(boxes.Length)]);
        // The near water is painted after the quay and covers everything from y = 170 down.
        p.Rect(0, 170, RegionWidth, RegionHeight, new Color(0.1f, 0.16f, 0.26f));
        return p.ToSprite("region harbour");
    }

    // ----- Shop -----

    /// <summary>A rifle's side view for the shop's waiting zone.</summary>
    public static Sprite RifleSide => Cached("rifle-side", () =>
    {
        var p = new MenuPainter(420, 120);
        var metal = new Color(0.78f, 0.8f, 0.84f);
        p.Polygon([new(10, 62), new(86, 52), new(120, 50), new(120, 74), new(92, 78), new(22, 96), new(8, 92)], new Color(0.62f, 0.42f, 0.25f));
        p.RoundedRect(118, 46, 250, 74, 5, metal);
        p.Rect(248, 54, 410, 62, metal);
        p.Rect(396, 51, 412, 65, metal);
        p.RoundedRect(140, 20, 240, 40, 8, metal);
        // The two scope mounts run from y = 38 to 48, overlapping the scope above (down to 40) and
        // the body below (from 46) so that no gap shows.
        p.Rect(160, 38, 170, 48, metal);
        p.Rect(210, 38, 220, 48, metal);
        p.RoundedRect(168, 72, 194, 104, 4, metal);
        p.Ring(150, 82, 9, 3, metal);
        return p.ToSprite("rifle side");
    });
}
