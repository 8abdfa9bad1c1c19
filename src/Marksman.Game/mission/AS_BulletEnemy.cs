using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>
/// The lighter bullet kind: the same flight, a wider acceptance cone, a push on struck bodies,
/// and only the damage messages on a hit zone (no zone handling, no tanks, no pickups).
/// </summary>
public sealed class AS_BulletEnemy : AS_Bullet
{
    protected override float AcceptCone => 0.5f;

    protected override void LookUpPreset()
    {
        var cam = AS_ActionCamera.Shown(World);
        if (cam == null) return;
        actionPreset = cam.GetPresets();
        actionPreset?.Shoot(GameObject);
    }

    protected override void HitZone(RaycastHit hit, AS_BulletHiter zone)
    {
        Push(hit);
        SendHitMessages(hit.Collider.GameObject);
    }

    protected override void HitOther(RaycastHit hit) => Push(hit);

    void Push(RaycastHit hit)
    {
        var struckBody = hit.Collider.AttachedRigidbody;
        if (struckBody == null || body == null) return;
        var dir = body.Velocity.LengthSquared() > 0 ? Vector3.Normalize(body.Velocity) : Heading;
        struckBody.AddForce(dir * HitForce);
    }

    // Detections only mark the bullet; this kind never starts a camera action.
    protected override void OnFirstDetected(AS_BulletHiter zone, Vector3 point) { }

    protected override void OnTargetDetected(AS_BulletHiter zone, Vector3 point) { }
}
#pragma warning restore IDE1006
