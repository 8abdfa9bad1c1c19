namespace Marksman.Game;

/// <summary>The second ad network's banner shown under the loading overlay; absent (null) while no ad service runs.</summary>
public interface ILoadingBanner
{
    void ShowBanner();
    void HideBanner();
}
