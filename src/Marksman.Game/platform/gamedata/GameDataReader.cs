using System.Globalization;
using System.Text;
using System.Text.Json;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Reads the game data file: records of named schemas, each under a string key, as JSON
/// (<c>{ "Schema": { "key": { "Field": value, ... } } }</c>; a list of records is a list of their
/// keys). Changed fields are kept in a saved store under "key_Field" and win over the file.
/// </summary>
public sealed class GameDataReader
{
    readonly KeyValueStore? saved;
    readonly Func<string, string?> readText;
    JsonDocument? document;

    /// <param name="saved">Where changed fields are kept; null keeps nothing (changes last for the run).</param>
    /// <param name="readText">Gives a data file's text by its resource path, or null when there is none.</param>
    public GameDataReader(KeyValueStore? saved, Func<string, string?> readText)
    {
        this.saved = saved;
        this.readText = readText;
    }

    /// <summary>A reader over the world's resources (falling back to the game's assets folder) and persistent store.</summary>
    public static GameDataReader ForWorld(World world) => new(world.Store, path => ReadResource(world, path));

    public bool IsLoaded => document != null;

    /// <summary>Loads a plain data file; false (with a warning) when it is missing or is not a JSON object.</summary>
    public bool Init(string resourcePath)
    {
        document?.Dispose();
        document = null;
        var text = readText(resourcePath);
        if (text == null)
        {
            Log.Warning($"The game data file '{resourcePath}' is missing.");
            return false;
        }
        try
        {
            var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                doc.Dispose();
                Log.Warning($"The game data file '{resourcePath}' is not a table of schemas.");
                return false;
            }
            document = doc;
            return true;
        }
        catch (JsonException e)
        {
            Log.Warning($"The game data file '{resourcePath}' is damaged: {e.Message}");
            return false;
        }
    }

    /// <summary>Every record key of a schema, in file order; false when nothing is loaded or the schema is absent.</summary>
    public bool TryGetKeys(string schema, out List<string> keys)
    {
        keys = [];
        if (document == null || !document.RootElement.TryGetProperty(schema, out var table) || table.ValueKind != JsonValueKind.Object)
            return false;
        foreach (var record in table.EnumerateObject()) keys.Add(record.Name);
        return true;
    }

    /// <summary>The file's fields of one record, or null when the schema has no such key.</summary>
    public JsonElement? GetRecord(string schema, string key)
    {
        if (document == null || !document.RootElement.TryGetProperty(schema, out var table) || table.ValueKind != JsonValueKind.Object)
            return null;
        return table.TryGetProperty(key, out var record) && record.ValueKind == JsonValueKind.Object ? record : null;
    }

    public static string SavedKey(string recordKey, string field) => recordKey + "_" + field;

    // ----- Field reads: the saved value when there is one, else the file's -----

    public bool ReadBool(string key, JsonElement record, string field) =>
        saved != null && saved.HasKey(SavedKey(key, field)) ? saved.GetInt(SavedKey(key, field)) == 1
        : record.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.True;

    public int ReadInt(string key, JsonElement record, string field) =>
        saved != null && saved.HasKey(SavedKey(key, field)) ? saved.GetInt(SavedKey(key, field))
        : record.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : 0;

    public float ReadFloat(string key, JsonElement record, string field) =>
        saved != null && saved.HasKey(SavedKey(key, field)) ? saved.GetFloat(SavedKey(key, field))
        : record.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0f;

    public string ReadString(string key, JsonElement record, string field) =>
        saved != null && saved.HasKey(SavedKey(key, field)) ? saved.GetString(SavedKey(key, field))
        : record.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>The keys of a list-of-records field (lists come from the file only).</summary>
    public List<string> ReadKeyList(JsonElement record, string field)
    {
        var keys = new List<string>();
        if (!record.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.Array) return keys;
        foreach (var item in v.EnumerateArray())
            if (item.ValueKind == JsonValueKind.String && item.GetString() is { Length: > 0 } k) keys.Add(k);
        return keys;
    }

    // ----- Saving a changed field -----

    public void Save(string key, string field, bool value) => Save(key, field, value ? 1 : 0);

    public void Save(string key, string field, int value)
    {
        if (saved == null) return;
        saved.SetInt(SavedKey(key, field), value);
        saved.Save();
    }

    public void Save(string key, string field, float value)
    {
        if (saved == null) return;
        saved.SetFloat(SavedKey(key, field), value);
        saved.Save();
    }

    public void Save(string key, string field, string value)
    {
        if (saved == null) return;
        saved.SetString(SavedKey(key, field), value);
        saved.Save();
    }

    static string? ReadResource(World world, string path)
    {
        switch (world.Resources.Load<object>(path))
        {
            case string t: return t;
            case byte[] b: return Encoding.UTF8.GetString(b);
        }
        // The data files ship in the game's assets folder beside the program.
        var file = Path.Combine(AppContext.BaseDirectory, "assets", path.Replace('/', Path.DirectorySeparatorChar) + ".json");
        try { return File.Exists(file) ? File.ReadAllText(file, Encoding.UTF8) : null; }
        catch (IOException e)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The game data file '{file}' could not be read: {e.Message}"));
            return null;
        }
    }
}
