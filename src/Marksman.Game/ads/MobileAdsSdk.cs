using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The banner and app-open network of a world: the platform's, else the desktop network that also runs the full-screen ads.</summary>
internal static class MobileAdsSdk
{
    public static IMobileAds Of(World world)
    {
        var platform = GamePlatform.Of(world);
        if (platform.MobileAds != null) return platform.MobileAds;
        if (platform.AdNetwork is IMobileAds shared) return platform.MobileAds = shared;
        var network = SimulatedAdNetwork.Create(world);
        platform.AdNetwork ??= network;
        return platform.MobileAds = network;
    }

    /// <summary>The player bought the removal of ads ("IsCostMoney" = 1).</summary>
    public static bool NoAdsBought => ArchiveData.GetInstance().GetIsCostMoney() == 1;
}
