/*
 * Builds the shop zone as a tree of nodes under the menu's canvas and hands back the ShopManager
 * that runs it. Build lays out the list and the display first, then adds the manager and gives it
 * its entries, a button template, the pictures and the store buttons, which it looks up by path.
 * The award panel comes last, because its buttons act on the manager and it fills the manager's
 * remaining fields. Node names are therefore part of the contract: renaming a node here means
 * changing its path in ShopPaths too. Prices, counts and names are only placeholders at this
 * stage.
 */
using System.Numerics;
using Marksman.Engine;
using Paths = Marksman.Game.ShopPaths;

namespace Marksman.Game;

/// <summary>
/// The menu's shop zone: a column of name buttons on the left, the chosen entry's picture and
/// details on the right (sliders and stars for guns, coin, store and video buys), and the hourly
/// bonus panel that slides in over it.
/// </summary>
public static class ShopZone
{
    /// <summary>
    /// The two columns and their margins add up to this size: 14 + 214 for the list, a gap of 12,
    /// 784 for the display and 14 again make 1038, and 14 + 492 + 14 make 520. A change here has to
    /// be carried into the fixed positions below.
    /// </summary>
    public const float Width = 1038, Height = 520;
    /// <summary>
    /// Button colours follow the way of paying: green for coins (and for Use and Claim, which cost
    /// nothing), Store for real-money buttons, Video for those that play a video. Row is the dark
    /// ground of the name buttons and of the coin price.
    /// </summary>
    static readonly Color Green = new(0.24f, 0.58f, 0.32f);
    static readonly Color Store = new(0.28f, 0.45f, 0.78f);
    static readonly Color Video = new(0.62f, 0.34f, 0.7f);
    static readonly Color Row = new(0.16f, 0.19f, 0.25f, 0.95f);

    /// <summary>
    /// The order of steps matters: the panels must exist before their buttons are looked up, and
    /// the manager must exist before the hourly bonus button and the award panel, whose click
    /// actions use it.
    /// </summary>
    public static ShopManager Build(GameObject canvas)
    {
        // The shop reads its award panel on creation, so it is created once the whole zone exists.
        using var _ = canvas.World.DeferLifecycle();
        var zone = MenuUi.Centered("ShopZone", canvas, Width, Height, dx: 97, dy: -8);
        MenuUi.Panel(zone, MenuArt.Ink.WithAlpha(0.9f), radius: 18);

        var list = MenuUi.Node("List", zone, 14, 14, 214, 492);
        // The grid places the name buttons, so the list needs no positions of its own. Each row
        // takes 34 + 4 = 38, so 13 rows (13 * 38 - 4 = 490) fit the height of 492 and a fourteenth
        // would run out below.
        var grid = list.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(214, 34);
        grid.Spacing = new Vector2(0, 4);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 1;

        // The selection marker that the name buttons pass between them.
        var marker = MenuUi.Stretch("SelectMarker", zone);
        marker.Tag = ClickFollow.MarkerTag;
        // Starts disabled because the marker's node is stretched over the whole zone; enabled as
        // it stands, the tint would cover the shop and not one name button.
        MenuUi.Image(marker, MenuArt.Amber.WithAlpha(0.35f), MenuArt.Rounded(214, 34, 10)).Enabled = false;

        var display = MenuUi.Node("Display", zone, 240, 14, 784, 492);
        var models = BuildPictures(display);
        BuildGunPanel(display);
        BuildOtherPanel(display);

        var shop = zone.AddComponent<ShopManager>();
        shop.Items = ShopCatalogue.MenuShopItems();
        shop.gridParent = list.RectTransform;
        shop.ItemGb = NameButton();
        shop.theDisplay = display.RectTransform;
        shop.Models = models;
        // A path that finds no node leaves the field null without an error here, so a renamed
        // button shows up only later, when the manager comes to use it. The same goes for the two
        // lookups below.
        shop._costMoney = display.RectTransform!.Find(Paths.Gun(Paths.BuyGunStore))?.GameObject.GetComponent<UiButton>();
        shop.UpgadeSemiBtn = display.RectTransform!.Find(Paths.Gun(Paths.Upgrade))?.GameObject.GetComponent<UiButton>();
        shop._costMoney_Bullet = display.RectTransform!.Find(Paths.Other(Paths.BuyStore))?.GameObject.GetComponent<UiButton>();

        // Ends at 604 + 176 = 780 of the display's 784, to the right of the name block, which
        // stops at 594. It belongs to the display and not to either panel, so it stays when the
        // panels are switched.
        var bonusButton = MenuUi.Button("HourlyBonus", display, 604, 6, 176, 44, "Hourly bonus", null, MenuArt.Amber * 0.85f, 20,
            () => ShopStatus.OpenHourlyBonus(shop));
        // Built after the list and the display, so that its shade lies over both.
        BuildAwardPanel(zone, shop);
        bonusButton.GameObject.AddComponent<NeedsVideo>().button = bonusButton;
        return shop;
    }

