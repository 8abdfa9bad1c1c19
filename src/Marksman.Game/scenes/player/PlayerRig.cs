using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The player's rig at the firing post:
/// <code>
/// Player (tag Player; damage, start-up turn, touch input; a body for blasts)
///   HitPlayer (the zone enemy rounds strike) / DamageFlash (the red flash, the incoming-fire tally and marker)
///   FPSmain (the turned view: FPSController, the view camera)
///     GunCamera (draws only the gun, over the view, depth only)
///     Guns (GunHanddle) / Gun1 … Gun8 (each a Gun with its model and animations)
/// </code>
/// The root stands at chest height, so that enemies aim at the chest above the parapet.
/// </summary>
public sealed class PlayerRig
{
    /// <summary>Height of the root above the feet, and of the eye above the root.</summary>
    public const float RootHeight = 1.3f, EyeAboveRoot = MapLayout.EyeHeight - RootHeight;
    public const float ViewFov = 60f;
    /// <summary>Height of the middle of the player's hit zone above the root (from the upper chest to the top of the head).</summary>
    public const float ExposedCentre = 0.075f;

    public required GameObject Root { get; init; }
    public required DamageManager Damage { get; init; }
    public required FPSController View { get; init; }
    public required Camera ViewCamera { get; init; }
    public required Camera GunCamera { get; init; }
    public required GunHanddle Guns { get; init; }
    public required FPSInputMobileController Input { get; init; }
    public required HUDDamageFlash Flash { get; init; }
    public required IncomingFire Incoming { get; init; }
    public required IReadOnlyList<Gun> GunList { get; init; }

    /// <summary>Builds the rig with its feet at <paramref name="feet"/>; the HUD's sliders are wired in later.</summary>
    public static PlayerRig Build(World w, Vector3 feet, PlayerKit kit)
    {
        var root = new GameObject("Player", w) { Tag = MissionLayers.PlayerTag, Layer = MissionLayers.PlayerBody };
        root.Transform.Position = feet + new Vector3(0, RootHeight, 0);
        root.Transform.Rotation = MathUtil.FromEuler(0, 180, 0);
        var dm = root.AddComponent<DamageManager>();
        dm.isEnemy = false;
        root.AddComponent<FixPlayerRotation>();
        // Added before the view controller, so it runs first each frame and the view turns on this frame's input.
        var input = root.AddComponent<FPSInputMobileController>();
        var body = root.AddComponent<CapsuleCollider>();
        body.Center = new Vector3(0, 0.85f - RootHeight, 0);
        body.Radius = 0.35f;
        body.Height = 1.7f;

        var zone = new GameObject("HitPlayer", w) { Tag = MissionLayers.PlayerTag, Layer = MissionLayers.Player };
        zone.Transform.SetParent(root.Transform, false);
        // What shows above the parapet (head, shoulders and upper chest) is what a round can strike;
        // rounds aimed lower stop in the parapet.
        var exposed = zone.AddComponent<CapsuleCollider>();
        exposed.Center = new Vector3(0, ExposedCentre, 0);
        exposed.Radius = 0.25f;
        exposed.Height = 0.85f;
        var hit = zone.AddComponent<Hit_Player>();
        hit.RootObject = root;
        hit.damageManage = dm;
        hit.Sounds.AddRange(kit.HitSounds);
        var flashNode = new GameObject("DamageFlash", w);
        flashNode.Transform.SetParent(zone.Transform, false);
        var flash = flashNode.AddComponent<HUDDamageFlash>();
        var incoming = flashNode.AddComponent<IncomingFire>();
        incoming.damage = dm;

        var main = new GameObject("FPSmain", w) { Tag = Camera.MainCameraTag };
        main.Transform.SetParent(root.Transform, false);
        main.Transform.LocalPosition = new Vector3(0, EyeAboveRoot, 0);
        var cam = main.AddComponent<Camera>();
        cam.FieldOfView = ViewFov;
        // The gun has its own camera, so the view's near plane can sit well out for depth precision far off.
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 1400f;
        cam.CullingMask = ~LayerMask.MaskOf(MissionLayers.GunModel);
        var view = main.AddComponent<FPSController>();
        view.FPSCamera = cam;

        var gunCamNode = new GameObject("GunCamera", w);
        gunCamNode.Transform.SetParent(main.Transform, false);
        var gunCam = gunCamNode.AddComponent<Camera>();
        gunCam.Depth = 1;
        gunCam.ClearMode = CameraClearMode.DepthOnly;
        gunCam.CullingMask = LayerMask.MaskOf(MissionLayers.GunModel);
        gunCam.FieldOfView = 52f;
        gunCam.NearClipPlane = 0.02f;
        gunCam.FarClipPlane = 10f;
        view.GunView = gunCam;

        var handlerNode = new GameObject("Guns", w);
        handlerNode.Transform.SetParent(main.Transform, false);
        var handler = handlerNode.AddComponent<GunHanddle>();
        handler.FPScamera = cam;

        var guns = new List<Gun>();
        foreach (var gunData in GunCatalogue.All) guns.Add(BuildGun(w, gunData, handlerNode.Transform, kit));
        handler.Guns.AddRange(guns);

        input.gunHanddle = handler;
        input.FPSmotor = view;

        return new PlayerRig
        {
            Root = root, Damage = dm, View = view, ViewCamera = cam, GunCamera = gunCam, Guns = handler,
            Input = input, Flash = flash, Incoming = incoming, GunList = guns,
        };
    }

