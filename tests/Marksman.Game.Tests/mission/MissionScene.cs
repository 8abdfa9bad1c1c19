/*
 * Assembles a playable mission in code and hands its parts to the tests as fields. The constructor
 * lays the floor and spawn points, adds the spawner with its soldier template, builds the player,
 * then adds the clock, health bar and referee, all with lifecycle calls deferred until everything
 * is wired. Start must then be called to run the first frames, which spawn the soldiers. From
 * there Rifleman fires at the player through EnemyShoot while the InGame flag is set, and Finishes
 * receives each end-of-mission record.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game.Tests.Mission;

/// <summary>
/// A small hand-built mission: a floor, spawn points in front of the player, soldiers with a head
/// and a body zone who fire back, and the player with one rifle, the clock, the health bar and
/// the referee. The player stands at the origin and faces -Z after the start-up turn.
/// </summary>
internal sealed class MissionScene
{
    public const int EnemyLayer = 26;

    public readonly MissionTestGame Game;
    public GameObject Player = null!;
    public FPSController View = null!;
    public GunHanddle Guns = null!;
    public Gun Rifle = null!;
    public Spwaner Spawner = null!;
    public GameManager Referee = null!;
    public TimeController Timer = null!;
    public HPSlider Health = null!;
    public readonly List<GameRecords> Finishes = [];

    World World => Game.World;

    public MissionScene(MissionTestGame game, Vector3[] spawnPoints, bool enemiesFire = true, float fireInterval = 0.5f)
    {
        Game = game;
        // Built like a scene: every field set before the first lifecycle call.
        using var build = World.DeferLifecycle();
        var floor = new GameObject("Floor", World) { Tag = "scene" };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        // One unit thick and centred half a unit down, so its top surface lies at height 0, where
        // the player and soldiers stand.
        floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);

        foreach (var p in spawnPoints)
        {
            var point = new GameObject("SpawnPoint", World);
            point.Transform.Position = p;
            point.Transform.Rotation = MathUtil.FromEuler(0, 0, 0);
            point.AddComponent<SpawnItem>();
        }

        var spawnerNode = new GameObject("Spawner", World) { Tag = "Spawner" };
        Spawner = spawnerNode.AddComponent<Spwaner>();
        // The spawner gets a template and not a soldier, so nobody stands in the scene until it
        // spawns them.
        Spawner.Enemys.Add(Soldier(enemiesFire, fireInterval));
        Spawner.enemyNum = new GameObject("EnemyNum", true, World).AddComponent<UiText>();

        BuildPlayer();

        new GameObject("Globals", World).AddComponent<BahaviorGlobalVariables>();
        var hp = new GameObject("HP", true, World);
        Health = hp.AddComponent<HPSlider>();
        Health.hp = hp.AddComponent<UiSlider>();
        Timer = new GameObject("Timer", true, World).AddComponent<TimeController>();
        Referee = new GameObject("GameManager", World).AddComponent<GameManager>();
        GameEventBus.AddListener(Events.GAMEFINISH, e => Finishes.Add((GameRecords)e.data!));
    }

    void BuildPlayer()
    {
        Player = new GameObject("Player", World) { Tag = "Player" };
        Player.Transform.Position = new Vector3(0, 0, 0);
        var dm = Player.AddComponent<DamageManager>();
        // Marks this health as the player's side, so damage here is not treated as a hit on an
        // enemy.
        dm.isEnemy = false;
        Player.AddComponent<FixPlayerRotation>();
        Player.AddComponent<FPSInputMobileController>();

        // Tagged like the player so the player's own shots pass through it; enemy shots ignore only "Enemy".
        var zone = new GameObject("HitPlayer", World) { Tag = "Player" };
        zone.Transform.SetParent(Player.Transform, false);
        zone.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        // Centred 1.5 up with a radius of 1.5, the zone reaches from the ground to height 3, a
        // generous target for spread fire.
        zone.AddComponent<SphereCollider>().Radius = 1.5f;
        // The zone is only a child with a collider, so it is pointed at the node that holds the
        // health.
        zone.AddComponent<Hit_Player>().RootObject = Player;

        var main = new GameObject("FPSmain", World);
        main.Transform.SetParent(Player.Transform, false);
        main.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        View = main.AddComponent<FPSController>();
        var camera = main.AddComponent<Camera>();
        camera.FieldOfView = 60;

        var handler = new GameObject("Guns", World);
        handler.Transform.SetParent(main.Transform, false);
        Guns = handler.AddComponent<GunHanddle>();
        Guns.FPScamera = camera;

        var gunNode = new GameObject("Rifle", World);
        gunNode.Transform.SetParent(handler.Transform, false);
        gunNode.Transform.LocalPosition = new Vector3(0.3f, -0.3f, 0.6f);
        Rifle = gunNode.AddComponent<Gun>();
        Rifle.id = 1;
        Rifle.Bullets = PlayerBullet();
        Rifle.ZoomFOVLists = [60, 20];
        // Begins on the narrow step of the list and not on the 60 degrees of the camera.
        Rifle.currentFOV = 20;
        Rifle.Clip = 5;
        Rifle.ClipSize = 5;
        Rifle.FireRate = 1f;
        Rifle.KickPower = 2;
        GunRig.Animate(gunNode);
    }

    static Template PlayerBullet() => new("Bullet", w =>
    {
        var go = new GameObject("Bullet", w);
        var b = go.AddComponent<AS_Bullet>();
        // The damage is fixed here for the player's rounds; the enemy bullet sets none, as its
        // value comes with each Fire call.
        b.Damage = 35;
        go.AddComponent<Rigidbody>().UseGravity = false;
        return go;
    });

    static Template EnemyBullet() => new("EnemyBullet", w =>
    {
        var go = new GameObject("EnemyBullet", w) { Tag = "Enemy" };
        var b = go.AddComponent<AS_Bullet>();
        b.IsEnemy = true;
        // Soldiers and their zones carry the same tag, so a round does not stop on the shooter or
        // a comrade.
        b.IgnoreTag = ["Enemy"];
        go.AddComponent<Rigidbody>().UseGravity = false;
        return go;
    });

    Template Soldier(bool fires, float interval)
    {
        // The body left behind has a Head child but no health, collider or hit zone, so it cannot
        // be shot or counted as living.
        var ragdoll = new Template("Ragdoll", w =>
        {
            var r = new GameObject("Soldier", w);
            new GameObject("Head", w).Transform.SetParent(r.Transform, false);
            return r;
        });
        // Made once outside the soldier's factory, so the soldiers built from this template share
        // one bullet template.
        var bullet = EnemyBullet();
        return new Template("Soldier", w =>
        {
            var root = new GameObject("Soldier", w) { Tag = "Enemy", Layer = EnemyLayer };
            var dm = root.AddComponent<DamageManager>();
            dm.deadbody.Add(ragdoll);
            dm.Score = 10;
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0, 1, 0);

            var body = new GameObject("Body", w) { Tag = "Enemy" };
            body.Transform.SetParent(root.Transform, false);
            body.Transform.LocalPosition = new Vector3(0, 1.0f, 0);
            // The box covers heights 0.4 to 1.6 and the head sphere 1.6 to 2.1. They meet without
            // overlapping, so a hit belongs clearly to one zone; moving either can turn headshots
            // into body hits.
            body.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.2f, 0.4f);
            body.AddComponent<Hit_Body>();

            var head = new GameObject("Head", w) { Tag = "Enemy" };
            head.Transform.SetParent(root.Transform, false);
            head.Transform.LocalPosition = new Vector3(0, 1.85f, 0);
            head.AddComponent<SphereCollider>().Radius = 0.25f;
            head.AddComponent<Hit_Head>();

            var muzzle = new GameObject("Muzzle", w);
            muzzle.Transform.SetParent(root.Transform, false);
            // Placed 0.8 in front, well clear of the body box, which reaches only 0.2 forward.
            muzzle.Transform.LocalPosition = new Vector3(0.3f, 1.5f, 0.8f);
            var shoot = root.AddComponent<EnemyShoot>();
            shoot.bullet = bullet;
            shoot.firePosition = muzzle.Transform;
            // A soldier without a Rifleman still has EnemyShoot, but nothing in this scene calls
            // Fire on it.
            if (fires) root.AddComponent<Rifleman>().interval = interval;
            return root;
        });
    }

    /// <summary>Begins the mission: the first frame spawns the enemies and starts the clock.</summary>
    public void Start()
    {
        Game.Step(12);
        // Aims at the origin at the soldier's own height, so he turns towards the player without
        // tilting. It has to follow the steps above, since Spawned is filled by them.
        foreach (var e in Spawner.Spawned) e.Transform.LookAt(new Vector3(0, e.Transform.Position.Y, 0));
    }

    /// <summary>
    /// Evaluated afresh on each enumeration. The destroyed check comes first so that a removed
    /// soldier is not asked for components, and one without a DamageManager does not count as
    /// living.
    /// </summary>
    public IEnumerable<GameObject> LivingEnemies =>
        Spawner.Spawned.Where(e => !e.IsDestroyed && e.ActiveSelf && e.GetComponent<DamageManager>() is { isDie: false });
}

/// <summary>Fires at the player at a steady pace with the level's spread and damage, while the mission runs.</summary>
internal sealed class Rifleman : Component
{
    public float interval = 0.5f;
    /// <summary>
    /// Starts at 0, so the first shot comes on the first update in play and not one interval later.
    /// </summary>
    float next;

    protected override void OnUpdate()
    {
        var g = World.Behaviour.Globals;
        // The flag is off while paused and after the end, so firing stops in both cases without a
        // check of its own.
        if (!g.GetBool("InGame")) return;
        if (World.Time.TimeF < next) return;
        // Counted from the present time and not from the last due time, so shots missed during a
        // pause are not made up in a burst. With an interval of 0.5, a shot at 10.2 allows the
        // next from 10.7.
        next = World.Time.TimeF + interval;
        // Spread and damage are read at each shot, so a change to the globals takes effect from
        // the next round.
        GetComponent<EnemyShoot>()?.Fire(g.GetFloat("AttackSpread"), g.GetFloat("Attack"));
    }
}
