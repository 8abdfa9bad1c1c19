/*
 * Looks up texts by key for the world that is current. The table is read on the first lookup,
 * existence check, language list or language change, so a world that never asks reads nothing. Get
 * finds the row in the dictionary, then the cell by languageIndex, which ResolveIndex works out
 * from the stored language name. Changing the language goes through Select, which moves the index
 * or swaps the replacement texts, stores the name and then calls the listeners. All state sits in
 * one State per world, and reaching it without a current world throws.
 */
using System.Text;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the game's labels know them
/// <summary>
/// Texts by key in the current language, from the "Localization" table resource (one column per
/// language). When that table is missing or damaged, a key = value resource named after the
/// language stands in. The language is kept in the store under "Language".
/// </summary>
public static class Localization
{
    public const string TableResource = "Localization";
    public const string LanguageKey = "Language";
    public const string DefaultLanguage = "English";

    sealed class State
    {
        /// <summary>
        /// Set as soon as a read is tried, even if it finds nothing, so missing data is not read
        /// again on each lookup.
        /// </summary>
        public bool loaded;
        public string[]? languages;
        /// <summary>
        /// Row key to its cells without the key column, so a cell's position matches the language's
        /// position in languages. Set together with languages or not at all.
        /// </summary>
        public Dictionary<string, string[]>? dictionary;
        /// <summary>
        /// Filled only when there is no usable table; it holds one language at a time.
        /// </summary>
        public Dictionary<string, string> replacement = new(StringComparer.Ordinal);
        public string? language;
        /// <summary>
        /// Column of the current language in a row's cells; -1 until ResolveIndex or Select has
        /// found it.
        /// </summary>
        public int languageIndex = -1;
        public Action? onLocalize;
    }

    static State S => PerWorld<State>.Current;

    /// <summary>Raised after a new language was selected; shown labels do not refresh by themselves.</summary>
    public static event Action onLocalize
    {
        add => S.onLocalize += value;
        remove => S.onLocalize -= value;
    }

    /// <summary>The languages of the table's header, in order (empty without a table).</summary>
    public static IReadOnlyList<string> knownLanguages
    {
        get
        {
            var s = S;
            if (!s.loaded) LoadTable(s, StoredLanguage(s));
            return s.languages ?? [];
        }
    }

    public static string language
    {
        get => StoredLanguage(S);
        set
        {
            var s = S;
            if (string.IsNullOrEmpty(value)) return;
            // Choosing the current language again does nothing, so listeners are not called. With
            // a table whose column is still unresolved it goes on, because Select has yet to set
            // the index.
            if (s.loaded && s.language == value && (s.languageIndex >= 0 || s.dictionary == null)) return;
            // Loads with the old language first, so that if Select refuses the new one, the old
            // texts are there to keep.
            if (!s.loaded) LoadTable(s, StoredLanguage(s));
            Select(s, value);
        }
    }

    /// <summary>The text of <paramref name="key"/> in the current language; the key itself when no row has it.</summary>
    public static string Get(string key, bool warnIfMissing = true)
    {
        if (string.IsNullOrEmpty(key)) return "";
        var s = S;
        if (!s.loaded) LoadTable(s, StoredLanguage(s));
        if (s.dictionary == null && s.replacement.Count == 0)
        {
            Log.Warning("No localization data present");
            // Empty rather than the key, which lets UGUILocalize leave its node's authored text
            // alone.
            return "";
        }
        if (s.dictionary != null)
        {
            if (s.languageIndex < 0) ResolveIndex(s);
            if (s.dictionary.TryGetValue(key, out var texts))
            {
                // A row may be shorter than the header or have an empty cell; the first language's
                // text then stands in. With languages English, French and the cells "Play", "",
                // French gives "Play".
                if (s.languageIndex < texts.Length && !string.IsNullOrEmpty(texts[s.languageIndex]))
                    return texts[s.languageIndex];
                return texts.Length > 0 ? texts[0] : "";
            }
        }
        if (s.replacement.TryGetValue(key, out var text)) return text;
        if (warnIfMissing) Log.Warning($"Localization key not found: '{key}'");
        return key;
    }

    public static bool Exists(string key)
    {
        var s = S;
        if (!s.loaded) LoadTable(s, StoredLanguage(s));
        return s.dictionary?.ContainsKey(key) == true || s.replacement.ContainsKey(key);
    }

