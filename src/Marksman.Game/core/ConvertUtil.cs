using System.Globalization;

namespace Marksman.Game;

/// <summary>
/// Tolerant conversion of event payloads: an absent value gives the default; anything else is read
/// through its text, and a text that does not parse gives 0, 0.0 or false (not the default).
/// </summary>
public static class ConvertUtil
{
    public static int ToInt32(object? value, int defaultValue)
    {
        if (value == null) return defaultValue;
        return int.TryParse(TextOf(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    public static float ToFloat(object? value, float defaultValue)
    {
        if (value == null) return defaultValue;
        return float.TryParse(TextOf(value), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var f) ? f : 0f;
    }

    public static bool ToBool(object? value, bool defaultValue)
    {
        if (value == null) return defaultValue;
        // bool.TryParse ignores letter case and surrounding white space.
        return bool.TryParse(TextOf(value), out var b) && b;
    }

    // Numbers are written the invariant way so "2.5" reads back whatever the machine's culture.
    static string TextOf(object value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
