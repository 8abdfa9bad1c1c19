using System.Collections.Concurrent;
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The meshes of a soldier's parts, each in its part's own frame (limbs hang down from their joint).</summary>
public static class SoldierModels
{
    /// <summary>The head's centre on the head part (the part's origin is the neck).</summary>
    public static readonly Vector3 HeadCentre = new(0, 0.1f, 0);
    public const float HeadRadius = 0.115f;

    static readonly Color Boot = Color.FromHex("#2b2622"), Glove = Color.FromHex("#34302b"), Gunmetal = Color.FromHex("#2e3032"),
        Wood = Color.FromHex("#6b4a2e"), Strap = Color.FromHex("#2a2a24");

    /// <summary>
    /// Below this many pixels per metre (a soldier under about 70 pixels tall) his parts draw with
    /// <see cref="FarOf"/>: their round parts lose corners no one can count at that size.
    /// </summary>
    public const float FarBelowPixelsPerMetre = 40f;

    /// <summary>
    /// Below this (a soldier under about 30 pixels tall, a limb two pixels wide) his parts draw with
    /// <see cref="TinyOf"/>: boxes, which cover the same pixels as the round parts at that size.
    /// </summary>
    public const float TinyBelowPixelsPerMetre = 16f;

    /// <summary>Segments around and rings of the round parts, near and far.</summary>
    readonly record struct Detail(int HeadSegments, int HeadRings, int HelmetRings, int LimbSegments, int LimbRings, Mesh Sphere, Mesh Cylinder, Mesh Barrel);

    static readonly Detail Near = new(14, 10, 8, 10, 6, UnitShapes.Sphere, UnitShapes.Cylinder, UnitShapes.SmoothCylinder);
    static readonly Detail Far = new(8, 5, 4, 6, 4, MeshBuilder.Sphere(0.5f, Color.White, 6, 4), MeshBuilder.Cylinder(0.5f, 1f, Color.White, 6), MeshBuilder.Cylinder(0.5f, 1f, Color.White, 6));

    static readonly ConcurrentDictionary<SoldierLook, Dictionary<string, Mesh>> cache = new(), farCache = new(), tinyCache = new();

    public static Mesh Of(SoldierLook look, string part) => cache.GetOrAdd(look, k => Build(k, Near))[part];

    /// <summary>The same part with fewer corners, for a soldier seen small (the same size and colours).</summary>
    public static Mesh FarOf(SoldierLook look, string part) => farCache.GetOrAdd(look, k => Build(k, Far))[part];

    /// <summary>The same part in a few boxes, for a soldier seen very small (the same size and colours).</summary>
    public static Mesh TinyOf(SoldierLook look, string part) => tinyCache.GetOrAdd(look, BuildTiny)[part];

    /// <summary>Gives a part's renderer its mesh and its coarser copies.</summary>
    public static MeshRenderer Dress(MeshRenderer renderer, SoldierLook look, string part)
    {
        renderer.Mesh = Of(look, part);
        renderer.FarMesh = FarOf(look, part);
        renderer.FarBelowPixelsPerMetre = FarBelowPixelsPerMetre;
        renderer.TinyMesh = TinyOf(look, part);
        renderer.TinyBelowPixelsPerMetre = TinyBelowPixelsPerMetre;
        return renderer;
    }

    static Dictionary<string, Mesh> Build(SoldierLook k, Detail d)
    {
        var m = new Dictionary<string, Mesh>(StringComparer.Ordinal);
        var box = UnitShapes.Box;
        Matrix4x4 At(Vector3 size, Vector3 centre, Vector3 euler = default) =>
            Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(euler)) * Matrix4x4.CreateTranslation(centre);

        var b = new MeshBuilder();
        b.Add(box, At(new(0.34f, 0.22f, 0.22f), new(0, -0.03f, 0)), k.Uniform);
        b.Add(box, At(new(0.37f, 0.06f, 0.24f), new(0, 0.06f, 0)), Strap);
        b.Add(box, At(new(0.1f, 0.08f, 0.05f), new(0.1f, 0.02f, 0.13f)), k.Vest);
        m[SoldierRig.Hips] = b.Build("Hips");

