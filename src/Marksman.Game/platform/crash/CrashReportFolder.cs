using System.Globalization;
using System.Text;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The crash-report service's desktop stand-in: every exception reported after start-up becomes a
/// text file in the data folder's "crash-reports" folder with the time, the build and the stack.
/// A folder that cannot be written makes the dependency check fail, as a missing SDK would.
/// </summary>
public sealed class CrashReportFolder(string dataFolder, string build) : ICrashReporter
{
    public const string FolderName = "crash-reports";

    readonly object gate = new();
    int sequence;

    public string Folder { get; } = Path.Combine(dataFolder, FolderName);
    public string Build { get; } = build;
    public bool IsCollecting { get; private set; }

    /// <summary>The report files written by this run, oldest first.</summary>
    public List<string> Written { get; } = [];

    public void CheckAndFixDependencies(Action<CrashDependencyStatus> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        done(Probe());
    }

    CrashDependencyStatus Probe()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var probe = Path.Combine(Folder, ".probe");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return CrashDependencyStatus.Available;
        }
        catch (UnauthorizedAccessException) { return CrashDependencyStatus.UnavailablePermission; }
        catch (IOException) { return CrashDependencyStatus.UnavailableOther; }
    }

    public void UseDefaultApp() => IsCollecting = true;

    public void Report(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (!IsCollecting) return;
        // Reports can come from the runtime's last-chance handler on another thread.
        lock (gate)
        {
            var now = DateTime.UtcNow;
            var name = string.Create(CultureInfo.InvariantCulture, $"crash-{now:yyyyMMdd-HHmmss-fff}-{++sequence}.txt");
            var path = Path.Combine(Folder, name);
            try
            {
                Directory.CreateDirectory(Folder);
                File.WriteAllText(path, Format(exception, now, Build), new UTF8Encoding(false));
                Written.Add(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Never let a failed report hide the crash it was about.
                Log.Warning($"The crash report could not be written to '{path}' ({e.Message}).");
            }
        }
    }

    /// <summary>The text of one report.</summary>
    public static string Format(Exception exception, DateTime utc, string build)
    {
        var sb = new StringBuilder();
        sb.Append("Time: ").AppendLine(utc.ToString("yyyy-MM-dd HH:mm:ss.fff 'UTC'", CultureInfo.InvariantCulture));
        sb.Append("Build: ").AppendLine(build);
        sb.Append("Exception: ").Append(exception.GetType().FullName).Append(": ").AppendLine(exception.Message);
        sb.AppendLine("Stack:");
        sb.AppendLine(exception.ToString());
        return sb.ToString();
    }
}
