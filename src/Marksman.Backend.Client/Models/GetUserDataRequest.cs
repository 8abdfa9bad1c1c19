namespace Marksman.Backend.Client;

/// <summary>PlayFabId null means the caller; Keys null means every key.</summary>
public sealed class GetUserDataRequest
{
    public string? PlayFabId { get; set; }
    public List<string>? Keys { get; set; }
}
