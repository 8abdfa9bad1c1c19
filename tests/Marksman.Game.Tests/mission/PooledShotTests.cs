using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game.Tests.Mission;

/// <summary>Enemy rounds, their tracers and impacts come from the world's pool: a reused one must act as a new one.</summary>
public sealed class PooledShotTests
{
    static readonly Color TracerColour = new(1f, 0.75f, 0.45f);

    sealed class Range
    {
        public required MissionTestGame Game;
        public required EnemyShoot Rifle;
        public required DamageManager Target;
        public required Template Bullet, Tracer;
    }

    static Range Build(MissionTestGame game)
    {
        var tracer = EffectTemplates.Tracer(TracerColour);
        var bullet = BulletTemplates.Enemy(EffectTemplates.HitPuff(Color.White), tracer);
        var dm = PooledPlayerShotTests.Target(game, new Vector3(0, 1, 30));
        var shooter = new GameObject("Soldier", game.World) { Tag = MissionLayers.EnemyTag };
        shooter.Transform.Position = new Vector3(0, 1, 0);
        var rifle = shooter.AddComponent<EnemyShoot>();
        rifle.bullet = bullet;
        rifle.targetTranform = dm.Transform;
        game.Step();
        return new Range { Game = game, Rifle = rifle, Target = dm, Bullet = bullet, Tracer = tracer };
    }

    /// <summary>Fires one round with a damage, waits until it has struck and gone back to the pool; the round and the health it took.</summary>
    static (GameObject Round, int Taken) Shoot(Range r, float damage)
    {
        int before = r.Target.hp;
        r.Rifle.Fire(0f, damage);
        var round = r.Game.World.FindObjectsOfType<AS_Bullet>().Single(b => b.GameObject.ActiveSelf).GameObject;
        Assert.True(r.Game.World.RunUntil(() => !round.ActiveSelf, 60 * 10), "the round never went back to the pool");
        return (round, before - r.Target.hp);
    }

    [Fact]
    public void A_round_taken_again_flies_strikes_and_damages_as_a_new_one()
    {
        using var game = new MissionTestGame();
        var range = Build(game);

        var (first, firstTaken) = Shoot(range, 7f);
        var (second, secondTaken) = Shoot(range, 11f);
        var (third, thirdTaken) = Shoot(range, 7f);

        // The same object each time, and each time the damage of its own shot: a round that kept its
        // last target in its struck list, its hit count or its "destroyed" mark would pass through.
        Assert.Same(first, second);
        Assert.Same(first, third);
        Assert.Equal(7, firstTaken);
        Assert.Equal(11, secondTaken);
        Assert.Equal(firstTaken, thirdTaken);
        Assert.Equal(1, game.World.Pools.FreeCount(range.Bullet));
    }

    [Fact]
    public void A_tracer_taken_again_starts_bright_at_its_template_colours()
    {
        using var game = new MissionTestGame();
        var range = Build(game);
        Shoot(range, 1f);
        game.Run(1f); // every stretch of the first round's tracer has faded and gone back
        int free = game.World.Pools.FreeCount(range.Tracer);
        Assert.True(free > 0, "no tracer went back to the pool");

        range.Rifle.Fire(0f, 1f);
        game.Step(); // the round's first-frame call and physics steps lay its first stretches
        var lines = game.World.FindObjectsOfType<LineRenderer>();
        Assert.NotEmpty(lines);
        Assert.True(game.World.Pools.FreeCount(range.Tracer) < free, "the second round made new tracers instead of reusing");
        foreach (var line in lines)
        {
            Assert.Equal(TracerColour.WithAlpha(0.85f), line.EndColor);
            Assert.Equal(2, line.Points.Count);
        }
    }
}

/// <summary>
/// The player's bullets come from the world's pool too: a bullet fired again must fly, lay its
/// tracer and strike exactly as a new one, whatever its last flight was, and the slow-motion
/// camera must not ride along on a later flight of an object it followed.
/// </summary>
public sealed class PooledPlayerShotTests
{
    static readonly GunSpec Rifle = new()
    {
        Id = 2, Name = "Test rifle", FireRate = 0.1f, ClipSize = 50, ZoomSteps = [60f], Damage = 35,
        SemiAuto = true, BulletDrop = true, MuzzleVelocity = 400f,
    };

    /// <summary>Where the bullet was after each physics step of each of its flights.</summary>
    sealed class FlightLog : Component
    {
        public readonly List<List<Vector3>> Flights = [];
        protected override void OnStart() => Flights.Add([]);
        protected override void OnFixedStep() => Flights[^1].Add(Transform.Position);
    }

    sealed class Range
    {
        public required MissionTestGame Game;
        public required Gun Gun;
        public required Transform View;
        public required Template Bullet;
    }

