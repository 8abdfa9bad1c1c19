using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the scenes and shops know them
/// <summary>
/// One catalogue entry: an item id (guns 1 to 8, consumables 100 to 104, 0 for an empty slot),
/// what the shops show for it, its coin prices, the store products that sell it or its packs, and
/// how many rewarded videos give a gun for free. Each shop holds its own array of these.
/// </summary>
public sealed class ShopItem : ITryGunItem
{
    public int Id;
    public string Name = "";
    public string Introduce = "";
    public string MaxZoomString = "";
    public Sprite? Icon;
    public bool IsGun;
    public bool WatchAds;
    public bool IsHave;
    public int Stability = 1;
    public int MaxZoom = 1;
    public int MagzineSize = 1;
    public float Cooldown = 1;
    public int Price = 500;
    public bool NeedBuySubMat;
    public int SubMatPackageSize = 1;
    public int SubMatPackagePrice = 500;
    public Sprite? MatPackageIcon;
    public string productId = "null";
    public float costMoney;
    public string productId_submat = "null";
    public float costMoney_submat;
    public int SubMatPackageSize_CostMoney = 100;
    public float UpgadeSemi;
    public string UpgadeProductId = "null";
    public int watchTimesToGetWeapon;

    /// <summary>A product id of 4 characters or fewer ("null" included) names no store product.</summary>
    public static bool IsStoreProduct(string? productId) => productId != null && productId.Length > 4;

    /// <summary>A copy with the same values, for a second shop that must not share run-time changes.</summary>
    public ShopItem Clone() => (ShopItem)MemberwiseClone();

    public int GunId => Id;
    public string GunName => Name;

    public override string ToString() => $"ShopItem({Id} {Name})";
}
#pragma warning restore IDE1006
