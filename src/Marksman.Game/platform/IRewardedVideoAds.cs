namespace Marksman.Game;

/// <summary>Rewarded videos as the screens see them; absent (null) while no ad service runs.</summary>
public interface IRewardedVideoAds
{
    bool IsRewardVideoReady();

    /// <summary>Shows the ready video; the callback says whether the player earned the reward.</summary>
    void ShowRewardVideo(Action<bool> onClosed);
}
