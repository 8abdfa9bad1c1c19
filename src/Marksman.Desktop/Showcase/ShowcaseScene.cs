using System.Numerics;
using Marksman.Engine;

namespace Marksman.Desktop.Showcase;

/// <summary>
/// A scene that puts each engine feature to work: terrain under a sky with fog, lit shapes,
/// composed models, a burning drum with smoke and a point light, an outlined figure, a tracer,
/// and a gun drawn by a second camera over the view.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    public const int GunLayer = 8;

    public static void Build(World world)
    {
        var rs = world.Render;
        rs.SkyTopColor = new Color(0.2f, 0.4f, 0.74f);
        rs.SkyHorizonColor = new Color(0.76f, 0.84f, 0.9f);
        rs.SkyGroundColor = new Color(0.5f, 0.52f, 0.5f);
        rs.Fog = true;
        rs.FogMode = FogMode.ExponentialSquared;
        rs.FogDensity = 0.0065f;
        rs.FogColor = new Color(0.74f, 0.8f, 0.86f);
        rs.AmbientMode = AmbientMode.Trilight;
        rs.AmbientSkyColor = new Color(0.46f, 0.52f, 0.62f);
        rs.AmbientEquatorColor = new Color(0.38f, 0.38f, 0.36f);
        rs.AmbientGroundColor = new Color(0.22f, 0.2f, 0.17f);

        var sun = new GameObject("Sun", world);
        sun.Transform.Rotation = MathUtil.FromEuler(42, -35, 0);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Color = new Color(1f, 0.95f, 0.84f);
        sunLight.Intensity = 1.05f;

        var ground = new GameObject("Terrain", world);
        ground.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Terrain(520, 520, 160, 160, ShowcaseModels.Height);

        BuildShapes(world);
        BuildProps(world);
        BuildFire(world, new Vector3(7, 0, 3));
        BuildSoldier(world, new Vector3(-6, 0, 6));
        BuildCameras(world);
        new GameObject("Hud", world).AddComponent<ShowcaseHud>();
    }

    static GameObject Thing(World world, string name, Mesh mesh, Vector3 position, Quaternion? rotation = null)
    {
        var go = new GameObject(name, world);
        go.Transform.Position = position;
        if (rotation is { } r) go.Transform.Rotation = r;
        go.AddComponent<MeshRenderer>().Mesh = mesh;
        return go;
    }

    static void BuildShapes(World world)
    {
        Thing(world, "Plinth", MeshBuilder.Cube(new Vector3(11, 0.4f, 3), new Color(0.56f, 0.55f, 0.52f)), new Vector3(0, 0.2f, 0));
        var shapes = new (string name, Mesh mesh, float x, float y)[]
        {
            ("Cube", MeshBuilder.Cube(0.9f, new Color(0.78f, 0.2f, 0.16f)), -4f, 0.85f),
            ("Sphere", MeshBuilder.Sphere(0.55f, new Color(0.2f, 0.42f, 0.8f), 28, 18), -2f, 0.95f),
            ("Cylinder", MeshBuilder.Cylinder(0.42f, 1.0f, new Color(0.9f, 0.72f, 0.16f), 28), 0f, 0.9f),
            ("Capsule", MeshBuilder.Capsule(0.36f, 1.25f, new Color(0.24f, 0.66f, 0.34f), 24, 14), 2f, 1.03f),
            ("Cone", MeshBuilder.Cone(0.52f, 1.05f, new Color(0.6f, 0.32f, 0.72f), 28), 4f, 0.93f),
        };
        foreach (var (name, mesh, x, y) in shapes)
        {
            var go = Thing(world, name, mesh, new Vector3(x, y, 0), MathUtil.FromEuler(0, 20 * x, name == "Cube" ? 15 : 0));
            go.AddComponent<Spinner>().DegreesPerSecond = new Vector3(0, name == "Sphere" ? 0 : 35, 0);
        }
    }

    static void BuildProps(World world)
    {
        Thing(world, "House", ShowcaseModels.Building(), new Vector3(14, ShowcaseModels.Height(14, 24), 24), MathUtil.FromEuler(0, -25, 0));
        Thing(world, "Shed", ShowcaseModels.Building(), new Vector3(-22, ShowcaseModels.Height(-22, 40), 40), MathUtil.FromEuler(0, 30, 0));
        var rng = new GameRandom(7);
        for (int i = 0; i < 40; i++)
        {
            float angle = rng.Range(0f, 360f) * MathUtil.Deg2Rad, dist = rng.Range(16f, 110f);
            float x = MathF.Cos(angle) * dist, z = MathF.Sin(angle) * dist + 20;
            // Keep the trees out of the showcase's middle and off the house.
            if (MathF.Abs(x) < 16 && z < 14) continue;
            if (MathF.Abs(x - 14) < 6 && MathF.Abs(z - 24) < 6) continue;
            var leaves = Color.Lerp(new Color(0.16f, 0.36f, 0.16f), new Color(0.3f, 0.44f, 0.18f), rng.Value);
            Thing(world, "Tree", ShowcaseModels.Tree(rng.Range(0.8f, 1.5f), leaves), new Vector3(x, ShowcaseModels.Height(x, z) - 0.1f, z),
                MathUtil.FromEuler(0, rng.Range(0f, 360f), 0));
        }
        for (int i = 0; i < 6; i++)
            Thing(world, "Crate", MeshBuilder.Cube(0.8f, new Color(0.55f, 0.42f, 0.26f)), new Vector3(9.5f + (i % 3) * 0.85f, 0.4f + (i / 3) * 0.8f, 6.5f),
                MathUtil.FromEuler(0, i * 7, 0));
    }

    static void BuildFire(World world, Vector3 at)
    {
        Thing(world, "OilDrum", ShowcaseModels.OilDrum(), at);
        var up = MathUtil.FromEuler(-90, 0, 0);

        var fire = new GameObject("Fire", world);
        fire.Transform.Position = at + new Vector3(0, 1.15f, 0);
        fire.Transform.Rotation = up;
        var flames = fire.AddComponent<ParticleEmitter>();
        flames.Additive = true;
        flames.RatePerSecond = 70;
        flames.LifetimeMin = 0.45f; flames.LifetimeMax = 0.85f;
        flames.SpeedMin = 1.0f; flames.SpeedMax = 2.1f;
        flames.SpreadAngle = 16;
        flames.EmitRadius = 0.22f;
        flames.StartSize = 0.55f; flames.EndSize = 0.12f;
        flames.StartColor = new Color(1f, 0.72f, 0.25f, 0.9f);
        flames.EndColor = new Color(0.9f, 0.18f, 0.04f, 0f);

        var smoke = new GameObject("Smoke", world);
        smoke.Transform.Position = at + new Vector3(0, 1.9f, 0);
        smoke.Transform.Rotation = up;
        var puffs = smoke.AddComponent<ParticleEmitter>();
        puffs.RatePerSecond = 14;
        puffs.LifetimeMin = 3f; puffs.LifetimeMax = 4.5f;
        puffs.SpeedMin = 0.8f; puffs.SpeedMax = 1.4f;
        puffs.SpreadAngle = 14;
        puffs.StartSize = 0.6f; puffs.EndSize = 3.2f;
        puffs.StartColor = new Color(0.2f, 0.2f, 0.2f, 0.6f);
        puffs.EndColor = new Color(0.55f, 0.55f, 0.56f, 0f);
        puffs.Gravity = new Vector3(0.35f, 0.25f, 0.1f);
        puffs.Drag = 0.25f;

        var glow = new GameObject("FireLight", world);
        glow.Transform.Position = at + new Vector3(0, 1.6f, 0);
        var light = glow.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.55f, 0.2f);
        light.Range = 7f;
        glow.AddComponent<Flicker>();
    }

    static void BuildSoldier(World world, Vector3 at)
    {
        var soldier = Thing(world, "Soldier", ShowcaseModels.Soldier(), at, MathUtil.FromEuler(0, 200, 0));
        var outline = soldier.AddComponent<Outline>();
        outline.Width = 3.5f;
        soldier.AddComponent<OutlinePulse>();

        var tracer = new GameObject("Tracer", world);
        var line = tracer.AddComponent<LineRenderer>();
        line.SetPositions(new Vector3(1.5f, 1.5f, -9f), at + new Vector3(0.1f, 1.45f, 0));
        line.StartWidth = 0.03f; line.EndWidth = 0.012f;
        line.StartColor = new Color(1f, 0.95f, 0.6f, 0.2f);
        line.EndColor = new Color(1f, 0.85f, 0.4f, 0.95f);
        tracer.AddComponent<TracerBlink>();
    }

    static void BuildCameras(World world)
    {
        var eye = new GameObject("Main Camera", world) { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0, 3, -16);
        eye.Transform.LookAt(new Vector3(0, 1, 4));
        var view = eye.AddComponent<Camera>();
        view.FieldOfView = 60;
        view.FarClipPlane = 800;
        view.CullingMask = ~(1 << GunLayer);
        eye.AddComponent<CameraRig>();

        var gunEye = new GameObject("Gun Camera", world);
        gunEye.Transform.SetParent(eye.Transform, false);
        var gunView = gunEye.AddComponent<Camera>();
        gunView.Depth = 1;
        gunView.ClearMode = CameraClearMode.DepthOnly;
        gunView.CullingMask = 1 << GunLayer;
        gunView.FieldOfView = 50;
        gunView.NearClipPlane = 0.03f;
        gunView.FarClipPlane = 10;

        // A magnified inset in the corner, switched on by the tour.
        var inset = new GameObject("Inset Camera", world);
        inset.Transform.SetParent(eye.Transform, false);
        var insetView = inset.AddComponent<Camera>();
        insetView.Depth = 2;
        insetView.Viewport = new Rect(0.76f, 0.1f, 0.21f, 0.28f);
        insetView.FieldOfView = 13;
        insetView.CullingMask = ~(1 << GunLayer);
        insetView.Enabled = false;

        var gun = new GameObject("Rifle", world) { Layer = GunLayer };
        gun.Transform.SetParent(gunEye.Transform, false);
        gun.Transform.LocalPosition = new Vector3(0.15f, -0.15f, 0.46f);
        gun.Transform.LocalRotation = MathUtil.FromEuler(1.5f, -3, 0);
        gun.Transform.LocalScale = new Vector3(0.55f);
        var mr = gun.AddComponent<MeshRenderer>();
        mr.Mesh = ShowcaseModels.Rifle();
        mr.Fogged = false;
        gun.AddComponent<GunSway>();
    }
}
