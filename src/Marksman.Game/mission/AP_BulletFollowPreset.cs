/*
 * Takes the camera through up to three stages of a shot, each replacing the duration and
 * slow-motion settings of the one before. Durations count in real seconds, so a scale of 0.01 does
 * not lengthen them.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>Rides with the bullet the whole way, slowing harder as it closes in, and freezes almost still at the hit.</summary>
public sealed class AP_BulletFollowPreset : AS_ActionPreset
{
    public override void Shoot(GameObject bullet)
    {
        base.Shoot(bullet);
        Cam?.PlaceAtBullet(bullet.Transform);
    }

    public override void FirstDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        base.FirstDetected(bullet, target, point);
        // A running action keeps its view and clock; without this check a further detection would
        // restart both.
        if (Cam == null || Cam.InAction) return;
        Cam.FollowBullet(bullet.Transform, 10f);
        Cam.SlowMotion(0.1f, 3f, now: true);
    }

    public override void TargetDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        base.TargetDetected(bullet, target, point);
        if (Cam == null || Cam.TargetHit) return;
        Cam.FollowBullet(bullet.Transform, 10f);
        Cam.SlowMotion(0.03f, 10f, now: false);
    }

    public override void TargetHited(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        base.TargetHited(bullet, target, point);
        if (Cam == null) return;
        Cam.ActionAt(point, bullet.Heading, 2f);
        // Time starts easing back after 1.6 of the view's 2 seconds, which leaves about 0.4 for
        // the return to normal speed.
        Cam.SlowMotion(0.01f, 1.6f, now: true);
    }
}
#pragma warning restore IDE1006