    static string StoredLanguage(State s)
    {
        // The store is asked once per world; after that the name held here counts.
        if (s.language != null) return s.language;
        var store = World.Current?.Store;
        s.language = store?.GetString(LanguageKey, DefaultLanguage) ?? DefaultLanguage;
        if (s.language.Length == 0) s.language = DefaultLanguage;
        return s.language;
    }

    static void LoadTable(State s, string requested)
    {
        // Runs once per world, as callers check loaded first. A good table returns before the
        // fallback is tried.
        s.loaded = true;
        s.languages = null;
        s.dictionary = null;
        s.languageIndex = -1;

        var text = ReadText(TableResource);
        if (text == null)
            Log.Warning($"The localization table '{TableResource}' is missing; looking for a '{requested}' key = value table.");
        else if (TryParseTable(text, out var languages, out var dictionary, out var problem))
        {
            s.languages = languages;
            s.dictionary = dictionary;
            return;
        }
        else
            Log.Error($"The localization table '{TableResource}' is damaged ({problem}); looking for a '{requested}' key = value table.");

        var fallback = ReadText(requested);
        if (fallback != null)
        {
            s.replacement = new ByteReader(fallback).ReadDictionary();
            s.language = requested;
        }
    }

    static void Select(State s, string name)
    {
        if (s.dictionary != null && s.languages != null)
        {
            // The match is exact, including case. An unknown name leaves the index, the stored
            // name and the listeners untouched.
            int at = Array.IndexOf(s.languages, name);
            if (at < 0)
            {
                Log.Warning($"Language not in the localization table: {name}; keeping {StoredLanguage(s)}.");
                return;
            }
            s.languageIndex = at;
        }
        else
        {
            // No table: a key = value resource named after the language stands in.
            var text = ReadText(name);
            if (text == null)
            {
                Log.Warning($"No localization data for language {name}; keeping {StoredLanguage(s)}.");
                return;
            }
            s.replacement = new ByteReader(text).ReadDictionary();
        }
        // The name is set and stored before the listeners run, so one that reads the language or
        // calls Get sees the new one.
        s.language = name;
        World.Current?.Store?.SetString(LanguageKey, name);
        s.onLocalize?.Invoke();
    }

    static void ResolveIndex(State s)
    {
        var requested = StoredLanguage(s);
        int at = Array.IndexOf(s.languages!, requested);
        if (at < 0)
        {
            // Falls back to the first column, which exists because a parsed header has at least
            // one language. The store is not written here, so the player's saved choice stays as
            // it was.
            at = 0;
            s.language = s.languages![0];
            Log.Warning("Language not found: " + requested);
        }
        s.languageIndex = at;
    }

    /// <summary>Parses the table; false with the reason when it is not a usable table.</summary>
    public static bool TryParseTable(string text, out string[] languages, out Dictionary<string, string[]> dictionary, out string problem)
    {
        // Both results are set before parsing, so a failed parse still hands back non-null values;
        // they may be partly filled, and LoadTable drops them.
        languages = [];
        dictionary = new Dictionary<string, string[]>(StringComparer.Ordinal);
        try
        {
            var reader = new ByteReader(text);
            var header = reader.ReadCSV();
            if (header == null || header.Count < 2)
            {
                problem = "its header names no language";
                return false;
            }
            // The first header cell heads the key column and is left out. A header of Key,
            // English, French gives English index 0 and French index 1.
            languages = header.Skip(1).ToArray();
            for (var row = reader.ReadCSV(); row != null; row = reader.ReadCSV())
            {
                if (row.Count == 0 || row[0].Length == 0) continue;
                // Rows without a key were skipped above; when a key occurs twice, the later row
                // wins.
                dictionary[row[0]] = row.Skip(1).ToArray();
            }
            problem = "";
            return true;
        }
        catch (FormatException e)
        {
            problem = e.Message;
            return false;
        }
    }

    static string? ReadText(string path)
    {
        // A resource may be a string or UTF-8 bytes; another type counts as missing, the same as
        // no resource.
        var resources = World.Current?.Resources;
        return resources?.Load<object>(path) switch
        {
            string t => t,
            byte[] b => Encoding.UTF8.GetString(b),
            _ => null,
        };
    }
}
#pragma warning restore IDE1006
