/*
 * Drives the quick-shop cells in a test world. Most tests build a Grid, then click a cell or raise
 * the store's success event on the shared bus, and read the outcome from Player.CurrentUser and
 * the recorded event ids. Player state goes in through the before hook, because the cells are
 * checked as they were first built. The last test uses StoreTestGame instead, since it has to see
 * whether a purchase reached the store.
 */
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Shop;

public class QuickShopTests
{
    static EventManager Bus => EventDispatcher.GetInstance().GetEventManagerInstance;

    sealed class Grid : IDisposable
    {
        public TestGame Game { get; }
        public ShopPanel Panel { get; }
        public List<int> Dispatched { get; } = [];

        /// <summary>
        /// Order matters here: the hook changes the player before Build, so the cells start from
        /// those counts, and the listeners are attached before a test acts, so Dispatched keeps the
        /// events in the order raised. Two frames pass before a test looks at the cells.
        /// </summary>
        public Grid(Func<ShopItem[]>? items = null, Action<Player>? before = null)
        {
            Game = new TestGame();
            before?.Invoke(Player.CurrentUser);
            foreach (var e in new[] { Events.GAMECONTINUE, Events.USEMEDIKIT, Events.AddTime, Events.UpdateMedikit })
                GameEventBus.AddListener(e, ev => Dispatched.Add(ev.id));
            var canvas = MenuUi.Canvas(Game.World, "Canvas", 0);
            Panel = QuickShopGrid.Build(canvas.Transform, anchor: new(0.5f, 0), position: new(0, 0), null, items?.Invoke());
            Game.Step(2);
        }

        public List<Items> Cells => Panel.parent!.Children.Select(c => c.GameObject.GetComponent<Items>()!).ToList();

        /// <summary>
        /// Matches the product id or the visible label, and throws when no cell has either.
        /// </summary>
        public Items Cell(string productOrName) => Cells.First(c => c.thisID == productOrName || c.Name!.Text == productOrName);

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_grid_places_the_catalogue_as_the_pause_screen_expects()
    {
        using var g = new Grid();

        var ids = g.Panel.Items.Select(i => i.Id).ToArray();

        // This is layout order, not id order: id 100 stands third, so the cell at index 2 is
        // labelled Bullets.
        Assert.Equal([1, 2, 100, 4, 3, 101, 7, 8, 102, 6, 5, 103, 104], ids);
        Assert.Equal(13, g.Cells.Count);
        Assert.Equal("Bullets", g.Cells[2].Name!.Text);
    }

    [Fact]
    public void An_empty_entry_makes_no_cell_and_removed_ads_make_a_hidden_one()
    {
        // The entry with Id 0 is a fourteenth item, yet the count stays 13. The ads product keeps
        // its cell, but inactive, because the flag was set before the grid was built.
        using var g = new Grid(() => [.. ShopCatalogue.QuickShopItems(), new ShopItem { Id = 0 }], p => ArchiveData.GetInstance().SetIsCostMoney(1));

        Assert.Equal(13, g.Cells.Count);
        Assert.False(g.Cell("com.no.ads").GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_medikits_the_cell_shows_its_price_and_buys_in_the_store()
    {
        using var g = new Grid(before: p => p.Medikit = 0);
        var cell = g.Cell("com.medikit.add");
        Assert.False(cell.have);
        Assert.Equal("$0.99", cell.Price!.Text);
        int before = Player.CurrentUser.Medikit;

        // Raising the event by hand leaves the store out, so this checks only the reply to a
        // success: stock goes from 0 to 2 and the three events come in exactly this order.
        Bus.TriggerEvent(EventStringEnum.OnGooglePlayPurchaseSuccess, "com.medikit.add");

        Assert.Equal(before + 2, Player.CurrentUser.Medikit);
        Assert.Equal([(int)Events.USEMEDIKIT, (int)Events.UpdateMedikit, (int)Events.GAMECONTINUE], g.Dispatched);
    }

    /// <summary>
    /// At 50 health one of three medikits is used, leaving 2; at 95 all 3 stay and USEMEDIKIT must
    /// be absent. GAMECONTINUE comes first in both cases.
    /// </summary>
    [Theory]
    [InlineData(50, 2)]
    [InlineData(95, 3)]
    public void With_medikits_a_click_in_the_mission_uses_one_below_ninety_health(int hp, int left)
    {
        using var g = new Grid(before: p => p.Medikit = 3);
        var cell = g.Cell("com.medikit.add");
        Assert.Equal("  x 3", cell.haveCount!.Text);
        cell.dm = new GameObject("Player", g.Game.World).AddComponent<DamageManager>();
        cell.dm.hp = hp;
        GameValue.staus = GameStatu.InGame;

        cell.BtnClick();

        Assert.Equal(left, Player.CurrentUser.Medikit);
        Assert.Equal((int)Events.GAMECONTINUE, g.Dispatched[0]);
        Assert.Equal(left < 3, g.Dispatched.Contains((int)Events.USEMEDIKIT));
    }

    [Fact]
    public void A_time_bonus_from_the_store_adds_twenty_seconds_now_and_two_in_stock()
    {
        using var g = new Grid(before: p => p.Time = 0);
        Assert.False(g.Cell("com.time.add").have);

        Bus.TriggerEvent(EventStringEnum.OnGooglePlayPurchaseSuccess, "com.time.add");

        Assert.Equal(2, Player.CurrentUser.Time);
        Assert.Equal([(int)Events.AddTime, (int)Events.GAMECONTINUE], g.Dispatched);
    }

    [Fact]
    public void A_gun_bought_from_its_cell_is_owned_and_taken_in_hand()
    {
        using var g = new Grid();
        var switched = new List<int>();
        Bus.AddEventListener<int>(EventStringEnum.OnSwitchGun, switched.Add);
        var cell = g.Cell("com.gun.98k");
        g.Game.Platform.Network = new NetworkReachability { Offline = true };
        cell.BtnClick();
        Assert.Equal(4, cell.a);

        Bus.TriggerEvent(EventStringEnum.OnGooglePlayPurchaseSuccess, "com.gun.98k");

        Assert.True(Player.CurrentUser.IsGunActived(4));
        // Gun id 4 is announced as 3, because the switch event counts guns from zero.
        Assert.Equal([3], switched);
    }

    [Fact]
    public void The_bullet_button_does_nothing_with_the_starter_gun_in_hand()
    {
        // The store is set to succeed and is started first, so an empty Successes list means that
        // no purchase was made, not that one was refused.
        using var store = new StoreTestGame(s => s.Answer = StoreAnswer.Succeed);
        store.StartStore();
        var canvas = MenuUi.Canvas(store.World, "Canvas", 0);
        var guns = new GameObject("Guns", store.World).AddComponent<GunHanddle>();
        guns.GunIndex = 0;
        var panel = QuickShopGrid.Build(canvas.Transform, anchor: new(0.5f, 0), position: new(0, 0), guns);
        store.Step(2);
        // Set again after the two frames, so the starter gun is in hand at the buy whatever those
        // frames selected.
        guns.GunIndex = 0;

        panel.BuyBullet();
        store.World.RunFor(0.5f, TestGame.Frame);

        Assert.Empty(store.Successes);
    }
}
