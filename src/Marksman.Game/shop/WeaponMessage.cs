namespace Marksman.Game;

#pragma warning disable IDE1006 // record as the data tools wrote it
/// <summary>A weapon's name and its description in simplified and traditional Chinese, English and Japanese; nothing reads it.</summary>
public sealed class WeaponMessage
{
    public string weaponName = "";
    public string chinese_Des = "";
    public string chinese_Des_Tra = "";
    public string english_Des = "";
    public string japanese_Des = "";
}
#pragma warning restore IDE1006
