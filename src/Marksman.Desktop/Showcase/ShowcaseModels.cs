/*
 * Builds the showcase's figures and props by adding coloured primitives to a mesh builder, and
 * computes the height of its terrain. Each model method works alone and returns a new mesh on
 * every call, so a caller that needs many copies should keep the result. Primitives are placed by
 * their centres, which is why a part standing on the ground sits at half its height. The height
 * function is pure, so the same point gives the same ground wherever it is asked for.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Desktop.Showcase;

/// <summary>Models composed from primitive shapes, each merged into one mesh.</summary>
static class ShowcaseModels
{
    static Quaternion Euler(float x, float y, float z) => MathUtil.FromEuler(x, y, z);

    /// <summary>A soldier about 1.8 m tall, feet at the origin, facing +Z.</summary>
    public static Mesh Soldier()
    {
        var cloth = new Color(0.32f, 0.36f, 0.22f);
        var trousers = new Color(0.26f, 0.28f, 0.2f);
        var skin = new Color(0.85f, 0.66f, 0.52f);
        var dark = new Color(0.12f, 0.12f, 0.1f);
        var b = new MeshBuilder();
        // One leg mesh serves both sides; the builder places it twice, mirrored in X.
        var leg = MeshBuilder.Capsule(0.11f, 0.9f, trousers, 12, 8);
        b.Add(leg, new Vector3(-0.12f, 0.45f, 0));
        b.Add(leg, new Vector3(0.12f, 0.45f, 0));
        b.Add(MeshBuilder.Cube(new Vector3(0.16f, 0.1f, 0.26f), dark), new Vector3(-0.12f, 0.05f, 0.04f));
        b.Add(MeshBuilder.Cube(new Vector3(0.16f, 0.1f, 0.26f), dark), new Vector3(0.12f, 0.05f, 0.04f));
        b.Add(MeshBuilder.Cube(new Vector3(0.46f, 0.6f, 0.26f), cloth), new Vector3(0, 1.2f, 0));
        // The belt spans about 0.895 to 0.965 m and is slightly wider than the torso, so it hides
        // the seam at the torso's lower edge, 0.9 m.
        b.Add(MeshBuilder.Cube(new Vector3(0.48f, 0.07f, 0.28f), dark), new Vector3(0, 0.93f, 0));
        var arm = MeshBuilder.Capsule(0.07f, 0.66f, cloth, 10, 6);
        // Both arms share the same pitch; only the roll changes sign, to mirror them.
        b.Add(arm, new Vector3(-0.31f, 1.17f, 0.08f), Euler(-35, 0, -8), Vector3.One);
        b.Add(arm, new Vector3(0.31f, 1.17f, 0.08f), Euler(-35, 0, 8), Vector3.One);
        b.Add(MeshBuilder.Cylinder(0.06f, 0.1f, skin, 10), new Vector3(0, 1.53f, 0));
        b.Add(MeshBuilder.Sphere(0.13f, skin, 14, 10), new Vector3(0, 1.67f, 0));
        // A sphere flattened to 62% makes the helmet: its top is at 1.74 + 0.15 * 0.62, about 1.83
        // m.
        b.Add(MeshBuilder.Sphere(0.15f, cloth * 0.8f, 14, 10), new Vector3(0, 1.74f, -0.01f), Quaternion.Identity, new Vector3(1, 0.62f, 1.05f));
        // Rifle held across the chest.
        b.Add(MeshBuilder.Cube(new Vector3(0.06f, 0.09f, 0.8f), dark), new Vector3(0.05f, 1.12f, 0.3f), Euler(0, -20, 0), Vector3.One);
        return b.Build("Soldier");
    }

    public static Mesh Tree(float scale, Color leaves)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Cylinder(0.16f, 2f, new Color(0.36f, 0.25f, 0.16f), 8), new Vector3(0, 1, 0));
        // The cones overlap so no gap shows between tiers: the first spans 1.5 to 3.7 m, the
        // second 2.6 to 4.4 and the third 3.6 to 5. Each is a little lighter than the one below.
        b.Add(MeshBuilder.Cone(1.3f, 2.2f, leaves, 10), new Vector3(0, 2.6f, 0));
        b.Add(MeshBuilder.Cone(1.0f, 1.8f, leaves * 1.08f, 10), new Vector3(0, 3.5f, 0));
        b.Add(MeshBuilder.Cone(0.65f, 1.4f, leaves * 1.16f, 10), new Vector3(0, 4.3f, 0));
        var tree = b.Build("Tree");
        // Scaling the finished tree as a whole keeps its joints closed and its foot at height 0
        // for any scale.
        return new MeshBuilder().Add(tree, Vector3.Zero, Quaternion.Identity, new Vector3(scale)).Build("Tree");
    }

    /// <summary>A house of 6 x 4 x 5 m with a hipped roof, windows and a door on its -Z side.</summary>
    public static Mesh Building()
    {
        var wall = new Color(0.8f, 0.74f, 0.62f);
        var roof = new Color(0.55f, 0.22f, 0.16f);
        var glass = new Color(0.16f, 0.2f, 0.26f);
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Cube(new Vector3(6, 4, 5), wall), new Vector3(0, 2, 0));
        b.Add(MeshBuilder.Cube(new Vector3(6.3f, 0.3f, 5.3f), wall * 0.8f), new Vector3(0, 0.15f, 0));
        // With four segments the cone is a pyramid, and the 45 degree turn sets its sides along
        // the walls. Its base is at 5.1 - 1.1 = 4 m, the top of the walls.
        b.Add(MeshBuilder.Cone(4.8f, 2.2f, roof, 4), new Vector3(0, 5.1f, 0), Euler(0, 45, 0), new Vector3(1, 1, 0.85f));
        // The wall's face is at -2.5 and the panes reach -2.56, so they stand proud of it instead
        // of sharing its plane and flickering.
        foreach (var x in new[] { -1.9f, 1.9f })
            b.Add(MeshBuilder.Cube(new Vector3(1.0f, 1.1f, 0.08f), glass), new Vector3(x, 2.4f, -2.52f));
        b.Add(MeshBuilder.Cube(new Vector3(1.1f, 2.1f, 0.08f), new Color(0.35f, 0.22f, 0.14f)), new Vector3(0, 1.05f, -2.52f));
        foreach (var z in new[] { -1.2f, 1.2f })
            b.Add(MeshBuilder.Cube(new Vector3(0.08f, 1.1f, 1.0f), glass), new Vector3(3.02f, 2.4f, z));
        return b.Build("Building");
    }

    /// <summary>An oil drum, standing on the origin.</summary>
    public static Mesh OilDrum()
    {
        var red = new Color(0.62f, 0.12f, 0.08f);
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Cylinder(0.4f, 1.1f, red, 18), new Vector3(0, 0.55f, 0));
        // The hoops are 1.5 cm wider in radius than the drum, enough to show as ridges.
        foreach (var y in new[] { 0.3f, 0.8f })
            b.Add(MeshBuilder.Cylinder(0.415f, 0.05f, red * 0.7f, 18), new Vector3(0, y, 0));
        return b.Build("OilDrum");
    }

    /// <summary>A scoped rifle in the view camera's space: barrel along +Z.</summary>
    public static Mesh Rifle()
    {
        var metal = new Color(0.16f, 0.17f, 0.18f);
        var wood = new Color(0.42f, 0.26f, 0.14f);
        // Cylinders are built upright along Y; this quarter turn about X lays them along Z.
        var along = Euler(90, 0, 0);
        var b = new MeshBuilder();
        // Spans 0.1 to 0.8 along Z, so its rear end is buried in the receiver, which reaches 0.21.
        b.Add(MeshBuilder.Cylinder(0.018f, 0.7f, metal, 10), new Vector3(0, 0.02f, 0.45f), along, Vector3.One);
        b.Add(MeshBuilder.Cube(new Vector3(0.07f, 0.1f, 0.42f), metal * 1.3f), new Vector3(0, 0, 0));
        b.Add(MeshBuilder.Cylinder(0.034f, 0.34f, metal, 14), new Vector3(0, 0.1f, 0.02f), along, Vector3.One);
        b.Add(MeshBuilder.Cylinder(0.045f, 0.06f, metal, 14), new Vector3(0, 0.1f, 0.2f), along, Vector3.One);
        b.Add(MeshBuilder.Cube(new Vector3(0.06f, 0.13f, 0.36f), wood), new Vector3(0, -0.03f, -0.36f), Euler(-6, 0, 0), Vector3.One);
        b.Add(MeshBuilder.Cube(new Vector3(0.05f, 0.14f, 0.06f), wood), new Vector3(0, -0.1f, -0.08f), Euler(15, 0, 0), Vector3.One);
        return b.Build("Rifle");
    }

    /// <summary>Rolling ground, flat in the middle where the showcase stands, mountains at the rim.</summary>
    public static float Height(float x, float z)
    {
        float d = MathF.Sqrt(x * x + z * z);
        float hills = 4f * MathF.Sin(x * 0.045f) * MathF.Cos(z * 0.05f)
                      + 2.5f * MathF.Sin(x * 0.11f + 1.3f) * MathF.Sin(z * 0.09f + 0.4f)
                      + 1.2f * MathF.Sin(x * 0.23f + z * 0.17f);
        // Fades the hills in with distance: none within 22 m of the centre, full from 72 m.
        float away = MathUtil.SmoothStep(0, 1, (d - 22f) / 50f);
        float angle = MathF.Atan2(z, x);
        // The mountains start at 120 m and reach full height at 250 m, where the ring varies
        // between 11 and 57 m. The angle's factors must stay whole numbers, or the ring would show
        // a step where Atan2 jumps from pi to -pi.
        float mountains = MathUtil.SmoothStep(0, 1, (d - 120f) / 130f) * (34f + 16f * MathF.Sin(angle * 5 + 0.7f) + 7f * MathF.Sin(angle * 13 + 2f));
        // In the flat middle both terms vanish and the ground lies at -0.02, just under anything
        // placed at height 0.
        return (hills + 2.6f) * away + mountains - 0.02f;
    }
}
