namespace Marksman.Game;

/// <summary>Where a banner sits on the screen (numbered as the mediation network numbers them).</summary>
public enum AdBannerPosition
{
    Top = 1,
    Bottom = 2,
}
