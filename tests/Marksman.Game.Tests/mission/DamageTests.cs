/*
 * Checks how hits turn into lost health, a death report and a headshot flag. Several tests put a
 * zone under a soldier that has a DamageManager, send bullets into the zone's OnHit, and read the
 * manager's hp beside the events that Deaths collected; others call ApplyDamage directly, or let
 * an oil tank or a medikit act. Deaths has to be created before the damage, as it hears only
 * events sent after it subscribes. The game is stepped once before the first hit so that new
 * components have started.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game.Tests.Mission;

public sealed class DamageTests
{
    /// <summary>
    /// Subscribes on construction and keeps each ENEMYDIE payload, so the length of the list shows
    /// whether a death was reported twice.
    /// </summary>
    sealed class Deaths
    {
        public readonly List<EnemyDeadInfo> All = [];
        public Deaths() => GameEventBus.AddListener(Events.ENEMYDIE, e => All.Add((EnemyDeadInfo)e.data!));
    }

    static Template Ragdoll() => new("Ragdoll", w => new GameObject("Ragdoll", w));

    /// <summary>
    /// Builds a soldier whose hit zone sits on a child object, so a hit has to reach the
    /// DamageManager on the parent. With ragdoll false the deadbody list gets no entry, which is a
    /// case of its own below.
    /// </summary>
    static (DamageManager dm, T zone) Creature<T>(MissionTestGame game, bool ragdoll = true) where T : AS_BulletHiter, new()
    {
        var root = new GameObject("Soldier", game.World);
        var dm = root.AddComponent<DamageManager>();
        if (ragdoll) dm.deadbody.Add(Ragdoll());
        var part = new GameObject("Part", game.World);
        part.Transform.SetParent(root.Transform, false);
        part.AddComponent<SphereCollider>();
        var zone = part.AddComponent<T>();
        return (dm, zone);
    }

    static AS_Bullet Bullet(MissionTestGame game, int damage)
    {
        var go = new GameObject("Bullet", game.World);
        var b = go.AddComponent<AS_Bullet>();
        b.Damage = damage;
        // The shot starts 50 units from the origin, where the zone stands; the head test expects
        // that gap back as distancedamage.
        b.pointShoot = new Vector3(0, 0, -50);
        return b;
    }

    /// <summary>
    /// OnHit is fed a hand-made hit, so no bullet has to fly. The zone's object must have a
    /// Collider, which Creature adds.
    /// </summary>
    static RaycastHit HitOn(AS_BulletHiter zone) =>
        new() { Point = zone.Transform.Position, Normal = -Vector3.UnitZ, Collider = zone.GetComponent<Collider>()! };

    [Fact]
    public void A_head_zone_kills_in_one_shot_and_reports_a_headshot()
    {
        using var game = new MissionTestGame();
        var (dm, head) = Creature<Hit_Head>(game);
        var deaths = new Deaths();
        game.Step();

        head.OnHit(HitOn(head), Bullet(game, 35));
        // This hit lands on a soldier who is already dead and must not add a second report.
        head.OnHit(HitOn(head), Bullet(game, 35));

        Assert.True(dm.IsDie);
        var death = Assert.Single(deaths.All);
        Assert.True(death.headShot);
        Assert.Equal(10, death.score);
        Assert.Equal(50f, dm.distancedamage);
    }

    [Fact]
    public void A_body_zone_needs_three_shots_and_the_kill_is_no_headshot()
    {
        using var game = new MissionTestGame();
        var (dm, body) = Creature<Hit_Body>(game);
        var deaths = new Deaths();
        game.Step();

        // Two hits of 35 leave 30 of 100 health, and the third brings the sum to 105, past death.
        body.OnHit(HitOn(body), Bullet(game, 35));
        body.OnHit(HitOn(body), Bullet(game, 35));
        Assert.Empty(deaths.All);
        body.OnHit(HitOn(body), Bullet(game, 35));

        Assert.False(Assert.Single(deaths.All).headShot);
        Assert.True(dm.IsDie);
    }

    [Fact]
    public void The_zone_multiplier_cuts_the_fraction()
    {
        using var game = new MissionTestGame();
        var (dm, body) = Creature<Hit_Body>(game);
        body.DamageMult = 1.5f;
        game.Step();
        // 33 × 1.5 = 49.5, and the fraction is dropped, not rounded, so 49 is taken and 51 hp
        // remain.
        body.OnHit(HitOn(body), Bullet(game, 33));
        Assert.Equal(100 - 49, dm.hp);
    }

    [Fact]
    public void An_enemy_without_a_ragdoll_is_still_reported_only_once()
    {
        using var game = new MissionTestGame();
        var (dm, _) = Creature<Hit_Body>(game, ragdoll: false);
        var deaths = new Deaths();
        game.Step();
        dm.ApplyDamage(500, Vector3.Zero, 0);
        // The extra frames give a dead enemy with no ragdoll to take his place the chance to
        // report again.
        game.Step(5);
        Assert.Single(deaths.All);
    }

    /// <summary>
    /// The damage value chooses the branch below: 100 expects a death and anything less expects
    /// untouched health, so a row with partial damage would need a branch of its own.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 100)]
    [InlineData(6.99f, 0)]
    public void An_oil_tank_hurts_by_distance_and_the_kill_is_no_headshot(float distance, int damage)
    {
        using var game = new MissionTestGame();
        var tank = game.Add<OilTank>("Tank");
        var enemy = new GameObject("Soldier", game.World);
        enemy.Transform.Position = new Vector3(distance, 0, 0);
        enemy.AddComponent<SphereCollider>();
        var dm = enemy.AddComponent<DamageManager>();
        dm.deadbody.Add(Ragdoll());
        var deaths = new Deaths();
        game.Step();

        tank.ApplyDamage();
        tank.ApplyDamage();
        // The blast gets 0.3 seconds to reach the soldier; the tank's own removal is checked after
        // 0.3 more.
        game.Run(0.3f);

        if (damage >= 100)
        {
            var death = Assert.Single(deaths.All);
            Assert.False(death.headShot);
        }
        else
        {
            Assert.Equal(100, dm.hp);
            Assert.Empty(deaths.All);
        }
        game.Run(0.3f);
        Assert.True(tank.IsDestroyed || tank.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_kill_without_a_zone_is_never_a_headshot_whatever_ragdoll_the_random_number_picks()
    {
        // Thirty seeds, each in a fresh game, vary the ragdoll pick; reseeding before the hit
        // makes a failing seed repeatable.
        for (int seed = 0; seed < 30; seed++)
        {
            using var game = new MissionTestGame();
            game.World.Random.Reseed(seed);
            var enemy = new GameObject("Soldier", game.World);
            var dm = enemy.AddComponent<DamageManager>();
            // Three templates: the random pick reaches 2, the head zone's part number.
            for (int i = 0; i < 3; i++) dm.deadbody.Add(Ragdoll());
            var deaths = new Deaths();
            game.Step();

            dm.ApplyDamage(150, Vector3.UnitX, 0f);
            game.Step();

            var death = Assert.Single(deaths.All);
            Assert.False(death.headShot, $"seed {seed}: an explosion's kill counted as a headshot");
        }
    }

    /// <summary>
    /// The player starts with two medikits. At 95 health the click is refused, at 40 it spends one
    /// and restores 100, and while paused it changes nothing.
    /// </summary>
    [Theory]
    [InlineData(95, GameStatu.InGame, 2, 95)]
    [InlineData(40, GameStatu.InGame, 1, 100)]
    [InlineData(40, GameStatu.Paused, 2, 40)]
    public void The_medikit_button_heals_only_when_hurt_and_in_play(int health, GameStatu state, int medikitsLeft, int healthAfter)
    {
        using var game = new MissionTestGame();
        var (dm, bar) = game.PlayerHealth();
        var button = new GameObject("Medikit", true, game.World);
        var count = new GameObject(MedikitButton.CountNode, true, game.World);
        count.Transform.SetParent(button.Transform, false);
        count.AddComponent<UiText>();
        var medikit = button.AddComponent<MedikitButton>();
        game.Step();
        // Health and state are set after the first step, so nothing done at start-up can overwrite
        // them.
        dm.hp = health;
        game.Step();
        GameValue.staus = state;

        medikit.OnClick();
        // One more frame gives the button time to bring the count label up to date.
        game.Step();

        Assert.Equal(medikitsLeft, Player.CurrentUser.Medikit);
        Assert.Equal(healthAfter, dm.hp);
        Assert.Equal(medikitsLeft.ToString(), count.GetComponent<UiText>()!.Text);
    }
}
