namespace Marksman.Game;

/// <summary>A map file that cannot be used: which file, which field, and what is wrong with it.</summary>
public sealed class MapDataException : Exception
{
    public MapDataException(string file, string field, string problem, Exception? inner = null)
        : base($"{file}: {(field.Length == 0 ? "" : field + ": ")}{problem}", inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    /// <summary>Path of the field in the file, like "spawnPoints[3].position"; empty for the whole file.</summary>
    public string Field { get; }
    public string Problem { get; }
}
