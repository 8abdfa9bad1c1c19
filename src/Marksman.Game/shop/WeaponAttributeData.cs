namespace Marksman.Game;

/// <summary>One level of a weapon component ("WeaponAttribute" records): whether it is bought, its attribute values and its price.</summary>
public sealed class WeaponAttributeData(string key = "", GameDataReader? reader = null) : GameDataRecord(key, reader)
{
    public const string Schema = "WeaponAttribute";

    bool bought;
    float power, stab, clip, ammo, infra, price;

    public bool Bought { get => bought; set => Set(ref bought, value, nameof(Bought)); }
    public float Power { get => power; set => Set(ref power, value, nameof(Power)); }
    public float Stab { get => stab; set => Set(ref stab, value, nameof(Stab)); }
    public float Clip { get => clip; set => Set(ref clip, value, nameof(Clip)); }
    public float Ammo { get => ammo; set => Set(ref ammo, value, nameof(Ammo)); }
    public float Infra { get => infra; set => Set(ref infra, value, nameof(Infra)); }
    public float Price { get => price; set => Set(ref price, value, nameof(Price)); }

    /// <summary>The level's value of one attribute.</summary>
    public float Get(WeaponAttrType type) => type switch
    {
        WeaponAttrType.Power => power,
        WeaponAttrType.Stab => stab,
        WeaponAttrType.Clip => clip,
        WeaponAttrType.Ammo => ammo,
        WeaponAttrType.Infra => infra,
        _ => 0f,
    };

    /// <summary>The record with this key, its saved fields over the file's; null when the file has none.</summary>
    public static WeaponAttributeData? Load(GameDataReader reader, string key)
    {
        if (reader.GetRecord(Schema, key) is not { } r) return null;
        return new WeaponAttributeData(key, reader)
        {
            bought = reader.ReadBool(key, r, nameof(Bought)),
            power = reader.ReadFloat(key, r, nameof(Power)),
            stab = reader.ReadFloat(key, r, nameof(Stab)),
            clip = reader.ReadFloat(key, r, nameof(Clip)),
            ammo = reader.ReadFloat(key, r, nameof(Ammo)),
            infra = reader.ReadFloat(key, r, nameof(Infra)),
            price = reader.ReadFloat(key, r, nameof(Price)),
        };
    }
}
