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
        var target = new GameObject("Target", game.World);
        target.Transform.Position = new Vector3(0, 1, 30);
        var dm = target.AddComponent<DamageManager>();
        dm.hp = 1000;
        var zone = new GameObject("Chest", game.World);
        zone.Transform.SetParent(target.Transform, false);
        zone.AddComponent<SphereCollider>().Radius = 0.5f;
        zone.AddComponent<Hit_Body>();
        var shooter = new GameObject("Soldier", game.World) { Tag = MissionLayers.EnemyTag };
        shooter.Transform.Position = new Vector3(0, 1, 0);
        var rifle = shooter.AddComponent<EnemyShoot>();
        rifle.bullet = bullet;
        rifle.targetTranform = target.Transform;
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
