namespace Marksman.Game;

/// <summary>The full-screen ad network as the game flow sees it; absent (null) when no ad service runs.</summary>
public interface IInterstitialAds
{
    bool IsInterstitialReady();

    /// <summary>Shows the ready interstitial; <paramref name="onClosed"/> runs when the player closes it.</summary>
    void ShowInterstitial(Action onClosed);
}
