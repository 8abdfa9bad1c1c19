/*
 * Begins a follow and an eased slow-down at first detection, and gives the normal cameras back at
 * the hit.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>Follows the bullet in slow motion and lets go at the hit.</summary>
public sealed class AP_Slowmotion : AS_ActionPreset
{
    public override void Shoot(GameObject bullet)
    {
        base.Shoot(bullet);
        Cam?.ClearTarget();
    }

    public override void FirstDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        base.FirstDetected(bullet, target, point);
        if (Cam == null) return;
        Cam.FollowBullet(bullet.Transform, Cam.TimeDuration);
        Cam.SlowMotion(0.1f, 1f, now: false);
    }

    public override void TargetHited(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        base.TargetHited(bullet, target, point);
        // Ends the camera action only; slow motion runs on its own clock and eases back once 1
        // real second has passed since first detection.
        Cam?.EndAction();
    }
}
#pragma warning restore IDE1006
