namespace Marksman.Backend.Client;

/// <summary>A null value in Data removes that key.</summary>
public sealed class UpdateUserDataRequest
{
    public Dictionary<string, string?>? Data { get; set; }
    public List<string>? KeysToRemove { get; set; }
    public UserDataPermission? Permission { get; set; }
}
