namespace Marksman.Game;

/// <summary>A weapon record with its attribute sums over every component level.</summary>
public sealed class Weapon(WeaponData weaponData)
{
    public WeaponData WeaponData { get; } = weaponData;

    public int Id => WeaponData.Id;
    public string Name => WeaponData.Name;

    /// <summary>Power with every level counted.</summary>
    public float Power => GetWeaponAttr(WeaponAttrType.Power, true);
    /// <summary>Power of the bought levels only.</summary>
    public float MaxPower => GetWeaponAttr(WeaponAttrType.Power, false);
    public float Stab => GetWeaponAttr(WeaponAttrType.Stab, true);
    public float Clip => GetWeaponAttr(WeaponAttrType.Clip, true);
    public float Ammo => GetWeaponAttr(WeaponAttrType.Ammo, true);
    public float Infra => GetWeaponAttr(WeaponAttrType.Infra, true);

    /// <summary>The sum of one attribute over every component's levels: all of them, or only the bought ones.</summary>
    public float GetWeaponAttr(WeaponAttrType type, bool current)
    {
        float sum = 0;
        foreach (var component in WeaponData.WeaponComponents)
            foreach (var level in component.WeaponAttrs)
                if (current || level.Bought) sum += level.Get(type);
        return sum;
    }

    /// <summary>The last level of the component that is not bought yet; null for no such component or when all are bought.</summary>
    public WeaponAttributeData? GetComponentNextAttr(int componentId)
    {
        var component = WeaponData.WeaponComponents.Find(c => c.Id == componentId);
        if (component == null) return null;
        WeaponAttributeData? next = null;
        foreach (var level in component.WeaponAttrs)
            if (!level.Bought) next = level;
        return next;
    }
}
