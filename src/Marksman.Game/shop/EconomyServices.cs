using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// Puts the process-wide economy services into a world, for the start scene: the store gateway
/// and the object carrying the ad service, both surviving every later scene. Calling it again
/// (a reloaded start scene) adds nothing.
/// </summary>
public static class EconomyServices
{
    public const string AdsObjectName = "AdsManager";

    public static void Install(World world)
    {
        if (PurchaseManage.instance is not { IsDestroyed: false })
            new GameObject("PurchaseManage", world).AddComponent<PurchaseManage>();
        if (AdIronSourcesManager.instance is not { IsDestroyed: false })
        {
            var ads = new GameObject(AdsObjectName, world);
            // The ad service leaves surviving to the object that carries it.
            world.DontDestroyOnLoad(ads);
            ads.AddComponent<AdIronSourcesManager>();
            ads.AddComponent<AdmobOpenAd>();
            ads.AddComponent<GoogleMobileAdsDemoScript>();
        }
    }
}
