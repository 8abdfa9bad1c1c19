namespace Marksman.Game;

/// <summary>
/// The catalogue's item ids beside the guns (1 to 8), as the shop, the store's products and the
/// player's profile know them.
/// </summary>
public static class ItemIds
{
    /// <summary>The ammunition pool every gun but the first draws on.</summary>
    public const int Bullets = 100;
    public const int Medikit = 101;
    public const int Bomb = 102;
    public const int TimeBonus = 103;
    public const int AdRemoval = 104;
}
