using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>The head zone of a creature: the bullet's damage × <see cref="DamageMult"/>, reported with part number <see cref="Suffix"/>.</summary>
public sealed class Hit_Head : AS_BulletHiter
{
    public int Suffix = 2;
    public float DamageMult = 3.0f;
    public DamageManager? damageManage;

    protected override void OnStart() => damageManage ??= Root.GetComponent<DamageManager>();

    public override void OnHit(RaycastHit hit, AS_Bullet bullet)
    {
        damageManage ??= Root.GetComponent<DamageManager>();
        HitCreature(hit, bullet, damageManage, DamageMult, Suffix);
    }
}
#pragma warning restore IDE1006
