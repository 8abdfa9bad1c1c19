/*
 * Paints the landscape pictures behind the ads and holds the words shown with them. Paint makes a
 * sprite, has one of four scene methods fill it, darkens the lower part and lays a rifle on top.
 * Nearly all positions are fractions of the picture's width and height, with y growing downward,
 * so one scene serves both a wide strip and a full-screen card. Shapes are painted back to front,
 * so the order of the calls decides what covers what.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The desktop ad network's creatives, painted in code: the game's four regions (town, desert
/// base, snow pass, harbour) with a rifle in front, and the words that go with each.
/// </summary>
internal static class AdArt
{
    public readonly record struct Creative(int Region, string Headline, string Tagline, string Action);

    /// <summary>
    /// Other code refers to a creative by its index here and reads Region from the entry, so the
    /// two need not match. Caches such as stripPictures take their length from this array.
    /// </summary>
    public static readonly Creative[] Creatives =
    [
        new(0, "MARKSMAN", "Clear the town, one bullet at a time. 40 missions wait.", "PLAY NOW"),
        new(1, "DESERT BASE", "Take the high ground. New rifles in the armory.", "INSTALL"),
        new(2, "SNOW PASS", "Hold your breath. Squeeze. Headshot.", "PLAY NOW"),
        new(3, "HARBOUR STRIKE", "The docks are crawling with guards. Bring a T-5000.", "INSTALL"),
    ];

    static Color C(string hex) => Color.FromHex(hex);

    /// <summary>A region's landscape with a rifle across the lower right.</summary>
    public static Sprite Paint(int region, int width, int height, string name)
    {
        var sprite = new Sprite(name, width, height);
        var p = new SpritePainter(sprite);
        float W = width, H = height;
        // The seed depends only on region and width, so the same arguments give the same picture
        // again. Region 2 at width 640 gives 2 * 7919 + 640 = 16478.
        var random = new Random(region * 7919 + width);
        // Regions wrap around: 4 paints the town again. A negative remainder, such as -1 for
        // region -1, matches no case and falls to the harbour.
        switch (region % 4)
        {
            case 0: Town(p, W, H, random); break;
            case 1: Desert(p, W, H); break;
            case 2: Snow(p, W, H, random); break;
            default: Harbour(p, W, H, random); break;
        }
        // A dark band under the rifle keeps the words readable over any landscape.
        for (int y = (int)(H * 0.62f); y < height; y++)
            for (int x = 0; x < width; x++) p.Blend(x, y, new Color(0, 0, 0, 0.45f * (y - H * 0.62f) / (H * 0.38f)));
        // Painted after the dark band so that the rifle keeps its own colours. Its box runs from
        // 36% to 98% of the width and from 46% to 80% of the height.
        Rifle(p, W * 0.36f, H * 0.46f, W * 0.62f, H * 0.34f, region);
        sprite.Touch();
        return sprite;
    }

    static void Town(SpritePainter p, float W, float H, Random r)
    {
        p.VerticalGradient(C("#6FA8DC"), C("#DCEBF7"));
        p.Circle(W * 0.82f, H * 0.18f, H * 0.07f, C("#FFF4CC"));
        // The factor 640 / W makes this value shrink as the picture widens, 0.02 at 640 and 0.01
        // at 1280, so its product with the width stays 12.8.
        p.Ridge(H * 0.62f, H * 0.06f, 0.02f * 640 / W, 1.3f, C("#8DA9B8"));
        // Starting left of the picture lets the first building run off the edge. Each pass moves x
        // on by the building's width plus a 2-pixel gap, so the loop ends for any width.
        float x = -10;
        while (x < W)
        {
            float bw = W * (0.05f + 0.06f * (float)r.NextDouble());
            float bh = H * (0.18f + 0.3f * (float)r.NextDouble());
            // The roof height is worked out upward from the ground line at 78% of the height,
            // where the grass painted last begins.
            float top = H * 0.78f - bh;
            p.Rect(x, top, bw, bh, C("#4B5563"));
            p.Rect(x, top, bw, 3, C("#6B7280"));
            // Windows sit on a fixed pixel grid of 11 by 14, so a small picture gets fewer of
            // them, not smaller ones. Each cell draws one random number, so the height of one
            // building also affects the shape of those after it.
            for (float wy = top + 8; wy < H * 0.76f - 8; wy += 14)
                for (float wx = x + 5; wx < x + bw - 8; wx += 11)
                    if (r.NextDouble() < 0.35) p.Rect(wx, wy, 5, 7, C("#F2D388"));
            x += bw + 2;
        }
        p.Rect(0, H * 0.78f, W, H * 0.22f, C("#5B6B3F"));
    }

    static void Desert(SpritePainter p, float W, float H)
    {
        p.VerticalGradient(C("#F08A4B"), C("#FCE1B6"));
        p.Circle(W * 0.25f, H * 0.3f, H * 0.11f, C("#FFF1C1"));
        p.Ridge(H * 0.6f, H * 0.05f, 0.012f * 640 / W, 0.4f, C("#E0B07A"));
        // Watchtower and hangar of the base.
        float tx = W * 0.12f, ty = H * 0.34f;
        p.Line(new Vector2(tx, ty + H * 0.1f), new Vector2(tx - W * 0.02f, H * 0.66f), 3, C("#5A4632"));
        p.Line(new Vector2(tx + W * 0.05f, ty + H * 0.1f), new Vector2(tx + W * 0.07f, H * 0.66f), 3, C("#5A4632"));
        p.Rect(tx - W * 0.01f, ty, W * 0.07f, H * 0.1f, C("#6B5238"));
        p.Polygon([new(tx - W * 0.02f, ty), new(tx + W * 0.025f, ty - H * 0.05f), new(tx + W * 0.07f, ty)], C("#4A3A28"));
        float hx = W * 0.62f, hy = H * 0.66f;
        // Eighteen points from angle 0 to pi, both ends included because the divisor is 17. They
        // run from (0.74 W, 0.66 H) over the top to (0.50 W, 0.66 H), and the straight edge
        // between the ends is the hangar's floor.
        Span<Vector2> arch = stackalloc Vector2[18];
        for (int i = 0; i < arch.Length; i++)
        {
            float a = MathF.PI * i / (arch.Length - 1);
            arch[i] = new Vector2(hx + MathF.Cos(a) * W * 0.12f, hy - MathF.Sin(a) * H * 0.12f);
        }
        p.Polygon(arch, C("#8C8F87"));
        // The two dunes come after the buildings, the lower one last, so they lie in front.
        p.Ridge(H * 0.72f, H * 0.05f, 0.018f * 640 / W, 2.1f, C("#D29B5B"));
        p.Ridge(H * 0.82f, H * 0.04f, 0.025f * 640 / W, 4.0f, C("#C0803E"));
    }

    static void Snow(SpritePainter p, float W, float H, Random r)
    {
        p.VerticalGradient(C("#8FAFCB"), C("#E8F0F7"));
        Span<Vector2> peak = stackalloc Vector2[3];
        for (int i = 0; i < 4; i++)
        {
            // Summits alternate between 18% and 28% of the height. They stand 28% of the width
            // apart while each mountain is 44% wide, so neighbours overlap.
            float cx = W * (0.1f + 0.28f * i), ph = H * (0.18f + 0.1f * (i % 2));
            peak[0] = new(cx - W * 0.22f, H * 0.72f); peak[1] = new(cx, ph); peak[2] = new(cx + W * 0.22f, H * 0.72f);
            p.Polygon(peak, C("#B8C6D4"));
            // Only the two base corners change for the snow cap; peak[1] still holds the summit of
            // the mountain just painted.
            peak[0] = new(cx - W * 0.07f, ph + H * 0.14f); peak[2] = new(cx + W * 0.05f, ph + H * 0.16f);
            p.Polygon(peak, C("#F5F8FB"));
        }
        p.Ridge(H * 0.76f, H * 0.03f, 0.02f * 640 / W, 0.8f, C("#FFFFFF"));
        // Pines on the near slope left of the rifle only: dark on dark, they read as part of it.
        for (int i = 0; i < 8; i++)
        {
            // Three random numbers are taken in the order x, size, y; reordering them changes the
            // picture. The trees stay within the left 30% of the width, short of the rifle at 36%.
            float x = (float)r.NextDouble() * W * 0.3f, s = H * (0.08f + 0.08f * (float)r.NextDouble()), y = H * (0.78f + 0.06f * (float)r.NextDouble());
            p.Polygon([new(x, y - s), new(x + s * 0.4f, y), new(x - s * 0.4f, y)], C("#2F4F3A"));
        }
    }

    static void Harbour(SpritePainter p, float W, float H, Random r)
    {
        p.VerticalGradient(C("#2E3A59"), C("#F08A4B"));
        p.Rect(0, H * 0.62f, W, H * 0.38f, C("#2B4C6F"));
        for (int i = 0; i < 30; i++)
            p.Rect((float)r.NextDouble() * W, H * (0.64f + 0.3f * (float)r.NextDouble()), W * 0.04f, 2, C("#4F7CA8"));
        // Cranes and containers on the quay.
        for (int i = 0; i < 3; i++)
        {
            float x = W * (0.1f + 0.3f * i);
            p.Line(new Vector2(x, H * 0.62f), new Vector2(x, H * 0.2f), 4, C("#1F2430"));
            p.Line(new Vector2(x - W * 0.05f, H * 0.22f), new Vector2(x + W * 0.16f, H * 0.22f), 4, C("#1F2430"));
            p.Line(new Vector2(x + W * 0.12f, H * 0.22f), new Vector2(x + W * 0.12f, H * 0.4f), 1.5f, C("#1F2430"));
        }
        string[] boxes = ["#B33A3A", "#3A7DB3", "#D9A441", "#3F8F5A"];
        // Odd containers are taller, yet all stand on the waterline at 62%: 0.54 + 0.08 for even
        // ones, 0.50 + 0.12 for odd ones. The ninth takes the first colour again.
        for (int i = 0; i < 9; i++)
            p.Rect(W * (0.02f + 0.105f * i), H * (0.54f - 0.04f * (i % 2)), W * 0.1f, H * (0.08f + 0.04f * (i % 2)), C(boxes[i % 4]));
    }

    /// <summary>A scoped bolt-action rifle in a box, muzzle to the right.</summary>
    public static void Rifle(SpritePainter p, float x, float y, float w, float h, int variant)
    {
        // Maps a point of the unit box to pixels: (0, 0) is the top left corner of the rifle's box
        // and u = 1 the muzzle end. The parts below are given in these units, so the rifle
        // stretches with w and h.
        Vector2 P(float u, float v) => new(x + u * w, y + v * h);
        var metal = C("#23272B");
        var edge = C("#4A5058");
        // Three stock colours for four regions, so variant 3 has the same stock as variant 0.
        var stock = (variant % 3) switch { 0 => C("#6B4A2B"), 1 => C("#4B5320"), _ => C("#2A2A2A") };
        p.Polygon([P(0, 0.45f), P(0.22f, 0.38f), P(0.3f, 0.42f), P(0.3f, 0.62f), P(0.22f, 0.6f), P(0.05f, 0.78f), P(0, 0.74f)], stock);
        p.Polygon([P(0.33f, 0.58f), P(0.41f, 0.58f), P(0.37f, 0.88f), P(0.29f, 0.88f)], stock);
        p.Polygon([P(0.28f, 0.38f), P(0.58f, 0.38f), P(0.58f, 0.58f), P(0.28f, 0.58f)], metal);
        p.Polygon([P(0.45f, 0.58f), P(0.51f, 0.58f), P(0.52f, 0.8f), P(0.46f, 0.8f)], metal);
        p.Polygon([P(0.58f, 0.44f), P(1f, 0.44f), P(1f, 0.5f), P(0.58f, 0.5f)], metal);
        p.Polygon([P(0.95f, 0.41f), P(1f, 0.41f), P(1f, 0.53f), P(0.95f, 0.53f)], metal);
        p.Polygon([P(0.28f, 0.38f), P(0.58f, 0.38f), P(0.58f, 0.4f), P(0.28f, 0.4f)], edge);
        // The bipod legs spread from one point under the barrel. The minimum of 1.5 applies below
        // h = 60: on a 50-pixel strip h is 17, and 2.5% of it would be only 0.4.
        p.Line(P(0.72f, 0.5f), P(0.66f, 0.86f), Math.Max(1.5f, h * 0.025f), metal);
        p.Line(P(0.72f, 0.5f), P(0.78f, 0.86f), Math.Max(1.5f, h * 0.025f), metal);
        // Scope: mounts, tube, bells and a glint on the lens.
        p.Polygon([P(0.38f, 0.3f), P(0.41f, 0.3f), P(0.41f, 0.38f), P(0.38f, 0.38f)], metal);
        p.Polygon([P(0.5f, 0.3f), P(0.53f, 0.3f), P(0.53f, 0.38f), P(0.5f, 0.38f)], metal);
        p.Polygon([P(0.32f, 0.2f), P(0.6f, 0.2f), P(0.6f, 0.3f), P(0.32f, 0.3f)], C("#15181B"));
        p.Polygon([P(0.6f, 0.19f), P(0.69f, 0.15f), P(0.69f, 0.35f), P(0.6f, 0.31f)], C("#15181B"));
        p.Polygon([P(0.27f, 0.19f), P(0.32f, 0.21f), P(0.32f, 0.29f), P(0.27f, 0.31f)], C("#15181B"));
        p.Polygon([P(0.32f, 0.2f), P(0.6f, 0.2f), P(0.6f, 0.215f), P(0.32f, 0.215f)], edge);
        p.Circle(x + 0.685f * w, y + 0.25f * h, Math.Max(1.5f, h * 0.05f), C("#7FD4FF").WithAlpha(0.85f));
    }
}