    /// <summary>
    /// Returns a recipe and not a button: the body runs for each copy made, in the world it is
    /// given. The label starts empty and is handed to ShopBtns as ItemName, and a click goes to
    /// that copy's own OnBtnClick.
    /// </summary>
    static Template NameButton() => new("ShopButton", world =>
    {
        var go = new GameObject("ShopButton", true, world);
        // The size repeats the grid's cell size and the rounded picture's 214 by 34; change all of
        // them together, the marker's picture included.
        go.RectTransform!.Place(anchor: Vector2.Zero, position: Vector2.Zero, size: new Vector2(214, 34), pivot: Vector2.Zero);
        MenuUi.Image(go, Row, MenuArt.Rounded(214, 34, 10), raycast: true);
        var button = go.AddComponent<UiButton>();
        MenuUi.Tint(button, Row);
        var labelNode = MenuUi.Stretch("Label", go);
        var label = MenuUi.Text(labelNode, "", 20, TextAlign.MiddleCenter, MenuArt.Paper);
        // Owned and in-hand marks sit inside the label's node: the button keeps just its label and the marker.
        var mark = MenuUi.Label("Mark", labelNode, 184, 0, 26, 34, "", 20, TextAlign.MiddleCenter, MenuArt.Amber, null);
        var btns = go.AddComponent<ShopBtns>();
        var owned = go.AddComponent<ShopListMark>();
        owned.button = btns;
        owned.mark = mark;
        btns.ItemName = label;
        button.OnClick.AddListener(btns.OnBtnClick);
        go.AddComponent<ClickFollow>().button = button;
        return go;
    });

    /// <summary>One picture per gun (index i is gun i + 1) and the bullet pack last.</summary>
    static GameObject?[] BuildPictures(GameObject display)
    {
        var frame = MenuUi.Node("Pictures", display, 0, 104, 400, 220);
        MenuUi.Panel(frame, new Color(0.1f, 0.12f, 0.16f, 0.95f), radius: 14, raycast: false);
        // A soft pool of light behind the picture, so dark rifles and the bomb stand out from the panel.
        MenuUi.Image(MenuUi.Centered("Light", frame, 396, 216), new Color(0.78f, 0.84f, 0.95f, 0.55f), ShopArt.Spotlight);
        var models = new GameObject?[9];
        for (int i = 0; i < 9; i++)
        {
            // Slots 0 to 7 give ids 1 to 8 and slot 8 gives 100, so slot 2 holds "Model3". An
            // item's id is thus not its index in the returned array.
            int id = i < 8 ? i + 1 : 100;
            var picture = MenuUi.Centered("Model" + id, frame, 360, 200);
            MenuUi.Image(picture, Color.White, ItemIcons.For(id)).PreserveAspect = true;
            // All the pictures are centred in the same frame, so they start hidden and only one
            // can be shown at a time without overlap.
            picture.SetActive(false);
            models[i] = picture;
        }
        return models;
    }

    /// <summary>
    /// Both panels get the same NameBg, Name and Introduce nodes, so a name and description can be
    /// filled in the same way under either. The block ends at 96, just above the picture frame at
    /// 104.
    /// </summary>
    static void NameBlock(GameObject panel)
    {
        var nameBg = MenuUi.Node("NameBg", panel, 0, 0, 590, 96);
        MenuUi.Label("Name", nameBg, 4, 0, 590, 48, "", 38, TextAlign.MiddleLeft, MenuArt.Amber);
        var intro = MenuUi.Label("Introduce", nameBg, 4, 48, 590, 48, "", 20, TextAlign.UpperLeft, MenuArt.Paper.WithAlpha(0.8f));
        intro.HorizontalOverflow = HorizontalOverflow.Wrap;
    }

