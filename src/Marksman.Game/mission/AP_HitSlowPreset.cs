/*
 * Starts the follow at first detection without touching the time scale, then replaces it at the
 * hit with a three-second view whose slow motion lasts one real second.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>Follows the bullet at normal speed, then holds the hit in deep slow motion.</summary>
public sealed class AP_HitSlowPreset : AS_ActionPreset
{
    public override void Shoot(GameObject bullet)
    {
        base.Shoot(bullet);
        Cam?.ClearTarget();
    }

    public override void FirstDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        base.FirstDetected(bullet, target, point);
        // The length is whatever TimeDuration holds: 2 by default, or the seconds last given to
        // StartAction.
        Cam?.FollowBullet(bullet.Transform, Cam.TimeDuration);
    }

    public override void TargetHited(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        base.TargetHited(bullet, target, point);
        if (Cam == null) return;
        Cam.ActionAt(point, bullet.Heading, 3f);
        Cam.SlowMotion(0.02f, 1f, now: true);
    }
}
#pragma warning restore IDE1006
