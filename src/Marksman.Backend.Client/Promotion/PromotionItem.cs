/*
 * Maps the lowercase JSON names of one list entry to properties. Each is nullable, so a field the
 * endpoint leaves out reads as null and must be checked before use. Items arrive in the ItemList
 * of a PromotionAnswer.
 */
using System.Text.Json.Serialization;

namespace Marksman.Backend.Client;

/// <summary>One advertised game of the promotion list.</summary>
public sealed class PromotionItem
{
    [JsonPropertyName("platform")] public string? Platform { get; set; }
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("promotiontext")] public string? PromotionText { get; set; }
    [JsonPropertyName("url")] public string? Url { get; set; }
    [JsonPropertyName("iconurl")] public string? IconUrl { get; set; }
    [JsonPropertyName("icontext")] public string? IconText { get; set; }
    [JsonPropertyName("lang")] public string? Lang { get; set; }
    [JsonPropertyName("promotionimageurl")] public string? PromotionImageUrl { get; set; }
}
