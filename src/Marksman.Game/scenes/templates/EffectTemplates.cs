using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Short-lived effects: the muzzle flash, hit puffs (blood on soldiers, dust or snow on the
/// world, sparks on metal), the oil tank's explosion, tracer streaks and spent cases.
/// </summary>
public static class EffectTemplates
{
    static GameObject Node(World w, string name)
    {
        var go = new GameObject(name, w) { Layer = MissionLayers.Effects };
        return go;
    }

    static ParticleEmitter Burst(GameObject go, int count, float life, float speedMin, float speedMax, float spread, float size0, float size1,
        Color c0, Color c1, Vector3 gravity = default, float drag = 0, bool additive = false, float radius = 0)
    {
        var e = go.AddComponent<ParticleEmitter>();
        e.BurstCount = count;
        e.RatePerSecond = 0;
        e.Duration = 0.01f;
        e.LifetimeMin = life * 0.6f;
        e.LifetimeMax = life;
        e.SpeedMin = speedMin;
        e.SpeedMax = speedMax;
        e.SpreadAngle = spread;
        e.StartSize = size0;
        e.EndSize = size1;
        e.StartColor = c0;
        e.EndColor = c1;
        e.Gravity = gravity;
        e.Drag = drag;
        e.Additive = additive;
        e.EmitRadius = radius;
        return e;
    }

    /// <summary>
    /// A rifle's flash. The enemy's rifle scales it ten times, so the flash mesh is made a tenth
    /// of its size; the sparks are sized in the world and do not care.
    /// </summary>
    public static Template MuzzleFlash() => new("MuzzleFlash", w =>
    {
        var go = Node(w, "MuzzleFlash");
        var flash = new GameObject("Flash", w) { Layer = MissionLayers.Effects };
        flash.Transform.SetParent(go.Transform, false);
        var r = flash.AddComponent<MeshRenderer>();
        r.Mesh = FlashMesh;
        r.Lit = false;
        Burst(go, 10, 0.08f, 4, 9, 12, 0.12f, 0.02f, new Color(1f, 0.85f, 0.4f), new Color(1f, 0.4f, 0.1f, 0), additive: true);
        return go;
    });

    static readonly Mesh FlashMesh = BuildFlash();

    static Mesh BuildFlash()
    {
        var b = new MeshBuilder();
        var core = new Color(1f, 0.95f, 0.7f);
        var tip = new Color(1f, 0.55f, 0.15f);
        // Crossed blades along +Z with a bright core, 0.05 units long before the tenfold scale.
        for (int k = 0; k < 3; k++)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, k * MathF.PI / 3);
            Vector3 P(float x, float z) => Vector3.Transform(new Vector3(x, 0, z), q);
            b.AddFlatTriangle(P(-0.012f, 0), P(0.012f, 0), P(0, 0.06f), tip, Vector3.Transform(Vector3.UnitY, q));
            b.AddFlatTriangle(P(-0.012f, 0), P(0, 0.06f), P(0.012f, 0), tip, -Vector3.Transform(Vector3.UnitY, q));
        }
        b.Add(MeshBuilder.Sphere(0.012f, core, 8, 6), Matrix4x4.CreateTranslation(0, 0, 0.008f));
        return b.Build("MuzzleFlash");
    }

    /// <summary>A spray of blood where a bullet strikes a soldier.</summary>
    public static Template Blood() => new("Blood", w =>
    {
        var go = Node(w, "Blood");
        Burst(go, 26, 0.5f, 1.2f, 3.6f, 40, 0.09f, 0.04f, new Color(0.62f, 0.05f, 0.04f), new Color(0.35f, 0.02f, 0.02f, 0), new Vector3(0, -9.81f, 0), 1.5f);
        Burst(go, 6, 0.6f, 0.3f, 0.8f, 70, 0.16f, 0.32f, new Color(0.55f, 0.08f, 0.06f, 0.7f), new Color(0.4f, 0.05f, 0.05f, 0), default, 2f);
        var size = go.AddComponent<ImpactSize>();
        size.MinPixels = 14f;
        size.Lift = 0;
        return go;
    });

    /// <summary>
    /// A puff from the ground or a wall where a bullet strikes: a pale burst of dust in its colour,
    /// a dark spray of chips, and a slower cloud that lingers, so the shooter sees where it landed.
    /// </summary>
    public static Template HitPuff(Color dust) => new("HitPuff", w =>
    {
        var go = Node(w, "HitPuff");
        // Two tones, so it reads on pale stone as on grass: a dark burst of earth inside a pale cloud.
        var earth = Color.Lerp(dust, new Color(0.62f, 0.55f, 0.45f), 0.6f);
        var pale = Color.Lerp(earth, Color.White, 0.4f);
        var dark = (earth * 0.5f).WithAlpha(1f);
        Burst(go, 16, 1.0f, 0.6f, 1.8f, 30, 0.45f, 1.0f, dark, dark.WithAlpha(0), new Vector3(0, -1f, 0), 2.5f);
        Burst(go, 10, 0.45f, 2, 5, 30, 0.09f, 0.06f, dark, dark.WithAlpha(0), new Vector3(0, -9.81f, 0));
        Burst(go, 6, 1.6f, 0.3f, 0.9f, 60, 0.5f, 1.3f, pale.WithAlpha(0.75f), pale.WithAlpha(0), new Vector3(0, 0.3f, 0), 1.5f);
        go.AddComponent<ImpactSize>();
        return go;
    });

    /// <summary>Sparks off metal: a hot flick of light and a little grey smoke.</summary>
    public static Template Sparks() => new("Sparks", w =>
    {
        var go = Node(w, "Sparks");
        Burst(go, 18, 0.3f, 3, 8, 40, 0.07f, 0.02f, new Color(1f, 0.9f, 0.5f), new Color(1f, 0.45f, 0.1f, 0), new Vector3(0, -9.81f, 0), additive: true);
        Burst(go, 3, 0.12f, 0, 0.2f, 10, 0.45f, 0.2f, new Color(1f, 0.95f, 0.75f), new Color(1f, 0.6f, 0.2f, 0), additive: true);
        Burst(go, 5, 0.9f, 0.3f, 0.8f, 50, 0.2f, 0.7f, new Color(0.55f, 0.55f, 0.55f, 0.6f), new Color(0.5f, 0.5f, 0.5f, 0), new Vector3(0, 0.5f, 0), 1.5f);
        go.AddComponent<ImpactSize>();
        return go;
    });

    /// <summary>The oil tank's blast: a ball of fire, flying embers, a flash of light and a roll of smoke, gone in a second.</summary>
    public static Template Explosion() => new("Explosion", w =>
    {
        var go = Node(w, "Explosion");
        go.AddComponent<DestroyExplosion>();
        // A white-hot flash, a rolling ball of fire that rises, embers and a roll of smoke, all inside the second the effect lives.
        Burst(go, 14, 0.28f, 0, 1.5f, 180, 3.2f, 6.5f, new Color(1f, 0.95f, 0.75f), new Color(1f, 0.7f, 0.3f, 0), default, 0, additive: true, radius: 0.4f);
        Burst(go, 70, 0.95f, 1.5f, 7, 180, 1.3f, 3.4f, new Color(1f, 0.72f, 0.28f), new Color(0.75f, 0.18f, 0.04f, 0), new Vector3(0, 4, 0), 2.5f, additive: true, radius: 0.8f);
        Burst(go, 30, 0.95f, 8, 18, 75, 0.14f, 0.05f, new Color(1f, 0.85f, 0.45f), new Color(1f, 0.3f, 0.1f, 0), new Vector3(0, -9.81f, 0), 0.5f, additive: true);
        Burst(go, 30, 1.0f, 1, 4, 80, 1.8f, 4.6f, new Color(0.18f, 0.16f, 0.15f, 0.85f), new Color(0.32f, 0.3f, 0.29f, 0), new Vector3(0, 3f, 0), 1.2f, radius: 1f);
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.6f, 0.25f);
        light.Intensity = 3f;
        light.Range = 28f;
        return go;
    });

    /// <summary>One stretch of a bullet's tracer, bright and thin, fading at once.</summary>
    public static Template Tracer(Color color) => new("Tracer", w =>
    {
        var go = Node(w, "Tracer");
        var line = go.AddComponent<LineRenderer>();
        line.StartWidth = 0.025f;
        line.EndWidth = 0.04f;
        line.StartColor = color.WithAlpha(0.0f);
        line.EndColor = color.WithAlpha(0.85f);
        go.AddComponent<TracerFade>();
        return go;
    });

    static readonly Mesh CaseMesh = MeshBuilder.Cylinder(0.006f, 0.05f, Color.FromHex("#c9a046"), 8);

    /// <summary>A spent brass case thrown from the rifle (it falls on its own and is gone in a few seconds).</summary>
    public static Template Shell() => new("Shell", w =>
    {
        var go = new GameObject("Shell", w) { Layer = MissionLayers.GunModel };
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = CaseMesh;
        r.Fogged = false;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.02f;
        // No collider: a case must never stop a bullet leaving the muzzle.
        body.DetectCollisions = false;
        return go;
    });
}
