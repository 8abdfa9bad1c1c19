/*
 * Turns catalogue text into a typed record, or into null and a reason. TryParse checks the size
 * and the root, then ReadGame checks each entry; a bad field throws, and the catch in TryParse
 * turns that into the error text, so one bad entry refuses the whole catalogue.
 * PromotionGameManager runs it before caching a text and again before using the cached one, and
 * relies on the shapes checked here.
 */
using System.Globalization;
using System.Text.Json;

namespace Marksman.Game;

/// <summary>
/// The recommended-games JSON ("HighlyPromotionMessages", its cache file and the built-in copy),
/// read whole and checked before anything of it is used: integers as numbers or digit strings,
/// "AdContent" as objects (or strings holding one) with a game name, a picture file name with a
/// four-character extension, a package id and a weight.
/// </summary>
public sealed record HighlyPromotionJson(int ShowInterval, int IsStartRecommented, IReadOnlyList<HighlyPromotionJson.Game> AdContent)
{
    public const int MaxLength = 64 * 1024;

    public sealed record Game(string GameName, string GameTextureName, string GamePackageId, int DisplayWeight);

    public static HighlyPromotionJson? TryParse(string? text, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(text)) { error = "empty text"; return null; }
        if (text.Length > MaxLength) { error = $"{text.Length} characters (at most {MaxLength})"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return null; }
            // A missing field gives 0, but one that is present and not an integer still refuses
            // the text.
            int interval = Integer(root, "ShowInterval", 0);
            int start = Integer(root, "IsStartRecommented", 0);
            var games = new List<Game>();
            // Without "AdContent" the result is a valid catalogue with no games, not null.
            if (root.TryGetProperty("AdContent", out var content))
            {
                if (content.ValueKind != JsonValueKind.Array) throw new FormatException("\"AdContent\" is not a list");
                foreach (var element in content.EnumerateArray())
                {
                    if (element.ValueKind == JsonValueKind.String)
                    {
                        // The inner document is disposed at the end of this block; ReadGame hands
                        // back only strings and numbers, so nothing refers to it afterwards.
                        using var inner = JsonDocument.Parse(element.GetString()!);
                        games.Add(ReadGame(inner.RootElement));
                    }
                    else games.Add(ReadGame(element));
                }
            }
            return new HighlyPromotionJson(interval, start, games);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            error = e.Message;
            return null;
        }
    }

    static Game ReadGame(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("an \"AdContent\" entry is not an object");
        var name = Text(e, "GameName");
        var texture = Text(e, "GameTextureName");
        var package = Text(e, "GamePackageId");
        // The length test comes first so that the index four from the end exists. "a.png" is the
        // shortest form that passes; "icon.jpeg" fails, having "j" in that place. The catalogue
        // later cuts off these four characters to get the icon's name.
        if (!PromotionInput.IsSafeName(texture) || texture.Length < 5 || texture[^4] != '.')
            throw new FormatException($"\"GameTextureName\" '{Printable(texture)}' is not a picture file name");
        // All is true for an empty text, so the length test is what refuses one.
        if (!package.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_') || package.Length is 0 or > 150)
            throw new FormatException($"\"GamePackageId\" '{Printable(package)}' is not a package id");
        if (name.Length > 80 || name.Any(char.IsControl)) throw new FormatException("\"GameName\" is not a name");
        // Null as the absent value makes the weight a required field.
        int weight = Integer(e, "DisplayWeight", null);
        if (weight < 0) throw new FormatException("\"DisplayWeight\" is negative");
        return new Game(name, texture, package, weight);
    }

    static string Text(JsonElement e, string field) =>
        e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"\"{field}\" is missing or not a text");

    static int Integer(JsonElement e, string field, int? absent)
    {
        if (!e.TryGetProperty(field, out var v))
            return absent ?? throw new FormatException($"\"{field}\" is missing");
        // A fraction or a number beyond 32 bits fails here and falls through to the exception.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
        // NumberStyles.None takes digits alone: "12" reads, while "-3", " 12" and "1.0" are
        // refused.
        if (v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out n)) return n;
        throw new FormatException($"\"{field}\" is not an integer");
    }

    /// <summary>
    /// Prepares refused text for the error message: control characters become "?" and 60 characters
    /// at most are kept.
    /// </summary>
    static string Printable(string s) => new(s.Select(c => char.IsControl(c) ? '?' : c).Take(60).ToArray());
}
