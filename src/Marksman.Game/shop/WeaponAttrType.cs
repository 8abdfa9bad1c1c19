namespace Marksman.Game;

/// <summary>The attributes a weapon component's levels carry.</summary>
public enum WeaponAttrType
{
    Power = 0,
    Stab = 1,
    Clip = 2,
    Ammo = 3,
    Infra = 4,
}
