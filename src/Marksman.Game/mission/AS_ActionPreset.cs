using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>
/// How the action camera reacts to one shot: when it is fired, when its target is first seen at
/// the muzzle, seen again in flight, and struck, and when the bullet is gone. The base records
/// the detection and the hit; each preset adds its own camera moves and time values.
/// </summary>
public class AS_ActionPreset : Component
{
    public AS_ActionCamera? ActionCam;
    public float ZoomMulti = 1f;

    protected override void OnStart() => ActionCam ??= World.FindObjectOfType<AS_ActionCamera>(includeInactive: true);

    protected AS_ActionCamera? Cam => ActionCam ??= World.FindObjectOfType<AS_ActionCamera>(includeInactive: true);

    public virtual void Initialize() { }

    public virtual void Shoot(GameObject bullet)
    {
        if (Cam == null) return;
        Cam.TargetHit = false;
        Cam.TargetDetected = false;
    }

    public virtual void FirstDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point) => Detected(target);

    public virtual void TargetDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point) => Detected(target);

    public virtual void TargetHited(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        if (Cam != null) Cam.TargetHit = true;
    }

    /// <summary>The bullet went back to the pool: the camera stops following it.</summary>
    public void BulletGone(AS_Bullet bullet) => Cam?.LetGo(bullet.Transform);

    /// <summary>Unless the target was hit, the camera action ends and time returns to normal.</summary>
    public virtual void OnBulletDestroy()
    {
        if (Cam == null || Cam.TargetHit) return;
        Cam.EndAction();
        Cam.ResetTime();
    }

    void Detected(AS_BulletHiter target)
    {
        if (Cam == null) return;
        Cam.TargetDetected = true;
        Cam.DetectedTarget = target.RootObject != null ? target.RootObject.Transform : target.Transform.Root;
    }
}
#pragma warning restore IDE1006
