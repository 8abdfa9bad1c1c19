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
        bool wasAlive = damageManage is { IsDie: false, hp: > 0 };
        HitCreature(hit, bullet, damageManage, DamageMult, Suffix);
        // The player hears back about their own hits on a live enemy (the marker at the reticle).
        if (!bullet.IsEnemy && wasAlive && damageManage!.isEnemy)
            ShotFeedback.Of(World).Report(new ShotHit(hit.Point, this is Hit_Head, damageManage.IsDie || damageManage.hp <= 0));
    }
}
#pragma warning restore IDE1006
