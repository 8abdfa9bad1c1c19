using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// A lighting set: baked light maps and the scene-wide render settings that go with them.
/// <see cref="Apply"/> puts both on the scene. Authored with the scenes (see <see cref="LightingSets"/>).
/// </summary>
public sealed class LightMappingConfig
{
    public Sprite[]? lightmapLight;
    public Sprite[]? lightmapDir;
    public Sprite[]? lightmapShadowMask;
    public int defaultReflectionResolution = 128;
    public DefaultReflectionMode defaultReflectionMode = DefaultReflectionMode.Skybox;
    public Light? sun;
    public SkyboxMaterial? skybox;
    public float flareFadeSpeed = 3f, flareStrength = 1f;
    /// <summary>Kept with the set; nothing reads it.</summary>
    public float haloStrength = 0.5f;
    public int reflectionBounces = 1;
    public float reflectionIntensity = 1f;
    public Color subtractiveShadowColor = new(0.42f, 0.48f, 0.63f);
    public SphericalHarmonicsL2 ambientProbe = new();
    public float ambientIntensity = 1f;
    public Color ambientLight = new(0.4f, 0.4f, 0.45f);
    public Color ambientGroundColor = new(0.25f, 0.23f, 0.2f);
    public Color ambientEquatorColor = new(0.4f, 0.4f, 0.4f);
    public Color ambientSkyColor = new(0.5f, 0.56f, 0.66f);
    public AmbientMode ambientMode = AmbientMode.Trilight;
    public float fogEndDistance = 300f, fogStartDistance, fogDensity = 0.01f;
    public Color fogColor = new(0.74f, 0.83f, 0.9f);
    public FogMode fogMode = FogMode.ExponentialSquared;
    public bool fog;
    public Cubemap? customReflection;
    /// <summary>Kept with the set; nothing reads it.</summary>
    public float ambientSkyboxAmount;
    LightmapData[]? lightmapData;
    /// <summary>Kept with the set; nothing reads it.</summary>
    public string customSkybox = "";

    /// <summary>One entry per light map, with the direction map and shadow mask of the same index when there are any; built on first read, then kept.</summary>
    public LightmapData[] LightmapData
    {
        get
        {
            if (lightmapData != null) return lightmapData;
            var light = lightmapLight ?? [];
            var entries = new LightmapData[light.Length];
            for (int i = 0; i < light.Length; i++)
                entries[i] = new LightmapData
                {
                    LightmapColor = light[i],
                    LightmapDir = lightmapDir != null && i < lightmapDir.Length ? lightmapDir[i] : null,
                    ShadowMask = lightmapShadowMask != null && i < lightmapShadowMask.Length ? lightmapShadowMask[i] : null,
                };
            return lightmapData = entries;
        }
    }

    /// <summary>The set's light maps become the scene's, then its render settings, in a fixed order.</summary>
    public void Apply()
    {
        var world = World.Current ?? throw new InvalidOperationException("A lighting set is applied inside a world.");
        var rs = world.Render;
        rs.Lightmaps = LightmapData;
        rs.AmbientMode = ambientMode;
        rs.AmbientEquatorColor = ambientEquatorColor;
        rs.AmbientGroundColor = ambientGroundColor;
        rs.AmbientIntensity = ambientIntensity;
        rs.AmbientLight = ambientLight;
        rs.AmbientProbe = ambientProbe;
        rs.AmbientSkyColor = ambientSkyColor;
        rs.CustomReflection = customReflection;
        rs.DefaultReflectionMode = defaultReflectionMode;
        rs.DefaultReflectionResolution = defaultReflectionResolution;
        rs.FlareFadeSpeed = flareFadeSpeed;
        rs.FlareStrength = flareStrength;
        rs.Fog = fog;
        rs.FogColor = fogColor;
        rs.FogDensity = fogDensity;
        rs.FogEndDistance = fogEndDistance;
        rs.FogMode = fogMode;
        rs.FogStartDistance = fogStartDistance;
        rs.ReflectionBounces = reflectionBounces;
        rs.ReflectionIntensity = reflectionIntensity;
        rs.Skybox = skybox;
        rs.SubtractiveShadowColor = subtractiveShadowColor;
        rs.Sun = sun;
    }
}
