namespace Marksman.Game.Tests.Core;

/// <summary>Rewarded videos that are ready or not and end watched or skipped, as a test says.</summary>
internal sealed class FakeVideos : IRewardedVideoAds
{
    public bool Ready = true;
    public bool Earned = true;
    public int Shown;

    public bool IsUnityAdsRewardVideoReady() => Ready;

    public void ShowRewardVedio(Action<bool> onClosed)
    {
        Shown++;
        onClosed(Earned);
    }
}
