namespace Marksman.Game.Tests.Mission;

/// <summary>Answers rewarded-video requests the way a test asks: ready or not, and a chosen outcome.</summary>
internal sealed class RewardedVideosDouble : IRewardedVideoAds
{
    public bool Ready = true;
    public bool Succeeds = true;
    public int Shown;

    public bool IsUnityAdsRewardVideoReady() => Ready;

    public void ShowRewardVedio(Action<bool> onClosed)
    {
        Shown++;
        onClosed(Succeeds);
    }
}
