using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the scenes know them
/// <summary>
/// A zone of a creature's body: the bullet's damage × <see cref="DamageMult"/> goes to the
/// creature's damage handler, reported with part number <see cref="Suffix"/>. The head and body
/// zones differ only in those two numbers.
/// </summary>
public abstract class CreatureHitZone : AS_BulletHiter
{
    public int Suffix;
    public float DamageMult = 1.0f;
    public DamageManager? damageManage;

    protected override void OnStart() => damageManage ??= Root.GetComponent<DamageManager>();

    public override void OnHit(RaycastHit hit, AS_Bullet bullet)
    {
        damageManage ??= Root.GetComponent<DamageManager>();
        HitCreature(hit, bullet, damageManage, DamageMult, Suffix);
    }
}
#pragma warning restore IDE1006
