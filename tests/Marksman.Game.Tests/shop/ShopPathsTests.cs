/*
 * Resolves each listed shop path against a freshly built shop and checks the component found
 * there. The first theory takes its rows from ListLayout and searches under the shop's display;
 * the second takes award paths and searches under the hourly bonus panel, which is a separate
 * root. Only listed paths are checked, so a new path needs a row of its own.
 */
using Marksman.Engine;
using Paths = Marksman.Game.ShopPaths;

namespace Marksman.Game.Tests.Shop;

/// <summary>
/// The shop reaches its nodes by path and skips what it does not find, so a path that drifts
/// from the menu's shop zone would only leave a label unchanged: every path of the list layout
/// must name a node of the built zone carrying the component the shop writes to.
/// </summary>
public class ShopPathsTests
{
    /// <summary>
    /// Supplies the rows as member data because the full paths are put together by method calls,
    /// which attribute arguments do not allow. The two local functions add the gun or the
    /// other-item prefix, so each row below names only the part after it.
    /// </summary>
    public static TheoryData<string, Type> ListLayout()
    {
        var rows = new TheoryData<string, Type>();
        void Gun(string path, Type component) => rows.Add(Paths.Gun(path), component);
        void Other(string path, Type component) => rows.Add(Paths.Other(path), component);

        Gun(Paths.Name, typeof(UiText));
        Gun(Paths.Introduce, typeof(UiText));
        Gun(Paths.MaxZoomSlider, typeof(UiSlider));
        Gun(Paths.MaxZoomNumber, typeof(UiText));
        Gun(Paths.MagazineSlider, typeof(UiSlider));
        Gun(Paths.MagazineNumber, typeof(UiText));
        Gun(Paths.CooldownSlider, typeof(UiSlider));
        Gun(Paths.CooldownNumber, typeof(UiText));
        // Stars are numbered from 1 up to and including Paths.Stars, and each number adds a
        // stability row and a zoom row.
        for (int k = 1; k <= Paths.Stars; k++)
        {
            Gun(Paths.StabilityStar(k), typeof(UiImage));
            Gun(Paths.ZoomStar(k), typeof(UiImage));
        }
        Gun(Paths.SemiAuto, typeof(UiText));
        Gun(Paths.Upgrade, typeof(UiButton));
        // RectTransform is asked for where the node is a group that the shop only shows or hides,
        // with no label or button of its own to check.
        Gun(Paths.Owned, typeof(RectTransform));
        Gun(Paths.OwnedText, typeof(UiText));
        Gun(Paths.Use, typeof(UiButton));
        Gun(Paths.BuyGun, typeof(RectTransform));
        Gun(Paths.BuyGunButton, typeof(UiButton));
        Gun(Paths.BuyGunStore, typeof(UiButton));
        Gun(Paths.BuyGunStorePrice, typeof(UiText));
        Gun(Paths.BuyGunCoinsPrice, typeof(UiText));
        Gun(Paths.TryButton, typeof(UiButton));
        // The icon, count and free label are named relative to the try button, so their paths are
        // joined to the button's with a slash.
        Gun(Paths.TryButton + "/" + Paths.TryIcon, typeof(UiImage));
        Gun(Paths.TryButton + "/" + Paths.TryCount, typeof(UiText));
        Gun(Paths.TryButton + "/" + Paths.TryFree, typeof(UiText));

        // The same short names serve both groups; the prefix makes this a different node from the
        // gun panel's Name.
        Other(Paths.Name, typeof(UiText));
        Other(Paths.Introduce, typeof(UiText));
        Other(Paths.BulletIcon, typeof(UiImage));
        Other(Paths.ProductIcon, typeof(UiImage));
        Other(Paths.StockCaption, typeof(UiText));
        Other(Paths.StockCount, typeof(UiText));
        Other(Paths.WatchAds, typeof(UiButton));
        Other(Paths.WatchAdsCount, typeof(UiText));
        Other(Paths.BuyButton, typeof(UiButton));
        Other(Paths.BuyButtonText, typeof(UiText));
        Other(Paths.BuyCoins, typeof(RectTransform));
        Other(Paths.BuyCoinsPrice, typeof(UiText));
        Other(Paths.BuyStore, typeof(UiButton));
        Other(Paths.BuyStorePrice, typeof(UiText));
        Other(Paths.BuyStoreCount, typeof(UiText));
        Other(Paths.HaveIcon, typeof(UiImage));
        return rows;
    }

    [Theory]
    [MemberData(nameof(ListLayout))]
    public void Every_path_of_the_list_layout_names_a_node_of_the_shop_zone(string path, Type component)
    {
        using var t = new ShopTestGame();

        var node = t.Display.Find(path);

        // Checked apart from the component, so that a failure tells a missing node from a node
        // with the wrong contents, and so that node is not null when its GameObject is read below.
        Assert.True(node != null, $"no node {path} under the shop's display");
        // A bare node is asked for as its RectTransform; the rest by the component the shop writes to.
        bool carries = component.IsInstanceOfType(node) || node.GameObject.GetComponents<Component>().Any(component.IsInstanceOfType);
        Assert.True(carries, $"{path} has no {component.Name}");
    }

    [Theory]
    [InlineData(Paths.AwardIcon, typeof(UiImage))]
    [InlineData(Paths.AwardEmpty, typeof(UiImage))]
    [InlineData(Paths.AwardCountdown, typeof(UiText))]
    [InlineData(Paths.AwardInfo, typeof(UiText))]
    public void Every_path_of_the_hourly_bonus_panel_names_a_node_of_it(string path, Type component)
    {
        using var t = new ShopTestGame();

        // Award paths take neither prefix, because they start at the panel itself.
        var node = t.Shop.AwardPanel!.Find(path);

        Assert.True(node != null, $"no node {path} under the hourly bonus panel");
        // Each row here asks for an image or a text, so looking through the node's components is
        // enough and the RectTransform case is not needed.
        Assert.True(node.GameObject.GetComponents<Component>().Any(component.IsInstanceOfType), $"{path} has no {component.Name}");
    }
}
