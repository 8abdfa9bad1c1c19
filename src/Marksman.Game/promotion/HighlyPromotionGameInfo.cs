using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the promotion widgets know them
/// <summary>Where a recommended game's icon came from.</summary>
public enum PromotionTextureFrom
{
    Local = 0,
    Playfab = 1,
    Internet = 2,
}

/// <summary>One game of the recommended-games catalogue; its package id is its identity.</summary>
public sealed class HighlyPromotionGameInfo
{
    public Sprite? highlyGameIconTexture;
    public string gameName = "";
    public string highlyGamePackageId = "";
    public PromotionTextureFrom iconTexturefrom = PromotionTextureFrom.Local;
    public string textureName = "";
    public int showWeight;
}
#pragma warning restore IDE1006
