/*
 * Loads a weapon and its whole tree: the weapon record names its component keys, and each
 * component in turn loads its own levels. WeaponManager holds the resulting list and changes the
 * owned and equipped flags through the properties, which pass each change to Set.
 */
namespace Marksman.Game;

/// <summary>A weapon of the game data file ("Weapon" records): owned and equipped flags, id, coin cost, name and components.</summary>
public sealed class WeaponData(string key = "", GameDataReader? reader = null) : GameDataRecord(key, reader)
{
    public const string Schema = "Weapon";

    bool owend, equped;
    int id;
    float cost;
    string name = "";

    /// <summary>
    /// Load looks fields up by nameof, so renaming a property, odd spelling included, also changes
    /// the field name it reads from the data.
    /// </summary>
    public bool Owend { get => owend; set => Set(ref owend, value, nameof(Owend)); }
    public bool Equped { get => equped; set => Set(ref equped, value, nameof(Equped)); }
    public int Id { get => id; set => Set(ref id, value, nameof(Id)); }
    public float Cost { get => cost; set => Set(ref cost, value, nameof(Cost)); }
    public string Name { get => name; set => Set(ref name, value, nameof(Name)); }
    public List<WeaponComponentData> WeaponComponents { get; set; } = [];

    public static WeaponData? Load(GameDataReader reader, string key)
    {
        if (reader.GetRecord(Schema, key) is not { } r) return null;
        var w = new WeaponData(key, reader)
        {
            owend = reader.ReadBool(key, r, nameof(Owend)),
            equped = reader.ReadBool(key, r, nameof(Equped)),
            id = reader.ReadInt(key, r, nameof(Id)),
            cost = reader.ReadFloat(key, r, nameof(Cost)),
            name = reader.ReadString(key, r, nameof(Name)),
        };
        // Components whose record is missing are left out, so a weapon can load with fewer
        // components than keys, or with none.
        foreach (var componentKey in reader.ReadKeyList(r, nameof(WeaponComponents)))
            if (WeaponComponentData.Load(reader, componentKey) is { } c) w.WeaponComponents.Add(c);
        return w;
    }
}
