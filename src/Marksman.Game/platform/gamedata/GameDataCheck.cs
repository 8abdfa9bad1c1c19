/*
 * Validates the JSON text of the game data by walking from each weapon to its components and on to
 * their levels, following the keys each record lists. The small check methods throw BadField at
 * the first wrong value, and Problem turns that, or a JSON syntax error, into the returned line.
 * Component and level records that no weapon leads to are not looked at, though their tables must
 * exist.
 */
using System.Globalization;
using System.Text.Json;

namespace Marksman.Game;

/// <summary>
/// Checks the game data file's weapon records the way the map check does maps: the first problem
/// comes back as one line naming the file, the record and the field.
/// </summary>
public static class GameDataCheck
{
    /// <summary>The file's first problem, or null when its weapon records read as they should.</summary>
    public static string? Problem(string? text, string name)
    {
        // Null means there is no file; an empty text goes on to the parser and is reported as a
        // syntax error.
        if (text == null) return $"{name}: is missing";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            string line = e.LineNumber is { } n ? $"line {(n + 1).ToString(CultureInfo.InvariantCulture)}: " : "";
            // The parser's message ends with its own path and position; that tail is cut off
            // because the line is already named in front.
            int cut = e.Message.IndexOf(" Path:", StringComparison.Ordinal);
            return $"{name}: {line}{(cut > 0 ? e.Message[..cut] : e.Message)}";
        }
        // The elements read from the document are valid only until it is disposed, so the whole
        // check runs inside this block.
        using (doc)
        {
            try
            {
                CheckWeapons(doc.RootElement);
                return null;
            }
            catch (BadField e)
            {
                return $"{name}: {e.Message}";
            }
        }
    }

    /// <summary>
    /// Carries the first problem out of the nested checks; Problem catches it, so it does not reach
    /// the caller.
    /// </summary>
    sealed class BadField(string field, string problem) : Exception($"{field}: {problem}");

    static void CheckWeapons(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new BadField("(top)", "is not a table of schemas");
        var weapons = Table(root, WeaponData.Schema);
        var components = Table(root, WeaponComponentData.Schema);
        var levels = Table(root, WeaponAttributeData.Schema);
        foreach (var w in weapons.EnumerateObject())
        {
            string at = $"{WeaponData.Schema}.{w.Name}";
            var r = Record(at, w.Value);
            Whole(at, r, "Id");
            Number(at, r, "Cost");
            Text(at, r, "Name");
            Flag(at, r, "Owend");
            Flag(at, r, "Equped");
            // Keys has already found each key in the table, so the GetProperty calls on these keys
            // cannot fail. A component shared by two weapons is checked once for each.
            foreach (var key in Keys(at, r, "WeaponComponents", components))
            {
                string cat = $"{WeaponComponentData.Schema}.{key}";
                var c = Record(cat, components.GetProperty(key));
                Whole(cat, c, "Id");
                Flag(cat, c, "CanUpgrade");
                foreach (var level in Keys(cat, c, "WeaponAttrs", levels))
                {
                    string lat = $"{WeaponAttributeData.Schema}.{level}";
                    var l = Record(lat, levels.GetProperty(level));
                    Flag(lat, l, "Bought");
                    foreach (var f in new[] { "Power", "Stab", "Clip", "Ammo", "Infra", "Price" }) Number(lat, l, f);
                }
            }
        }
    }

    static JsonElement Table(JsonElement root, string schema)
    {
        if (!root.TryGetProperty(schema, out var t)) throw new BadField(schema, "is missing");
        if (t.ValueKind != JsonValueKind.Object) throw new BadField(schema, "is not a table of records");
        return t;
    }

    /// <summary>
    /// Records pass through here before their fields are read, because TryGetProperty on a value
    /// that is not an object throws an exception Problem does not catch.
    /// </summary>
    static JsonElement Record(string at, JsonElement e) =>
        e.ValueKind == JsonValueKind.Object ? e : throw new BadField(at, "is not a record");

    /// <summary>
    /// An explicit null counts as absent, so it fails a required field and passes an optional one.
    /// </summary>
    static bool Has(JsonElement r, string field, out JsonElement v) => r.TryGetProperty(field, out v) && v.ValueKind != JsonValueKind.Null;

    static void Whole(string at, JsonElement r, string field)
    {
        if (!Has(r, field, out var v)) throw new BadField($"{at}.{field}", "is missing");
        // The kind is tested first because TryGetInt32 throws on a value that is not a number.
        // Fractions such as 3.5 and values beyond 32 bits are refused.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out _)) throw new BadField($"{at}.{field}", $"{v.GetRawText()} is not a whole number");
    }

    static void Number(string at, JsonElement r, string field)
    {
        if (!Has(r, field, out var v)) return; // an absent number reads as 0
        // A number too large for a float, such as 1e40, reads as infinity and is refused here.
        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())) throw new BadField($"{at}.{field}", $"{v.GetRawText()} is not a finite number");
    }

    static void Text(string at, JsonElement r, string field)
    {
        if (Has(r, field, out var v) && v.ValueKind != JsonValueKind.String) throw new BadField($"{at}.{field}", $"{v.GetRawText()} is not a text");
    }

    static void Flag(string at, JsonElement r, string field)
    {
        if (Has(r, field, out var v) && v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new BadField($"{at}.{field}", $"{v.GetRawText()} is not true or false");
    }

    /// <summary>
    /// Yields keys one by one while the caller checks each record, so in ["a", 7] a problem inside
    /// record "a" is reported before the bad entry [1]. An absent list yields nothing.
    /// </summary>
    static IEnumerable<string> Keys(string at, JsonElement r, string field, JsonElement table)
    {
        if (!Has(r, field, out var v)) yield break;
        if (v.ValueKind != JsonValueKind.Array) throw new BadField($"{at}.{field}", "is not a list of record keys");
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || item.GetString() is not { Length: > 0 } key)
                throw new BadField($"{at}.{field}[{i}]", "is not a record key");
            if (!table.TryGetProperty(key, out _)) throw new BadField($"{at}.{field}[{i}]", $"'{key}' is not a record of the file");
            yield return key;
            i++;
        }
    }
}
