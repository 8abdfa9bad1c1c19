namespace Marksman.Engine;

/// <summary>
/// Named values the behaviour trees read ("InGame", "PlayerFired", "EnemyThinkTime" …): bools,
/// integers, floats and strings. A typed read of a variable of another type gives the reader's
/// default, except that an integer reads as a float.
/// </summary>
public sealed class GlobalVariables
{
    readonly Dictionary<string, object?> values = new(StringComparer.Ordinal);

    /// <summary>Raised with the name and new value when a variable is set to a different value or removed.</summary>
    public event Action<string, object?>? Changed;

    public int Count => values.Count;
    public IEnumerable<string> Names => values.Keys;

    public void Set(string name, bool value) => SetValue(name, value);
    public void Set(string name, int value) => SetValue(name, value);
    public void Set(string name, float value) => SetValue(name, value);
    public void Set(string name, string value) => SetValue(name, value);

    /// <summary>Sets from an untyped value: doubles are kept as floats and longs as integers where they fit.</summary>
    public void SetValue(string name, object? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        value = value switch
        {
            double d => (float)d,
            long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
            short s => (int)s,
            byte b => (int)b,
            _ => value,
        };
        if (values.TryGetValue(name, out var old) && Equals(old, value)) return;
        values[name] = value;
        Changed?.Invoke(name, value);
    }

    public bool Has(string name) => values.ContainsKey(name);

    public bool Remove(string name)
    {
        if (!values.Remove(name)) return false;
        Changed?.Invoke(name, null);
        return true;
    }

    public void Clear()
    {
        foreach (var name in values.Keys.ToArray()) Remove(name);
    }

    /// <summary>The value as stored, or null when there is no such variable.</summary>
    public object? Get(string name) => values.GetValueOrDefault(name);

    public bool GetBool(string name, bool defaultValue = false) => Get(name) is bool b ? b : defaultValue;
    public int GetInt(string name, int defaultValue = 0) => Get(name) is int i ? i : defaultValue;
    public string GetString(string name, string defaultValue = "") => Get(name) is string s ? s : defaultValue;

    public float GetFloat(string name, float defaultValue = 0f) => Get(name) switch
    {
        float f => f,
        int i => i,
        _ => defaultValue,
    };
}