        b = new MeshBuilder();
        b.Add(box, At(new(0.4f, 0.52f, 0.24f), new(0, 0.27f, 0)), k.Uniform);
        b.Add(box, At(new(0.42f, 0.36f, 0.28f), new(0, 0.3f, 0.005f)), k.Vest);
        for (int i = -1; i <= 1; i++) b.Add(box, At(new(0.09f, 0.11f, 0.05f), new(i * 0.11f, 0.2f, 0.16f)), k.Vest * 0.8f);
        b.Add(box, At(new(0.05f, 0.4f, 0.02f), new(-0.1f, 0.32f, 0.15f), new(0, 0, 28)), Strap);
        b.Add(d.Sphere, At(new(0.17f, 0.12f, 0.15f), new(-0.25f, 0.46f, 0)), k.Uniform * 0.95f);
        b.Add(d.Sphere, At(new(0.17f, 0.12f, 0.15f), new(0.25f, 0.46f, 0)), k.Uniform * 0.95f);
        b.Add(d.Cylinder, At(new(0.12f, 0.08f, 0.12f), new(0, 0.55f, 0)), k.Skin * 0.9f);
        b.Add(box, At(new(0.26f, 0.3f, 0.1f), new(0, 0.32f, -0.16f)), k.Vest * 0.9f);
        m[SoldierRig.Spine] = b.Build("Spine");

        b = new MeshBuilder();
        b.Add(MeshBuilder.Sphere(HeadRadius, k.Skin, d.HeadSegments, d.HeadRings), Matrix4x4.CreateTranslation(HeadCentre));
        b.Add(MeshBuilder.Sphere(0.5f, k.Helmet, d.HeadSegments, d.HelmetRings), At(new(0.29f, 0.2f, 0.3f), HeadCentre + new Vector3(0, 0.06f, -0.005f)));
        b.Add(box, At(new(0.3f, 0.03f, 0.3f), HeadCentre + new Vector3(0, 0.02f, 0)), k.Helmet * 0.9f);
        b.Add(box, At(new(0.16f, 0.03f, 0.03f), HeadCentre + new Vector3(0, 0.015f, 0.105f)), new Color(0.15f, 0.13f, 0.12f));
        b.Add(box, At(new(0.03f, 0.06f, 0.04f), HeadCentre + new Vector3(0, -0.02f, 0.115f)), k.Skin * 0.92f);
        m[SoldierRig.Head] = b.Build("Head");

        Mesh Limb(string name, float length, float radius, Color cloth, Color? end, Vector3 endSize, Vector3 endAt)
        {
            var lb = new MeshBuilder();
            lb.Add(MeshBuilder.Capsule(radius, length + radius, cloth, d.LimbSegments, d.LimbRings), Matrix4x4.CreateTranslation(0, -length / 2, 0));
            if (end is { } e) lb.Add(box, At(endSize, endAt), e);
            return lb.Build(name);
        }
        AddLimbs(m, k, thighPouches: true, Limb);

