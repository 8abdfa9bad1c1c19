/*
 * Passes a bullet's hit on the player to the DamageManager found on the root, unless one was
 * assigned, and then tells the view; without one, only the sound and the decal remain.
 */
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>The player's zone: the bullet's full damage, and a red flash on the view.</summary>
public sealed class Hit_Player : AS_BulletHiter
{
    public DamageManager? damageManage;

    protected override void OnStart() => damageManage ??= Root.GetComponent<DamageManager>();

    public override void OnHit(RaycastHit hit, AS_Bullet bullet)
    {
        AddAudio(hit.Point);
        if (damageManage != null)
        {
            // Damage goes first: IncomingFire, on receiving the message, adds the damage back to
            // hp to learn the health before the hit.
            damageManage.ApplyDamage(bullet.Damage, bullet.Heading * bullet.HitForce, 0f);
            GameObject.BroadcastMessage("OnMessage_HUDDamageFlash",
                new vp_DamageInfo(bullet.Damage, bullet.source, vp_DamageInfo.DamageType.Bullet));
        }
        LeaveDecay(hit, bullet);
    }
}
#pragma warning restore IDE1006
