using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The shop zone's own small pictures: a star for the ratings and a play sign for video offers.</summary>
internal static class ShopArt
{
    public static Sprite Star => star.Value;
    public static Sprite Play => play.Value;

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
