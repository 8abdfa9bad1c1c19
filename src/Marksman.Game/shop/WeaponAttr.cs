namespace Marksman.Game;

#pragma warning disable IDE1006 // record as the data tools wrote it
/// <summary>A weapon's attribute totals as one record; nothing reads it.</summary>
public sealed class WeaponAttr
{
    public float Power;
    public float MaxPower;
    public float Stab;
    public float Clip;
    public float Ammo;
    public float Infra;
}
#pragma warning restore IDE1006
