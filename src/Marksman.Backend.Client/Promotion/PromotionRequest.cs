using System.Text.Json.Serialization;

namespace Marksman.Backend.Client;

/// <summary>What the game tells the promotion endpoint: who it is and which list version it has.</summary>
public sealed class PromotionRequest
{
    [JsonPropertyName("platform")] public string Platform { get; set; } = "android";
    [JsonPropertyName("version")] public int Version { get; set; }
    [JsonPropertyName("bundleid")] public string BundleId { get; set; } = "";
    [JsonPropertyName("configname")] public string ConfigName { get; set; } = "mcfkiqqr0";
}