    /// <summary>Where a gun rests in front of the eye (lower right, its scope below the line of sight).</summary>
    public static readonly Vector3 GunRest = new(0.19f, -0.23f, 0.36f);

    static Gun BuildGun(World w, GunSpec gunData, Transform parent, PlayerKit kit)
    {
        var meshes = GunModels.Of(gunData.Id);
        var node = new GameObject($"Gun{gunData.Id}", w) { Layer = MissionLayers.GunModel };
        node.Transform.SetParent(parent, false);
        node.Transform.LocalPosition = GunRest;
        var model = Part(w, "Model", node.Transform, meshes.Gun, Vector3.Zero);
        Part(w, "Bolt", model.Transform, meshes.Bolt, meshes.BoltAt);
        Part(w, "Mag", model.Transform, meshes.Magazine, meshes.MagAt);
        var flash = Part(w, "Flash", model.Transform, meshes.Flash, meshes.MuzzleAt);
        flash.GetComponent<MeshRenderer>()!.Lit = false;
        flash.Transform.LocalScale = Vector3.Zero;
        var port = new GameObject("ShellPort", w) { Layer = MissionLayers.GunModel };
        port.Transform.SetParent(model.Transform, false);
        port.Transform.LocalPosition = meshes.PortAt;

        var anim = node.AddComponent<Animation>();
        foreach (var clip in GunModels.Clips(gunData.Id, gunData)) anim.AddClip(clip);
        anim.Clip = anim["Idle"]!.Clip;
        anim.PlayAutomatically = true;

        var gun = node.AddComponent<Gun>();
        gun.id = gunData.Id;
        gun.Bullets = BulletTemplates.ForGun(gunData, kit.HitPuff, kit.Tracer);
        gun.FireRate = gunData.FireRate;
        gun.KickPower = gunData.KickPower;
        gun.ZoomFOVLists = [ViewFov, .. gunData.ZoomSteps];
        gun.ZoomFOV = gunData.ZoomSteps[0];
        gun.currentFOV = gunData.ZoomSteps[0];
        gun.maxMulti = 4f;
        gun.fovPerMulti = (gunData.ZoomSteps[0] - gunData.ZoomSteps[^1]) / 4f;
        gun.CooldownTime = gunData.CooldownTime;
        gun.SemiAuto = gunData.SemiAuto;
        gun.InfinityAmmo = gunData.Id == 1;
        gun.Clip = gunData.ClipSize;
        gun.ClipSize = gunData.ClipSize;
        gun.Shell = kit.Shell;
        gun.ShellSpawn = port.Transform;
        gun.SoundGunFire = GameSounds.GunShot(gunData.Id);
        gun.SoundBoltStart = GameSounds.BoltStart;
        gun.SoundBoltEnd = GameSounds.BoltEnd;
        gun.SoundReloadStart = GameSounds.ReloadStart;
        gun.SoundReloadEnd = GameSounds.ReloadEnd;
        gun.SoundEmpty = GameSounds.Empty;
        gun.positionTemp = GunRest;
        return gun;
    }

    static GameObject Part(World w, string name, Transform parent, Mesh mesh, Vector3 at)
    {
        var go = new GameObject(name, w) { Layer = MissionLayers.GunModel };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Fogged = false;
        return go;
    }
}