    /// <summary>A still target of 1000 health with one chest zone, at a point.</summary>
    internal static DamageManager Target(MissionTestGame game, Vector3 at)
    {
        var target = new GameObject("Target", game.World);
        target.Transform.Position = at;
        var dm = target.AddComponent<DamageManager>();
        dm.hp = 1000;
        var zone = new GameObject("Chest", game.World);
        zone.Transform.SetParent(target.Transform, false);
        zone.AddComponent<SphereCollider>().Radius = 0.5f;
        zone.AddComponent<Hit_Body>();
        return dm;
    }

    static Range Build(MissionTestGame game, GunSpec rifle, float lifeTime = 5f)
    {
        var made = BulletTemplates.ForGun(rifle, EffectTemplates.HitPuff(Color.White), EffectTemplates.Tracer(Color.White));
        var bullet = new Template(made.Name, w =>
        {
            var go = made.Instantiate(w);
            go.AddComponent<FlightLog>();
            return go;
        });
        using var build = game.World.DeferLifecycle();
        var view = new GameObject("View", game.World) { Tag = MissionLayers.PlayerTag };
        view.AddComponent<Camera>().FieldOfView = 60;
        var node = new GameObject("Gun", game.World);
        node.Transform.SetParent(view.Transform, false);
        var gun = node.AddComponent<Gun>();
        gun.id = rifle.Id;
        gun.Bullets = bullet;
        gun.NormalCamera = view.GetComponent<Camera>();
        gun.SemiAuto = true;
        gun.FireRate = rifle.FireRate;
        gun.Clip = gun.ClipSize = rifle.ClipSize;
        gun.LifeTimeBullet = lifeTime;
        GunRig.Animate(node);
        return new Range { Game = game, Gun = gun, View = view.Transform, Bullet = bullet };
    }

    static void Aim(Range r, Vector3 from, Vector3 at)
    {
        r.View.Position = from;
        r.View.Rotation = MathUtil.LookRotation(at - from, Vector3.UnitY);
    }

    /// <summary>Every tracer stretch showing, as (start, end).</summary>
    static List<(Vector3, Vector3)> Tracers(World world) =>
        [.. world.FindObjectsOfType<LineRenderer>().Select(l => (l.Points[0], l.Points[^1])).OrderBy(p => p.Item1.Z).ThenBy(p => p.Item1.X).ThenBy(p => p.Item2.Z).ThenBy(p => p.Item2.X)];

    /// <summary>One shot, followed until it has struck and the tracers it laid still show; the bullet, the health it took and those tracers.</summary>
    static (AS_Bullet Bullet, int Taken, List<(Vector3, Vector3)> Tracers) Shoot(Range r, DamageManager? target)
    {
        int before = target?.hp ?? 0;
        r.Game.Run(1f); // the last flight's tracers have faded
        r.Gun.Shoot();
        var bullet = r.Gun.LastBullet!;
        Assert.True(r.Game.World.RunUntil(() => bullet.destroyed, 60 * 5), "the shot never struck");
        var tracers = Tracers(r.Game.World);
        Assert.True(r.Game.World.RunUntil(() => !bullet.GameObject.ActiveSelf, 60 * 10), "the bullet never went back to the pool");
        return (bullet, target == null ? 0 : before - target.hp, tracers);
    }

    /// <summary>
    /// The shot at the target from the eye, in a world of its own; with <paramref name="flownBefore"/>
    /// the bullet has first flown from another place, another way, at another speed of drop, into the
    /// scenery: a bullet that kept its start, heading, speed, struck list, hit count or "destroyed" mark
    /// from that flight would show it here.
    /// </summary>
    static (AS_Bullet Bullet, bool Reused, int Taken, List<Vector3> Flight, List<(Vector3, Vector3)> Tracers) ShotAtTarget(bool flownBefore)
    {
        using var game = new MissionTestGame();
        var range = Build(game, Rifle);
        var target = Target(game, new Vector3(0, 1, 60));
        var wall = new GameObject("Wall", game.World) { Tag = MissionLayers.SceneTag };
        wall.Transform.Position = new Vector3(-40, 5, 20);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 10, 10);
        game.Step();

