namespace Marksman.Game;

/// <summary>
/// A record of the game data file. Setting a field to a different value changes it and saves it
/// at once under "key_Field"; setting the same value saves nothing.
/// </summary>
public abstract class GameDataRecord(string key, GameDataReader? reader)
{
    /// <summary>The record's key in the data file ("w1", "w1_mz", "w1_mz_lv0").</summary>
    public string Key { get; } = key;

    protected GameDataReader? Reader { get; } = reader;

    protected void Set(ref bool field, bool value, string name)
    {
        if (field == value) return;
        field = value;
        Reader?.Save(Key, name, value);
    }

    protected void Set(ref int field, int value, string name)
    {
        if (field == value) return;
        field = value;
        Reader?.Save(Key, name, value);
    }

    protected void Set(ref float field, float value, string name)
    {
        if (field.Equals(value)) return;
        field = value;
        Reader?.Save(Key, name, value);
    }

    protected void Set(ref string field, string value, string name)
    {
        value ??= "";
        if (field == value) return;
        field = value;
        Reader?.Save(Key, name, value);
    }
}
