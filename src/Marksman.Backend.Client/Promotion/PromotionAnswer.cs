using System.Text.Json.Serialization;

namespace Marksman.Backend.Client;

/// <summary>The endpoint's answer; an empty list means the version the game has is current.</summary>
public sealed class PromotionAnswer
{
    [JsonPropertyName("version")] public int Version { get; set; }
    [JsonPropertyName("itemlist")] public List<PromotionItem> ItemList { get; set; } = [];
    /// <summary>The answer as it came, for the game's cache file.</summary>
    [JsonIgnore] public string Text { get; set; } = "";
}
