namespace Marksman.Engine;

/// <summary>One slot of a scene's baked light: the light (colour) map, with its direction map and shadow mask when baked.</summary>
public sealed class LightmapData
{
    public Sprite? LightmapColor { get; set; }
    public Sprite? LightmapDir { get; set; }
    public Sprite? ShadowMask { get; set; }
}
