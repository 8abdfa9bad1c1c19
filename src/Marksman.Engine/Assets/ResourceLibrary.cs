namespace Marksman.Engine;

/// <summary>
/// Resources by path ("Textures/HeadIcon/1", "Localization"): values registered by the game or
/// loaded from files under a root folder. Paths use '/', have no extension and match exactly.
/// </summary>
public sealed class ResourceLibrary
{
    readonly Dictionary<string, object> items = new(StringComparer.Ordinal);
    readonly List<Func<string, object?>> loaders = [];

    public void Add(string path, object value) => items[Normalize(path)] = value;
    public bool Remove(string path) => items.Remove(Normalize(path));

    /// <summary>Adds a loader asked for paths not registered (for example text files under assets/).</summary>
    public void AddLoader(Func<string, object?> loader) => loaders.Add(loader);

    public T? Load<T>(string path) where T : class
    {
        path = Normalize(path);
        if (items.TryGetValue(path, out var v)) return v as T;
        foreach (var l in loaders)
        {
            var o = l(path);
            if (o != null) { items[path] = o; return o as T; }
        }
        return null;
    }

    /// <summary>Every registered value directly in a folder or below it, ordered by path.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        folder = Normalize(folder);
        var prefix = folder.Length == 0 ? "" : folder + "/";
        return items.Where(kv => kv.Key.StartsWith(prefix, StringComparison.Ordinal) && kv.Value is T)
                    .OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => (T)kv.Value).ToList();
    }

    public IEnumerable<string> List(string folder)
    {
        folder = Normalize(folder);
        var prefix = folder.Length == 0 ? "" : folder + "/";
        return items.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal);
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
