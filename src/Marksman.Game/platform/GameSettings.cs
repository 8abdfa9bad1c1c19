namespace Marksman.Game;

/// <summary>
/// Build settings of the game: store identifiers and addresses, and the fixed values of the keyed
/// save file. Each has its default here; a host may replace any of them for a build or a run.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The app's own package identifier in the Android store.</summary>
    public string AndroidPackageId { get; set; } = "com.marksman.sniper";

    /// <summary>The app's identifier in the iOS store (kept for parity; unused on this platform).</summary>
    public string IOSStoreId { get; set; } = "0000000000";

    /// <summary>The store's app-details page; the package identifier is appended.</summary>
    public string StoreAppDetailsAddress { get; set; } = "https://play.google.com/store/apps/details?id=";

    /// <summary>The store's page listing the maker's games, opened by "more games".</summary>
    public string MoreGamesAddress { get; set; } = "https://play.google.com/store/apps/developer?id=Marksman+Studio";

    /// <summary>The promotion configuration endpoint's base address; empty uses the backend's own address.</summary>
    public string PromotionServerUrl { get; set; } = "";

    /// <summary>The promotion endpoint's HTTP Basic credential.</summary>
    public string PromotionUser { get; set; } = "pixie";
    public string PromotionPassword { get; set; } = "mossgardens";

    /// <summary>The 8-byte salt that derives the keyed save file's key and IV.</summary>
    public byte[] SaveFileSalt { get; set; } = QuarloFramework.Core.SaveFile.DefaultSalt;

    public string StorePageAddress => StoreAppDetailsAddress + AndroidPackageId;

    /// <summary>The desktop store's listing and how it answers purchases.</summary>
    public StoreSettings Store { get; set; } = new();

    /// <summary>
    /// Ad removal, once bought, takes every ad away, the loading screen's banner too; false keeps
    /// the banner as the ad service was first written (ad removal stopping interstitials only).
    /// </summary>
    public bool NoAdsRemovesBanners { get; set; } = true;

    /// <summary>The desktop ad network's timing, fill and app key.</summary>
    public AdNetworkSettings Ads { get; set; } = new();

    /// <summary>The backend client's title id, timeouts and retry pace.</summary>
    public BackendOptions Backend { get; set; } = new();
}
