using System.Security.Cryptography;
using System.Text;

namespace Marksman.Game;

/// <summary>
/// An id bound to this machine and this user: the system's machine id and the login name, hashed,
/// so it says nothing of either. The same on every start, whatever happens to the game's data folder.
/// </summary>
public static class MachineIdentity
{
    static readonly string[] MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    /// <summary>The derived id, or null when the machine has no id the game can read.</summary>
    public static string? Derive(string? machineId = null, string? user = null)
    {
        machineId ??= ReadMachineId();
        if (string.IsNullOrWhiteSpace(machineId)) return null;
        user ??= Environment.UserName;
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("marksman-device\n" + machineId.Trim() + "\n" + user));
        return Convert.ToHexStringLower(hash.AsSpan(0, 16));
    }

    static string? ReadMachineId()
    {
        if (OperatingSystem.IsWindows()) return WindowsMachineGuid();
        foreach (var file in MachineIdFiles)
        {
            try
            {
                if (File.Exists(file) && File.ReadAllText(file).Trim() is { Length: > 0 } id) return id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    static string? WindowsMachineGuid()
    {
        try
        {
            using var key = Microsoft.Win32.Registry.LocalMachine.OpenSubKey(@"SOFTWARE\Microsoft\Cryptography");
            return key?.GetValue("MachineGuid") as string;
        }
        catch (Exception e) when (e is System.Security.SecurityException or UnauthorizedAccessException or IOException)
        {
            return null;
        }
    }
}
