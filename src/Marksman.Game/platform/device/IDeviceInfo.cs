namespace Marksman.Game;

public interface IDeviceInfo
{
    /// <summary>A stable id of this installation.</summary>
    string DeviceUniqueIdentifier { get; }

    /// <summary>The device's language by its English name ("English", "French"), or "Unknown".</summary>
    string SystemLanguage { get; }
}
