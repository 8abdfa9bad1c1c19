/*
 * Holds the plain data the leaderboard and event code passes around: one player's entry, the board
 * kinds and the event names. Nothing here computes or checks anything; an entry starts with
 * placeholder values and whoever creates it overwrites what is known.
 */
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the screens know them
/// <summary>One entry of a leaderboard: rank (from 1), value, who and from where.</summary>
public sealed class PlayFabPlayerInfo
{
    /// <summary>
    /// Ranks start at 1, so the default -1 can't be mistaken for a real place.
    /// </summary>
    public int _rank = -1;
    public int _maxRankItemCount;
    public string playFabId = "";
    public string countryCode = "CN";
    public string displayName = "Guest";
    public string textureUrl = "";
    public Sprite? playerHeadSprite;
    public int displayHeadIndex = -1;
}

public enum LeaderBoardType
{
    Null = 0,
    HeadShot = 1,
    Kill = 2,
}

/// <summary>The title events the game may send.</summary>
public static class Analytics
{
    /// <summary>
    /// PlayFabManager.TriggerPlayfabCustomEvent sends the name it is given unchanged, so editing a
    /// string here changes the event name the backend receives.
    /// </summary>
    public const string watchRewardVideoAds = "Event_WatchRewardVideoAds";
    public const string watchVideoAdsSuccess = "Event_WatchVideoAdsSuccess";
    public const string playMapLevel = "Event_PlayMapLevel";
    public const string playMapLevelSuccess = "Event_PlayMapLevelSuccess";
    public const string shopBuyCostMoney = "Event_Buy_Shop";
    public const string buyPackageWeapon = "Event_Buy_PackageWeapon";
    public const string unlockMapLevelPlane = "Event_Unlock_MapLevelPlane";
    public const string startPlayMapEvent = "Event_Start_Play_Map_";
    public const string endPlayMapEvent = "Event_GameEnd_Play_Map_";
}
#pragma warning restore IDE1006
