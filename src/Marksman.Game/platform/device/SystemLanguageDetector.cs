namespace Marksman.Game;

/// <summary>
/// Turns the POSIX locale of the environment into a language name as phones report it. The first
/// non-empty of LC_ALL, LC_MESSAGES and LANG decides, as it does for the programs around us.
/// </summary>
public static class SystemLanguageDetector
{
    public const string Unknown = "Unknown";

    static readonly string[] variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    static readonly Dictionary<string, string> byCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian",
        ["bg"] = "Bulgarian", ["ca"] = "Catalan", ["zh"] = "Chinese", ["cs"] = "Czech",
        ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English", ["et"] = "Estonian",
        ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["iw"] = "Hebrew", ["hi"] = "Hindi",
        ["hu"] = "Hungarian", ["is"] = "Icelandic", ["id"] = "Indonesian", ["in"] = "Indonesian",
        ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian",
        ["lt"] = "Lithuanian", ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian",
        ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian",
        ["sh"] = "SerboCroatian", ["sr"] = "SerboCroatian", ["hr"] = "SerboCroatian",
        ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish",
        ["th"] = "Thai", ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese",
        // The C locale shows untranslated text, which is English.
        ["c"] = "English", ["posix"] = "English",
    };

    /// <summary>The language of the process environment.</summary>
    public static string Detect() => Detect(Environment.GetEnvironmentVariable);

    public static string Detect(Func<string, string?> environment)
    {
        foreach (var name in variables)
        {
            var value = environment(name);
            if (!string.IsNullOrWhiteSpace(value)) return FromLocale(value);
        }
        return Unknown;
    }

    /// <summary>The country of the process's locale ("en_GB.UTF-8" → "GB"), or null when it names none.</summary>
    public static string? Region(Func<string, string?> environment)
    {
        foreach (var name in variables)
        {
            var value = environment(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            var locale = value.Trim();
            int start = locale.IndexOfAny(['_', '-']);
            if (start < 0) return null;
            var region = locale[(start + 1)..];
            int end = region.IndexOfAny(['.', '@']);
            if (end >= 0) region = region[..end];
            return region.Length == 2 && region.All(char.IsAsciiLetter) ? region.ToUpperInvariant() : null;
        }
        return null;
    }

    /// <summary>"fr_FR.UTF-8@euro" → "French"; an unknown code gives "Unknown".</summary>
    public static string FromLocale(string locale)
    {
        var code = locale.Trim();
        int end = code.IndexOfAny(['_', '-', '.', '@']);
        if (end >= 0) code = code[..end];
        return byCode.TryGetValue(code, out var language) ? language : Unknown;
    }
}