        AS_Bullet? before = null;
        if (flownBefore)
        {
            Aim(range, new Vector3(5, 3, -10), wall.Transform.Position);
            before = Shoot(range, null).Bullet;
            Assert.Equal(1, game.World.Pools.FreeCount(range.Bullet));
        }
        Aim(range, new Vector3(0, 1.6f, 0), target.Transform.Position);
        var (bullet, taken, tracers) = Shoot(range, target);
        var flights = bullet.GetComponent<FlightLog>()!.Flights;
        Assert.Equal(flownBefore ? 2 : 1, flights.Count);
        Assert.Single(bullet.hittedList); // the target's zone alone, not the wall of the last flight
        return (bullet, bullet == before, taken, flights[^1], tracers);
    }

    [Fact]
    public void A_bullet_fired_again_flies_lays_its_tracer_and_strikes_as_a_new_one()
    {
        var fresh = ShotAtTarget(flownBefore: false);
        var again = ShotAtTarget(flownBefore: true);

        Assert.True(again.Reused, "the second shot made a new bullet instead of reusing");
        Assert.Equal(35, fresh.Taken);
        Assert.Equal(fresh.Taken, again.Taken);
        Assert.NotEmpty(fresh.Flight);
        Assert.Equal(fresh.Flight, again.Flight);
        Assert.NotEmpty(fresh.Tracers);
        Assert.Equal(fresh.Tracers, again.Tracers);
    }

    [Fact]
    public void The_slow_motion_camera_lets_go_of_a_bullet_that_went_back_to_the_pool()
    {
        using var game = new MissionTestGame();
        // The bullet goes back half a second after the shot, long before it reaches the far target.
        var range = Build(game, Rifle with { BulletDrop = false }, lifeTime: 0.5f);
        var target = Target(game, new Vector3(0, 1, 1500));
        var rig = new GameObject("ActionCamera", game.World);
        var action = rig.AddComponent<AS_ActionCamera>();
        var own = new GameObject("Camera", game.World);
        own.Transform.SetParent(rig.Transform, false);
        action.ownCamera = own.AddComponent<Camera>();
        action.ActionPresets.Add(rig.AddComponent<AP_HitSlowPreset>());
        action.RandomIndex = false;
        game.Step();

        Aim(range, new Vector3(0, 1.6f, 0), target.Transform.Position);
        range.Gun.Shoot();
        var bullet = range.Gun.LastBullet!;
        game.Step(2);
        Assert.Same(bullet.Transform, action.followTarget); // the preset saw the target ahead and rides along
        Assert.True(game.World.RunUntil(() => !bullet.GameObject.ActiveSelf, 60 * 2), "the bullet never went back to the pool");
        Assert.Null(action.followTarget);

        // The same object's next flight, up into the empty sky, is not followed.
        range.View.Rotation = MathUtil.LookRotation(Vector3.UnitY + Vector3.UnitZ, Vector3.UnitY);
        game.Run(0.2f);
        range.Gun.Shoot();
        Assert.Same(bullet, range.Gun.LastBullet);
        game.Step(2);
        Assert.True(bullet.GameObject.ActiveSelf);
        Assert.Null(action.followTarget);
    }

    [Fact]
    public void A_reused_bullet_finds_the_slow_motion_camera_as_it_is_shown_hidden_or_made_anew()
    {
        using var game = new MissionTestGame();
        var range = Build(game, Rifle with { BulletDrop = false }, lifeTime: 0.5f);
        Target(game, new Vector3(0, 1, 1500));
        (GameObject rig, AS_ActionPreset preset) Rig()
        {
            var node = new GameObject("ActionCamera", game.World);
            var action = node.AddComponent<AS_ActionCamera>();
            var own = new GameObject("Camera", game.World);
            own.Transform.SetParent(node.Transform, false);
            action.ownCamera = own.AddComponent<Camera>();
            var p = node.AddComponent<AP_HitSlowPreset>();
            action.ActionPresets.Add(p);
            action.RandomIndex = false;
            return (node, p);
        }
        AS_Bullet Shot()
        {
            range.Gun.Shoot();
            var b = range.Gun.LastBullet!;
            Assert.True(game.World.RunUntil(() => !b.GameObject.ActiveSelf, 60 * 2), "the bullet never went back to the pool");
            game.Run(0.2f);
            return b;
        }
        var (first, firstPreset) = Rig();
        first.SetActive(false);
        game.Step();
        Aim(range, new Vector3(0, 1.6f, 0), new Vector3(0, 1, 1500));

        var hidden = Shot();
        range.Gun.Shoot();
        Assert.Same(hidden, range.Gun.LastBullet);
        Assert.Null(hidden.actionPreset); // hidden: no slow motion
        game.World.RunUntil(() => !hidden.GameObject.ActiveSelf, 60 * 2);
        game.Run(0.2f);

        first.SetActive(true);
        range.Gun.Shoot();
        Assert.Same(hidden, range.Gun.LastBullet);
        Assert.Same(firstPreset, hidden.actionPreset);
        game.World.RunUntil(() => !hidden.GameObject.ActiveSelf, 60 * 2);
        game.Run(0.2f);

        // The scene's camera gone and another made: the bullet that knew the first uses the new one.
        game.World.DestroyImmediate(first);
        var (_, secondPreset) = Rig();
        game.Step();
        range.Gun.Shoot();
        Assert.Same(hidden, range.Gun.LastBullet);
        Assert.Same(secondPreset, hidden.actionPreset);
    }
}
