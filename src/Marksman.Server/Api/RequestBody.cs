/*
 * Wraps a JSON object and reads its fields as typed values for the operations. The readers go
 * through TryGet, which finds the field and treats null as missing, then check kind and limits and
 * throw InvalidParams through ApiException.Param. The wrapped element must be an object, because
 * property lookup on another kind throws; callers check this before wrapping.
 */
using System.Text.Json;

namespace Marksman.Server;

/// <summary>Typed reads of a request's JSON fields; a wrong type or size becomes InvalidParams.</summary>
public readonly struct RequestBody(JsonElement root)
{
    public JsonElement Root => root;

    public bool TryGet(string name, out JsonElement value)
    {
        // An exact name wins, and otherwise the first non-null property that matches without
        // regard to case is taken. With {"Keys": null, "keys": ["a"]} the null is passed over and
        // the list is found.
        if (root.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null) return true;
        foreach (var p in root.EnumerateObject())
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase) && p.Value.ValueKind != JsonValueKind.Null)
            {
                value = p.Value;
                return true;
            }
        value = default;
        return false;
    }

    /// <summary>
    /// An optional field may come back as an empty string, which differs from null for a missing
    /// one; only required refuses both. The length is counted in UTF-16 units after the U+0000
    /// check.
    /// </summary>
    public string? String(string name, int maxLength = int.MaxValue, bool required = false)
    {
        if (!TryGet(name, out var v))
            return required ? throw ApiException.Param(name, "is required") : null;
        if (v.ValueKind != JsonValueKind.String) throw ApiException.Param(name, "must be a string");
        var s = CheckText(name, v.GetString()!);
        if (required && s.Length == 0) throw ApiException.Param(name, "must not be empty");
        if (s.Length > maxLength) throw ApiException.Param(name, $"must be at most {maxLength} characters");
        return s;
    }

    public string Required(string name, int maxLength = int.MaxValue) => String(name, maxLength, required: true)!;

    /// <summary>PostgreSQL cannot keep U+0000 in text; both stores refuse it alike.</summary>
    public static string CheckText(string field, string text) =>
        text.Contains('\0') ? throw ApiException.Param(field, "must not contain the character U+0000") : text;

    /// <summary>
    /// Only JSON true and false count; "true" as a string or 1 as a number is refused, and does not
    /// take the fallback.
    /// </summary>
    public bool Bool(string name, bool fallback = false)
    {
        if (!TryGet(name, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw ApiException.Param(name, "must be true or false"),
        };
    }

    /// <summary>
    /// The fallback is returned without a range check, so callers must pass one that suits their
    /// own limits. Both bounds are inclusive.
    /// </summary>
    public int Int(string name, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!TryGet(name, out var v)) return fallback;
        // TryGetInt32 fails for fractions and for numbers beyond 32 bits, so 1.5 and 3000000000
        // are both refused and not rounded or cut.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n)) throw ApiException.Param(name, "must be a 32-bit integer");
        if (n < min || n > max) throw ApiException.Param(name, $"must be between {min} and {max}");
        return n;
    }

    /// <summary>
    /// Returns null for a missing field and an empty list for [], which lets callers tell "not
    /// given" from "none". Order and duplicates are kept.
    /// </summary>
    public List<string>? Strings(string name)
    {
        if (!TryGet(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Array) throw ApiException.Param(name, "must be a list of strings");
        var list = new List<string>();
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String) throw ApiException.Param(name, "must be a list of strings");
            list.Add(CheckText(name, e.GetString()!));
        }
        return list;
    }

    /// <summary>
    /// The result shares the parsed document with this body, so it can be read only as long as that
    /// document has not been disposed.
    /// </summary>
    public RequestBody? Object(string name)
    {
        if (!TryGet(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Object) throw ApiException.Param(name, "must be an object");
        return new RequestBody(v);
    }
}
