/*
 * Eases time down and follows the bullet from first detection, renews both at target detection,
 * and swaps the follow for a fixed view at the hit. Each SlowMotion call overwrites the scale and
 * duration of the last.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>Slows as the shot leaves, follows it in, and lingers on the hit.</summary>
public sealed class AP_SlowHitPreset : AS_ActionPreset
{
    public override void FirstDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        base.FirstDetected(bullet, target, point);
        if (Cam == null) return;
        Cam.SlowMotion(0.1f, 0.5f, now: false);
        Cam.FollowBullet(bullet.Transform, Cam.TimeDuration);
    }

    public override void TargetDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        base.TargetDetected(bullet, target, point);
        if (Cam == null) return;
        Cam.FollowBullet(bullet.Transform, 10f);
        Cam.SlowMotion(0.02f, 3f, now: true);
    }

    public override void TargetHited(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        base.TargetHited(bullet, target, point);
        if (Cam == null) return;
        // Two seconds at the hit, then held a little longer.
        Cam.ActionAt(point, bullet.Heading, 2f);
        // Replaces the 2 seconds rather than adding to them, so the view lasts 3 real seconds in
        // all, the first 1.6 of them slowed.
        Cam.StartAction(3f);
        Cam.SlowMotion(0.1f, 1.6f, now: true);
    }
}
#pragma warning restore IDE1006
