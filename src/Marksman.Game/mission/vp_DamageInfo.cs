/*
 * Carries one hit's amount, kind and origin to the damage flash; the constructor sets Source and
 * OriginalSource to the same transform, which may be null, and the kind is Unknown when none is
 * given.
 */
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // the name the view's damage flash listens for
/// <summary>What hurt the player, sent with "OnMessage_HUDDamageFlash".</summary>
public sealed class vp_DamageInfo
{
    public enum DamageType
    {
        Unknown = 0,
        KillZone = 1,
        Fall = 2,
        Impact = 3,
        Bullet = 4,
        Explosion = 5,
    }

    public float Damage;
    public Transform? Source;
    public Transform? OriginalSource;
    public DamageType Type;

    public vp_DamageInfo(float damage, Transform? source, DamageType type = DamageType.Unknown)
    {
        Damage = damage;
        Source = OriginalSource = source;
        Type = type;
    }
}
#pragma warning restore IDE1006
