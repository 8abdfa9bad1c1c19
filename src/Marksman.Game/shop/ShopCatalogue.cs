namespace Marksman.Game;

/// <summary>
/// The authored catalogue entries of the game's shops: the menu's shop (every gun and consumable)
/// and the mission's quick-shop grid. Each call makes fresh entries, because a shop changes its
/// own entries at run time (the fire-rate upgrade) and no two shops may share them.
/// </summary>
public static class ShopCatalogue
{
    public const string BulletProduct = "com.gun.middlebullet";

    /// <summary>Every gun and consumable, in catalogue order.</summary>
    public static ShopItem[] MenuShopItems() => [.. Guns(), .. Consumables()];

    /// <summary>The quick-shop grid of the pause screen: the guns, bullets, medikits, bombs, time bonuses and ad removal.</summary>
    public static ShopItem[] QuickShopItems() => [.. Guns(), .. Consumables()];

    /// <summary>Guns 1 to 8.</summary>
    public static ShopItem[] Guns() =>
    [
        Gun(1, "Your first rifle: light, honest, and it never runs out of rounds.",
            zoom: 1, zoomText: "4x", stability: 2, cooldown: 1.2f, price: 0, product: "null", storePrice: 0, videos: 0),
        Gun(2, "A battle rifle turned marksman: quick follow-up shots at medium range.",
            zoom: 2, zoomText: "6x", stability: 2, cooldown: 0.6f, price: 1500, product: "com.gun.gak12", storePrice: 1.99f, videos: 3),
        Gun(3, "Compact and quiet, made for rooftops and narrow alleys.",
            zoom: 2, zoomText: "6x", stability: 3, cooldown: 0.8f, price: 2500, product: "com.gun.agant", storePrice: 2.49f, videos: 5),
        Gun(4, "The classic bolt-action: slow, steady and deadly at range.",
            zoom: 3, zoomText: "8x", stability: 3, cooldown: 1.1f, price: 4000, product: "com.gun.98k", storePrice: 2.99f, videos: 8),
        Gun(5, "Rugged and accurate; it shrugs off snow and sand alike.",
            zoom: 3, zoomText: "8x", stability: 3, cooldown: 1f, price: 6000, product: "com.gun.mosinka", storePrice: 3.49f, videos: 0),
        Gun(6, "A modern precision rifle with a folding stock and a crisp trigger.",
            zoom: 3, zoomText: "10x", stability: 4, cooldown: 0.9f, price: 9000, product: "com.gun.m40a6", storePrice: 3.99f, videos: 0),
        Gun(7, "A bullpup built for long shots from tight spots. Upgradable to semi-auto.",
            zoom: 4, zoomText: "12x", stability: 4, cooldown: 1f, price: 14000, product: "com.gun.dtsrs", storePrice: 4.99f, videos: 0,
            upgrade: "com.upgrade.dtsrs"),
        Gun(8, "The hardest hitter in the armory: reach anything you can see. Upgradable to semi-auto.",
            zoom: 4, zoomText: "14x", stability: 4, cooldown: 1f, price: 20000, product: "com.gun.t5000", storePrice: 5.99f, videos: 0,
            upgrade: "com.upgrade.t5000"),
    ];

    /// <summary>Bullets 100, medikit 101, bomb 102, time bonus 103 and ad removal 104.</summary>
    public static ShopItem[] Consumables() =>
    [
        Item(ItemIds.Bullets, "Bullets", "Rounds for every rifle you buy, all drawing on this one reserve. The Scout 700 never runs dry.",
            pack: 20, packPrice: 200, product: BulletProduct, storePrice: 0.99f, storePack: 100),
        Item(ItemIds.Medikit, "Medikit", "Back to full health in the middle of a fire fight.",
            pack: 1, packPrice: 300, product: "com.medikit.add", storePrice: 0.99f, storePack: 2),
        Item(ItemIds.Bomb, "Bomb", "Sets off every oil tank in sight. Free for watching a video.",
            pack: 1, packPrice: 400, product: "null", storePrice: 0, storePack: 1, watchAds: true),
        Item(ItemIds.TimeBonus, "Time bonus", "Twenty more seconds on the mission clock when time runs short.",
            pack: 1, packPrice: 250, product: "com.time.add", storePrice: 0.99f, storePack: 2),
        Item(ItemIds.AdRemoval, "No ads", "No more ads, between missions or while loading. Videos for bonuses stay on offer.",
            pack: 1, packPrice: 0, product: "com.no.ads", storePrice: 2.99f, storePack: 1),
    ];

    // The name and the magazine are the mission gun's own, so the shop and the HUD tell the same story.
    static ShopItem Gun(int id, string introduce, int zoom, string zoomText, int stability, float cooldown,
        int price, string product, float storePrice, int videos, string upgrade = "null")
    {
        var icon = ItemIcons.For(id);
        return new ShopItem
        {
            Id = id,
            Name = GunCatalogue.Of(id).Name,
            Introduce = introduce,
            MaxZoomString = zoomText,
            Icon = icon,
            IsGun = true,
            Stability = stability,
            MaxZoom = zoom,
            MagzineSize = GunCatalogue.Of(id).ClipSize,
            Cooldown = cooldown,
            Price = price,
            // The starter gun shoots without the shared reserve, so it sells no ammunition.
            NeedBuySubMat = id != 1,
            SubMatPackageSize = 20,
            SubMatPackagePrice = 200,
            MatPackageIcon = ItemIcons.For(ItemIds.Bullets),
            productId = product,
            costMoney = storePrice,
            productId_submat = id != 1 ? BulletProduct : "null",
            costMoney_submat = id != 1 ? 0.99f : 0,
            SubMatPackageSize_CostMoney = 100,
            UpgadeProductId = upgrade,
            watchTimesToGetWeapon = videos,
        };
    }

    static ShopItem Item(int id, string name, string introduce, int pack, int packPrice, string product, float storePrice, int storePack,
        bool watchAds = false)
    {
        var icon = ItemIcons.For(id);
        return new ShopItem
        {
            Id = id,
            Name = name,
            Introduce = introduce,
            Icon = icon,
            MatPackageIcon = icon,
            WatchAds = watchAds,
            SubMatPackageSize = pack,
            SubMatPackagePrice = packPrice,
            productId = product,
            costMoney = storePrice,
            productId_submat = product,
            costMoney_submat = storePrice,
            SubMatPackageSize_CostMoney = storePack,
        };
    }
}