        b = new MeshBuilder();
        b.Add(box, At(new(0.055f, 0.08f, 0.36f), new(0, 0, 0.08f)), Gunmetal);
        b.Add(box, At(new(0.05f, 0.06f, 0.2f), new(0, -0.005f, 0.32f)), Wood);
        b.Add(d.Barrel, At(new(0.022f, 0.26f, 0.022f), new(0, 0.03f, 0.48f), new(90, 0, 0)), Gunmetal);
        b.Add(box, At(new(0.04f, 0.16f, 0.06f), new(0, -0.1f, 0.14f), new(-18, 0, 0)), Gunmetal * 0.9f);
        b.Add(box, At(new(0.045f, 0.1f, 0.05f), new(0, -0.07f, 0.0f), new(14, 0, 0)), Wood * 0.9f);
        b.Add(box, At(new(0.05f, 0.09f, 0.24f), new(0, -0.02f, -0.2f), new(-6, 0, 0)), Wood);
        b.Add(box, At(new(0.02f, 0.04f, 0.02f), new(0, 0.065f, 0.16f)), Gunmetal);
        m[SoldierRig.Rifle] = b.Build("Rifle");
        return m;
    }
    /// <summary>
    /// A unit box of eight shared corners whose normals point out of the corners: lit, it shades as
    /// a round part does, and its outline hull swells all round instead of parting at the edges.
    /// </summary>
    static readonly Mesh CornerBox = MakeCornerBox();

    static Mesh MakeCornerBox()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            b.AddVertex(p, Vector3.Normalize(p), Color.White);
        }
        int[][] faces = [[0, 2, 3, 1], [4, 5, 7, 6], [0, 1, 5, 4], [2, 6, 7, 3], [0, 4, 6, 2], [1, 3, 7, 5]];
        foreach (var f in faces)
        {
            b.AddTriangle(f[0], f[1], f[2]);
            b.AddTriangle(f[0], f[2], f[3]);
        }
        return b.Build("CornerBox");
    }

    /// <summary>
    /// Each part as one to three boxes over the same extent as its near mesh: the body and what
    /// stands out from it in colour (vest, backpack, helmet, gloves, boots, the rifle's stock).
    /// </summary>
    static Dictionary<string, Mesh> BuildTiny(SoldierLook k)
    {
        var m = new Dictionary<string, Mesh>(StringComparer.Ordinal);
        var box = CornerBox;
        Matrix4x4 At(Vector3 size, Vector3 centre) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);

        var b = new MeshBuilder();
        b.Add(box, At(new(0.37f, 0.23f, 0.24f), new(0, -0.025f, 0)), k.Uniform);
        m[SoldierRig.Hips] = b.Build("Hips");

        b = new MeshBuilder();
        // Shoulder to shoulder (the round shoulders reach 0.335 out) and up to the neck.
        b.Add(box, At(new(0.67f, 0.12f, 0.2f), new(0, 0.46f, 0)), k.Uniform * 0.95f);
        b.Add(box, At(new(0.42f, 0.52f, 0.28f), new(0, 0.27f, 0.005f)), k.Vest);
        b.Add(box, At(new(0.31f, 0.11f, 0.05f), new(0, 0.2f, 0.16f)), k.Vest * 0.8f);
        b.Add(box, At(new(0.26f, 0.3f, 0.1f), new(0, 0.32f, -0.16f)), k.Vest * 0.9f);
        b.Add(box, At(new(0.12f, 0.08f, 0.12f), new(0, 0.55f, 0)), k.Skin * 0.9f);
        m[SoldierRig.Spine] = b.Build("Spine");

        b = new MeshBuilder();
        b.Add(box, At(new(HeadRadius * 2, HeadRadius * 2, HeadRadius * 2), HeadCentre), k.Skin);
        b.Add(box, At(new(0.3f, 0.12f, 0.3f), HeadCentre + new Vector3(0, 0.1f, -0.005f)), k.Helmet);
        m[SoldierRig.Head] = b.Build("Head");

        Mesh Limb(string name, float length, float radius, Color cloth, Color? end, Vector3 endSize, Vector3 endAt)
        {
            var lb = new MeshBuilder();
            lb.Add(box, At(new(radius * 2, length + radius, radius * 2), new(0, -length / 2, 0)), cloth);
            if (end is { } e) lb.Add(box, At(endSize, endAt), e);
            return lb.Build(name);
        }
        AddLimbs(m, k, thighPouches: false, Limb);

        b = new MeshBuilder();
        b.Add(box, At(new(0.055f, 0.1f, 0.7f), new(0, 0.01f, 0.26f)), Gunmetal);
        b.Add(box, At(new(0.04f, 0.16f, 0.06f), new(0, -0.1f, 0.14f)), Gunmetal * 0.9f);
        b.Add(box, At(new(0.05f, 0.12f, 0.24f), new(0, -0.03f, -0.2f)), Wood);
        m[SoldierRig.Rifle] = b.Build("Rifle");
        return m;
    }

    delegate Mesh LimbMaker(string name, float length, float radius, Color cloth, Color? end, Vector3 endSize, Vector3 endAt);

    /// <summary>
    /// The limbs' lengths, thicknesses, cloth and ends (gloves, boots, thigh pouches), the same for
    /// every copy of a soldier; each copy shapes them its own way. The tiny copy drops the pouches.
    /// </summary>
    static void AddLimbs(Dictionary<string, Mesh> m, SoldierLook k, bool thighPouches, LimbMaker limb)
    {
        Color? pouch = thighPouches ? k.Vest : null;
        m[SoldierRig.ArmL] = limb("ArmL", 0.3f, 0.058f, k.Uniform, null, default, default);
        m[SoldierRig.ArmR] = limb("ArmR", 0.3f, 0.058f, k.Uniform, null, default, default);
        m[SoldierRig.ForearmL] = limb("ForearmL", 0.26f, 0.05f, k.Uniform * 0.97f, Glove, new(0.07f, 0.1f, 0.09f), new(0, -0.3f, 0.01f));
        m[SoldierRig.ForearmR] = limb("ForearmR", 0.26f, 0.05f, k.Uniform * 0.97f, Glove, new(0.07f, 0.1f, 0.09f), new(0, -0.3f, 0.01f));
        m[SoldierRig.ThighL] = limb("ThighL", 0.44f, 0.078f, k.Uniform, pouch, new(0.06f, 0.12f, 0.1f), new(-0.07f, -0.2f, 0.02f));
        m[SoldierRig.ThighR] = limb("ThighR", 0.44f, 0.078f, k.Uniform, pouch, new(0.06f, 0.12f, 0.1f), new(0.07f, -0.2f, 0.02f));
        m[SoldierRig.ShinL] = limb("ShinL", 0.36f, 0.064f, k.Uniform * 0.97f, Boot, new(0.12f, 0.12f, 0.26f), new(0, -SoldierRig.ShinLength + 0.06f, 0.045f));
        m[SoldierRig.ShinR] = limb("ShinR", 0.36f, 0.064f, k.Uniform * 0.97f, Boot, new(0.12f, 0.12f, 0.26f), new(0, -SoldierRig.ShinLength + 0.06f, 0.045f));
    }
}
