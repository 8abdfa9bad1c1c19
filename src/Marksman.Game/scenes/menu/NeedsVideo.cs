using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Greys a button out while no rewarded video is ready, for offers that open only with one (the hourly bonus).</summary>
public sealed class NeedsVideo : Component
{
    public UiButton? button;

    protected override void OnUpdate()
    {
        if (button == null) return;
        button.Interactable = GamePlatform.Of(World).RewardedVideos?.IsUnityAdsRewardVideoReady() == true;
    }
}
