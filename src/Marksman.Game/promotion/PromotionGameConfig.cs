using Marksman.Engine;

namespace Marksman.Game;

/// <summary>Store pages of the studio's games: the phone store's address for a package, and the page a click opens here.</summary>
public static class PromotionGameConfig
{
    public const string gameStore = "market://details?id=";

    /// <summary>Opens a game's store page: on the desktop, the store's web page for the package id.</summary>
    public static void OpenStorePage(World world, string packageId)
    {
        var platform = GamePlatform.Of(world);
        platform.Application.OpenURL(platform.Settings.StoreAppDetailsAddress + Uri.EscapeDataString(packageId));
    }

    /// <summary>Opens a store address the promotion list gave (already checked to be http or https).</summary>
    public static void OpenAddress(World world, string address)
    {
        if (PromotionInput.IsWebAddress(address)) GamePlatform.Of(world).Application.OpenURL(address);
        else Log.Warning("Promotion: a store address that is not http or https is not opened.");
    }
}
