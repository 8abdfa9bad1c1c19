using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Builds a whole mission scene from a map: the scenery, the spawn points, the health pickups and
/// oil tanks, the spawner with the region's soldier, the player's rig at the firing post, the HUD
/// with its panels, the referee, clock, enemy variables, the slow-motion camera and the keyboard
/// controls. Every field is set before the first lifecycle call (the scene loader defers them).
/// </summary>
public static class MissionSceneBuilder
{
    /// <summary>The base of the enemies' spread in these scenes.</summary>
    public const float EnemySpread = 0.7f;

    public static MissionSceneParts Build(World world, MapLayout layout, SceneryMeshes meshes, SceneLighting? lighting)
    {
        MissionLayers.Name();
        var style = layout.Style;
        var scenery = MapScenery.Build(world, layout, meshes, lighting);

        var dust = style.Snow is { } snow ? snow * 0.95f : Color.Lerp(style.GroundLow, style.Concrete, 0.4f);
        var puff = EffectTemplates.HitPuff(dust);
        var blood = EffectTemplates.Blood();
        var muzzle = EffectTemplates.MuzzleFlash();
        var look = SoldierLook.Of(layout.Map.Region);
        var kit = new SoldierKit(look, RagdollTemplate.Create(look), BulletTemplates.Enemy(puff, EffectTemplates.Tracer(new Color(1f, 0.75f, 0.45f))),
            muzzle, blood, GameSounds.EnemyShot, GameSounds.BodyHits, GameSounds.HeadHits);
        var soldier = SoldierTemplate.Create(kit);

        // Spawn points, in file order.
        var points = new GameObject("SpawnPoints", world);
        int level = GameValue.level;
        foreach (var spot in layout.SpawnSpots)
        {
            // A post left at this level is not in the scene: its soldier has moved to another.
            if (!spot.Data.InSceneAt(level)) continue;
            var p = new GameObject(spot.Data.Name.Length > 0 ? spot.Data.Name : "SpawnPoint", world);
            p.Transform.SetParent(points.Transform, false);
            p.Transform.Position = spot.Node;
            p.Transform.Rotation = MathUtil.FromEuler(0, spot.Data.Rotation, 0);
            var item = p.AddComponent<SpawnItem>();
            item.beginLevel = spot.Data.BeginLevel;
            item.isMuti = spot.Data.IsMuti;
            if (spot.Data.IsMuti)
            {
                p.Transform.LocalScale = new Vector3(spot.Data.Scale![0], 1, spot.Data.Scale[1]);
                item.itemConfigs = [.. spot.Data.ItemConfigs.Select(g => new SpawnItemConfig(g.Level, g.Count))];
            }
        }

        var pickups = new GameObject("HealthPickups", world);
        var pickupTemplate = PickupTemplates.HealthPickup(GameSounds.Pickup);
        var bags = new List<GameObject>();
        foreach (var at in layout.Pickups)
        {
            var bag = pickupTemplate.Instantiate(world, at, Quaternion.Identity, pickups.Transform);
            bag.SetActive(false);
            bags.Add(bag);
        }
        var tanks = new GameObject("OilTanks", world);
        var tankTemplate = PickupTemplates.OilTank(GameSounds.Explosion, EffectTemplates.Explosion());
        foreach (var at in layout.Tanks) tankTemplate.Instantiate(world, at, MathUtil.FromEuler(0, 180, 0), tanks.Transform);

        var player = PlayerRig.Build(world, layout.PlayerFeet, new PlayerKit(puff, EffectTemplates.Tracer(new Color(1f, 0.92f, 0.6f)), EffectTemplates.Shell(), GameSounds.BodyHits));
        kit.Target = player.Root.Transform;
        var hud = MissionHud.Build(world, player);
        hud.Timer.TimeCount = layout.Map.ClockAt(level);

        var spawnerNode = new GameObject("Spawner", world) { Tag = "Spawner" };
        var spawner = spawnerNode.AddComponent<Spwaner>();
        spawner.Enemys.Add(soldier);
        spawner.healthBag.AddRange(bags);
        spawner.healthint = layout.Map.Healthint;
        spawner.enemyNum = hud.EnemyCount;

        var globals = new GameObject("Globals", world).AddComponent<BahaviorGlobalVariables>();
        // Rounds stray up to this far (in metres at the player) at level 1, less at higher levels:
        // with the default of 1 a level-1 soldier put one round in ten on the player's head and shoulders.
        globals.enemySpread = EnemySpread;

        var action = BuildActionCamera(world);
        hud.State.actionCamera = action;

        var referee = new GameObject("GameManager", world).AddComponent<GameManager>();
        referee.spwaner = spawner;
        referee.timer = hud.Timer;
        referee.hp = hud.Health;
        referee.ActionCamera = action;
        referee.successAudio = GameSounds.Success;
        referee.failAudio = GameSounds.Failure;
        referee.finish = hud.Result;

        new GameObject("DesktopControls", world).AddComponent<DesktopControls>().gunHanddle = player.Guns;

        // Built last, so it bakes once every collider of the scene is in the world.
        new GameObject("Navigation", world).AddComponent<NavigationBake>().Area = SoldierArea(layout);
        return new MissionSceneParts(layout, scenery, player, hud, spawner, referee, action);
    }

    /// <summary>
    /// Where the soldiers walk: round their posts, with room for a stroll (a few metres) and for a
    /// path round what stands beside them. Walks that leave it use the world's lazily sampled grid.
    /// </summary>
    static Bounds SoldierArea(MapLayout layout)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var spot in layout.SpawnSpots)
        {
            var half = spot.Data.IsMuti ? new Vector3(spot.Data.Scale![0] / 2, 0, spot.Data.Scale[1] / 2) : Vector3.Zero;
            min = Vector3.Min(min, spot.Node - half);
            max = Vector3.Max(max, spot.Node + half);
        }
        var margin = new Vector3(12f, 0, 12f);
        min -= margin;
        max += margin;
        min.Y -= 30f;
        max.Y += 12f;
        return Bounds.FromMinMax(min, max);
    }

    static AS_ActionCamera BuildActionCamera(World world)
    {
        var node = new GameObject("ActionCamera", world);
        var camNode = new GameObject("Camera", world);
        camNode.Transform.SetParent(node.Transform, false);
        var cam = camNode.AddComponent<Camera>();
        cam.Depth = 5;
        cam.FieldOfView = 40;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 1400;
        cam.CullingMask = ~LayerMask.MaskOf(MissionLayers.GunModel);
        var action = node.AddComponent<AS_ActionCamera>();
        action.ownCamera = cam;
        action.HaveAnotherTimeSytem = true;
        action.IgnoreCameraLayer = MissionLayers.Effects;
        // Close behind the bullet and quick to catch it up, so the last shot fills the screen.
        action.LengthMult = 0.6f;
        action.Damping = 30f;
        action.ActionPresets.Add(node.AddComponent<AP_BulletFollowPreset>());
        action.ActionPresets.Add(node.AddComponent<AP_FastHit>());
        action.ActionPresets.Add(node.AddComponent<AP_HitSlowPreset>());
        action.ActionPresets.Add(node.AddComponent<AP_SlowHitPreset>());
        action.ActionPresets.Add(node.AddComponent<AP_Slowmotion>());
        node.SetActive(false);
        return action;
    }
}
