/*
 * Checks the menu shop's coin buying, store purchases, free videos and hourly bonus. A test builds
 * a ShopTestGame, shows an entry by id, clicks a node by path, then reads labels, player stock or
 * saved values. Store results arrive in two ways: some tests run a PurchaseManage over the
 * simulated store, others raise the success event on the shared bus and so test only the shop's
 * reply. The bonus tests steer the wall clock, and those about restarts hand one KeyValueStore to
 * successive games.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Core;
using Paths = Marksman.Game.ShopPaths;

namespace Marksman.Game.Tests.Shop;

public class ShopManagerTests
{
    static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;

    [Fact]
    public void The_list_names_every_entry_and_the_starter_gun_is_shown_owned()
    {
        using var t = new ShopTestGame();

        // Read in child order, so this pins the list's sequence as well as its contents. The
        // starter gun's details are on screen without a call to Show.
        var names = t.Shop.gridParent!.Children.Select(c => c.GameObject.GetComponent<ShopBtns>()!.shopItem!.Id).ToArray();

        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 100, 101, 102, 103, 104], names);
        Assert.Equal("SCOUT 700", t.Text(Paths.Gun(Paths.Name)));
        Assert.False(t.Active(Paths.Gun(Paths.BuyGun)));
        Assert.Equal(0, t.Bindings(Paths.Gun(Paths.BuyGunButton)));
    }

    [Fact]
    public void A_name_button_shows_its_entry_with_sliders_stars_and_prices()
    {
        using var t = new ShopTestGame();
        // The list starts 1, 2, 3, so child 2 is gun id 3. Models follows the same zero-based
        // index, which is why Models[2] is active below and the starter gun's Models[0] is not.
        var agent = t.Shop.gridParent!.GetChild(2).GameObject;

        agent.GetComponent<UiButton>()!.OnClick.Invoke();
        t.Game.Step();

        Assert.Equal("AGENT", t.Text(Paths.Gun(Paths.Name)));
        // The magazine is the mission gun's own.
        Assert.Equal("15", t.Text(Paths.Gun(Paths.MagazineNumber)));
        Assert.Equal("0.8", t.Text(Paths.Gun(Paths.CooldownNumber)));
        Assert.Equal(15, t.Display.Find(Paths.Gun(Paths.MagazineSlider))!.GameObject.GetComponent<UiSlider>()!.Value);
        // Star 3 lit and star 4 dark together pin the rating at exactly three.
        Assert.True(t.Active(Paths.Gun(Paths.StabilityStar(3))));
        Assert.False(t.Active(Paths.Gun(Paths.StabilityStar(4))));
        Assert.Equal("2500", t.Text(Paths.Gun(Paths.BuyGunCoinsPrice)));
        Assert.Equal("$2.49", t.Text(Paths.Gun(Paths.BuyGunStorePrice)));
        Assert.Equal("0/5", t.Text(Paths.Gun(Paths.TryButton + "/" + Paths.TryCount)));
        Assert.True(t.Shop.Models[2]!.ActiveSelf);
        Assert.False(t.Shop.Models[0]!.ActiveSelf);
        // The selection marker moved onto the clicked button, which turns its label yellow.
        Assert.Equal(ShopBtns.SelectedColor, agent.GetComponent<ShopBtns>()!.ItemName!.Color);
    }

    /// <summary>
    /// The two rows sit on either side of the price of 2500. One coin short changes nothing and
    /// shows a tip; the exact price leaves 0 coins and brings 50 bullets with the gun.
    /// </summary>
    [Theory]
    [InlineData(2499, false)]
    [InlineData(2500, true)]
    public void Buying_a_gun_for_coins_needs_its_price(int money, bool bought)
    {
        using var t = new ShopTestGame();
        // UseMoney subtracts, so spending the difference leaves exactly the row's amount. From a
        // balance of 500 and a row of 2500 it spends -2000, which adds the missing coins.
        t.Player.UseMoney(t.Player.Money - money);
        t.Show(3);

        t.Click(Paths.Gun(Paths.BuyGunButton));

        Assert.Equal(bought, t.Player.IsGunActived(3));
        Assert.Equal(bought ? 0 : money, t.Player.Money);
        Assert.Equal(bought ? 50 : 0, t.Player.AllBullet);
        Assert.Equal(!bought, t.Active(Paths.Gun(Paths.BuyGun)));
        if (!bought) Assert.Contains("No money", t.Tips());
    }

    [Fact]
    public void An_owned_gun_keeps_no_buy_binding_after_a_redraw()
    {
        using var t = new ShopTestGame();
        t.Show(2);
        // Drawing the same entry twice must still leave one listener; if redraws added listeners,
        // a single click would run the purchase more than once.
        Assert.Equal(1, t.Bindings(Paths.Gun(Paths.BuyGunButton)));
        t.Show(2);
        Assert.Equal(1, t.Bindings(Paths.Gun(Paths.BuyGunButton)));

        // Buys on the player directly, without the shop's button, so the redraw by Show is what
        // has to hide the buy group and drop its listener.
        t.Player.BuyGun(2);
        t.Show(2);

        Assert.False(t.Active(Paths.Gun(Paths.BuyGun)));
        Assert.Equal(0, t.Bindings(Paths.Gun(Paths.BuyGunButton)));
    }

    [Fact]
    public void A_pack_for_coins_adds_its_size_and_shows_the_new_count()
    {
        using var t = new ShopTestGame();
        // A negative spend adds coins: the starting 500 becomes 1500, and the pack's price of 300
        // leaves 1200.
        t.Player.UseMoney(-1000);
        t.Show(101);

        int before = t.Player.Medikit;

        t.Click(Paths.Other(Paths.BuyButton));

        Assert.Equal(before + 1, t.Player.Medikit);
        Assert.Equal(1500 - 300, t.Player.Money);
        Assert.Equal($"x {before + 1}", t.Text(Paths.Other(Paths.StockCount)));
    }

    [Theory]
    [InlineData(StoreAnswer.Succeed, true)]
    [InlineData(StoreAnswer.Cancel, false)]
    [InlineData(StoreAnswer.Fail, false)]
    public void A_store_purchase_grants_only_on_success(StoreAnswer answer, bool granted)
    {
        using var t = new ShopTestGame();
        // The store settings are written before the gateway is created. The 2.5 seconds then cover
        // the gateway's 2-second delay and the 0.2-second start-up, and with the other two times
        // at zero half a second is enough for the answer.
        t.Game.Platform.Settings.Store.Answer = answer;
        t.Game.Platform.Settings.Store.InitializeSeconds = 0.2f;
        t.Game.Platform.Settings.Store.AutoAnswerSeconds = 0;
        t.Game.Platform.Settings.Store.ProcessingSeconds = 0;
        var gateway = new GameObject("PurchaseManage", t.World).AddComponent<PurchaseManage>();
        t.World.RunFor(2.5f, TestGame.Frame);
        t.Show(101);
        int before = t.Player.Medikit;

        t.Click(Paths.Other(Paths.BuyStore));
        t.World.RunFor(0.5f, TestGame.Frame);

        // The store pack holds 2 medikits, while the same entry bought for coins gives 1.
        Assert.Equal(before + (granted ? 2 : 0), t.Player.Medikit);
        // The flag has to be clear after a cancel or a failure too, not only after a success.
        Assert.False(gateway._purchaseInProgress);
    }

    [Theory]
    [InlineData(2, Paths.BuyGunStore)]
    [InlineData(7, Paths.Upgrade)]
    public void Without_network_a_gun_or_upgrade_is_not_asked_of_the_store(int gun, string button)
    {
        using var t = new ShopTestGame();
        var gateway = new GameObject("PurchaseManage", t.World).AddComponent<PurchaseManage>();
        // The gateway gets time to start before the network goes offline, so the refusal comes
        // from the missing network and not from a store that is still starting.
        t.World.RunFor(3f, TestGame.Frame);
        // Gun 7 is bought before Show, so the panel is drawn for an owned gun, the state in which
        // its upgrade is tested.
        if (gun == 7) t.Player.BuyGun(7);
        t.Show(gun);
        ((NetworkReachability)t.Game.Platform.Network).Offline = true;

        t.Click(Paths.Gun(button));

        Assert.Contains("No Network", t.Tips());
        Assert.False(gateway._purchaseInProgress);
    }

    [Fact]
    public void A_store_success_grants_the_gun_on_screen_whatever_the_product()
    {
        using var t = new ShopTestGame();
        t.Show(3);
        int medikits = t.Player.Medikit;

        // The event names a medikit while gun 3 is on screen. The shop grants the entry on
        // display, so the gun becomes owned and the medikit count stays put.
        Bus.TriggerEvent(EventStringEnum.OnGooglePlayPurchaseSuccess, "com.medikit.add");

        Assert.True(t.Player.IsGunActived(3));
        // The gun itself brings 50 bullets, as it does for coins, and the store purchase adds 100
        // more.
        Assert.Equal(50 + 100, t.Player.AllBullet);
        Assert.Equal(medikits, t.Player.Medikit);
    }

    [Fact]
    public void A_store_success_in_a_running_mission_grants_nothing()
    {
        using var t = new ShopTestGame();
        t.Show(3);
        // Gun 3 is on screen here as well, but with the status at InGame the shop must leave the
        // success event alone.
        GameValue.staus = GameStatu.InGame;

        Bus.TriggerEvent(EventStringEnum.OnGooglePlayPurchaseSuccess, "com.gun.agant");

        Assert.False(t.Player.IsGunActived(3));
    }

    [Fact]
    public void The_upgrade_halves_nothing_but_sets_the_cool_down_to_a_fifth()
    {
        using var t = new ShopTestGame();
        t.Player.BuyGun(7);
        t.Show(7);

        Bus.TriggerEvent(EventStringEnum.OnGooglePlayPurchaseSuccess, "com.upgrade.dtsrs");

        Assert.Equal("0.2", t.Text(Paths.Gun(Paths.CooldownNumber)));
        // The upgrade is saved under a key that ends in the gun's id, and its button disappears
        // once it has been granted.
        Assert.Equal(1, ArchiveData.GetInstance().GetLocalData("Upgrade7"));
        Assert.False(t.Active(Paths.Gun(Paths.Upgrade)));
    }

    [Fact]
    public void Videos_towards_a_free_gun_count_for_every_gun()
    {
        using var t = new ShopTestGame();
        t.Show(2);
        // Gun 2 needs three videos. These clicks show them and change the button to its free state
        // but do not grant the gun; the next click does, without a fourth video, so Shown stays at
        // 3.
        for (int i = 0; i < 3; i++) t.Click(Paths.Gun(Paths.TryButton));
        Assert.False(t.Player.IsGunActived(2));
        Assert.True(t.Active(Paths.Gun(Paths.TryButton + "/" + Paths.TryFree)));

        t.Click(Paths.Gun(Paths.TryButton));
        t.Show(3);

        Assert.True(t.Player.IsGunActived(2));
        Assert.Equal(3, t.Videos.Shown);
        // The count is shared and is not reset by the grant: gun 3 needs five videos and already
        // reads 3 of 5, although all three were watched for gun 2.
        Assert.Equal("3/5", t.Text(Paths.Gun(Paths.TryButton + "/" + Paths.TryCount)));
    }

    /// <summary>
    /// Only a video that is both ready and earned counts. In the last row Earned is true but no
    /// video can be shown, so the count stays at 0 and a tip says why.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void A_free_gun_video_counts_only_when_shown_and_watched(bool ready, bool earned, int counted)
    {
        using var t = new ShopTestGame();
        t.Videos.Ready = ready;
        t.Videos.Earned = earned;
        t.Show(2);

        t.Click(Paths.Gun(Paths.TryButton));

        Assert.Equal(counted, ArchiveData.GetInstance().GetWatchVideoNum());
        if (!ready) Assert.Contains("Ads No Fill", t.Tips());
    }

    /// <summary>
    /// Ids 100 and 103 cover the two amounts. Click invokes the button's listeners directly and
    /// does not look at Interactable, so the row with no video ready still reaches the handler and
    /// receives its 50 bullets.
    /// </summary>
    [Theory]
    [InlineData(100, 50, false)]
    [InlineData(103, 2, true)]
    public void A_free_pack_video_gives_fifty_bullets_or_two_items(int id, int amount, bool ready)
    {
        using var t = new ShopTestGame();
        t.Videos.Ready = ready;
        t.Show(id);
        int before = t.Player.GetMaterialCount(id);
        Assert.Equal(ready, t.Display.Find(Paths.Other(Paths.WatchAds))!.GameObject.GetComponent<UiButton>()!.Interactable);

        t.Click(Paths.Other(Paths.WatchAds));

        Assert.Equal(before + amount, t.Player.GetMaterialCount(id));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hourly_bonus_opens_only_with_a_video_ready(bool ready)
    {
        using var t = new ShopTestGame();
        t.Videos.Ready = ready;
        // One frame after Ready changes, the button's state must follow it.
        t.Game.Step();
        var open = t.Display.Find("HourlyBonus")!.GameObject.GetComponent<UiButton>()!;
        Assert.Equal(ready, open.Interactable);

        // Called directly rather than through the button, so the method itself has to refuse when
        // no video is ready: the panel then stays at Y 1000 instead of moving to 0.
        t.Shop.ShowSignIn();

        Assert.Equal(ready ? 0f : 1000f, t.Shop.AwardPanel!.AnchoredPosition.Y);
    }

    [Fact]
    public void The_hourly_bonus_with_only_the_starter_gun_gives_a_time_bonus()
    {
        using var t = new ShopTestGame();
        int before = t.Player.Time;

        // Claims the bonus. With no rifle beyond the starter gun the gift is one time bonus
        // instead of bullets, and the claim button is hidden afterwards.
        t.Shop.have();
        t.World.RunFor(0.5f, TestGame.Frame);

        Assert.Equal(before + 1, t.Player.Time);
        Assert.Contains("Timer +1", t.Tips());
        Assert.False(t.Shop.AwardBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_hourly_bonus_gives_twenty_bullets_per_owned_gun_even_when_the_video_is_skipped()
    {
        using var t = new ShopTestGame();
        t.Player.BuyGun(3);
        t.Player.BuyGun(5);
        t.Videos.Earned = false;
        int time = t.Player.Time;

        t.Shop.have();

        // The two purchases bring 50 bullets each, making 100, and the bonus adds 20 for each of
        // them, making 40. The starter gun does not count towards the bonus, and no time bonus is
        // given beside the bullets.
        Assert.Equal(100 + 40, t.Player.AllBullet);
        Assert.Equal(time, t.Player.Time);
    }

    [Fact]
    public void The_hourly_bonus_survives_a_restart_and_opens_again_after_the_hour()
    {
        // Each game in this test reads and writes this one store, which is what makes a new
        // ShopTestGame behave like a restart.
        var store = KeyValueStore.InMemory();
        var claimedAt = new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);
        using (var first = new ShopTestGame(store, claimedAt))
            first.Shop.have();

        // The claim lasts one hour, so 30 minutes and 1 second later 29:59 remains. The hour label
        // carries its own colon, hence "00:".
        using (var later = new ShopTestGame(store, claimedAt.AddMinutes(30).AddSeconds(1)))
        {
            Assert.False(later.Shop.AwardBtn!.GameObject.ActiveSelf);
            Assert.Equal("00:", later.Shop.hour!.Text);
            Assert.Equal("29", later.Shop.min!.Text);
            Assert.Equal("59", later.Shop.sec!.Text);
        }

        using var afterTheHour = new ShopTestGame(store, claimedAt.AddMinutes(61));
        Assert.True(afterTheHour.Shop.AwardBtn!.GameObject.ActiveSelf);
        // The default of -1 tells a missing key from a stored 0, so this proves that the claim
        // mark was written back to 0.
        Assert.Equal(0, afterTheHour.Game.Store.GetInt(ShopManager.SignInKey, -1));
    }

    [Fact]
    public void The_count_down_ends_in_play_and_reopens_the_claim()
    {
        var claimedAt = new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);
        using var t = new ShopTestGame(now: claimedAt);
        t.Shop.have();

        // Moving the clock is not enough by itself: the world has to run before the countdown can
        // notice the new time and reopen the claim.
        t.Now = claimedAt.AddHours(1).AddSeconds(1);
        t.World.RunFor(2.2f, TestGame.Frame);

        Assert.True(t.Shop.IsTimeOut);
        Assert.True(t.Shop.AwardBtn!.GameObject.ActiveSelf);
        Assert.Equal("00", t.Shop.sec!.Text);
    }

    [Fact]
    public void The_end_time_is_stored_as_invariant_text_that_reads_back_under_any_locale()
    {
        var store = KeyValueStore.InMemory();
        var claimedAt = new DateTime(2026, 3, 4, 10, 0, 0, DateTimeKind.Local);
        // The game is the inner using, so it is disposed while the German culture is still set,
        // and only then is the previous culture restored.
        using (WithCulture("de-DE"))
        using (var first = new ShopTestGame(store, claimedAt))
            first.Shop.have();

        var stored = store.GetString(ShopManager.TargetTimeKey, "");
        // "o" is the round-trip format, whose text is the same in every culture. TryParseExact
        // accepts nothing else, so a date written in German form would fail here.
        Assert.True(DateTime.TryParseExact(stored, "o", System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.RoundtripKind, out _));

        // Read back 10 minutes and 1 second after the claim, 49:59 of the hour remains, so the
        // minutes show 49.
        using (WithCulture("en-US"))
        using (var later = new ShopTestGame(store, claimedAt.AddMinutes(10).AddSeconds(1)))
            Assert.Equal("49", later.Shop.min!.Text);
    }

    /// <summary>
    /// A German date such as 23.12.2026 has no valid month when read month first, so the en-US row
    /// drops it and opens the claim. In the other rows the reading culture matches the writing one,
    /// and the countdown goes on with 29 minutes.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "de-DE", false)]
    [InlineData("de-DE", "en-US", true)]
    [InlineData("fr-FR", "fr-FR", false)]
    public void An_end_time_written_in_the_old_locale_form_is_read_or_dropped_without_a_crash(string written, string read, bool dropped)
    {
        var store = KeyValueStore.InMemory();
        var claimedAt = new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);
        store.SetString(ShopManager.TargetTimeKey, claimedAt.AddHours(1).ToString(System.Globalization.CultureInfo.GetCultureInfo(written)));
        // Marks the bonus as already claimed, so that the stored end time decides whether the
        // button is open.
        store.SetInt(ShopManager.SignInKey, 1);

        using (WithCulture(read))
        using (var t = new ShopTestGame(store, claimedAt.AddMinutes(30).AddSeconds(1)))
        {
            Assert.Equal(dropped, t.Shop.AwardBtn!.GameObject.ActiveSelf);
            if (!dropped) Assert.Equal("29", t.Shop.min!.Text);
        }
    }

    [Fact]
    public void An_old_end_time_misread_as_a_later_month_does_not_lock_the_bonus()
    {
        var store = KeyValueStore.InMemory();
        var claimedAt = new DateTime(2026, 3, 4, 10, 0, 0, DateTimeKind.Local);
        // Written as 3/4 by a US device; a German reading takes it for the 3rd of April.
        store.SetString(ShopManager.TargetTimeKey, claimedAt.AddHours(1).ToString(System.Globalization.CultureInfo.GetCultureInfo("en-US")));
        store.SetInt(ShopManager.SignInKey, 1);

        // After 90 minutes the real hour is over. Misread, the end lies about a month ahead, and
        // the claim must be open all the same instead of waiting for it.
        using (WithCulture("de-DE"))
        using (var t = new ShopTestGame(store, claimedAt.AddMinutes(90)))
            Assert.True(t.Shop.AwardBtn!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Switches the current culture and returns an object that puts the previous one back when
    /// disposed. Call it in a using: test threads are reused, so a culture left behind could reach
    /// other tests.
    /// </summary>
    static IDisposable WithCulture(string name)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(name);
        return new Restore(() => System.Globalization.CultureInfo.CurrentCulture = before);
    }

    sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
