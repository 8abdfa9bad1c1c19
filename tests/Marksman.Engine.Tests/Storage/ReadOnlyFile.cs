using System.Diagnostics;

namespace Marksman.Engine.Tests.Storage;

/// <summary>
/// Makes a file read-only for this process until disposed: mode 444, and for root (whom modes do
/// not stop) the immutable attribute as well.
/// </summary>
sealed class ReadOnlyFile : IDisposable
{
    readonly string path;
    readonly bool immutable;

    ReadOnlyFile(string path, bool immutable) { this.path = path; this.immutable = immutable; }

    public static ReadOnlyFile Make(string path)
    {
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        bool root = Environment.UserName == "root";
        if (root) Chattr("+i", path);
        return new ReadOnlyFile(path, root);
    }

    static void Chattr(string flag, string path)
    {
        using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"chattr {flag} {path} failed: {p.StandardError.ReadToEnd()}");
    }

    public void Dispose()
    {
        if (immutable) Chattr("-i", path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
