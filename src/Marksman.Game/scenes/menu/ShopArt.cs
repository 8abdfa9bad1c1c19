using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The shop zone's own small pictures: a star for the ratings, a play sign for video offers, the light behind the pictures.</summary>
internal static class ShopArt
{
    public static Sprite Star => star.Value;
    public static Sprite Play => play.Value;
    public static Sprite Spotlight => spotlight.Value;

    // White fading out from the centre; tinted, it lights whatever stands in front of it.
    static readonly Lazy<Sprite> spotlight = new(() =>
    {
        var s = new Sprite("spotlight", 128, 64);
        s.Fill((x, y) =>
        {
            float u = (x + 0.5f) / 64f - 1f, v = (y + 0.5f) / 32f - 1f;
            float d = MathF.Sqrt(u * u + v * v);
            float a = Math.Clamp(1f - d, 0f, 1f);
            return Color.White.WithAlpha(a * a * (3 - 2 * a));
        });
        return s;
    });

    static readonly Lazy<Sprite> star = new(() =>
    {
        var p = new MenuPainter(64, 64);
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 30 : 12.5f;
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            pts[i] = new Vector2(32 + r * MathF.Cos(a), 34 + r * MathF.Sin(a));
        }
        p.Polygon(pts, Color.White);
        return p.ToSprite("star");
    });

    static readonly Lazy<Sprite> play = new(() =>
    {
        var p = new MenuPainter(64, 64);
        p.Circle(32, 32, 30, Color.White);
        p.Polygon([new(25, 18), new(47, 32), new(25, 46)], new Color(0.45f, 0.2f, 0.5f));
        return p.ToSprite("play");
    });
}
