using System.Globalization;
using Marksman.Engine;
using Paths = Marksman.Game.ShopPaths;

namespace Marksman.Game;

/// <summary>
/// What the shop's detail panel says beyond its catalogue entry: whether a gun is owned and
/// whether missions start with it (with a way to choose it), how many rounds a bullet buy gives,
/// and that ad removal is owned once bought. Nodes it does not find are skipped, as the shop's own.
/// </summary>
public static class ShopStatus
{
    static Player User => Player.CurrentUser;

    /// <summary>The gun id a mission starts with, by the gun handler's own rule.</summary>
    public static int StartingGunId() => GunHanddle.StartingGunIndex(GunIds) + 1;

    static readonly int[] GunIds = [1, 2, 3, 4, 5, 6, 7, 8];

    /// <summary>The mark a name button carries: a star for the gun missions start with, a tick for another owned one.</summary>
    public static string ListMark(ShopItem item, int startingGun)
    {
        if (item.IsGun) return item.Id == startingGun ? "\u2605" : User.IsGunActived(item.Id) ? "\u2713" : "";
        return item.Id == ItemIds.AdRemoval && User.IsGunActived(ItemIds.AdRemoval) ? "\u2713" : "";
    }

    /// <summary>What the hourly bonus panel offers before it is claimed.</summary>
    public const string HourlyOffer = "20 bullets for every gun you own, or a time bonus. Once an hour.";

    /// <summary>Opens the hourly bonus; a bonus that can be claimed again reads its offer, not the last gift.</summary>
    public static void OpenHourlyBonus(ShopManager shop)
    {
        shop.ShowSignIn();
        if (shop.AwardBtn != null && shop.AwardBtn.GameObject.ActiveSelf && shop.AwardPanel?.Find(Paths.AwardInfo)?.GameObject.GetComponent<UiText>() is { } info)
            info.Text = HourlyOffer;
    }

    /// <summary>Claims the hourly bonus and tells what it gave, counted from the player's stock.</summary>
    public static string ClaimHourlyBonus(ShopManager shop)
    {
        var user = User;
        int bullets = user.GetMaterialCount(ItemIds.Bullets), time = user.GetMaterialCount(ItemIds.TimeBonus);
        shop.have();
        return HourlyGift(user.GetMaterialCount(ItemIds.Bullets) - bullets, user.GetMaterialCount(ItemIds.TimeBonus) - time);
    }

    /// <summary>The words for what a claim gave: bullets for the owned rifles, or a time bonus.</summary>
    public static string HourlyGift(int bullets, int timeBonuses)
    {
        var inv = CultureInfo.InvariantCulture;
        if (bullets > 0) return string.Format(inv, "You got {0} bullets: 20 for each rifle you own.", bullets);
        if (timeBonuses > 0) return string.Format(inv, "You got {0} time bonus{1}: +20 seconds in a mission.", timeBonuses, timeBonuses == 1 ? "" : "es");
        return "Claimed.";
    }

    /// <summary>Shows the status of the entry just drawn by <see cref="ShopManager.SetMessage"/>.</summary>
    public static void Show(ShopManager shop, RectTransform? root, ShopItem entry)
    {
        if (entry.IsGun) ShowGun(shop, root, entry);
        else ShowOther(root, entry);
    }

    static void ShowGun(ShopManager shop, RectTransform? root, ShopItem entry)
    {
        bool owned = User.IsGunActived(entry.Id);
        ShopNodes.SetActive(root, Paths.Gun(Paths.Owned), owned);
        if (!owned) return;
        bool starting = entry.Id == StartingGunId();
        ShopNodes.SetText(root, Paths.Gun(Paths.OwnedText), starting ? "OWNED \u2605 Missions start with this rifle" : "OWNED");
        ShopNodes.SetActive(root, Paths.Gun(Paths.Use), !starting);
        ShopNodes.Bind(root, Paths.Gun(Paths.Use), shop.UseCurrentGun);
    }

    static void ShowOther(RectTransform? root, ShopItem entry)
    {
        var inv = CultureInfo.InvariantCulture;
        // A buy names what it gives: bullets in rounds, the rest in units.
        string what = entry.Id == ItemIds.Bullets ? " ROUNDS" : "";
        ShopNodes.SetText(root, Paths.Other(Paths.BuyButtonText), entry.Id == ItemIds.Bullets ? "BUY " + entry.SubMatPackageSize.ToString(inv) + what : "BUY");
        ShopNodes.SetText(root, Paths.Other(Paths.BuyStoreCount),
            entry.Id == ItemIds.Bullets ? entry.SubMatPackageSize_CostMoney.ToString(inv) + " rounds"
            : entry.Id == ItemIds.AdRemoval ? "" : "x " + entry.SubMatPackageSize_CostMoney.ToString(inv));
        if (entry.Id == ItemIds.AdRemoval)
        {
            bool removed = User.IsGunActived(ItemIds.AdRemoval);
            ShopNodes.SetText(root, Paths.Other(Paths.StockCaption), removed ? "Ads removed" : "Ads are on");
            ShopNodes.SetText(root, Paths.Other(Paths.StockCount), removed ? "OWNED" : "\u2014");
            if (removed) ShopNodes.SetActive(root, Paths.Other(Paths.BuyStore), false);
        }
        else
        {
            ShopNodes.SetText(root, Paths.Other(Paths.StockCaption), "You have");
        }
    }
}
