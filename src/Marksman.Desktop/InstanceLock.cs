namespace Marksman.Desktop;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on a file there, held while the game
/// runs and let go by the system when the process ends, however it ends.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "marksman.lock";

    readonly FileStream file;

    InstanceLock(FileStream file) => this.file = file;

    /// <summary>The lock, or null when another process holds it.</summary>
    public static InstanceLock? TryTake(string dataFolder)
    {
        try
        {
            return new InstanceLock(new FileStream(Path.Combine(dataFolder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) // the message differs by system; a sharing refusal is the only IOException expected here
        {
            return null;
        }
    }

    public void Dispose() => file.Dispose();
}
