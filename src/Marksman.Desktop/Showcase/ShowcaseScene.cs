/*
 * Fills a world with a demonstration scene from code alone. Build sets sky, fog and ambient light,
 * then adds the ground as a mesh and a collider sampled from one height function, then calls a
 * helper for each group of objects. Most helpers create named GameObjects through Thing and leave
 * movement to attached components. The order matters at the end: the controls are wired last,
 * because they find the sparks and the tracer by name and need the camera that BuildCameras
 * returns and the canvas from ShowcaseUi.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Desktop.Showcase;

/// <summary>
/// A scene that puts each engine feature to work: terrain under a sky with fog, lit shapes,
/// composed models, a burning drum with smoke and a point light, an outlined figure, an
/// animated figure, a target bobbing on a tween, a tracer, a gun drawn by a second camera over
/// the view, a magnified inset, and a canvas with text, a button, a slider and an input field.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    /// <summary>
    /// Bit number in the cameras' culling masks, not a mask itself: 1 &lt;&lt; 8 = 256. The main
    /// and inset cameras clear this bit and the gun camera keeps nothing else, so an object moved
    /// to this layer vanishes from the normal view.
    /// </summary>
    public const int GunLayer = 8;
    /// <summary>
    /// With 160 cells over 520 units, each cell is 3.25 units wide. Mesh and collider both use
    /// these two constants, which keeps what is seen and what is solid in step.
    /// </summary>
    const float TerrainSize = 520;
    const int TerrainCells = 160;

    public static void Build(World world)
    {
        var rs = world.Render;
        rs.SkyTopColor = new Color(0.2f, 0.4f, 0.74f);
        rs.SkyHorizonColor = new Color(0.76f, 0.84f, 0.9f);
        rs.SkyGroundColor = new Color(0.5f, 0.52f, 0.5f);
        rs.Fog = true;
        rs.FogMode = FogMode.ExponentialSquared;
        // Exponential squared fog lets through exp(-(density * distance)^2). At 110 units, the
        // furthest tree ring, about 60 % of an object's colour is left; at 260 units, the
        // terrain's half width, about 6 %, so the ground's edge melts into a fog colour close to
        // the horizon's.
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
        ground.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Terrain(TerrainSize, TerrainSize, TerrainCells, TerrainCells, ShowcaseModels.Height);
        // The same heights for physics; its grid starts at a corner where the mesh is centred.
        var heights = new float[TerrainCells + 1, TerrainCells + 1];
        // 160 cells need 161 samples a side, hence the inclusive bounds. Index 0 samples -260,
        // index 80 samples 0 and index 160 samples 260, the span of the centred mesh.
        for (int x = 0; x <= TerrainCells; x++)
            for (int z = 0; z <= TerrainCells; z++)
                heights[x, z] = ShowcaseModels.Height(-TerrainSize / 2 + x * TerrainSize / TerrainCells, -TerrainSize / 2 + z * TerrainSize / TerrainCells);
        var solid = ground.AddComponent<TerrainCollider>();
        solid.SetHeights(heights, TerrainSize, TerrainSize);
        // Moves the collider's starting corner to (-260, -260), so that heights[80, 80] lies at
        // the world's origin, under the same point of the mesh.
        solid.Center = new Vector3(-TerrainSize / 2, 0, -TerrainSize / 2);

        BuildShapes(world);
        BuildProps(world);
        BuildFire(world, new Vector3(7, 0, 3));
        BuildSoldier(world, new Vector3(-6, 0, 6));
        BuildWaver(world, new Vector3(-4.7f, 0, 6.8f));
        BuildTarget(world, new Vector3(3.2f, 0, 7.5f));
        // The returned camera is the main one, whose field of view the zoom slider drives; the gun
        // and inset cameras stay out of the slider's reach.
        var view = BuildCameras(world);
        new GameObject("Hud", world).AddComponent<ShowcaseHud>();
        WireControls(world, ShowcaseUi.Build(world), view);
    }

    /// <summary>The button fires sparks and the tracer, the slider zooms, the name field greets.</summary>
    static void WireControls(World world, ShowcaseUi ui, Camera view)
    {
        // Looked up once, by the names BuildFire and BuildSoldier give. If either is renamed the
        // lookup yields null and the ?. calls below skip that effect without an error, while the
        // sound, the count and the dial go on working.
        var sparks = world.Find("Sparks")?.GetComponent<ParticleEmitter>();
        var tracer = world.Find("Tracer")?.GetComponent<TracerBlink>();
        var bang = SoundPresets.GunShot();
        // Captured by the listener below, so the count lives as long as the button's listener and
        // starts again from zero with each Build.
        int shots = 0;
        ui.FireButton.OnClick.AddListener(() =>
        {
            shots++;
            world.Audio.PlayOneShot(bang, 0.8f);
            ui.FireLabel.Text = $"FIRE  ({shots})";
            sparks?.Emit(60);
            ui.Reload.Restart();
            tracer?.Flash();
        });
        // Maps the slider's value straight to degrees: 0 gives 60, the angle BuildCameras starts
        // with, 0.5 gives 40 and 1 gives 20. A narrower angle magnifies.
        ui.ZoomSlider.OnValueChanged.AddListener(v => view.FieldOfView = 60 - 40 * v);
        ui.NameField.OnValueChanged.AddListener(name =>
            ui.Subtitle.Text = name.Length == 0 ? "engine showcase" : $"engine showcase · {name}");
    }

    /// <summary>
    /// Creates a drawn object and returns it, so that callers can chain a collider or a behaviour.
    /// It adds no collider itself: what should be solid must get one from the caller. Without a
    /// rotation the new transform keeps the one it was created with.
    /// </summary>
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
        // The slab is 0.4 tall and centred at 0.2, so it stands on y = 0 with its top at 0.4. The
        // collider's size repeats the mesh's by hand; change both together.
        Thing(world, "Plinth", MeshBuilder.Cube(new Vector3(11, 0.4f, 3), new Color(0.56f, 0.55f, 0.52f)), new Vector3(0, 0.2f, 0))
            .AddComponent<BoxCollider>().Size = new Vector3(11, 0.4f, 3);
        // Here y is the height of the shape's centre: the plinth's top at 0.4 plus half the
        // shape's height. The 0.9 cube gives 0.4 + 0.45 = 0.85 and the 1.25 capsule 0.4 + 0.625,
        // rounded to 1.03. A new size needs a new y.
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
            // The starting yaw follows from the place in the row, -80 degrees at x = -4 up to 80
            // at x = 4. The cube is also tilted 15 degrees; Spinner turns in world space, so it
            // goes round the vertical and keeps its tilt.
            var go = Thing(world, name, mesh, new Vector3(x, y, 0), MathUtil.FromEuler(0, 20 * x, name == "Cube" ? 15 : 0));
            // The zero for the sphere has to be set, since Spinner turns at 40 degrees per second
            // by default.
            go.AddComponent<Spinner>().DegreesPerSecond = new Vector3(0, name == "Sphere" ? 0 : 35, 0);
        }
    }

    static void BuildProps(World world)
    {
        // The height function is sampled at the house's own x and z, and these must be changed in
        // both places. Sinking it by 0.12 hides gaps where the ground slopes away under the walls.
        Thing(world, "House", ShowcaseModels.Building(), new Vector3(14, ShowcaseModels.Height(14, 24) - 0.12f, 24), MathUtil.FromEuler(0, -25, 0));
        Thing(world, "Shed", ShowcaseModels.Building(), new Vector3(-22, ShowcaseModels.Height(-22, 40), 40), MathUtil.FromEuler(0, 30, 0));
        // The fixed seed makes the wood repeatable. Trees share one sequence: a rejected one uses
        // two draws, a planted one three more for leaf colour, size and yaw. An added, removed or
        // reordered draw therefore moves the trees after it.
        var rng = new GameRandom(7);
        for (int i = 0; i < 40; i++)
        {
            // A ring of 16 to 110 units round (0, 20), so z stays between -90 and 130 and x within
            // 110 either way, inside the terrain's 260.
            float angle = rng.Range(0f, 360f) * MathUtil.Deg2Rad, dist = rng.Range(16f, 110f);
            float x = MathF.Cos(angle) * dist, z = MathF.Sin(angle) * dist + 20;
            // Keep the trees out of the showcase's middle and off the house.
            if (MathF.Abs(x) < 16 && z < 14) continue;
            // Rejects a 12 by 12 square centred on the house at (14, 24). A rejected tree is not
            // drawn again, so 40 is an upper limit and not the number planted.
            if (MathF.Abs(x - 14) < 6 && MathF.Abs(z - 24) < 6) continue;
            var leaves = Color.Lerp(new Color(0.16f, 0.36f, 0.16f), new Color(0.3f, 0.44f, 0.18f), rng.Value);
            Thing(world, "Tree", ShowcaseModels.Tree(rng.Range(0.8f, 1.5f), leaves), new Vector3(x, ShowcaseModels.Height(x, z) - 0.1f, z),
                MathUtil.FromEuler(0, rng.Range(0f, 360f), 0));
        }
        var wood = new Color(0.55f, 0.42f, 0.26f);
        // Two rows of three: i % 3 picks the column and i / 3 the row. Crate 4 is column 1, row 1,
        // at x = 10.35, y = 1.2. Centres at 0.4 and 1.2 stack 0.8 cubes from y = 0. These crates
        // get a collider but no Rigidbody, unlike the falling ones below.
        for (int i = 0; i < 6; i++)
            Thing(world, "Crate", MeshBuilder.Cube(0.8f, wood), new Vector3(9.5f + (i % 3) * 0.85f, 0.4f + (i / 3) * 0.8f, 6.5f),
                MathUtil.FromEuler(0, i * 7, 0)).AddComponent<BoxCollider>().Size = new Vector3(0.8f);
        // Thrown in at the start: they tumble onto the ground and the stack and come to rest.
        for (int i = 0; i < 4; i++)
        {
            // Start heights of 4.5, 5.8, 7.1 and 8.4 make the crates land one after another, and
            // the differing angles make them tumble in different ways.
            var crate = Thing(world, "Falling Crate", MeshBuilder.Cube(0.7f, wood * 1.15f), new Vector3(9.2f + i * 0.6f, 4.5f + i * 1.3f, 4.6f + (i % 2) * 0.9f),
                MathUtil.FromEuler(i * 25, i * 40, i * 15));
            crate.AddComponent<BoxCollider>().Size = new Vector3(0.7f);
            crate.AddComponent<Rigidbody>().Mass = 8;
        }
        // Starts above the stack's middle column, whose top is at 1.6, so it drops onto the
        // crates. The collider's radius has to match the mesh's 0.35.
        var ball = Thing(world, "Falling Ball", MeshBuilder.Sphere(0.35f, new Color(0.85f, 0.8f, 0.2f), 18, 12), new Vector3(10.2f, 9f, 6.4f));
        ball.AddComponent<SphereCollider>().Radius = 0.35f;
        ball.AddComponent<Rigidbody>().Mass = 2;
    }

    static void BuildFire(World world, Vector3 at)
    {
        Thing(world, "OilDrum", ShowcaseModels.OilDrum(), at);
        // A pitch of -90 degrees aims the emitters upward. Flames, smoke and sparks share it.
        var up = MathUtil.FromEuler(-90, 0, 0);

        var fire = new GameObject("Fire", world);
        fire.Transform.Position = at + new Vector3(0, 1.15f, 0);
        fire.Transform.Rotation = up;
        var flames = fire.AddComponent<ParticleEmitter>();
        flames.Additive = true;
        // At 70 a second and a mean life of 0.65 s, about 45 flames are alive at a time. Speed
        // times life carries them between 0.45 and 1.8 units, so many fade within the smoke, which
        // starts 0.75 above them.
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
        // Used as a drift and not as weight: the pull is sideways and slightly up, so the puffs
        // lean as they rise.
        puffs.Gravity = new Vector3(0.35f, 0.25f, 0.1f);
        puffs.Drag = 0.25f;

        var burst = new GameObject("Sparks", world);
        burst.Transform.Position = at + new Vector3(0, 1.2f, 0);
        burst.Transform.Rotation = up;
        var sparks = burst.AddComponent<ParticleEmitter>();
        // No stream of sparks at the start: they come from the Emit(60) call of the fire button,
        // which finds this emitter by its object's name.
        sparks.PlayOnStart = false;
        sparks.Additive = true;
        sparks.LifetimeMin = 0.5f; sparks.LifetimeMax = 1.1f;
        sparks.SpeedMin = 3; sparks.SpeedMax = 6;
        sparks.SpreadAngle = 55;
        sparks.StartSize = 0.12f; sparks.EndSize = 0.04f;
        sparks.StartColor = new Color(1f, 0.9f, 0.5f);
        sparks.EndColor = new Color(1f, 0.4f, 0.1f, 0);
        sparks.Gravity = new Vector3(0, -9.81f, 0);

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
        // Both ends are given in world coordinates, from near the camera to the soldier's upper
        // body. The tracer's own object stays at the origin, so moving the soldier through the
        // argument moves the far end too.
        line.SetPositions(new Vector3(1.5f, 1.5f, -9f), at + new Vector3(0.1f, 1.45f, 0));
        line.StartWidth = 0.03f; line.EndWidth = 0.012f;
        line.StartColor = new Color(1f, 0.95f, 0.6f, 0.2f);
        line.EndColor = new Color(1f, 0.85f, 0.4f, 0.95f);
        // Must sit on the same object as the LineRenderer, which it fetches in OnStart. By its
        // defaults the line shows for 0.5 s of every 0.9 s.
        tracer.AddComponent<TracerBlink>();
    }

    /// <summary>A figure of separate limbs that an animation moves: idle breathing, then a wave.</summary>
    static void BuildWaver(World world, Vector3 at)
    {
        var cloth = new Color(0.3f, 0.34f, 0.42f);
        var skin = new Color(0.85f, 0.66f, 0.52f);
        var root = new GameObject("Waver", world);
        root.Transform.Position = at;
        root.Transform.Rotation = MathUtil.FromEuler(0, 180, 0);

        GameObject Part(string name, Transform parent, Vector3 joint, Mesh mesh)
        {
            var go = new GameObject(name, world);
            // With false the part takes its place relative to the parent, so the joint offsets
            // hold although the root is moved and turned.
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = joint;
            go.AddComponent<MeshRenderer>().Mesh = mesh;
            return go;
        }
        // Limbs hang from their joints, so turning a joint swings the limb.
        Mesh Hanging(Mesh m, float length) => new MeshBuilder().Add(m, new Vector3(0, -length / 2, 0)).Build(m.Name);

        // Offsets are from the hips at 0.95. A leg starts 0.04 lower and is 0.92 long, so its foot
        // ends at -0.01, just touching the ground; changing a length means changing the joint
        // height as well.
        var hips = Part("Hips", root.Transform, new Vector3(0, 0.95f, 0), MeshBuilder.Cube(new Vector3(0.42f, 0.16f, 0.24f), cloth * 0.8f));
        Part("Torso", hips.Transform, new Vector3(0, 0.33f, 0), MeshBuilder.Cube(new Vector3(0.46f, 0.52f, 0.26f), cloth));
        var head = Part("Head", hips.Transform, new Vector3(0, 0.76f, 0), MeshBuilder.Sphere(0.13f, skin, 14, 10));
        Part("Cap", head.Transform, new Vector3(0, 0.07f, 0), MeshBuilder.Cylinder(0.14f, 0.08f, new Color(0.15f, 0.2f, 0.35f), 14));
        // Left and right limbs share one mesh, as the side comes from the joint's offset alone.
        var arm = Hanging(MeshBuilder.Capsule(0.07f, 0.62f, cloth, 10, 6), 0.62f);
        var leg = Hanging(MeshBuilder.Capsule(0.1f, 0.92f, cloth * 0.7f, 10, 6), 0.92f);
        Part("ArmL", hips.Transform, new Vector3(-0.3f, 0.56f, 0), arm);
        Part("ArmR", hips.Transform, new Vector3(0.3f, 0.56f, 0), arm);
        Part("LegL", hips.Transform, new Vector3(-0.11f, -0.04f, 0), leg);
        Part("LegR", hips.Transform, new Vector3(0.11f, -0.04f, 0), leg);

        // Paths run from the root through the names given to Part, so renaming or reparenting a
        // limb breaks its track. First and last keys are equal, which hides the loop's seam. The
        // hips' keys repeat the joint height 0.95 and must follow it if it changes.
        var idle = new AnimationClip("Idle", 2f, WrapMode.Loop)
            .Position("Hips", (0f, new Vector3(0, 0.95f, 0)), (1f, new Vector3(0, 0.97f, 0)), (2f, new Vector3(0, 0.95f, 0)))
            .Euler("Hips/ArmL", (0f, new Vector3(0, 0, -4)), (1f, new Vector3(0, 0, -7)), (2f, new Vector3(0, 0, -4)))
            .Euler("Hips/ArmR", (0f, new Vector3(0, 0, 4)), (1f, new Vector3(0, 0, 7)), (2f, new Vector3(0, 0, 4)));
        // A limb hanging down points up and outward at 150 degrees about z, so the right arm
        // swings between raised at 150 and lower at 115 while the head sways in time with it.
        var wave = new AnimationClip("Wave", 1.2f, WrapMode.Loop)
            .Euler("Hips/ArmR", (0f, new Vector3(0, 0, 150)), (0.6f, new Vector3(0, 0, 115)), (1.2f, new Vector3(0, 0, 150)))
            .Euler("Hips/ArmL", (0f, new Vector3(0, 0, -6)), (1.2f, new Vector3(0, 0, -6)))
            .Euler("Hips/Head", (0f, new Vector3(0, -12, 6)), (0.6f, new Vector3(0, 12, -6)), (1.2f, new Vector3(0, -12, 6)));
        var animation = root.AddComponent<Engine.Animation>();
        animation.AddClip(idle);
        animation.AddClip(wave);
        // Idle is the selected clip; the wave is merely added here and has to be started from
        // elsewhere.
        animation.Clip = idle;
    }

    /// <summary>A shooting target on a post that a tween raises and lowers without end.</summary>
    static void BuildTarget(World world, Vector3 at)
    {
        Thing(world, "Post", MeshBuilder.Cylinder(0.05f, 1.6f, new Color(0.4f, 0.3f, 0.2f), 8), at + new Vector3(0, 0.8f, 0));
        var rings = new MeshBuilder();
        // Turns the cylinders' axis from vertical to z, so the flat ends face the main camera.
        var facing = MathUtil.FromEuler(90, 0, 0);
        Color[] colours = [new(0.95f, 0.93f, 0.88f), new(0.15f, 0.15f, 0.17f), new(0.95f, 0.93f, 0.88f), new(0.8f, 0.12f, 0.1f)];
        // Radii shrink from 0.5 through 0.38 and 0.26 to 0.14, and each disc sits 0.02 nearer the
        // camera than the last. On one plane their faces would coincide and flicker.
        for (int i = 0; i < colours.Length; i++)
            rings.Add(MeshBuilder.Cylinder(0.5f - i * 0.12f, 0.04f, colours[i], 24), new Vector3(0, 0, -0.02f * i), facing, Vector3.One);
        var board = Thing(world, "Target", rings.Build("Target"), at + new Vector3(0, 1.6f, 0));
        // Runs from the post's top at 1.6 up to 2.3 in 1.1 s and back in the same time. The link
        // ties this endless tween to the board's life.
        world.Tweens.MoveLocalY(board.Transform, 2.3f, 1.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(board);
    }

    static Camera BuildCameras(World world)
    {
        var eye = new GameObject("Main Camera", world) { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0, 3, -16);
        eye.Transform.LookAt(new Vector3(0, 1, 4));
        var view = eye.AddComponent<Camera>();
        view.FieldOfView = 60;
        view.FarClipPlane = 800;
        // All layers but the gun's: without this the rifle would also be drawn here, with this
        // camera's angle and depth.
        view.CullingMask = ~(1 << GunLayer);
        eye.AddComponent<CameraRig>();

        var gunEye = new GameObject("Gun Camera", world);
        gunEye.Transform.SetParent(eye.Transform, false);
        var gunView = gunEye.AddComponent<Camera>();
        gunView.Depth = 1;
        // Drawn after the main view, keeping its colours but clearing its depth, so nearby walls
        // cannot cut into the rifle. Its own field of view keeps the rifle's size steady while the
        // slider zooms.
        gunView.ClearMode = CameraClearMode.DepthOnly;
        gunView.CullingMask = 1 << GunLayer;
        gunView.FieldOfView = 50;
        // The rifle hangs 0.46 in front of this camera, so the near plane has to be very close.
        gunView.NearClipPlane = 0.03f;
        gunView.FarClipPlane = 10;

        // A magnified inset in the corner, switched on by the tour.
        var inset = new GameObject("Inset Camera", world);
        inset.Transform.SetParent(eye.Transform, false);
        var insetView = inset.AddComponent<Camera>();
        insetView.Depth = 2;
        // Fractions of the screen: 21 % wide and 28 % high, or about 269 by 202 pixels at
        // 1280x720. Against a main view of 60 degrees, 13 degrees magnifies about 5 times for
        // equal height, hence about 1.4 times in a picture this small.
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
        return view;
    }
}