    /// <summary>
    /// This panel is left active, so it is the one in view until the other takes its place. Its
    /// left side stays empty from 104 to 324, where the shared picture frame shows.
    /// </summary>
    static void BuildGunPanel(GameObject display)
    {
        var panel = MenuUi.Stretch(Paths.GunPanel, display);
        NameBlock(panel);
        var info = MenuUi.Node("InfoBg", panel, 416, 104, 368, 220);
        MenuUi.Panel(info, new Color(0.1f, 0.12f, 0.16f, 0.95f), radius: 14, raycast: false);
        // The first text names the node and the second is what the player reads, so a caption can
        // change without breaking a lookup. The last two numbers are the ends of the bar: a
        // magazine of 5 on a scale of 0 to 20 fills a quarter.
        StatRow(info, "Max zoom", "Max zoom", 10, 1, 4);
        StatRow(info, "Magzine Size", "Magazine", 52, 0, 20);
        StatRow(info, "Cooldown", "Cool-down", 94, 0, 1.5f);
        Stars(info, "Stab", "Stability", 140);
        Stars(info, "Zoom", "Zoom", 178);
        MenuUi.Label("SemiAuto", panel, 416, 326, 368, 26, "Semi-auto", 18, TextAlign.MiddleLeft, MenuArt.Amber).GameObject.SetActive(false);

        var upgrade = MenuUi.Button("Upgrade", panel, 416, 440, 368, 48, "Semi-auto upgrade (store)", null, Store, 20);
        upgrade.GameObject.SetActive(false);

        // Where an owned gun's buy group would be: that it is owned, and whether missions start with it.
        var owned = MenuUi.Node("Owned", panel, 0, 336, 784, 156);
        MenuUi.Label("Text", owned, 0, 0, 400, 48, "OWNED", 22, TextAlign.MiddleLeft, MenuArt.Amber, null);
        MenuUi.Button("Use", owned, 0, 60, 250, 48, "USE IN MISSIONS", null, Green, 22);
        // Takes exactly the same rectangle as the buy group below, so only one of the two may be
        // active; the buy group is the one that starts visible.
        owned.SetActive(false);

        var (buy, cost) = BuyGroup(panel, Paths.BuyGun, buyFontSize: 26);
        MenuUi.Label("Price", cost.GameObject, 0, 0, 250, 48, "$0", 24, TextAlign.MiddleCenter, Color.White);
        var tryBtn = MenuUi.Button("TryBtn", buy, 262, 60, 186, 48, "", null, Video, 22);
        MenuUi.Image(MenuUi.Node("RawImage", tryBtn.GameObject, 10, 8, 32, 32), Color.White, ShopArt.Play);
        MenuUi.Label("Price", tryBtn.GameObject, 50, 0, 130, 48, "0/0", 22, TextAlign.MiddleCenter, Color.White);
        // Lies across the whole button, over the play sign and the "0/0" count, so it reads
        // clearly only while those are hidden.
        MenuUi.Label("GotWEaponText", tryBtn.GameObject, 0, 0, 186, 48, "Take it free", 22, TextAlign.MiddleCenter, Color.White, null);
        MenuUi.Label("Hint", buy, 0, 116, 460, 30, "Coins, the store, or videos: every video counts for every gun.", 16,
            TextAlign.MiddleLeft, MenuArt.Paper.WithAlpha(0.6f), null);
    }

    /// <summary>A panel's buy group: the coin price, the buy-for-coins button and the store button under it.</summary>
    static (GameObject Buy, UiButton Store) BuyGroup(GameObject panel, string name, float buyFontSize)
    {
        var buy = MenuUi.Node(name, panel, 0, 336, 784, 156);
        var priceBg = MenuUi.Node("PriceBg", buy, 0, 0, 250, 48);
        MenuUi.Panel(priceBg, Row, radius: 12, raycast: false);
        MenuUi.Image(MenuUi.Node("Coin", priceBg, 10, 6, 36, 36), Color.White, MenuArt.Coin);
        MenuUi.Label("Price", priceBg, 56, 0, 190, 48, "0", 28, TextAlign.MiddleLeft, MenuArt.Paper);
        MenuUi.Button("Button", buy, 262, 0, 186, 48, "BUY", null, Green, buyFontSize);
        // The store button's own text is empty and the button is returned so that each panel can
        // add its own labels: the gun panel spreads a price over the full 250, the other panel
        // puts the pack's count on the left and the price from 120 on.
        return (buy, MenuUi.Button("Button_Cost", buy, 0, 60, 250, 48, "", null, Store, 24));
    }

