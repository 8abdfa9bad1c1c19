/*
 * Gives the string bus its keys as compile-time constants, so that the code adding a listener and
 * the code triggering it meet on the same text. EventManager compares keys ordinally, so letter
 * case and underscores count. The values must stay distinct, because two equal ones would share
 * one listener list and one signature. Nothing here records a code's argument types; the first
 * listener registered sets them.
 */
namespace Marksman.Game;

/// <summary>Codes of the string-keyed event bus.</summary>
public static class EventStringEnum
{
    public const string OnSensitivityValueChanged = "ON_SENSITIVITY_VALUE_CHANGED_EVENT";
    public const string OnChooseMap = "ON_CHOOSE_MAP_EVENT";
    public const string OnVolumeChanged = "ON_VOLUME_CHANGED";
    public const string OnMoneyNumChanged = "ON_MONEYNUM_CHANGED";
    public const string OnPickUpWeaponItem = "ON_PICK_UP_WEAPON_ITEM";
    public const string OnPromotionAdsOn = "ON_Promotion_Ads_On";
    public const string OnGooglePlayPurchaseFailed = "On_GooglePlay_PurchaseFailed";
    public const string OnGooglePlayPurchaseSuccess = "On_GooglePlay_PurchaseSuccess";
    /// <summary>
    /// The text repeats "On", so use the constant rather than rebuilding the key from its name.
    /// </summary>
    public const string OnEnemyBlingBling = "On_OnEnemyBlingBling";
    public const string OnGunZoom = "On_OnGunZoom";
    public const string OnSwitchGun = "On_OnSwitchGun";
    public const string OnGooglePlayBulletSuccess = "On_GooglePlayBullet_Success";
    public const string OnGooglePlayUpgradeSuccess = "On_GooglePlayUpgrade_Success";
    public const string OnPlayFabLeaderBoardChanged = "On_PlayFabLeaderBoard_Changed";
    public const string OnPlayFabLoginSuccess = "On_PlayFab_Login_Success";
    public const string OnSelfInfoChanged = "On_SelfInfo_Changed";
    public const string OnLeaderboardPlayerInfoChanged = "On_LeaderboardPlayerInfo_Changed";
    public const string OnPlayFabHeadDownloadSuccess = "On_PlayFabHeadDownload_Success";
    /// <summary>
    /// Here the text equals the constant's name, without the underscores its neighbours have.
    /// </summary>
    public const string OnMapLevelChanged = "OnMapLevelChanged";
    public const string OnCommonRecommentedIconChanged = "On_CommonRecommentedIcon_Changed";
    public const string OnHighlyRecommentedDataDownload = "On_HighlyRecommentedData_Download";
}
