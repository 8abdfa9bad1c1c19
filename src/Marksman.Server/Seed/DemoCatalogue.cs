/*
 * Fills an empty database with sample games, drawing their artwork in code instead of shipping
 * image files. SeedIfEmptyAsync is the entry point: it checks the tables, paints and stores an
 * icon and a picture for each entry of Games, then writes two JSON documents that refer to those
 * images by key. Both painters lay down a background and hand over to Motif, which picks the
 * subject by slug. Shapes are painted back to front, so the order of the drawing calls decides
 * what stays visible.
 */
using System.Text.Json;

namespace Marksman.Server;

/// <summary>
/// What a brand-new server offers before the operator sets anything: four of the studio's other
/// games as the recommended-games title data ("HighlyPromotionMessages"), their icons and
/// promotion pictures as PNG content files, and a promotion list that points at those files.
/// It goes in once, into a database with no players, title data, content or promotion lists;
/// the admin commands replace any of it.
/// </summary>
public static class DemoCatalogue
{
    public const string TitleDataKey = "HighlyPromotionMessages";

    /// <summary>
    /// Slug does double duty: it forms the content file names and selects the drawing in Motif, so
    /// changing one affects both. Sky, Ground and Accent are hex colour strings, parsed only when a
    /// picture is painted.
    /// </summary>
    public sealed record Game(string Name, string PackageId, string Slug, int Weight, string Tagline, string Sky, string Ground, string Accent);

    public static readonly Game[] Games =
    [
        new("Tank Rumble", "com.marksman.tankrumble", "tank_rumble", 4, "Roll over the front line", "#7BA7C9", "#6B7F3A", "#4E5B2A"),
        new("Sky Ace", "com.marksman.skyace", "sky_ace", 3, "Rule the clouds", "#3D7CC9", "#D8ECFA", "#C8402F"),
        new("Reef Diver", "com.marksman.reefdiver", "reef_diver", 2, "Dive for the lost gold", "#0E5A7A", "#1B8FA6", "#F2A93B"),
        new("Rally Ridge", "com.marksman.rallyridge", "rally_ridge", 1, "Flat out on mountain roads", "#F08A4B", "#8A6A4A", "#2F6FB5"),
    ];

    /// <summary>
    /// Storage and both JSON documents build names through these two methods, which keeps
    /// references and stored files in step: slug tank_rumble gives tank_rumble.png and
    /// tank_rumble_promo.png.
    /// </summary>
    public static string IconKey(Game g) => g.Slug + ".png";
    public static string PictureKey(Game g) => g.Slug + "_promo.png";

    /// <summary>A promotion list value that names a content file; the endpoint answers it with a fresh link.</summary>
    public const string ContentScheme = "content:";

    /// <summary>True when the database holds nothing yet: no players, title data, content or promotion lists.</summary>
    public static Task<bool> IsEmptyAsync(Database db) => db.QueryAsync(async (c, tx) =>
    {
        // A table name cannot be an SQL parameter, so it is interpolated from this fixed list. The
        // scalar is null when a table has no rows, and the first table with a row ends the check.
        foreach (var table in new[] { "players", "title_data", "content_files", "promotion_lists" })
            if (await Database.ScalarAsync(c, tx, $"SELECT 1 FROM {table} LIMIT 1") != null) return false;
        return true;
    });

    /// <summary>Puts the catalogue into an empty database; false (and nothing written) otherwise.</summary>
    public static async Task<bool> SeedIfEmptyAsync(ServerContext server)
    {
        if (!await IsEmptyAsync(server.Db)) return false;
        long now = server.Now;
        // Images are stored before the title data and promotion list that name them, so neither
        // document refers to a file that has yet to be written. One timestamp is shared by the
        // content and the title data.
        foreach (var g in Games)
        {
            await server.Title.PutContentAsync(IconKey(g), PaintIcon(g, 128).ToPng(), now);
            await server.Title.PutContentAsync(PictureKey(g), PaintPicture(g, 480, 270).ToPng(), now);
        }
        await server.Title.SetTitleDataAsync(TitleDataKey, TitleData(), now);
        await server.Title.SetPromotionAsync(PromotionEndpoint.DefaultConfig, PromotionItems(), 1);
        return true;
    }

