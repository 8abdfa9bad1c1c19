using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The bullets: one kind per player gun (its damage, speed and drop) and the enemies' rounds.</summary>
public static class BulletTemplates
{
    static readonly Mesh Slug = BuildSlug();

    static Mesh BuildSlug()
    {
        var b = new MeshBuilder();
        // Drawn a little larger than life: the slow-motion camera follows it from a metre away.
        b.Add(MeshBuilder.Capsule(0.012f, 0.07f, Color.FromHex("#c8923a"), 10, 6), Matrix4x4.CreateRotationX(MathF.PI / 2));
        b.Add(MeshBuilder.Cone(0.012f, 0.03f, Color.FromHex("#b87333"), 10), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.045f));
        return b.Build("Bullet");
    }

    public static Template ForGun(GunSpec gun, Template? hitPuff, Template? tracer) => new($"Bullet{gun.Id}", w =>
    {
        var go = new GameObject($"Bullet{gun.Id}", w) { Tag = MissionLayers.PlayerTag, Layer = MissionLayers.Effects };
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Slug;
        r.Visible = false;
        var bullet = go.AddComponent<AS_Bullet>();
        bullet.Damage = gun.Damage;
        bullet.MuzzleVelocity = gun.MuzzleVelocity;
        bullet.ParticleHit = hitPuff;
        bullet.lineRenderer = tracer;
        bullet.IgnoreTag = [MissionLayers.PlayerTag];
        bullet.DestroyerTag = [MissionLayers.SceneTag];
        go.AddComponent<Rigidbody>().UseGravity = gun.BulletDrop;
        return go;
    });

    /// <summary>An enemy's round: it passes its own side (tagged "Enemy") and stops at the player's zone or the scenery.</summary>
    public static Template Enemy(Template? hitPuff, Template? tracer) => new("EnemyBullet", w =>
    {
        var go = new GameObject("EnemyBullet", w) { Tag = MissionLayers.EnemyTag, Layer = MissionLayers.Effects };
        var bullet = go.AddComponent<AS_Bullet>();
        bullet.IsEnemy = true;
        bullet.IgnoreTag = [MissionLayers.EnemyTag];
        bullet.DestroyerTag = [MissionLayers.SceneTag];
        bullet.ParticleHit = hitPuff;
        bullet.lineRenderer = tracer;
        bullet.MuzzleVelocity = 600f;
        go.AddComponent<Rigidbody>().UseGravity = false;
        return go;
    });
}
