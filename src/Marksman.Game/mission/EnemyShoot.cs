/*
 * Fires one pooled bullet per call to Fire, from firePosition or, lacking that, the component's
 * own transform. The shot's heading is settled first, then the bullet gets its owner and damage,
 * and flash, sound and the IncomingFire notice follow. Without a bullet template or a player
 * nothing happens at all.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes and trees know them
/// <summary>An enemy's rifle: the behaviour tree calls <see cref="Fire"/> with the spread first and the damage second.</summary>
public sealed class EnemyShoot : Component
{
    public Template? bullet;
    public Transform? targetTranform;
    public Transform? firePosition;
    public float spread;
    public Template? muzzleEffect;
    public AudioClip? shootAudio;
    IncomingFire? incoming;

    protected override void OnStart() => targetTranform ??= World.FindWithTag("Player")?.Transform;

    /// <summary>Fires one bullet at the player: value 0 is the spread, value 1 the damage.</summary>
    public void Fire(params object?[] values)
    {
        targetTranform ??= World.FindWithTag("Player")?.Transform;
        if (bullet == null || targetTranform == null) return;
        var muzzle = firePosition ?? Transform;
        // Missing values count as 0, giving an exactly aimed shot without damage.
        float s = values.Length > 0 ? ConvertUtil.ToFloat(values[0], 0f) : 0f;
        float damage = values.Length > 1 ? ConvertUtil.ToFloat(values[1], 0f) : 0f;

        // The offset is added before normalising, so it is a distance at the player, not an angle:
        // a sideways 1 turns the shot about 5.7 degrees at 10 units but 1.1 at 50.
        var jitter = new Vector3(World.Random.Range(-s, s), World.Random.Range(-s, s), World.Random.Range(-s, s));
        var toPlayer = targetTranform.Position - muzzle.Position + jitter;
        var heading = toPlayer.LengthSquared() > 0 ? Vector3.Normalize(toPlayer) : muzzle.Forward;

        var shot = World.Pools.Take(bullet, muzzle.Position, MathUtil.LookRotation(heading, Vector3.UnitY));
        var b = shot.GetComponent<AS_Bullet>();
        if (b != null)
        {
            b.source = muzzle.Root;
            // Halves go to the even number: 2.5 becomes 2, 3.5 becomes 4.
            b.Damage = (int)Math.Round(damage, MidpointRounding.ToEven);
        }

        if (muzzleEffect != null && firePosition != null)
        {
            var flash = World.Pools.Take(muzzleEffect, firePosition.Position, firePosition.Rotation);
            // Parented so that the flash follows the muzzle until its release 0.1 s later.
            flash.Transform.SetParent(firePosition);
            flash.Transform.LocalScale = new Vector3(10, 10, 10);
            World.Pools.Release(flash, 0.1f);
        }
        if (shootAudio != null) World.Audio.PlayAtPoint(shootAudio, Transform.Position);
        // The cached object is looked up again once it has been destroyed.
        if (incoming == null || incoming.IsDestroyed) incoming = IncomingFire.Of(World);
        incoming?.Shot();
    }
}
#pragma warning restore IDE1006
