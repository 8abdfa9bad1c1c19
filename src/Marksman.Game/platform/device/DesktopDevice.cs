using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Device facts on a desktop: the language from the locale environment, and the device id: bound
/// to the machine and user when asked (<see cref="MachineIdentity"/>), else an installation id kept
/// in the data folder (made on first use), or one per run when there is no data folder.
/// </summary>
public sealed class DesktopDevice(string? dataFolder = null, Func<string, string?>? environment = null, bool machineBound = false) : IDeviceInfo
{
    public const string DeviceIdFileName = "device-id";

    string? deviceId;

    public string SystemLanguage => SystemLanguageDetector.Detect(environment ?? Environment.GetEnvironmentVariable);

    public string DeviceUniqueIdentifier => deviceId ??= (machineBound ? MachineIdentity.Derive() : null) ?? LoadOrCreateId();

    string LoadOrCreateId()
    {
        if (dataFolder == null) return NewId();
        var path = Path.Combine(dataFolder, DeviceIdFileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (stored.Length > 0) return stored;
            }
            var id = NewId();
            File.WriteAllText(path, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The device id could not be kept in '{path}' ({e.Message}); using one for this run only.");
            return NewId();
        }
    }

    static string NewId() => Guid.NewGuid().ToString("N");
}
