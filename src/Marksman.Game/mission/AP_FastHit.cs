/*
 * Slows time briefly at first detection without switching cameras, then cuts to a fixed viewpoint
 * for two real seconds once the target is detected. The hit only moves that viewpoint, restarting
 * neither the action clock nor the slow motion.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>A quick cut: a short slow-down as the target is seen, then a look at it and a brief slow hit.</summary>
public sealed class AP_FastHit : AS_ActionPreset
{
    public override void Shoot(GameObject bullet)
    {
        base.Shoot(bullet);
        Cam?.PlaceAtBullet(bullet.Transform);
    }

    public override void FirstDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        base.FirstDetected(bullet, target, point);
        if (Cam == null || Cam.InAction) return;
        Cam.SlowMotion(0.5f, 0.3f, now: false);
    }

    public override void TargetDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        base.TargetDetected(bullet, target, point);
        if (Cam == null) return;
        Cam.PlaceAt(point, bullet.Heading);
        // Comes after PlaceAt, which aims once at the point: in later updates a live look-at
        // target takes precedence over that point.
        Cam.LookAtTarget(target.Transform);
        Cam.StartAction(2f);
        Cam.SlowMotion(0.2f, 0.2f, now: false);
    }

    public override void TargetHited(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        base.TargetHited(bullet, target, point);
        Cam?.PlaceAt(point, bullet.Heading);
    }
}
#pragma warning restore IDE1006
