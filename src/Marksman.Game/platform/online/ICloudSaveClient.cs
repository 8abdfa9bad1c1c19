namespace Marksman.Game;

/// <summary>The backend's side of the cloud save: whether this run has downloaded the record once, and the upload.</summary>
public interface ICloudSaveClient
{
    /// <summary>Set once the first user-data download of this run succeeded.</summary>
    bool HasDownloadedSavedData { get; }

    /// <summary>Stores a user-data value when logged in; does nothing otherwise.</summary>
    void UpdateUserData(string key, string value);
}
