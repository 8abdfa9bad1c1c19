namespace Marksman.Game;

/// <summary>
/// The node paths the shop screen reaches under its display, each written once. The pieces
/// stand under a detail panel: in the list layout (the menu's shop zone) the display holds one
/// panel for guns and one for everything else, reached through <see cref="Gun"/> and
/// <see cref="Other"/>; in the carousel layout they stand under the display itself.
/// </summary>
public static class ShopPaths
{
    // ----- The list layout's two panels -----
    public const string GunPanel = "Gunpanel";
    public const string OtherPanel = "Otherpanel";

    /// <summary>A path under the list layout's gun panel.</summary>
    public static string Gun(string path) => GunPanel + "/" + path;

    /// <summary>A path under the list layout's panel for bullets, supplies and ad removal.</summary>
    public static string Other(string path) => OtherPanel + "/" + path;

    // ----- Name and description -----
    public const string Name = "NameBg/Name";
    public const string Introduce = "NameBg/Introduce";

    // ----- A gun's figures: a slider and a number per figure, four stars per rating -----
    public const string Info = "InfoBg";
    public const string MaxZoomSlider = Info + "/Max zoom/Slider";
    public const string MaxZoomNumber = Info + "/Max zoom/num";
    public const string MagazineSlider = Info + "/Magzine Size/Slider";
    public const string MagazineNumber = Info + "/Magzine Size/num";
    public const string CooldownSlider = Info + "/Cooldown/Slider";
    public const string CooldownNumber = Info + "/Cooldown/num";
    public const int Stars = 4;

    /// <summary>Star <paramref name="k"/> (1 to <see cref="Stars"/>) of the stability rating.</summary>
    public static string StabilityStar(int k) => Info + "/Stab/Star" + k;

    /// <summary>Star <paramref name="k"/> (1 to <see cref="Stars"/>) of the zoom rating.</summary>
    public static string ZoomStar(int k) => Info + "/Zoom/Star" + k;

    public const string SemiAuto = "SemiAuto";
    public const string Upgrade = "Upgrade";

    // ----- An owned gun: that it is owned, and the button that makes missions start with it -----
    public const string Owned = "Owned";
    public const string OwnedText = Owned + "/Text";
    public const string Use = Owned + "/Use";

    // ----- Buying a gun: for coins, from the store, or for videos watched -----
    public const string BuyGun = "BuyGun";
    public const string BuyGunButton = BuyGun + "/Button";
    public const string BuyGunStore = BuyGun + "/Button_Cost";
    public const string BuyGunStorePrice = BuyGunStore + "/Price";
    public const string BuyGunCoinsPrice = BuyGun + "/PriceBg/Price";
    public const string TryButton = BuyGun + "/TryBtn";

    // Under a try button: the video mark and the count of videos watched, or the free take.
    public const string TryIcon = "RawImage";
    public const string TryCount = "Price";
    public const string TryFree = "GotWEaponText";

    // ----- Buying anything else: for coins, from the store, and what the player has -----
    public const string Buy = "Buy";
    public const string BuyButton = Buy + "/Button";
    public const string BuyButtonText = BuyButton + "/Text";
    public const string BuyStore = Buy + "/Button_Cost";
    public const string BuyStorePrice = BuyStore + "/Price";
    public const string BuyStoreCount = BuyStore + "/Count";
    public const string BuyStoreIcon = BuyStore + "/ItemIcon";
    public const string BuyCoins = Buy + "/PriceBg";
    public const string BuyCoinsPrice = BuyCoins + "/Price";
    public const string BuyCoinsCount = BuyCoins + "/Count";
    public const string BuyCoinsIcon = BuyCoins + "/ItemIcon";
    public const string BuyVideo = Buy + "/Button_WatchAds";
    public const string Have = Buy + "/IHave";
    public const string HaveIcon = Have + "/ItemIcon";
    public const string HaveCount = Have + "/Count";

    // ----- The list layout's panel for the rest: the product, the count owned, a video's reward -----
    public const string ProductIcon = "Bg/ProductIcon";
    public const string StockCaption = "Bg/Caption";
    public const string StockCount = "Bg/Count";
    public const string BulletIcon = "bulletIcon";
    public const string WatchAds = "Button_WatchAds";
    public const string WatchAdsCount = WatchAds + "/Count";

    // ----- Under the hourly bonus panel: the gift's picture, its empty frame, the count-down, what a claim gave -----
    public const string AwardIcon = "Icon";
    public const string AwardEmpty = "kong";
    public const string AwardCountdown = "text";
    public const string AwardInfo = "Info";
}