    static void StatRow(GameObject info, string node, string caption, float y, float min, float max)
    {
        var row = MenuUi.Node(node, info, 14, y, 340, 36);
        MenuUi.Label("Caption", row, 0, 0, 112, 36, caption, 18, TextAlign.MiddleLeft, MenuArt.Paper);
        var s = MenuUi.Node("Slider", row, 116, 11, 160, 14);
        MenuUi.Panel(s, new Color(0.25f, 0.27f, 0.32f), radius: 6, raycast: false);
        var fill = MenuUi.Stretch("Fill", s);
        MenuUi.Image(fill, MenuArt.Amber, MenuArt.Rounded(160, 14, 6));
        var slider = s.AddComponent<UiSlider>();
        slider.FillRect = fill.RectTransform;
        // The bar only displays a value; the player must not be able to drag a gun's figures.
        slider.Interactable = false;
        slider.MinValue = min;
        slider.MaxValue = max;
        MenuUi.Label("num", row, 284, 0, 56, 36, "", 18, TextAlign.MiddleRight, MenuArt.Amber);
    }

    /// <summary>
    /// Names count from 1, and all four amber stars start active at 116, 152, 188 and 224. Hiding
    /// Star4 uncovers the faint Empty4 beneath it, which reads as three out of four.
    /// </summary>
    static void Stars(GameObject info, string node, string caption, float y)
    {
        var row = MenuUi.Node(node, info, 14, y, 340, 32);
        MenuUi.Label("Caption", row, 0, 0, 112, 32, caption, 18, TextAlign.MiddleLeft, MenuArt.Paper);
        for (int k = 1; k <= 4; k++)
        {
            // An empty star under each one that lights up, so the scale of four shows.
            MenuUi.Image(MenuUi.Node("Empty" + k, row, 116 + (k - 1) * 36, 2, 28, 28), Color.White.WithAlpha(0.18f), ShopArt.Star);
            MenuUi.Image(MenuUi.Node("Star" + k, row, 116 + (k - 1) * 36, 2, 28, 28), MenuArt.Amber, ShopArt.Star);
        }
    }

    static void BuildOtherPanel(GameObject display)
    {
        var panel = MenuUi.Stretch(Paths.OtherPanel, display);
        NameBlock(panel);
        // ProductIcon below is a child of this box, so its offset of -396 puts it at 416 - 396 =
        // 20 across and 104 + 20 = 124 down in the display, inside the picture frame. Moving this
        // box moves the icon out of the frame with it.
        var bg = MenuUi.Node("Bg", panel, 416, 104, 368, 220);
        MenuUi.Panel(bg, new Color(0.1f, 0.12f, 0.16f, 0.95f), radius: 14, raycast: false);
        MenuUi.Label("Caption", bg, 24, 20, 200, 40, "You have", 24, TextAlign.MiddleLeft, MenuArt.Paper, null);
        MenuUi.Label("Count", bg, 24, 64, 200, 70, "x 0", 52, TextAlign.MiddleLeft, MenuArt.Amber);
        // The product's picture stands in the picture frame on the left, where a gun would.
        MenuUi.Image(MenuUi.Node("ProductIcon", bg, -396, 20, 380, 180), Color.White).PreserveAspect = true;
        MenuUi.Image(MenuUi.Node("bulletIcon", panel, 660, 150, 96, 96), Color.White, ItemIcons.For(ItemIds.Bullets)).PreserveAspect = true;

        var (buy, cost) = BuyGroup(panel, Paths.Buy, buyFontSize: 24);
        MenuUi.Label("Price", cost.GameObject, 120, 0, 120, 48, "$0", 24, TextAlign.MiddleCenter, Color.White);
        // What a store pack holds, on the button's left (bullets: rounds).
        MenuUi.Label("Count", cost.GameObject, 12, 0, 110, 48, "", 20, TextAlign.MiddleLeft, Color.White.WithAlpha(0.85f), null);
        var have = MenuUi.Node("IHave", buy, 470, 0, 48, 48);
        MenuUi.Image(MenuUi.Node("ItemIcon", have, 0, 0, 48, 48), Color.White).PreserveAspect = true;

        // Stands beside the store button, at 336 + 60 = 396 down, where the gun panel has its
        // TryBtn. It hangs on the panel and not on the buy group, so hiding the group leaves it in
        // place.
        var ads = MenuUi.Button("Button_WatchAds", panel, 262, 396, 186, 48, "", null, Video, 22);
        MenuUi.Image(MenuUi.Node("Play", ads.GameObject, 10, 8, 32, 32), Color.White, ShopArt.Play);
        MenuUi.Label("Count", ads.GameObject, 50, 0, 130, 48, "x 2", 22, TextAlign.MiddleCenter, Color.White);
        // Both panels are stretched over the same display, so this one starts hidden to keep them
        // from showing through each other.
        panel.SetActive(false);
    }

