/*
 * Checks which bullet hits raise a ShotFeedback event and light the HitMarker, and how the mark
 * fades. Zone builds a soldier with one hit zone, Bullet a round for either side, and Shoot passes
 * the two straight to OnHit, so no flight or ray is involved. The marker needs one step after it
 * is built before hits are sent.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game.Tests.Mission;

public sealed class HitMarkerTests
{
    /// <summary>
    /// Health sits on the root and the zone on its child, so a hit has to find its way up to the
    /// DamageManager. Each call makes a separate soldier with full health.
    /// </summary>
    static T Zone<T>(MissionTestGame game, bool enemy = true) where T : AS_BulletHiter, new()
    {
        var root = new GameObject("Soldier", game.World);
        root.AddComponent<DamageManager>().isEnemy = enemy;
        var part = new GameObject("Part", game.World);
        part.Transform.SetParent(root.Transform, false);
        part.AddComponent<SphereCollider>();
        return part.AddComponent<T>();
    }

    static AS_Bullet Bullet(MissionTestGame game, bool enemy = false)
    {
        var b = new GameObject("Bullet", game.World).AddComponent<AS_Bullet>();
        b.Damage = 35;
        b.IsEnemy = enemy;
        b.pointShoot = new Vector3(0, 0, -50);
        return b;
    }

    static void Shoot(MissionTestGame game, AS_BulletHiter zone, bool enemyBullet = false) =>
        zone.OnHit(new RaycastHit { Point = zone.Transform.Position, Normal = -Vector3.UnitZ, Collider = zone.GetComponent<Collider>()! }, Bullet(game, enemyBullet));

    static HitMarker Marker(MissionTestGame game)
    {
        var go = new GameObject("HitMarker", true, game.World);
        var marker = go.AddComponent<HitMarker>();
        marker.body = new GameObject("Body", true, game.World).AddComponent<UiImage>();
        marker.head = new GameObject("Head", true, game.World).AddComponent<UiImage>();
        return marker;
    }

    [Fact]
    public void Body_hits_show_the_white_mark_headshots_the_red_one_and_the_kill_is_flagged()
    {
        using var game = new MissionTestGame();
        var marker = Marker(game);
        var body = Zone<Hit_Body>(game);
        var head = Zone<Hit_Head>(game);
        var hits = new List<ShotHit>();
        ShotFeedback.Of(game.World).Hit += hits.Add;
        game.Step();
        Assert.Null(marker.Showing);

        Shoot(game, body);
        Assert.Same(marker.body, marker.Showing);
        Shoot(game, body);
        Shoot(game, body);
        Shoot(game, body); // already dead: no marker for shooting a body
        Shoot(game, head);
        Assert.Same(marker.head, marker.Showing);

        // Five shots give four events: the third body hit kills, the fourth meets a dead soldier
        // and is left out, and the head belongs to a second soldier who dies at once.
        Assert.Equal([(false, false), (false, false), (false, true), (true, true)], hits.Select(h => (h.Head, h.Killed)));
    }

    [Fact]
    public void Enemy_rounds_and_hits_on_the_players_side_show_nothing_and_a_mark_fades_in_real_time()
    {
        using var game = new MissionTestGame();
        var marker = Marker(game);
        var enemy = Zone<Hit_Body>(game);
        var friend = Zone<Hit_Body>(game, enemy: false);
        game.Step();

        Shoot(game, enemy, enemyBullet: true);
        Shoot(game, friend);
        Assert.Null(marker.Showing);

        Shoot(game, enemy);
        Assert.NotNull(marker.Showing);
        // Slow motion does not hold the mark: it goes on real time.
        game.World.Time.TimeScale = 0.05f;
        // At three quarters of the display time the mark is part faded, and at one and a quarter
        // it is gone. Counted in slowed time, only about 0.06 of it would have passed.
        game.Run(marker.showSeconds * 0.75f);
        Assert.InRange(marker.Showing!.Color.A, 0.01f, 0.99f);
        game.Run(marker.showSeconds * 0.5f);
        Assert.Null(marker.Showing);
        Assert.False(marker.body!.GameObject.ActiveSelf);
    }
}
