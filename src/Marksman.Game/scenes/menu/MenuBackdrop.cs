/*
 * Builds the 3D scene that stands behind the menu in a given world. Build sets the sky, fog and
 * ambient light first, then adds a sun, the main camera, the ground, a plinth and a rifle that
 * carries its own collider and rotation component. The three meshes come from Rifle, Ground and
 * Plinth, each run once on first use and then shared by later calls of Build. Positions are
 * matched by hand: the rifle's cradle posts are cut to reach the plinth below RiflePosition.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The 3D scene behind the menu: a rifle turning slowly on a plinth at dusk, hills in the fog.</summary>
internal static class MenuBackdrop
{
    /// <summary>
    /// The plinth takes only its X from here. Its height and the cradle posts in Rifle are sized
    /// for this Y, so raising or lowering it parts the posts from the plinth unless they change
    /// too.
    /// </summary>
    public static readonly Vector3 RiflePosition = new(0.95f, 1.02f, 0);

    // Meshes belong to no world; building them once keeps the window from uploading copies.
    static readonly Lazy<Mesh> rifle = new(Rifle), ground = new(Ground), plinth = new(Plinth);

    public static void Build(World world)
    {
        var rs = world.Render;
        rs.SkyTopColor = new Color(0.08f, 0.1f, 0.2f);
        rs.SkyHorizonColor = new Color(0.85f, 0.5f, 0.34f);
        rs.SkyGroundColor = new Color(0.12f, 0.1f, 0.12f);
        rs.Fog = true;
        rs.FogMode = FogMode.ExponentialSquared;
        // Exponential-squared fog leaves exp(-(d * 0.03)^2) of a surface's own colour: about 88%
        // at 12 units, 37% at 33, and under 1% at 80, half the ground's width, so the rim of the
        // mesh melts away.
        rs.FogDensity = 0.03f;
        rs.FogColor = new Color(0.45f, 0.3f, 0.32f);
        // Trilight is the mode that uses the three separate colours below, for light from above,
        // the side and beneath.
        rs.AmbientMode = AmbientMode.Trilight;
        rs.AmbientSkyColor = new Color(0.35f, 0.36f, 0.5f);
        rs.AmbientEquatorColor = new Color(0.4f, 0.3f, 0.3f);
        rs.AmbientGroundColor = new Color(0.12f, 0.1f, 0.1f);

        var sun = new GameObject("Sun", world);
        sun.Transform.Rotation = MathUtil.FromEuler(28, -40, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.82f, 0.62f);
        light.Intensity = 1.15f;

        var camera = new GameObject("Main Camera", world) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 1.45f, -4.6f);
        // Aimed after the position is set, since the direction depends on it. The target's X of
        // 0.35 lies short of the rifle's 0.95, which keeps the rifle off the middle of the
        // picture.
        camera.Transform.LookAt(new Vector3(0.35f, 0.95f, 0));
        camera.AddComponent<Camera>().FieldOfView = 38;

        var ground = new GameObject("Ground", world);
        // The class name is needed because the local variable hides the static field of the same
        // name; the same goes for the plinth and the rifle below.
        ground.AddComponent<MeshRenderer>().Mesh = MenuBackdrop.ground.Value;

        var plinth = new GameObject("Plinth", world);
        plinth.Transform.Position = new Vector3(RiflePosition.X, 0.3f, 0);
        plinth.AddComponent<MeshRenderer>().Mesh = MenuBackdrop.plinth.Value;

        var rifle = new GameObject("Rifle", world);
        rifle.Transform.Position = RiflePosition;
        rifle.Transform.LocalRotation = MathUtil.FromEuler(0, 25, 0);
        rifle.AddComponent<MeshRenderer>().Mesh = MenuBackdrop.rifle.Value;
        var grip = rifle.AddComponent<BoxCollider>();
        // Longest along the barrel's axis and much deeper in Z than the gun, whose body is only
        // about 0.09 thick.
        grip.Size = new Vector3(2.5f, 0.45f, 0.25f);
        rifle.AddComponent<SlefRotate>();
    }

    static Mesh Ground() => MeshBuilder.Terrain(160, 160, 64, 64, Hills,
        p => Color.Lerp(new Color(0.2f, 0.17f, 0.16f), new Color(0.32f, 0.25f, 0.22f), Math.Clamp(p.Height / 6, 0, 1)), "menu ground");

    static Mesh Plinth() => new MeshBuilder()
        .Add(MeshBuilder.Cylinder(1.05f, 0.6f, new Color(0.16f, 0.16f, 0.18f), 40), Vector3.Zero)
        .Add(MeshBuilder.Cylinder(1.12f, 0.06f, new Color(0.3f, 0.24f, 0.16f), 40), new Vector3(0, 0.3f, 0))
        .Build("plinth");

    // Flat near the plinth, rolling hills further out.
    static float Hills(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        // Zero up to 12 units from the centre, where the plinth and camera stand, then a straight
        // ramp to 1 at 32; at 22 the hills have half their height. The full height runs between
        // -1.5 and 9.5.
        float far = Math.Clamp((r - 12) / 20, 0, 1);
        return far * (4 + 3 * MathF.Sin(x * 0.09f) + 2.5f * MathF.Cos(z * 0.07f + 1));
    }

    /// <summary>A bolt-action sniper rifle, barrel along +X: wooden stock, steel action and barrel, scope, magazine, bipod.</summary>
    public static Mesh Rifle()
    {
        var wood = new Color(0.46f, 0.27f, 0.14f);
        var metal = new Color(0.2f, 0.21f, 0.23f);
        var dark = new Color(0.09f, 0.09f, 0.1f);
        var glass = new Color(0.25f, 0.45f, 0.62f);
        // Cylinders stand along Y; a quarter turn about Z lays them along the barrel.
        var alongX = MathUtil.FromEuler(0, 0, 90);
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Cube(new Vector3(0.72f, 0.17f, 0.075f), wood), new Vector3(-0.86f, -0.04f, 0), MathUtil.FromEuler(0, 0, -4), Vector3.One);
        b.Add(MeshBuilder.Cube(new Vector3(0.06f, 0.24f, 0.085f), dark), new Vector3(-1.24f, -0.06f, 0), MathUtil.FromEuler(0, 0, -4), Vector3.One);
        b.Add(MeshBuilder.Cube(new Vector3(0.3f, 0.09f, 0.07f), wood), new Vector3(-0.5f, 0.07f, 0));
        b.Add(MeshBuilder.Cube(new Vector3(0.09f, 0.22f, 0.065f), wood), new Vector3(-0.4f, -0.15f, 0), MathUtil.FromEuler(0, 0, 14), Vector3.One);
        b.Add(MeshBuilder.Cube(new Vector3(0.62f, 0.13f, 0.09f), metal), new Vector3(-0.08f, 0.02f, 0));
        b.Add(MeshBuilder.Cube(new Vector3(0.55f, 0.08f, 0.08f), wood), new Vector3(0.42f, -0.04f, 0));
        b.Add(MeshBuilder.Cylinder(0.024f, 1.05f, metal, 16), new Vector3(0.78f, 0.03f, 0), alongX, Vector3.One);
        b.Add(MeshBuilder.Cylinder(0.038f, 0.1f, dark, 16), new Vector3(1.32f, 0.03f, 0), alongX, Vector3.One);
        b.Add(MeshBuilder.Cylinder(0.046f, 0.56f, dark, 20), new Vector3(-0.04f, 0.15f, 0), alongX, Vector3.One);
        b.Add(MeshBuilder.Cylinder(0.064f, 0.12f, dark, 20), new Vector3(0.28f, 0.15f, 0), alongX, Vector3.One);
        b.Add(MeshBuilder.Cylinder(0.056f, 0.1f, dark, 20), new Vector3(-0.36f, 0.15f, 0), alongX, Vector3.One);
        // The lens is centred 0.005 beyond the front bell, which ends at 0.28 + 0.06 = 0.34, so
        // the bell does not swallow it.
        b.Add(MeshBuilder.Cylinder(0.05f, 0.01f, glass, 20), new Vector3(0.345f, 0.15f, 0), alongX, Vector3.One);
        b.Add(MeshBuilder.Cube(new Vector3(0.05f, 0.06f, 0.05f), metal), new Vector3(-0.22f, 0.1f, 0));
        b.Add(MeshBuilder.Cube(new Vector3(0.05f, 0.06f, 0.05f), metal), new Vector3(0.12f, 0.1f, 0));
        b.Add(MeshBuilder.Cube(new Vector3(0.08f, 0.18f, 0.055f), dark), new Vector3(-0.02f, -0.12f, 0), MathUtil.FromEuler(0, 0, 6), Vector3.One);
        b.Add(MeshBuilder.Cube(new Vector3(0.14f, 0.02f, 0.03f), metal), new Vector3(-0.2f, -0.1f, 0));
        b.Add(MeshBuilder.Cylinder(0.012f, 0.08f, metal, 8), new Vector3(0.02f, 0.06f, 0.07f), MathUtil.FromEuler(90, 0, 0), Vector3.One);
        b.Add(MeshBuilder.Sphere(0.022f, metal, 10, 6), new Vector3(0.02f, 0.06f, 0.11f));
        // The display cradle: two posts from the plinth's top up to the stock and the fore-end.
        foreach (var x in new[] { -0.72f, 0.42f })
        {
            // Spans -0.43 to -0.11, which at the rifle's height of 1.02 is 0.59 to 0.91 in the
            // world. The plinth's rim tops out at 0.63, so the feet sink in slightly and show no
            // gap.
            b.Add(MeshBuilder.Cylinder(0.025f, 0.32f, dark, 12), new Vector3(x, -0.27f, 0));
            b.Add(MeshBuilder.Cube(new Vector3(0.12f, 0.03f, 0.12f), dark), new Vector3(x, -0.115f, 0));
        }
        return b.Build("rifle");
    }
}
