/*
 * Checks what the shop tells the player about ownership and gifts: the marks in the list, the
 * owned line, the pack sizes and the claim message. Tests change the player or the saved data,
 * redraw the detail panel with Show, and read list marks through Mark, which lets frames pass
 * first.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Core;
using Paths = Marksman.Game.ShopPaths;

namespace Marksman.Game.Tests.Shop;

public sealed class ShopStatusTests
{
    /// <summary>
    /// Runs twelve frames before reading, so a change made just before the call has time to reach
    /// the list; each call therefore moves the world on. The entry is found by id rather than
    /// position, and an unknown id throws.
    /// </summary>
    static string Mark(ShopTestGame t, int id)
    {
        t.Game.Step(12);
        var button = t.Shop.gridParent!.Children.Select(c => c.GameObject.GetComponent<ShopBtns>()!).First(b => b.shopItem!.Id == id);
        return button.Transform.Find("Label/Mark")!.GameObject.GetComponent<UiText>()!.Text;
    }

    [Fact]
    public void Owned_rifles_are_marked_the_one_missions_start_with_is_starred_and_another_can_be_chosen()
    {
        using var t = new ShopTestGame();
        t.Player.BuyGun(3);
        t.Player.BuyGun(5);
        // Without a saved choice a mission starts with the last owned gun, as the gun handler does.
        Assert.Equal(("\u2713", "\u2713", "\u2605", ""), (Mark(t, 1), Mark(t, 3), Mark(t, 5), Mark(t, 4)));

        t.Show(3);
        Assert.True(t.Active(Paths.Gun(Paths.Owned)));
        Assert.Equal("OWNED", t.Text(Paths.Gun(Paths.OwnedText)));
        Assert.True(t.Active(Paths.Gun(Paths.Use)));
        t.Click(Paths.Gun(Paths.Use));

        Assert.Equal(3, ArchiveData.GetInstance().GetLocalData("MyGun"));
        Assert.StartsWith("OWNED \u2605", t.Text(Paths.Gun(Paths.OwnedText)));
        Assert.False(t.Active(Paths.Gun(Paths.Use)));
        // The star moves from gun 5 to gun 3, and gun 5 falls back to the plain tick of an owned
        // gun.
        Assert.Equal(("\u2605", "\u2713"), (Mark(t, 3), Mark(t, 5)));
        // The saved choice is the gun's id, 3, while the result is its zero-based place in the
        // list, 2.
        Assert.Equal(2, GunHanddle.StartingGunIndex([1, 2, 3, 4, 5, 6, 7, 8]));

        // A gun not owned shows its buy group, not the owned line.
        t.Show(4);
        Assert.False(t.Active(Paths.Gun(Paths.Owned)));
        Assert.True(t.Active(Paths.Gun(Paths.BuyGun)));
    }

    [Fact]
    public void A_bullet_buy_names_its_rounds_and_bought_ad_removal_reads_owned()
    {
        using var t = new ShopTestGame();
        t.Show(100);
        // Bullets are named in rounds, 20 for coins and 100 from the store, while other packs show
        // a plain BUY and a multiplier.
        Assert.Equal("BUY 20 ROUNDS", t.Text(Paths.Other(Paths.BuyButtonText)));
        Assert.Equal("100 rounds", t.Text(Paths.Other(Paths.BuyStoreCount)));
        t.Show(101);
        Assert.Equal("BUY", t.Text(Paths.Other(Paths.BuyButtonText)));
        Assert.Equal("x 2", t.Text(Paths.Other(Paths.BuyStoreCount)));

        t.Show(104);
        Assert.NotEqual("OWNED", t.Text(Paths.Other(Paths.StockCount)));
        Assert.True(t.Active(Paths.Other(Paths.BuyStore)));
        ArchiveData.GetInstance().SetIsCostMoney(1);
        // The panel is drawn again because the flag was set behind its back.
        t.Show(104);
        Assert.Equal(("Ads removed", "OWNED"), (t.Text(Paths.Other(Paths.StockCaption)), t.Text(Paths.Other(Paths.StockCount))));
        Assert.False(t.Active(Paths.Other(Paths.BuyStore)));
        Assert.Equal("\u2713", Mark(t, 104));
    }

    [Fact]
    public void The_hourly_bonus_panel_says_what_the_claim_gave_even_when_the_video_is_skipped()
    {
        using var t = new ShopTestGame();
        t.Videos.Ready = true;
        t.Videos.Earned = false;
        t.Player.BuyGun(2);
        t.Player.BuyGun(6);
        ShopStatus.OpenHourlyBonus(t.Shop);
        var info = t.Shop.AwardPanel!.Find(Paths.AwardInfo)!.GameObject.GetComponent<UiText>()!;
        Assert.Equal(ShopStatus.HourlyOffer, info.Text);

        t.Shop.AwardBtn!.OnClick.Invoke();
        t.Game.Step();

        // Two bought rifles at 20 bullets each make 40; the starter gun is left out, and the
        // unearned video changes nothing.
        Assert.Equal("You got 40 bullets: 20 for each rifle you own.", info.Text);
        // Calls the text builder directly with no bullets and one time bonus, the case that the
        // claim above does not reach.
        Assert.Equal("You got 1 time bonus: +20 seconds in a mission.", ShopStatus.HourlyGift(0, 1));
    }
}