    /// <summary>
    /// Call this while Build still holds back lifecycle calls and after the manager is added: Claim
    /// and Close act on it, and the last lines fill the fields it reads.
    /// </summary>
    static void BuildAwardPanel(GameObject zone, ShopManager shop)
    {
        var panel = MenuUi.Centered("AwardPanel", zone, 560, 330);
        // A shade over the whole zone, so the shop behind neither shows through nor takes clicks.
        MenuUi.Image(MenuUi.Centered("Shade", panel, Width, Height), new Color(0, 0, 0, 0.65f), raycast: true);
        MenuUi.Panel(MenuUi.Centered("Bg", panel, 560, 330), new Color(0.13f, 0.16f, 0.22f, 1f), radius: 18, border: 2);
        MenuUi.Label("Title", panel, 0, 16, 560, 50, "Hourly bonus", 36, TextAlign.MiddleCenter, MenuArt.Amber, null);
        var info = MenuUi.Label(Paths.AwardInfo, panel, 30, 66, 500, 50, ShopStatus.HourlyOffer, 20, TextAlign.MiddleCenter, MenuArt.Paper, null);
        info.HorizontalOverflow = HorizontalOverflow.Wrap;
        MenuUi.Image(MenuUi.Centered(Paths.AwardIcon, panel, 110, 110, dx: 0, dy: 14), Color.White, ItemIcons.For(ItemIds.Bullets)).PreserveAspect = true;
        // The faded icon spans -205 to -95 from the panel's centre and leaves room for the
        // countdown at -100 to 200. The full-colour icon, at -55 to 55, shares the countdown's
        // space, so those two are alternatives.
        var kong = MenuUi.Centered(Paths.AwardEmpty, panel, 110, 110, dx: -150, dy: 14);
        MenuUi.Image(kong, Color.White.WithAlpha(0.35f), ItemIcons.For(ItemIds.Bullets)).PreserveAspect = true;
        var text = MenuUi.Text(MenuUi.Centered(Paths.AwardCountdown, panel, 300, 40, dx: 50, dy: -20), "Next bonus in", 22, TextAlign.MiddleCenter, MenuArt.Paper, null);
        // The hour's text carries its own colon, while minutes and seconds are parted by a
        // separate Colon node. New hour text must bring the colon along: "01:", "05" and "09" read
        // as 01:05:09. All four hang under the countdown caption, so hiding that hides the clock.
        var hour = MenuUi.Text(MenuUi.Centered("Hour", text.GameObject, 56, 40, dx: -48, dy: 44), "00:", 30, TextAlign.MiddleRight, MenuArt.Amber);
        var min = MenuUi.Text(MenuUi.Centered("Min", text.GameObject, 44, 40, dx: 2, dy: 44), "00", 30, TextAlign.MiddleCenter, MenuArt.Amber);
        MenuUi.Text(MenuUi.Centered("Colon", text.GameObject, 12, 40, dx: 30, dy: 44), ":", 30, TextAlign.MiddleCenter, MenuArt.Amber);
        var sec = MenuUi.Text(MenuUi.Centered("Sec", text.GameObject, 44, 40, dx: 58, dy: 44), "00", 30, TextAlign.MiddleCenter, MenuArt.Amber);
        // The claim says on the panel what it gave, whether or not the video that follows plays.
        var claim = MenuUi.Button("AwardBtn", panel, 180, 256, 200, 56, "Claim", null, Green, 28, () => info.Text = ShopStatus.ClaimHourlyBonus(shop));
        MenuUi.Button("Close", panel, 500, 14, 44, 44, "X", null, new Color(0.3f, 0.36f, 0.46f), 22, shop.GoHome);
        // Parks the panel out of sight without deactivating it. The shade moves along as its
        // child: its nearer edge is then 1000 - 260 = 740 from the zone's centre, well past the
        // zone's own edge at 260. Bringing the panel in means moving it back to zero.
        panel.RectTransform!.AnchoredPosition = new Vector2(0, 1000);
        // Given the same GoHome as the X button, so both ways of closing end in the same state.
        ModalPanels.Mark(panel, shop.GoHome);
        shop.AwardPanel = panel.RectTransform;
        shop.AwardBtn = claim;
        shop.hour = hour;
        shop.min = min;
        shop.sec = sec;
    }
}
