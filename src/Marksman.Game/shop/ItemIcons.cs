/*
 * Draws the catalogue pictures from simple shapes on a 128 by 128 sprite, so no image files are
 * needed for them. For looks in a cache held per world and calls Paint only on the first request
 * for an id. Paint chooses the drawing by id; coordinates are pixels of that square, and later
 * shapes cover earlier ones, so the order of calls matters.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Catalogue pictures painted in code: a rifle per gun, cartridges, a medikit, a bomb, a clock and a crossed-out ad sign.</summary>
internal static class ItemIcons
{
    const int Size = 128;

    /// <summary>The picture of an item id, painted once per world.</summary>
    public static Sprite For(int id)
    {
        // Callers asking for the same id in one world share one sprite object, so altering it
        // changes every place that shows it.
        var cache = PerWorld<Cache>.Current.sprites;
        if (!cache.TryGetValue(id, out var sprite)) cache[id] = sprite = Paint(id);
        return sprite;
    }

    sealed class Cache
    {
        public readonly Dictionary<int, Sprite> sprites = [];
    }

    static Color C(string hex) => Color.FromHex(hex);

    static Sprite Paint(int id)
    {
        var sprite = new Sprite("Item" + id, Size, Size);
        var p = new SpritePainter(sprite);
        switch (id)
        {
            // The width grows by 0.035 of the picture per id and the rifle stays centred: gun 1 is
            // about 92 pixels wide, gun 8 about 124, which still leaves some 2 pixels on either
            // side.
            case >= 1 and <= 8:
                // Longer barrels and bigger scopes for the better guns.
                float length = 0.72f + 0.035f * (id - 1);
                AdArt.Rifle(p, Size * (1 - length) / 2, Size * 0.24f, Size * length, Size * 0.52f, id);
                break;
            case ItemIds.Bullets:
                // Three cartridges at x = 34, 58 and 82, each 16 wide with a gap of 8. The darker
                // base is drawn last, over the bottom of the case.
                for (int i = 0; i < 3; i++)
                {
                    float x = 34 + i * 24;
                    p.Rect(x, 44, 16, 56, C("#C9A227"));
                    p.Polygon([new(x, 44), new(x + 8, 20), new(x + 16, 44)], C("#B87333"));
                    p.Rect(x, 92, 16, 8, C("#8C6B16"));
                }
                break;
            case ItemIds.Medikit:
                p.Rect(24, 34, 80, 64, C("#F5F5F5"));
                p.Rect(48, 26, 32, 10, C("#BDBDBD"));
                p.Rect(56, 44, 16, 44, C("#D32F2F"));
                p.Rect(42, 58, 44, 16, C("#D32F2F"));
                break;
            case ItemIds.Bomb:
                p.Circle(60, 72, 34, C("#263238"));
                p.Circle(50, 62, 9, C("#546E7A"));
                p.Rect(80, 30, 10, 16, C("#6D4C41"));
                p.Circle(90, 24, 7, C("#FFB300"));
                break;
            // Shrinking discs drawn from the outside in leave a blue ring 6 pixels wide; the hands
            // go on top.
            case ItemIds.TimeBonus:
                p.Circle(64, 64, 44, C("#ECEFF1"));
                p.Circle(64, 64, 38, C("#1E88E5"));
                p.Circle(64, 64, 32, C("#ECEFF1"));
                p.Line(new Vector2(64, 64), new Vector2(64, 40), 5, C("#263238"));
                p.Line(new Vector2(64, 64), new Vector2(82, 72), 4, C("#263238"));
                break;
            case ItemIds.AdRemoval:
                p.Circle(64, 64, 46, C("#D32F2F"));
                p.Circle(64, 64, 36, C("#FFFFFF"));
                p.Rect(40, 52, 48, 24, C("#F9C74F"));
                // Drawn last so that the stripe crosses the sign.
                p.Line(new Vector2(34, 34), new Vector2(94, 94), 10, C("#D32F2F"));
                break;
            // An id without a drawing gets a grey square, so For returns a sprite for it too.
            default:
                p.Rect(16, 16, 96, 96, C("#9E9E9E"));
                break;
        }
        sprite.Touch();
        return sprite;
    }
}