    public static string TitleData()
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the pending JSON into the
        // buffer; reading the buffer before that could give truncated text.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("ShowInterval", 2);
            w.WriteNumber("IsStartRecommented", 1);
            w.WriteStartArray("AdContent");
            foreach (var g in Games)
            {
                w.WriteStartObject();
                w.WriteString("GameName", g.Name);
                w.WriteString("GameTextureName", IconKey(g));
                w.WriteString("GamePackageId", g.PackageId);
                w.WriteNumber("DisplayWeight", g.Weight);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Builds a JSON array with one object per game. The image values carry the content prefix, as
    /// in content:tank_rumble.png, while url is a complete store address.
    /// </summary>
    public static string PromotionItems()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var g in Games)
            {
                w.WriteStartObject();
                w.WriteString("platform", "android");
                w.WriteString("name", g.Name);
                w.WriteString("promotiontext", g.Tagline);
                w.WriteString("url", "https://play.google.com/store/apps/details?id=" + g.PackageId);
                w.WriteString("iconurl", ContentScheme + IconKey(g));
                w.WriteString("icontext", g.Name);
                w.WriteString("lang", "en");
                w.WriteString("promotionimageurl", ContentScheme + PictureKey(g));
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    static Picture.Rgb C(string hex) => Picture.Rgb.Hex(hex);

    /// <summary>A square icon: the game's motif on its colours.</summary>
    internal static Picture PaintIcon(Game g, int size)
    {
        var p = new Picture(size, size);
        p.Sky(C(g.Sky), C(g.Sky).Mix(C("#FFFFFF"), 0.35f));
        // The ground covers the bottom 30 percent: in a 128 pixel icon it starts at y 89.6. The
        // motif is centred at y 71.7 and so straddles that horizon.
        p.Box(0, size * 0.7f, size, size * 0.3f, C(g.Ground));
        Motif(p, g, size * 0.5f, size * 0.56f, size * 0.8f);
        return p;
    }

    /// <summary>A wide promotion picture: the motif in its landscape, with a band for the game's name.</summary>
    internal static Picture PaintPicture(Game g, int width, int height)
    {
        var p = new Picture(width, height);
        p.Sky(C(g.Sky), C(g.Sky).Mix(C("#FFF6E0"), 0.5f));
        p.Disc(width * 0.82f, height * 0.2f, height * 0.1f, C("#FFF4CC"));
        // Distant hills, in a blend of ground and sky colours. At 480 by 270 the peaks are at y
        // 121.5 and 135, and the dip between them at 189 stays just above the ground box, which
        // starts at 194.4 and covers the hills' lower part.
        p.Poly(C(g.Ground).Mix(C(g.Sky), 0.4f), (0, height * 0.72f), (width * 0.25f, height * 0.45f), (width * 0.5f, height * 0.7f),
            (width * 0.72f, height * 0.5f), (width, height * 0.72f), (width, height), (0, height));
        p.Box(0, height * 0.72f, width, height * 0.28f, C(g.Ground));
        // Set left of centre to leave room for the band. At 480 wide the centre is x 182.4 and the
        // size 202.5, so the widest motif ends near x 278, short of the band at 297.6.
        Motif(p, g, width * 0.38f, height * 0.6f, height * 0.75f);
        // No text is drawn here: the band holds only a white triangle pointing right, centred on
        // the band's height at 0.82.
        p.Box(width * 0.62f, height * 0.74f, width * 0.34f, height * 0.16f, C(g.Accent));
        p.Poly(C("#FFFFFF"), (width * 0.9f, height * 0.78f), (width * 0.935f, height * 0.82f), (width * 0.9f, height * 0.86f));
        return p;
    }

    /// <summary>The game's subject, centred on (cx, cy) and about s across.</summary>
    static void Motif(Picture p, Game g, float cx, float cy, float s)
    {
        var dark = C("#23272B");
        var accent = C(g.Accent);
        // Offsets are fractions of s, so one drawing serves both image sizes, and y grows
        // downwards, so cy minus something is higher up. A slug without a case gets the car in the
        // default branch, which is how rally_ridge is drawn; a new game needs its own case to look
        // different.
        switch (g.Slug)
        {
            case "tank_rumble":
                p.Box(cx - s * 0.42f, cy, s * 0.84f, s * 0.16f, dark);
                // Five wheels spaced 0.17 apart run from -0.34 to +0.34 of s, symmetric about cx,
                // and are centred on the hull's lower edge.
                for (int i = 0; i < 5; i++) p.Disc(cx - s * 0.34f + i * s * 0.17f, cy + s * 0.16f, s * 0.07f, C("#4A4F55"));
                p.Poly(accent, (cx - s * 0.38f, cy), (cx - s * 0.3f, cy - s * 0.12f), (cx + s * 0.34f, cy - s * 0.12f), (cx + s * 0.4f, cy));
                p.Oval(cx, cy - s * 0.16f, s * 0.17f, s * 0.09f, accent);
                p.Stroke(cx + s * 0.1f, cy - s * 0.18f, cx + s * 0.46f, cy - s * 0.3f, s * 0.05f, dark);
                break;
            case "sky_ace":
                p.Oval(cx, cy - s * 0.05f, s * 0.42f, s * 0.08f, accent);
                // The two wings share a root edge on the fuselage and sweep back, one below and
                // one above it. Different amounts of dark set them apart from the body and from
                // each other.
                p.Poly(accent.Mix(dark, 0.25f), (cx - s * 0.05f, cy - s * 0.05f), (cx + s * 0.12f, cy - s * 0.05f), (cx - s * 0.12f, cy + s * 0.32f), (cx - s * 0.24f, cy + s * 0.32f));
                p.Poly(accent.Mix(dark, 0.1f), (cx - s * 0.05f, cy - s * 0.05f), (cx + s * 0.12f, cy - s * 0.05f), (cx - s * 0.08f, cy - s * 0.36f), (cx - s * 0.2f, cy - s * 0.36f));
                p.Poly(accent, (cx - s * 0.36f, cy - s * 0.08f), (cx - s * 0.44f, cy - s * 0.24f), (cx - s * 0.34f, cy - s * 0.24f), (cx - s * 0.26f, cy - s * 0.08f));
                p.Oval(cx + s * 0.24f, cy - s * 0.08f, s * 0.07f, s * 0.04f, C("#BFE6FF"));
                break;
            case "reef_diver":
                p.Oval(cx, cy, s * 0.3f, s * 0.16f, accent);
                // The tail's tip lies at 0.24, inside the body's reach of 0.3, so the two shapes
                // join without a gap.
                p.Poly(accent, (cx - s * 0.24f, cy), (cx - s * 0.46f, cy - s * 0.16f), (cx - s * 0.46f, cy + s * 0.16f));
                p.Disc(cx + s * 0.17f, cy - s * 0.04f, s * 0.04f, C("#FFFFFF"));
                p.Disc(cx + s * 0.18f, cy - s * 0.04f, s * 0.02f, dark);
                // Bubbles grow as they rise: the offsets go from (0.3, 0.22) with size 0.03 to
                // (0.42, 0.46) with size 0.05.
                for (int i = 0; i < 3; i++) p.Disc(cx + s * (0.3f + 0.06f * i), cy - s * (0.22f + 0.12f * i), s * (0.03f + 0.01f * i), C("#CFF3FF"));
                break;
            default:
                p.Poly(accent, (cx - s * 0.42f, cy + s * 0.1f), (cx - s * 0.38f, cy - s * 0.06f), (cx - s * 0.12f, cy - s * 0.08f),
                    (cx + s * 0.02f, cy - s * 0.22f), (cx + s * 0.26f, cy - s * 0.22f), (cx + s * 0.42f, cy - s * 0.04f), (cx + s * 0.44f, cy + s * 0.1f));
                p.Poly(C("#BFE6FF"), (cx + s * 0.04f, cy - s * 0.08f), (cx + s * 0.08f, cy - s * 0.18f), (cx + s * 0.22f, cy - s * 0.18f), (cx + s * 0.32f, cy - s * 0.08f));
                // Wheels follow the body so that they cover its lower edge, and the pale hubs come
                // last at the same centres, or the dark discs would hide them.
                p.Disc(cx - s * 0.24f, cy + s * 0.12f, s * 0.1f, dark);
                p.Disc(cx + s * 0.26f, cy + s * 0.12f, s * 0.1f, dark);
                p.Disc(cx - s * 0.24f, cy + s * 0.12f, s * 0.04f, C("#B0B6BC"));
                p.Disc(cx + s * 0.26f, cy + s * 0.12f, s * 0.04f, C("#B0B6BC"));
                break;
        }
    }
}
