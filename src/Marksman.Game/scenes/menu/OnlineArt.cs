/*
 * Paints the heads, flags, board titles and medals with MenuPainter and adds them to a world's
 * resources. Register is the way in: it asks for each picture in turn, and each picture method
 * goes through Cached, which paints on the first request and returns the same sprite afterwards.
 * The cache is static, so worlds built later in the run share the sprites. Within a picture the
 * order of calls matters, since later shapes cover earlier ones.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The pictures of the profile and leaderboard screens, painted in code once per run and put into
/// the world's resources under the paths the <see cref="ResourceManager"/> looks them up by: head
/// pictures, flags ("UnKnown" for the rest), board titles and medals.
/// </summary>
internal static class OnlineArt
{
    /// <summary>Nine heads, so the chooser's name order is also the numeric order.</summary>
    public const int HeadCount = 9;

    /// <summary>
    /// Register adds flags only for these codes. A new country needs an entry here and a case in
    /// Flag; without the case it gets the grey default picture.
    /// </summary>
    public static readonly string[] CountryCodes = ["AU", "BR", "CA", "CN", "DE", "ES", "FR", "GB", "IN", "IT", "JP", "NL", "RU", "SE", "US", "UnKnown"];

    static readonly ConcurrentDictionary<string, Lazy<Sprite>> cache = new();

    /// <summary>
    /// GetOrAdd may build two Lazy objects when threads race, but only the stored one is asked for
    /// its value, so a picture is painted once. The key must name everything the painting depends
    /// on, and its prefix keeps kinds apart. If paint throws, the Lazy keeps the exception and
    /// throws it again on later requests.
    /// </summary>
    static Sprite Cached(string key, Func<Sprite> paint) => cache.GetOrAdd(key, _ => new Lazy<Sprite>(paint)).Value;

    /// <summary>
    /// Paths come from ResourceManager's own methods, so adding and looking up cannot disagree.
    /// Pictures are painted here if the cache lacks them, not at first display.
    /// </summary>
    public static void Register(World world)
    {
        var r = world.Resources;
        for (int i = 1; i <= HeadCount; i++) r.Add(ResourceManager.HeadPath(i), Head(i));
        foreach (var code in CountryCodes) r.Add(ResourceManager.FlagPath(code), Flag(code));
        r.Add(ResourceManager.TitlePath(isHeadShot: true), Title(headshot: true));
        r.Add(ResourceManager.TitlePath(isHeadShot: false), Title(headshot: false));
        for (int rank = 1; rank <= 3; rank++) r.Add(ResourceManager.RankPath(rank), Medal(rank));
    }

    /// <summary>
    /// Nine colours for nine heads, so no two heads share a backdrop.
    /// </summary>
    static readonly Color[] Backdrops =
    [
        new(0.25f, 0.42f, 0.62f), new(0.55f, 0.3f, 0.25f), new(0.3f, 0.48f, 0.32f), new(0.5f, 0.42f, 0.2f), new(0.4f, 0.3f, 0.55f),
        new(0.2f, 0.45f, 0.5f), new(0.6f, 0.5f, 0.3f), new(0.35f, 0.35f, 0.4f), new(0.55f, 0.25f, 0.4f),
    ];
    static readonly Color[] Skins = [new(0.96f, 0.8f, 0.66f), new(0.78f, 0.57f, 0.42f), new(0.55f, 0.38f, 0.26f), new(0.9f, 0.72f, 0.56f)];
    static readonly Color[] Gear = [new(0.28f, 0.36f, 0.22f), new(0.18f, 0.2f, 0.24f), new(0.62f, 0.52f, 0.36f), new(0.45f, 0.12f, 0.12f), new(0.2f, 0.3f, 0.45f)];

    /// <summary>A soldier's head and shoulders on a round badge: skin, headgear and face cover differ by number.</summary>
    public static Sprite Head(int index) => Cached("head-" + index, () =>
    {
        const int s = 128;
        var p = new MenuPainter(s, s);
        // Heads count from 1, the tables from 0. An index of 0 would make k -1, and the remainder
        // stays negative in C#, so the table lookup would throw.
        int k = index - 1;
        var skin = Skins[k % Skins.Length];
        // Stepping by two keeps gear from moving in step with skin: k = 0, 1, 2, 3, 4 gives gear
        // 1, 3, 0, 2, 4.
        var gear = Gear[(k * 2 + 1) % Gear.Length];
        p.Circle(64, 64, 62, Backdrops[k % Backdrops.Length] * 0.7f);
        p.Circle(64, 64, 58, (x, y) => Color.Lerp(Backdrops[k % Backdrops.Length], Backdrops[k % Backdrops.Length] * 0.6f, y / s));
        // Shoulders, then the neck and the head.
        p.Shape(14, 92, 114, 128, (x, y) => ((x - 64) / 50) * ((x - 64) / 50) + ((y - 128) / 34) * ((y - 128) / 34) - 1, (_, _) => gear * 0.9f);
        p.RoundedRect(54, 78, 74, 100, 6, skin * 0.85f);
        p.Circle(64, 60, 26, skin);
        // Eyes.
        p.Circle(55, 60, 3, new Color(0.1f, 0.1f, 0.12f));
        p.Circle(73, 60, 3, new Color(0.1f, 0.1f, 0.12f));
        // Heads 1, 4 and 7 get the helmet, 2, 5 and 8 the beret, 3, 6 and 9 the cap.
        switch (k % 3)
        {
            case 0: // helmet
                p.Shape(34, 26, 94, 56, (x, y) => ((x - 64) / 30) * ((x - 64) / 30) + ((y - 56) / 28) * ((y - 56) / 28) - 1, (_, _) => gear);
                p.RoundedRect(32, 50, 96, 56, 3, gear * 0.8f);
                break;
            case 1: // beret
                p.Shape(36, 30, 96, 50, (x, y) => ((x - 68) / 30) * ((x - 68) / 30) + ((y - 44) / 12) * ((y - 44) / 12) - 1, (_, _) => gear);
                break;
            default: // cap with a peak
                p.RoundedRect(38, 32, 90, 48, 10, gear);
                p.RoundedRect(60, 44, 100, 50, 3, gear * 0.75f);
                break;
        }
        // Heads 7 to 9 are covered, one for each kind of headgear. Of the rest, 2, 4 and 6 get a
        // mouth.
        if (k >= 6) p.RoundedRect(42, 66, 86, 84, 8, gear * 0.7f);     // a face cover
        else if (k % 2 == 1) p.RoundedRect(54, 74, 74, 77, 1.5f, new Color(0.35f, 0.2f, 0.15f)); // a mouth
        p.Ring(64, 64, 60, 3, new Color(1, 1, 1, 0.55f));
        return p.ToSprite("head " + index);
    });

    static readonly Color Red = new(0.8f, 0.12f, 0.15f), White = new(0.97f, 0.97f, 0.97f), Blue = new(0.1f, 0.2f, 0.55f),
        Green = new(0.1f, 0.55f, 0.25f), Yellow = new(0.98f, 0.8f, 0.1f), Black = new(0.08f, 0.08f, 0.08f), Orange = new(1f, 0.55f, 0.15f);

    /// <summary>A small flag, 60 by 40, in its plain colours.</summary>
    public static Sprite Flag(string code) => Cached("flag-" + code, () =>
    {
        const int w = 60, h = 40;
        var p = new MenuPainter(w, h);
        // Divides the flag into equal bands, one per colour. The division is in float, so three
        // rows of 40 / 3 still end exactly at 40. Repeating a colour widens its band: Red, Yellow,
        // Yellow, Red gives rows of 10, 20 and 10.
        void Vertical(params Color[] c) { for (int i = 0; i < c.Length; i++) p.Rect(i * w / (float)c.Length, 0, (i + 1) * w / (float)c.Length, h, c[i]); }
        void Horizontal(params Color[] c) { for (int i = 0; i < c.Length; i++) p.Rect(0, i * h / (float)c.Length, w, (i + 1) * h / (float)c.Length, c[i]); }
        switch (code)
        {
            case "FR": Vertical(Blue, White, Red); break;
            case "IT": Vertical(Green, White, Red); break;
            case "DE": Horizontal(Black, Red, Yellow); break;
            case "NL": Horizontal(Red, White, Blue); break;
            case "RU": Horizontal(White, Blue, Red); break;
            case "ES": Horizontal(Red, Yellow, Yellow, Red); break;
            case "IN": Horizontal(Orange, White, Green); p.Ring(30, 20, 5, 1.5f, Blue); break;
            case "JP": p.Rect(0, 0, w, h, White); p.Circle(30, 20, 11, Red); break;
            case "CN": p.Rect(0, 0, w, h, Red); Star(p, 12, 11, 7, Yellow); break;
            case "CA": Vertical(Red, White, White, Red); Star(p, 30, 20, 8, Red); break;
            case "SE": p.Rect(0, 0, w, h, new Color(0.0f, 0.4f, 0.7f)); p.Rect(18, 0, 25, h, Yellow); p.Rect(0, 17, w, 24, Yellow); break;
            case "BR":
                p.Rect(0, 0, w, h, Green);
                p.Polygon([new Vector2(30, 4), new Vector2(56, 20), new Vector2(30, 36), new Vector2(4, 20)], Yellow);
                p.Circle(30, 20, 8, Blue);
                break;
            case "US":
                // Even stripes are red, so the first and last of the 13 are too. Seven stripes
                // reach 7 * 40 / 13 = 21.54, which is why the blue field ends at 21.5.
                for (int i = 0; i < 13; i++) p.Rect(0, i * h / 13f, w, (i + 1) * h / 13f, i % 2 == 0 ? Red : White);
                p.Rect(0, 0, 26, 21.5f, Blue);
                for (int y = 0; y < 4; y++) for (int x = 0; x < 5; x++) p.Circle(3 + x * 5, 3 + y * 5, 1, White);
                break;
            case "GB":
                p.Rect(0, 0, w, h, Blue);
                // White goes down before the narrower red, and the diagonals before the upright
                // cross that covers their middle. The cross is 12 wide in white and 7 in red,
                // leaving 2.5 of white on each side.
                p.Line(new Vector2(0, 0), new Vector2(w, h), 7, White);
                p.Line(new Vector2(w, 0), new Vector2(0, h), 7, White);
                p.Line(new Vector2(0, 0), new Vector2(w, h), 2.5f, Red);
                p.Line(new Vector2(w, 0), new Vector2(0, h), 2.5f, Red);
                p.Rect(24, 0, 36, h, White); p.Rect(0, 14, w, 26, White);
                p.Rect(26.5f, 0, 33.5f, h, Red); p.Rect(0, 16.5f, w, 23.5f, Red);
                break;
            case "AU":
                p.Rect(0, 0, w, h, Blue);
                p.Rect(0, 0, 28, 20, new Color(0.2f, 0.3f, 0.65f));
                p.Rect(11, 0, 17, 20, White); p.Rect(0, 7, 28, 13, White);
                p.Rect(12.5f, 0, 15.5f, 20, Red); p.Rect(0, 8.5f, 28, 11.5f, Red);
                Star(p, 14, 30, 5, White); Star(p, 46, 12, 3, White); Star(p, 52, 26, 3, White); Star(p, 42, 32, 3, White);
                break;
            default:
                p.Rect(0, 0, w, h, new Color(0.45f, 0.48f, 0.52f));
                p.Ring(30, 20, 11, 3, White);
                p.Rect(28.5f, 14, 31.5f, 26, White);
                break;
        }
        p.RoundedFrame(0, 0, w, h, 2, 1.5f, new Color(0, 0, 0, 0.35f));
        return p.ToSprite("flag " + code);
    });

    static void Star(MenuPainter p, float cx, float cy, float r, Color c)
    {
        var points = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart, alternate between the full radius and 0.42 of it. The
            // first angle points up because y grows downwards: centre (30, 20) with radius 8
            // starts at (30, 12).
            float a = -MathF.PI / 2 + i * MathF.PI / 5, rr = i % 2 == 0 ? r : r * 0.42f;
            points.Add(new Vector2(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a)));
        }
        p.Polygon(points, c);
    }

    /// <summary>A board's title picture: a scope on a head for headshots, a scope on a body for kills.</summary>
    public static Sprite Title(bool headshot) => Cached(headshot ? "title-headshot" : "title-kill", () =>
    {
        const int s = 96;
        var p = new MenuPainter(s, s);
        var tone = headshot ? MenuArt.Amber : new Color(0.85f, 0.3f, 0.25f);
        p.Circle(48, 48, 46, new Color(0.12f, 0.15f, 0.2f));
        var figure = new Color(0.75f, 0.78f, 0.82f);
        p.Circle(48, headshot ? 44 : 30, headshot ? 20 : 11, figure);
        if (!headshot) p.RoundedRect(34, 42, 62, 84, 8, figure);
        // The scope's centre: the middle of the large head for headshots, the chest below the
        // small head for kills. The four bars run from 12 to 34 units out, so they cross the ring
        // at 22.
        var mark = new Vector2(48, headshot ? 44 : 56);
        p.Ring(mark.X, mark.Y, 22, 4, tone);
        p.Rect(mark.X - 2, mark.Y - 34, mark.X + 2, mark.Y - 12, tone);
        p.Rect(mark.X - 2, mark.Y + 12, mark.X + 2, mark.Y + 34, tone);
        p.Rect(mark.X - 34, mark.Y - 2, mark.X - 12, mark.Y + 2, tone);
        p.Rect(mark.X + 12, mark.Y - 2, mark.X + 34, mark.Y + 2, tone);
        p.Circle(mark.X, mark.Y, 3, tone);
        return p.ToSprite(headshot ? "board headshots" : "board kills");
    });

    /// <summary>Gold, silver and bronze.</summary>
    public static Sprite Medal(int rank) => Cached("medal-" + rank, () =>
    {
        const int s = 64;
        var p = new MenuPainter(s, s);
        var metal = rank switch { 1 => new Color(1f, 0.8f, 0.2f), 2 => new Color(0.8f, 0.83f, 0.88f), _ => new Color(0.8f, 0.5f, 0.25f) };
        // Both ribbons end at x 26 to 38, y 26. The disc's top is at y = 18 and it is painted
        // after them, so it hides the ends.
        p.Polygon([new Vector2(18, 0), new Vector2(30, 0), new Vector2(38, 26), new Vector2(26, 26)], new Color(0.75f, 0.15f, 0.2f));
        p.Polygon([new Vector2(34, 0), new Vector2(46, 0), new Vector2(38, 26), new Vector2(26, 26)], new Color(0.15f, 0.3f, 0.7f));
        p.Circle(32, 40, 22, metal * 0.7f);
        // The inner disc spans y 21 to 59, so the blend runs from 0 at its top to 1 at its bottom.
        p.Circle(32, 40, 19, (x, y) => Color.Lerp(metal, metal * 0.8f, (y - 21) / 38));
        // One to three pips for the rank.
        for (int i = 0; i < rank; i++) p.Circle(32 + (i - (rank - 1) / 2f) * 10, 40, 3.5f, Color.White);
        return p.ToSprite("medal " + rank);
    });
}
