/*
 * Holds four fixed colour and light tables, one shared RegionStyle for each region, and looks them
 * up by key. The tables are built once, when the class is initialised, and Of hands out the same
 * instance on each call. Their properties are init-only, but the colour arrays can still be
 * written to, and such a write would show everywhere the style is used. RegionStyle's required
 * members must be set in each table or the code won't compile; Shore, Water and Snow may be left
 * out and then keep their defaults.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The four regions' looks: a green old town, a sun-baked desert base, a snowy mountain pass and a harbour at dusk.</summary>
public static class RegionStyles
{
    static Color Hex(string h) => Color.FromHex(h);

    /// <summary>
    /// The match is exact and case-sensitive: "town" gives Town, while "Town", an empty string or
    /// null falls through to the ArgumentException. Each key equals the Name inside its table, so
    /// Of(style.Name) leads back to the same style; a new region needs both, spelled alike.
    /// </summary>
    public static RegionStyle Of(string region) => region switch
    {
        "town" => Town,
        "desert" => Desert,
        "snow" => Snow,
        "harbour" => Harbour,
        _ => throw new ArgumentException($"'{region}' is not a region", nameof(region)),
    };

    /// <summary>
    /// Array order and length matter, because RegionStyle.Pick takes the index modulo the length.
    /// With six wall colours here, index 7 gives 7 % 6 = 1, the second one; adding a seventh would
    /// give 7 % 7 = 0 and repaint existing structures. SunDirection points the way the light
    /// travels, so its Y must be negative for a sun above the horizon, and Normalize lets the three
    /// parts be typed as rough proportions.
    /// </summary>
    public static readonly RegionStyle Town = new()
    {
        Name = "town",
        SkyTop = Hex("#3d6fb6"), SkyHorizon = Hex("#c9dbe8"), SkyGround = Hex("#6d7560"),
        Fog = Hex("#b9cad6"), FogDensity = 0.0022f,
        AmbientSky = Hex("#8b9cb8"), AmbientEquator = Hex("#7d8274"), AmbientGround = Hex("#4b4a3c"),
        SunColor = Hex("#fff1d8"), SunIntensity = 1.05f, SunDirection = Vector3.Normalize(new Vector3(0.45f, -0.75f, -0.5f)),
        GroundLow = Hex("#577a36"), GroundHigh = Hex("#8a8a4a"), GroundSteep = Hex("#7a6e5c"), GroundHighAt = 22,
        Road = Hex("#5b5a57"),
        WallColors = [Hex("#e3d6b8"), Hex("#d8b98f"), Hex("#c98f6b"), Hex("#ece6da"), Hex("#b8a48a"), Hex("#d9c9a0")],
        RoofColors = [Hex("#9a4b34"), Hex("#7d3a2b"), Hex("#5c5550"), Hex("#a8603f")],
        Trim = Hex("#f2eee6"), Window = Hex("#2b3440"), Door = Hex("#5a3d2a"),
        Concrete = Hex("#9c9a93"), Stone = Hex("#8b857a"), Wood = Hex("#7a5a3c"), Metal = Hex("#5f6468"),
        Sandbag = Hex("#a89a72"), Canvas = Hex("#6f7452"),
        ContainerColors = [Hex("#7a3b2e"), Hex("#3d5a73"), Hex("#56703f")],
        VehicleColors = [Hex("#b03a2e"), Hex("#2f5d8a"), Hex("#d8d4cc"), Hex("#3b3f44"), Hex("#c9a43b")],
        CraneColor = Hex("#d9a531"),
        Foliage = Hex("#4f7a34"), FoliageDark = Hex("#3b5e2a"), Bark = Hex("#5a4330"), Rock = Hex("#8a867c"),
    };

    /// <summary>
    /// Shore and Snow stay null and Water keeps the RegionStyle default, as in Town. There are just
    /// two roof colours, so even indices passed to Pick get the first and odd ones the second.
    /// </summary>
    public static readonly RegionStyle Desert = new()
    {
        Name = "desert",
        SkyTop = Hex("#5a8fc9"), SkyHorizon = Hex("#eadcc0"), SkyGround = Hex("#b09a74"),
        Fog = Hex("#d9c6a0"), FogDensity = 0.0021f,
        AmbientSky = Hex("#8e98a8"), AmbientEquator = Hex("#8a7a64"), AmbientGround = Hex("#5e4c38"),
        SunColor = Hex("#fff0cf"), SunIntensity = 0.95f, SunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.7f, -0.55f)),
        GroundLow = Hex("#c29a62"), GroundHigh = Hex("#b38752"), GroundSteep = Hex("#946640"), GroundHighAt = 18,
        Road = Hex("#9c8a6c"),
        WallColors = [Hex("#cdb38a"), Hex("#b99e78"), Hex("#d9c6a2"), Hex("#a89070")],
        RoofColors = [Hex("#8c7a60"), Hex("#7b6b55")],
        Trim = Hex("#e3d5b8"), Window = Hex("#2e2a26"), Door = Hex("#4e4236"),
        Concrete = Hex("#b3a88f"), Stone = Hex("#a58e6c"), Wood = Hex("#8a6c48"), Metal = Hex("#6c6a62"),
        Sandbag = Hex("#c2a878"), Canvas = Hex("#8c7e5a"),
        ContainerColors = [Hex("#8a6a3e"), Hex("#6b6f4c"), Hex("#9b5438")],
        VehicleColors = [Hex("#8a7a52"), Hex("#6e6b4c"), Hex("#a08a60")],
        CraneColor = Hex("#c99a3a"),
        Foliage = Hex("#7d8a4a"), FoliageDark = Hex("#5f6b38"), Bark = Hex("#6e5a40"), Rock = Hex("#a47e58"),
    };

    /// <summary>
    /// The fog is the densest of the four, 0.0030 against 0.0021 or 0.0022, and the low ground
    /// colour reaches furthest up, with GroundHighAt at 40. Inside the initialiser, Snow names the
    /// RegionStyle property and not this field; it is the one table that sets it, and elsewhere it
    /// is null.
    /// </summary>
    public static readonly RegionStyle Snow = new()
    {
        Name = "snow",
        SkyTop = Hex("#6f8299"), SkyHorizon = Hex("#d5dde4"), SkyGround = Hex("#aab4bc"),
        Fog = Hex("#c8d2da"), FogDensity = 0.0030f,
        AmbientSky = Hex("#aab8c8"), AmbientEquator = Hex("#8e98a2"), AmbientGround = Hex("#7c848c"),
        SunColor = Hex("#e8eef5"), SunIntensity = 0.8f, SunDirection = Vector3.Normalize(new Vector3(0.55f, -0.6f, -0.55f)),
        GroundLow = Hex("#e8edf1"), GroundHigh = Hex("#f4f6f8"), GroundSteep = Hex("#6b6d70"), GroundHighAt = 40,
        Road = Hex("#a9adb0"),
        WallColors = [Hex("#6b4b34"), Hex("#7a563a"), Hex("#5c4634"), Hex("#8d8a84")],
        RoofColors = [Hex("#4a4e52"), Hex("#5a3d30")],
        Trim = Hex("#d9d4c8"), Window = Hex("#28303a"), Door = Hex("#3e2c20"),
        Concrete = Hex("#8e9296"), Stone = Hex("#777a7e"), Wood = Hex("#6b4c34"), Metal = Hex("#54595e"),
        Sandbag = Hex("#b8b4a4"), Canvas = Hex("#d2d4cc"),
        ContainerColors = [Hex("#5f6e54"), Hex("#7a4636")],
        VehicleColors = [Hex("#5f6a50"), Hex("#e0e2e0"), Hex("#44494e")],
        CraneColor = Hex("#c89a34"),
        Foliage = Hex("#2f4a36"), FoliageDark = Hex("#24392b"), Bark = Hex("#4a3a2c"), Rock = Hex("#6e7074"),
        Snow = Hex("#f2f5f8"),
    };

    /// <summary>
    /// This is the one table that sets Shore and its own Water, slightly less green and more opaque
    /// than the default (alpha 0.94 against 0.92). The sun is the lowest of the four: a Y of -0.45
    /// in a vector about 1 long puts it some 27 degrees above the horizon, against about 48 in
    /// Town.
    /// </summary>
    public static readonly RegionStyle Harbour = new()
    {
        Name = "harbour",
        SkyTop = Hex("#2c3d6c"), SkyHorizon = Hex("#f3a866"), SkyGround = Hex("#34465a"),
        Fog = Hex("#d9a888"), FogDensity = 0.0021f,
        AmbientSky = Hex("#8a92bc"), AmbientEquator = Hex("#a58a7e"), AmbientGround = Hex("#4c4646"),
        SunColor = Hex("#ffc285"), SunIntensity = 1.1f, SunDirection = Vector3.Normalize(new Vector3(-0.62f, -0.45f, -0.64f)),
        GroundLow = Hex("#8f8b84"), GroundHigh = Hex("#99958e"), GroundSteep = Hex("#5f5a54"), GroundHighAt = 10,
        Shore = Hex("#5c5a50"), Water = new Color(0.16f, 0.3f, 0.42f, 0.94f),
        Road = Hex("#4c4b4a"),
        WallColors = [Hex("#8c8f94"), Hex("#a3907a"), Hex("#6f7d8a"), Hex("#b0a898")],
        RoofColors = [Hex("#5c6166"), Hex("#6e5448")],
        Trim = Hex("#c8c2b6"), Window = Hex("#2a3038"), Door = Hex("#3a3e44"),
        Concrete = Hex("#8f8c86"), Stone = Hex("#7a766f"), Wood = Hex("#6e5840"), Metal = Hex("#5a6066"),
        Sandbag = Hex("#9e9070"), Canvas = Hex("#4f6a70"),
        ContainerColors = [Hex("#b5412f"), Hex("#2f6e9a"), Hex("#3f8a56"), Hex("#d3a232"), Hex("#e0e0dc"), Hex("#6b4a8a"), Hex("#c86b2a")],
        VehicleColors = [Hex("#d6a73a"), Hex("#3c5f8a"), Hex("#8a3a30"), Hex("#e0dcd4")],
        CraneColor = Hex("#e0a42e"),
        Foliage = Hex("#4e6a3a"), FoliageDark = Hex("#3a5230"), Bark = Hex("#4e3c2c"), Rock = Hex("#6a6660"),
    };
}
