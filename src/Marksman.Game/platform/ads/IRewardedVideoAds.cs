namespace Marksman.Game;

/// <summary>Rewarded videos as the mission sees them; absent (null) while no ad service runs.</summary>
public interface IRewardedVideoAds
{
    bool IsUnityAdsRewardVideoReady();

    /// <summary>Shows a video; <paramref name="onClosed"/> gets true when the player earned the reward.</summary>
    void ShowRewardVedio(Action<bool> onClosed);
}
