/*
 * Checks the order and the content of the shop entries. The order tests sort small arrays in place
 * through CatalogueOrder, with entries that carry little more than an id. The others open a
 * TestGame and compare the entries of ShopCatalogue with literal lists, with the store listing,
 * and with a second set of entries.
 */
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Economy;

/// <summary>The catalogue's two orders and the authored entries of the shops.</summary>
public class CatalogueTests
{
    static ShopItem[] Entries(params int[] ids) => ids.Select(id => new ShopItem { Id = id }).ToArray();

    [Theory]
    [InlineData(new[] { 104, 3, 100, 1, 8 }, new[] { 1, 3, 8, 100, 104 })]
    [InlineData(new[] { 5 }, new[] { 5 })]
    [InlineData(new int[0], new int[0])]
    public void The_shop_order_is_by_ascending_id(int[] ids, int[] expected)
    {
        var items = Entries(ids);
        CatalogueOrder.ItemsSort(items);
        Assert.Equal(expected, items.Select(i => i.Id));
    }

    [Fact]
    public void Entries_with_the_same_id_keep_their_order()
    {
        // The input order is 7, first, 1, second, so the sorted array is 1, first, second, 7. An
        // unstable sort could swap the middle two.
        var first = new ShopItem { Id = 2, Name = "first" };
        var second = new ShopItem { Id = 2, Name = "second" };
        var items = new[] { new ShopItem { Id = 7 }, first, new ShopItem { Id = 1 }, second };

        CatalogueOrder.ItemsSort(items);

        Assert.Same(first, items[1]);
        Assert.Same(second, items[2]);
    }

    [Fact]
    public void The_quick_shop_places_bullets_medikits_bombs_and_gun_3_at_their_cells()
    {
        var items = Entries(1, 2, 3, 4, 5, 6, 7, 8, 100, 101, 102, 103, 104);
        CatalogueOrder.PlacementSort(items);
        // Ids 100, 3, 101 and 102 land at indexes 2, 4, 5 and 8. The entries they push out are
        // swapped, not shifted: 6 and 5 end up at indexes 9 and 10.
        Assert.Equal([1, 2, 100, 4, 3, 101, 7, 8, 102, 6, 5, 103, 104], items.Select(i => i.Id));

        // Eight entries have no index 8 for the last placed item, so the method throws.
        Assert.Throws<ArgumentException>(() => CatalogueOrder.PlacementSort(Entries(1, 2, 3, 100, 101, 102, 103, 104)));
    }

    [Fact]
    public void Seven_gun_products_sell_guns_2_to_8_and_the_items_their_own_products()
    {
        using var game = new TestGame();
        var items = ShopCatalogue.MenuShopItems();

        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 100, 101, 102, 103, 104], items.Select(i => i.Id));
        // ToDictionary throws on a repeated key, so this also proves that no two guns share a
        // store product. Gun 1 is filtered out because it has none.
        var gunProducts = items.Where(i => i.IsGun && ShopItem.IsStoreProduct(i.productId)).ToDictionary(i => i.productId, i => i.Id);
        Assert.Equal(new Dictionary<string, int>
        {
            ["com.gun.gak12"] = 2, ["com.gun.agant"] = 3, ["com.gun.98k"] = 4, ["com.gun.mosinka"] = 5,
            ["com.gun.m40a6"] = 6, ["com.gun.dtsrs"] = 7, ["com.gun.t5000"] = 8,
        }, gunProducts);
        // The entry with id 102 carries the text "null" as its product id, not a null reference.
        Assert.Equal(["com.gun.middlebullet", "com.medikit.add", "null", "com.time.add", "com.no.ads"],
            items.Where(i => !i.IsGun).Select(i => i.productId));
        Assert.Equal("com.upgrade.dtsrs", items[6].UpgadeProductId);
        Assert.Equal("com.upgrade.t5000", items[7].UpgadeProductId);
        Assert.Contains(items, i => i.watchTimesToGetWeapon > 0);
        Assert.All(items, i => Assert.NotNull(i.Icon));
        Assert.All(items.Where(i => i.IsGun), i => Assert.False(string.IsNullOrWhiteSpace(i.Introduce)));
    }

    [Fact]
    public void Every_price_a_shop_shows_for_a_store_product_is_the_price_the_store_asks()
    {
        using var game = new TestGame();
        var listing = game.Platform.Settings.Store;
        // Each entry can show two prices, one for each of its two product ids; ids that are no
        // store products are dropped.
        var shown = ShopCatalogue.MenuShopItems()
            .SelectMany(i => new[] { (i.productId, i.costMoney), (i.productId_submat, i.costMoney_submat) })
            .Where(p => ShopItem.IsStoreProduct(p.Item1));

        // Prices are compared to two decimals. A product absent from the listing fails here on the
        // null result.
        Assert.All(shown, p => Assert.Equal(listing.Find(p.Item1)!.Price, (decimal)p.Item2, 2));
        Assert.Equal(PurchaseManage.ProductIds, listing.Products.Select(p => p.Id));
    }

    [Fact]
    public void Each_call_gives_fresh_entries_so_shops_do_not_share_run_time_changes()
    {
        using var game = new TestGame();
        var menu = ShopCatalogue.MenuShopItems();
        var quick = ShopCatalogue.QuickShopItems();

        // Index 7 is the same position in both arrays, so a shared entry would show 0.2 in the
        // quick shop as well.
        menu[7].Cooldown = 0.2f;

        Assert.NotEqual(0.2f, quick[7].Cooldown);
        // Placement needs an index 8, hence at least nine entries.
        Assert.True(quick.Length >= 9);
    }
}
