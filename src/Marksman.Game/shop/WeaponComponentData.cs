/*
 * Builds one weapon part from its record, then loads its levels by the keys that record lists.
 * WeaponData.Load calls this for each component, and Weapon later sums or searches the levels.
 */
namespace Marksman.Game;

/// <summary>An upgradeable part of a weapon ("WeaponComponent" records) with its levels in order.</summary>
public sealed class WeaponComponentData(string key = "", GameDataReader? reader = null) : GameDataRecord(key, reader)
{
    public const string Schema = "WeaponComponent";

    bool canUpgrade;
    int id;
    string componentName = "";

    public bool CanUpgrade { get => canUpgrade; set => Set(ref canUpgrade, value, nameof(CanUpgrade)); }
    public int Id { get => id; set => Set(ref id, value, nameof(Id)); }
    public string ComponentName { get => componentName; set => Set(ref componentName, value, nameof(ComponentName)); }
    public List<WeaponAttributeData> WeaponAttrs { get; set; } = [];

    public static WeaponComponentData? Load(GameDataReader reader, string key)
    {
        // The initializer below fills the private fields directly, so loading a record never goes
        // through Set as a property change does.
        if (reader.GetRecord(Schema, key) is not { } r) return null;
        var c = new WeaponComponentData(key, reader)
        {
            canUpgrade = reader.ReadBool(key, r, nameof(CanUpgrade)),
            id = reader.ReadInt(key, r, nameof(Id)),
            componentName = reader.ReadString(key, r, nameof(ComponentName)),
        };
        // A key without a level record is skipped; the rest keep the key list's order, which
        // Weapon.GetComponentNextAttr depends on when it takes the last unbought level.
        foreach (var levelKey in reader.ReadKeyList(r, nameof(WeaponAttrs)))
            if (WeaponAttributeData.Load(reader, levelKey) is { } level) c.WeaponAttrs.Add(level);
        return c;
    }
}
