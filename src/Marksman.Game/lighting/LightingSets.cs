using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Each map's two lighting sets: its region's own light for levels 1 to 20, and a second light
/// for levels 21 to 40 (dusk in the town, the desert and the snow; a clear morning in the
/// harbour, whose own light is already dusk), so a map's levels do not all look alike.
/// </summary>
public static class LightingSets
{
    public const int Count = 2;
    /// <summary>The first level of the second set.</summary>
    public const int SecondSetFrom = 21;

    public static int SetFor(int level) => level >= SecondSetFrom ? 1 : 0;

    public static string NameOf(RegionStyle style, int set) =>
        set == 0 ? "day" : style.Name == "harbour" ? "morning" : "dusk";

    /// <summary>What a set looks like: sun, sky, ambient and fog.</summary>
    public sealed record Look(Vector3 SunDirection, Color SunColor, float SunIntensity, Color SkyTop, Color SkyHorizon, Color SkyGround,
        Color AmbientSky, Color AmbientEquator, Color AmbientGround, Color Fog, float FogDensity);

    public static Look LookOf(RegionStyle s, int set)
    {
        var own = new Look(s.SunDirection, s.SunColor, s.SunIntensity, s.SkyTop, s.SkyHorizon, s.SkyGround,
            s.AmbientSky, s.AmbientEquator, s.AmbientGround, s.Fog, s.FogDensity);
        if (set == 0) return own;
        if (s.Name == "harbour")
        {
            // Morning: the sun high on the other side, cool and clear.
            return own with
            {
                SunDirection = Turn(s.SunDirection, 150, 42),
                SunColor = Color.FromHex("#fff6e6"), SunIntensity = 1.0f,
                SkyTop = Color.FromHex("#4f86c6"), SkyHorizon = Color.FromHex("#d6e4ee"),
                AmbientSky = Color.FromHex("#93a6c2"), AmbientEquator = Color.FromHex("#868c8e"),
                Fog = Color.FromHex("#c4d3df"), FogDensity = s.FogDensity * 0.9f,
            };
        }
        // Dusk: a low warm sun from the side, a darker, bluer sky light and a warm haze.
        return own with
        {
            SunDirection = Turn(s.SunDirection, 70, 16),
            SunColor = Color.Lerp(s.SunColor, Color.FromHex("#ff9a52"), 0.7f), SunIntensity = s.SunIntensity * 0.95f,
            SkyTop = Color.Lerp(s.SkyTop, Color.FromHex("#2a3566"), 0.6f),
            SkyHorizon = Color.Lerp(s.SkyHorizon, Color.FromHex("#f0a060"), 0.6f),
            AmbientSky = s.AmbientSky * 0.7f, AmbientEquator = Color.Lerp(s.AmbientEquator, Color.FromHex("#8a6a60"), 0.4f) * 0.8f,
            AmbientGround = s.AmbientGround * 0.75f,
            Fog = Color.Lerp(s.Fog, Color.FromHex("#d8a07c"), 0.55f), FogDensity = s.FogDensity * 1.1f,
        };
    }

    /// <summary>The sun's direction turned about the vertical by <paramref name="yawDegrees"/> and set <paramref name="elevationDegrees"/> above the horizon.</summary>
    static Vector3 Turn(Vector3 direction, float yawDegrees, float elevationDegrees)
    {
        float yaw = MathF.Atan2(direction.X, direction.Z) + yawDegrees * MathUtil.Deg2Rad;
        float e = elevationDegrees * MathUtil.Deg2Rad;
        return Vector3.Normalize(new Vector3(MathF.Sin(yaw) * MathF.Cos(e), -MathF.Sin(e), MathF.Cos(yaw) * MathF.Cos(e)));
    }

    /// <summary>The set as a <see cref="LightMappingConfig"/> with its own sun in the scene and the given light maps.</summary>
    public static LightMappingConfig Create(World world, Look look, Sprite[] lightmaps)
    {
        var node = new GameObject("Sun", world);
        node.Transform.Rotation = MathUtil.LookRotation(look.SunDirection, Vector3.UnitY);
        var sun = node.AddComponent<Light>();
        sun.Color = look.SunColor;
        sun.Intensity = look.SunIntensity;
        return new LightMappingConfig
        {
            lightmapLight = lightmaps,
            sun = sun,
            skybox = new SkyboxMaterial { Top = look.SkyTop, Horizon = look.SkyHorizon, Ground = look.SkyGround },
            ambientMode = AmbientMode.Trilight,
            ambientSkyColor = look.AmbientSky,
            ambientEquatorColor = look.AmbientEquator,
            ambientGroundColor = look.AmbientGround,
            ambientLight = look.AmbientEquator,
            fog = true,
            fogMode = FogMode.ExponentialSquared,
            fogColor = look.Fog,
            fogDensity = look.FogDensity,
        };
    }
}
