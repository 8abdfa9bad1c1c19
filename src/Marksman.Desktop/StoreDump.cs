using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Marksman.Engine;

namespace Marksman.Desktop;

/// <summary>
/// Prints the persistent store of a data folder as one JSON object, key → {"type", "value"},
/// for player support and our own checks. It opens only a store that is already there.
/// </summary>
public static class StoreDump
{
    public static int Run(string folder, TextWriter stdout, TextWriter stderr)
    {
        KeyValueStore? store;
        try
        {
            store = KeyValueStore.OpenExisting(folder);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            // A support tool leaves a damaged file where it is; the game moves it aside when it starts.
            stderr.WriteLine($"marksman: the store in '{folder}' cannot be read ({e.Message})");
            return 1;
        }
        if (store == null)
        {
            stderr.WriteLine($"marksman: there is no store in '{folder}' yet");
            stdout.WriteLine("{}");
            return 0;
        }
        using (store) stdout.WriteLine(ToJson(store.Entries()));
        return 0;
    }

    public static string ToJson(IEnumerable<StoreEntry> entries)
    {
        var buffer = new MemoryStream();
        // Keys and texts are the player's own: keep letters as they are, escape only what JSON needs.
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var json = new Utf8JsonWriter(buffer, options))
        {
            json.WriteStartObject();
            foreach (var e in entries)
            {
                json.WriteStartObject(e.Key);
                switch (e.Value)
                {
                    case int i:
                        json.WriteString("type", "int");
                        json.WriteNumber("value", i);
                        break;
                    case float f:
                        json.WriteString("type", "float");
                        // JSON has no NaN or infinities; those are written as text.
                        if (float.IsFinite(f)) json.WriteNumber("value", f);
                        else json.WriteString("value", f.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        json.WriteString("type", "string");
                        json.WriteString("value", Convert.ToString(e.Value, CultureInfo.InvariantCulture));
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
