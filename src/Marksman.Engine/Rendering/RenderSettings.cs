using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// How a world looks and what it draws: sky, fog, ambient light and the sun, plus the enabled
/// cameras, renderers, lights, lines, particle emitters and outlines (they sign in here while
/// enabled, so the window never walks the hierarchy), and the full-screen overlays.
/// </summary>
public sealed class RenderSettings
{
    readonly List<Camera> cameras = [];
    readonly List<MeshRenderer> renderers = [];
    readonly List<Light> lights = [];
    readonly List<LineRenderer> lines = [];
    readonly List<ParticleEmitter> emitters = [];
    readonly List<Outline> outlines = [];
    readonly List<Camera> drawOrder = [];
    bool drawOrderDirty = true;

    // ----- Sky -----

    public Color SkyTopColor { get; set; } = new(0.23f, 0.45f, 0.78f);
    public Color SkyHorizonColor { get; set; } = new(0.74f, 0.83f, 0.9f);
    /// <summary>Below the horizon (seen past the edge of the terrain).</summary>
    public Color SkyGroundColor { get; set; } = new(0.42f, 0.43f, 0.4f);

    // ----- Fog -----

    public bool Fog { get; set; }
    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;
    public Color FogColor { get; set; } = new(0.74f, 0.83f, 0.9f);
    public float FogDensity { get; set; } = 0.01f;
    public float FogStartDistance { get; set; }
    public float FogEndDistance { get; set; } = 300f;

    /// <summary>How much of the fog colour covers a point at a distance from the eye, 0 to 1.</summary>
    public float FogAmount(float distance)
    {
        if (!Fog || distance <= 0) return 0f;
        float visible = FogMode switch
        {
            FogMode.Linear => FogEndDistance <= FogStartDistance
                ? (distance >= FogEndDistance ? 0f : 1f)
                : (FogEndDistance - distance) / (FogEndDistance - FogStartDistance),
            FogMode.Exponential => MathF.Exp(-FogDensity * distance),
            _ => MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
        return 1f - Math.Clamp(visible, 0f, 1f);
    }

    // ----- Ambient light -----

    public AmbientMode AmbientMode { get; set; } = AmbientMode.Trilight;
    /// <summary>The ambient colour in <see cref="AmbientMode.Flat"/> mode.</summary>
    public Color AmbientLight { get; set; } = new(0.4f, 0.4f, 0.45f);
    public Color AmbientSkyColor { get; set; } = new(0.5f, 0.56f, 0.66f);
    public Color AmbientEquatorColor { get; set; } = new(0.4f, 0.4f, 0.4f);
    public Color AmbientGroundColor { get; set; } = new(0.25f, 0.23f, 0.2f);
    public float AmbientIntensity { get; set; } = 1f;

    // ----- Sun -----

    /// <summary>The sun; when null, the first enabled directional light, else the values below.</summary>
    public Light? Sun { get; set; }
    /// <summary>Direction the sunlight travels (from the sun toward the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);
    public float SunIntensity { get; set; } = 1f;

    /// <summary>The light that acts as the sun this frame, if any.</summary>
    public Light? ActiveSun
    {
        get
        {
            if (Sun is { IsActiveAndEnabled: true } s && s.Type == LightType.Directional) return s;
            foreach (var l in lights)
                if (l.Type == LightType.Directional) return l;
            return null;
        }
    }

    /// <summary>Direction, colour and intensity of the sunlight in effect.</summary>
    public (Vector3 direction, Color color, float intensity) EffectiveSun()
    {
        var sun = ActiveSun;
        if (sun == null)
        {
            var d = SunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(SunDirection) : -Vector3.UnitY;
            return (d, SunColor, SunIntensity);
        }
        return (sun.Transform.Forward, sun.Color, sun.Intensity);
    }

    // ----- Reflections, flares, sky material -----

    /// <summary>When set, the sky is painted with its colours instead of the three above.</summary>
    public SkyboxMaterial? Skybox { get; set; }
    public SphericalHarmonicsL2 AmbientProbe { get; set; } = new();
    public Cubemap? CustomReflection { get; set; }
    public DefaultReflectionMode DefaultReflectionMode { get; set; } = DefaultReflectionMode.Skybox;
    public int DefaultReflectionResolution { get; set; } = 128;
    public float FlareFadeSpeed { get; set; } = 3f;
    public float FlareStrength { get; set; } = 1f;
    public int ReflectionBounces { get; set; } = 1;
    public float ReflectionIntensity { get; set; } = 1f;
    /// <summary>The colour of shadows where baked and live light meet.</summary>
    public Color SubtractiveShadowColor { get; set; } = new(0.42f, 0.48f, 0.63f);

    // ----- Baked light -----

    /// <summary>The scene's light maps; renderers name theirs by <see cref="MeshRenderer.LightmapIndex"/>.</summary>
    public LightmapData[] Lightmaps { get; set; } = [];

    // ----- Window -----

    /// <summary>The window's antialiasing; it takes effect on the next frame drawn.</summary>
    public Antialiasing Antialiasing { get; set; } = Antialiasing.Auto;

    // ----- Overlays -----

    /// <summary>Full-screen layers over the UI, drawn in list order (last on top).</summary>
    public List<IScreenOverlay> Overlays { get; } = [];

    // ----- What is drawn -----

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<LineRenderer> Lines => lines;
    public IReadOnlyList<ParticleEmitter> Emitters => emitters;
    public IReadOnlyList<Outline> Outlines => outlines;
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Enabled cameras by depth, lowest first; equal depths keep the order they were enabled in.</summary>
    public IReadOnlyList<Camera> CamerasInDrawOrder()
    {
        if (drawOrderDirty)
        {
            drawOrder.Clear();
            drawOrder.AddRange(cameras);
            // List.Sort is not stable: break ties by the enable order.
            var order = new Dictionary<Camera, int>(cameras.Count);
            for (int i = 0; i < cameras.Count; i++) order[cameras[i]] = i;
            drawOrder.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : order[a].CompareTo(order[b]));
            drawOrderDirty = false;
        }
        return drawOrder;
    }

    internal void CameraDepthChanged() => drawOrderDirty = true;

    int emitterSerial;
    /// <summary>Numbers emitters in creation order, so their default seeds differ yet repeat run to run.</summary>
    internal int NextEmitterSerial() => ++emitterSerial;

    internal void Add(Camera c) { cameras.Add(c); drawOrderDirty = true; }
    internal void Remove(Camera c) { cameras.Remove(c); drawOrderDirty = true; }
    internal void Add(MeshRenderer r) => renderers.Add(r);
    internal void Remove(MeshRenderer r) => renderers.Remove(r);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(LineRenderer l) => lines.Add(l);
    internal void Remove(LineRenderer l) => lines.Remove(l);
    internal void Add(ParticleEmitter e) => emitters.Add(e);
    internal void Remove(ParticleEmitter e) => emitters.Remove(e);
    internal void Add(Outline o) => outlines.Add(o);
    internal void Remove(Outline o) => outlines.Remove(o);
}
