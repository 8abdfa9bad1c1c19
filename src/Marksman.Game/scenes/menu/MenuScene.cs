/*
 * Assembles the menu scene in one pass: the backdrop, the MenuManager, four stacked canvases, then
 * the widgets and overlays on them. The manager is created first because buttons and the
 * leave-game panel bind to it while they are built, but its own references are filled in only at
 * the end, when the objects exist. BuildTopBar and Tab are helpers that return their node or
 * component for this wiring. After Build, control passes to the components and their click
 * handlers.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The menu scene: a rifle turning behind the UI, the coin total, the map and shop tabs, the
/// level map, the play button, and the settings, leave-game, rate-us and loading overlays.
/// </summary>
public static class MenuScene
{
    public static void Build(World world)
    {
        MenuBackdrop.Build(world);

        var menuObject = new GameObject("MenuManager", world);
        var menu = menuObject.AddComponent<MenuManager>();

        // The sort orders set what covers what: overlays lie over the menu, the loading screen
        // over the overlays, and tips over everything. The gaps of ten leave room for a canvas in
        // between.
        var canvas = MenuUi.Canvas(world, "MenuCanvas", 0);
        var overlays = MenuUi.Canvas(world, "OverlayCanvas", 10);
        var loadingCanvas = MenuUi.Canvas(world, "LoadingCanvas", 20);
        var tipsCanvas = MenuUi.Canvas(world, "TipsCanvas", 30);

        // Settings come before the top bar because the gear button's handler needs the object it
        // opens. Setting sits on the shade, so its GameObject is the whole dialog.
        var settings = MenuPanels.Settings(overlays);
        var bar = BuildTopBar(canvas, settings.GameObject);
        OnlinePanels.Badge(bar);

        // Tabs down the left side; each shows its zone in the middle.
        var tabNormal = MenuArt.Tab(false);
        var tabSelected = MenuArt.Tab(true);
        var mapTab = Tab(canvas, "MapTab", 96, "Map", "TabMap", 0, tabNormal);
        var shopTab = Tab(canvas, "ShopTab", 172, "Shop", "TabShop", 1, tabNormal);
        var (mapZone, _) = MenuLevelMap.Build(canvas, 1038, 520);
        mapTab.relateZone = mapZone.RectTransform;
        shopTab.relateZone = ShopZone.Build(canvas).RectTransform;

        var freeCoins = MenuUi.Button("FreeCoins", canvas, 24, 262, 176, 54, "Free coins +500", "FreeCoins", new Color(0.25f, 0.6f, 0.35f), 20);
        var noAds = MenuUi.Button("RemoveAds", canvas, 24, 330, 176, 48, "Remove ads", "RemoveAds", new Color(0.32f, 0.36f, 0.44f), 20, menu.OnClickNoAds);

        var play = MenuUi.Button("ButtonPlay", canvas, 0, 0, 240, 76, "PLAY", "Play", MenuArt.Amber * 0.95f, 40, menu.OnPlayClicked);
        // Place replaces the zero position given to Button: anchor and pivot are both the bottom
        // right corner, so the negative offsets move the button left and up from there.
        play.RectTransform.Place(anchor: Vector2.One, position: new Vector2(-24, -18), size: new Vector2(240, 76), pivot: Vector2.One);

        // The hint keeps left of the tips' lane (longer translations shrink to fit).
        var hint = MenuUi.Node("Hint", canvas, 0, 0, 440, 48);
        // On a canvas 1280 wide the bottom row fits closely: the hint spans 24 to 464, the tip
        // lane 476 to 1004 and PLAY 1016 to 1256, with 12 between neighbours. Widening one of them
        // means moving the others.
        hint.RectTransform!.Place(anchor: new Vector2(0, 1), position: new Vector2(24, -30), size: new Vector2(440, 48), pivot: new Vector2(0, 1));
        var hintText = MenuUi.Text(hint, "", 24, TextAlign.MiddleLeft, MenuArt.Paper.WithAlpha(0.8f));
        var hintLine = hint.AddComponent<MenuHint>();
        hintLine.menu = menu;
        hintLine.label = hintText;

        var promotion = PromotionPanels.Build(canvas, overlays, GamePlatform.Of(world).Settings.MoreGamesAddress);
        var boardButton = OnlinePanels.LeaderboardButton(canvas);
        var profile = OnlinePanels.Profile(overlays);
        var board = OnlinePanels.Board(overlays);
        var leave = MenuPanels.LeaveGame(overlays, menu);
        var rate = MenuPanels.RateUs(overlays, GamePlatform.Of(world).Settings.AndroidPackageId);
        var loading = MenuPanels.Loading(loadingCanvas);
        MenuPanels.Tips(tipsCanvas);

        menu.ButtonPlay = play;
        menu.watchAdsButton = freeCoins;
        menu.leaveGamePlane = leave;
        menu.moreGmaePlane = promotion.MoreGames;
        menu.leaderBoardBtn = boardButton;
        menu.leaderboardPlane = board.GameObject;
        menu.selfInfoPlane = profile.GameObject;
        menu.mapPanel = mapZone;
        // The array position matches each tab's order, 0 for the map and 1 for the shop; keep the
        // two in step when adding a tab.
        menu.buttons = [mapTab, shopTab];
        menu.mapBtnIndex = mapTab;
        menu.shopBtnIndex = shopTab;
        menu._ratePlane = rate;
        menu.ButtonNormalTexture = tabNormal;
        menu.ButtonSelectTexture = tabSelected;
        menu.adsBtn = noAds.GameObject;
        menu.loading = loading;
        menu.clickClip = SoundPresets.Click(seed: 2);
    }

    static GameObject BuildTopBar(GameObject canvas, GameObject settingsPanel)
    {
        var bar = new GameObject("TopBar", true, canvas.World);
        bar.Transform.SetParent(canvas.Transform, false);
        var rect = bar.RectTransform!;
        // The anchors run from the left to the right edge, so the bar follows the canvas width.
        // SizeDelta adds nothing to that width and gives the height of 76.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(0, 76);
        MenuUi.Image(bar, MenuArt.Ink.WithAlpha(0.78f), raycast: true);
        // The rule has a fixed width, far more than the bar needs, so it reaches the right edge on
        // wide screens too. It fills the bar's last two units, 74 to 76.
        MenuUi.Image(MenuUi.Node("Rule", bar, 0, 74, 4000, 2), MenuArt.Amber.WithAlpha(0.6f));
        MenuUi.Label("Title", bar, 26, 8, 420, 60, "MARKSMAN", 44, TextAlign.MiddleLeft, MenuArt.Amber);

        var coins = MenuUi.Node("Coins", bar, 0, 0, 230, 52);
        // Pinned to the right edge. The gear takes 22 to 74 units from that edge and the coin box
        // starts at 92, so 18 stay free between them.
        coins.RectTransform!.Place(anchor: new Vector2(1, 0), position: new Vector2(-92, 12), size: new Vector2(230, 52), pivot: new Vector2(1, 0));
        MenuUi.Panel(coins, new Color(0.2f, 0.22f, 0.28f, 0.9f), radius: 16, raycast: false);
        MenuUi.Image(MenuUi.Node("Icon", coins, 8, 6, 40, 40), Color.White, MenuArt.Coin);
        var amount = MenuUi.Label("Amount", coins, 56, 2, 166, 48, "0", 32, TextAlign.MiddleLeft, MenuArt.Paper);
        amount.GameObject.AddComponent<MoneyDisplay>();

        var gear = MenuUi.IconButton("SettingsButton", bar, 0, 0, 52, 52, MenuArt.Gear, MenuArt.Paper, () => settingsPanel.SetActive(true));
        gear.RectTransform.Place(anchor: new Vector2(1, 0), position: new Vector2(-22, 12), size: new Vector2(52, 52), pivot: new Vector2(1, 0));
        return bar;
    }

    /// <summary>
    /// Builds a tab in its unselected look, without a zone: the caller must set relateZone on the
    /// result.
    /// </summary>
    static ButtonIndex Tab(GameObject canvas, string name, float y, string caption, string key, int order, Sprite picture)
    {
        var go = MenuUi.Node(name, canvas, 24, y, 176, 64);
        MenuUi.Image(go, Color.White, picture, raycast: true);
        var button = go.AddComponent<UiButton>();
        button.HighlightedColor = new Color(1f, 0.95f, 0.85f);
        MenuUi.Text(MenuUi.Stretch("Text", go), caption, 30, TextAlign.MiddleCenter, Color.White, key);
        var tab = go.AddComponent<ButtonIndex>();
        tab.order = order;
        return tab;
    }
}
