using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>
/// A hit zone on a collider: what a bullet that strikes it does. The base leaves a decal and
/// plays a hit sound; head, body and player zones turn the bullet's damage into health loss.
/// </summary>
public class AS_BulletHiter : Component
{
    public Template? ParticleHit;
    public GameObject? RootObject;
    public Template? DecayFX;
    public float DecayDuration = 10f;
    public List<AudioClip> Sounds = [];

    protected GameObject Root => RootObject != null && !RootObject.IsDestroyed ? RootObject : Transform.Root.GameObject;

    public virtual void OnHit(RaycastHit hit, AS_Bullet bullet) => LeaveDecay(hit, bullet);

    /// <summary>The common step of every zone: the decal at the hit, facing along the shot.</summary>
    protected void LeaveDecay(RaycastHit hit, AS_Bullet bullet)
    {
        if (DecayFX == null) return;
        var facing = bullet.Heading - 0.2f * Vector3.UnitY;
        var fx = World.Pools.Take(DecayFX, hit.Point, facing.LengthSquared() > 1e-8f ? MathUtil.LookRotation(facing, Vector3.UnitY) : Quaternion.Identity);
        World.Pools.Release(fx, DecayDuration);
    }

    /// <summary>One of the zone's sounds at the hit; slow motion lowers its pitch.</summary>
    public void AddAudio(Vector3 point)
    {
        if (Sounds.Count == 0) return;
        var clip = Sounds[World.Random.Range(0, Sounds.Count)];
        World.Audio.PlayAtPoint(clip, point, 1f, MathF.Max(0.5f, World.Time.TimeScale));
    }

    /// <summary>The head and body rule: damage × multiplier, cut toward zero, with the part number.</summary>
    protected void HitCreature(RaycastHit hit, AS_Bullet bullet, DamageManager? damageManage, float damageMult, int suffix)
    {
        if (damageManage != null && damageManage.IsDie) return;
        float distance = Vector3.Distance(bullet.pointShoot, hit.Point);
        if (damageManage != null)
        {
            int damage = (int)(bullet.Damage * damageMult);
            damageManage.ApplyDamage(damage, bullet.Heading * bullet.HitForce, distance, suffix);
        }
        AddAudio(hit.Point);
        LeaveDecay(hit, bullet);
    }
}
#pragma warning restore IDE1006
