/*
 * Builds the places where promoted games appear, in the menu and on the result screen. Build puts
 * the icons and two buttons in a column on the canvas and the popups on the overlays object, then
 * returns the parts the caller needs in one record. The popups start hidden, and the column's
 * buttons open theirs by activating the object that carries the popup's component. Recommended
 * makes both variants of its popup, while TilePanel gives the offer wall and the more-games panel
 * their common frame. Rotating pictures in the menu and on the result tile share OpenShown, which
 * finds the game behind the picture at the moment of the click.
 */
using System.Numerics;
using Marksman.Engine;
using QuarloFramework.Services.Promotion;

namespace Marksman.Game;

/// <summary>
/// Where the studio's other games show: the rotating icon and the icon of the promotion rotation
/// in the menu's left column with the buttons for the recommended game and the offer wall, the
/// popups themselves, the more-games panel of the settings, and the result screen's tile.
/// </summary>
public static class PromotionPanels
{
    static readonly Color Body = MenuUi.ModalBody;
    static readonly Color Calm = new(0.3f, 0.36f, 0.46f);
    static readonly Color Go = new(0.25f, 0.6f, 0.35f);

    /// <summary>
    /// Build attaches no opener for AutoPopup or MoreGames, so whoever receives this record has to
    /// arrange that. MoreGames is the panel's shade, to be activated as a whole.
    /// </summary>
    public sealed record MenuPieces(AdsPromotionIcon Icon, UIPromotionIcon Rotation, AdHighlyRecommented AutoPopup,
        AdHighlyRecommented OnDemandPopup, UIPromotionOfferWallPopup OfferWall, GameObject MoreGames, UiButton RecommendedButton, UiButton OfferWallButton);

    public static MenuPieces Build(GameObject canvas, GameObject overlays, string moreGamesAddress)
    {
        // Below the leaderboard button, above the hint line.
        var column = MenuUi.Node("Promotion", canvas, 24, 450, 176, 186);
        // At 112 and shifted by -8, the effect reaches 8 beyond the 96 wide icon on each side. It
        // does not ask for raycasts; the icon does, so clicks belong to the icon.
        var bling = MenuUi.Node("BlingGif", column, -8, -8, 112, 112);
        MenuUi.Image(bling, Color.White);
        bling.AddComponent<BlingGif>();
        var iconNode = MenuUi.Node("AdsPromotionIcon", column, 0, 0, 96, 96);
        MenuUi.Image(iconNode, Color.White, raycast: true);
        iconNode.AddComponent<UiButton>();
        // 62 + 34 = 96 puts the mark flush with the icon's right edge. Its panel ignores raycasts
        // so that it does not take clicks meant for the icon.
        var badge = MenuUi.Node("Image_Ads", iconNode, 62, 0, 34, 20);
        MenuUi.Panel(badge, Color.FromHex("#F9C74F"), radius: 6, raycast: false);
        MenuUi.Text(MenuUi.Stretch("Text", badge), "AD", 14, TextAlign.MiddleCenter, Color.FromHex("#202124"));
        var icon = iconNode.AddComponent<AdsPromotionIcon>();

        var rotationNode = MenuUi.Node("UIPromotionIcon", column, 108, 12, 68, 68);
        // The picture is a child of its own so that it can be hidden while the node with the
        // rotation component stays active. Its button sits on the picture too, so there is nothing
        // to click until a picture shows.
        var rotationImage = MenuUi.Image(MenuUi.Stretch("Texture", rotationNode), Color.White, raycast: true);
        rotationImage.PreserveAspect = true;
        rotationImage.GameObject.SetActive(false);
        var rotation = rotationNode.AddComponent<UIPromotionIcon>();
        rotation._texture = rotationImage;
        // The lambda passes the icon, not a game, so the click opens whichever picture is showing
        // by then.
        rotationImage.GameObject.AddComponent<UiButton>().OnClick.AddListener(() => OpenShown(rotation));

        var onDemand = Recommended(overlays, "RecommendedOnDemand", noCount: true);
        var auto = Recommended(overlays, "RecommendedPopup", noCount: false);
        var offerWall = OfferWall(overlays);
        // This activates the popup's root, which is why the on-demand variant must switch off its
        // root when it closes, not just the visible part.
        var recommendedBtn = MenuUi.Button("Button_Recommended", column, 0, 102, 176, 40, "Recommended", null, Calm, 20,
            () => onDemand.GameObject.SetActive(true));
        // 146 + 40 = 186 uses up the column's height, so another button needs a taller column.
        var wallBtn = MenuUi.Button("Button_OfferWall", column, 0, 146, 176, 40, "Our games", null, Calm, 20,
            () => offerWall.GameObject.SetActive(true));
        return new MenuPieces(icon, rotation, auto, onDemand, offerWall, MoreGames(overlays, moreGamesAddress), recommendedBtn, wallBtn);
    }

    /// <summary>A popup of the recommended game; the on-demand one is enabled by its button and hides itself again when closed.</summary>
    public static AdHighlyRecommented Recommended(GameObject canvas, string name, bool noCount)
    {
        // Two layers with separate jobs: the root carries the component, and the child under it
        // holds all that is visible. The child can be hidden while the component's object stays
        // active.
        var root = MenuUi.Stretch(name, canvas);
        var son = MenuUi.Stretch("RecommentedSonTrans", root);
        // Darkens the screen behind the card and takes raycasts, so clicks beside the card do not
        // reach the menu below.
        MenuUi.Image(son, new Color(0, 0, 0, 0.6f), raycast: true);
        var bg = MenuUi.Stretch("Button_Bg", son);
        bg.AddComponent<UiButton>();
        var layer = MenuUi.Centered("AnimationLayerTrans", son, 560, 420);
        MenuUi.Panel(layer, Body, radius: 18, border: 2);
        MenuUi.Label("Title", layer, 0, 18, 560, 44, "Recommended for you", 32, TextAlign.MiddleCenter, MenuArt.Amber);
        var app = MenuUi.Node("Image_App", layer, 200, 80, 160, 160);
        MenuUi.Image(app, Color.White, raycast: true).PreserveAspect = true;
        app.AddComponent<UiButton>();
        MenuUi.Label("Text_GameName", layer, 0, 250, 560, 44, "", 30, TextAlign.MiddleCenter, MenuArt.Paper);
        MenuUi.Button("Button_DownLoad", layer, 150, 320, 260, 64, "Get it", null, Go, 28);
        var close = MenuUi.Button("Button_Close", layer, 500, 12, 48, 48, "X", null, Calm, 24);
        var popup = root.AddComponent<AdHighlyRecommented>();
        popup._noCount = noCount;
        // The visible part starts hidden in both variants. In the automatic one the root stays
        // active, so its component is live although nothing shows.
        son.SetActive(false);
        if (noCount)
        {
            // Closing switches off the root, not the child. If the root stayed active, the menu
            // button's SetActive(true) would change nothing and the popup could not be opened a
            // second time.
            close.OnClick.AddListener(() => root.SetActive(false));
            ModalPanels.Mark(son, () => root.SetActive(false));
            root.SetActive(false);
        }
        else ModalPanels.Mark(son, popup.HideAdHighlyRecommented);
        return popup;
    }

    /// <summary>A popup of tiles, as wide as the offer wall: its title, a close button that hides it, and the grid the tiles go in.</summary>
    static (GameObject Shade, GameObject Panel, GameObject Grid) TilePanel(GameObject canvas, string name, float height, string title,
        float gridX, Vector2 gridSize, Vector2 cell, Vector2 spacing)
    {
        const float Width = 760;
        // The shade comes back still active: the caller adds its component and tile template first
        // and then hides it.
        var (shade, panel) = MenuUi.Modal(canvas, name, Width, height);
        MenuUi.Label("Title", panel, 0, 16, Width, 48, title, 34, TextAlign.MiddleCenter, MenuArt.Amber);
        MenuUi.Button("Button_Close", panel, Width - 60, 12, 48, 48, "X", null, Calm, 24, () => shade.SetActive(false));
        var grid = MenuUi.Node("Grid", panel, gridX, 80, gridSize.X, gridSize.Y);
        // No column count is set, so the width decides how many tiles go side by side. The offer
        // wall fits two (2 * 340 + 20 = 700) and more games fits four (4 * 160 + 3 * 13 = 679 of
        // 680). Widening a tile or gap even slightly can cost a column.
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = cell;
        layout.Spacing = spacing;
        return (shade, panel, grid);
    }

    static UIPromotionOfferWallPopup OfferWall(GameObject canvas)
    {
        // Three rows of 120 with two gaps of 16 take 392 of the 400 height, so six offers fit; the
        // grid is not in a scroll view.
        var (shade, _, grid) = TilePanel(canvas, "OfferWall", height: 500, "Games from our studio",
            gridX: 30, gridSize: new Vector2(700, 400), cell: new Vector2(340, 120), spacing: new Vector2(20, 16));
        var wall = shade.AddComponent<UIPromotionOfferWallPopup>();
        wall._grid = grid.Transform;
        ModalPanels.Mark(shade, () => shade.SetActive(false));
        // The template keeps a function that builds a row for a given world. The row sets no size
        // itself; its children are laid out for the grid's cell of 340 by 120, with the name
        // ending at 196 + 136 = 332.
        wall._itemPrefab = new Template("OfferRow", world =>
        {
            var row = new GameObject("OfferRow", true, world);
            MenuUi.Panel(row, new Color(1, 1, 1, 0.08f), radius: 12, border: 1);
            row.AddComponent<UiButton>();
            // The item's picture and label are handed over as fields, so this component does not
            // depend on the names of its child nodes.
            var item = row.AddComponent<UIPromotionOfferWallItem>();
            item._icon = MenuUi.Image(MenuUi.Node("Icon", row, 10, 10, 178, 100), Color.White);
            item._icon.PreserveAspect = true;
            item._name = MenuUi.Label("Name", row, 196, 10, 136, 100, "", 24, TextAlign.MiddleLeft, MenuArt.Paper);
            return row;
        });
        shade.SetActive(false);
        return wall;
    }

    static GameObject MoreGames(GameObject canvas, string moreGamesAddress)
    {
        // Two rows of 160 with a gap of 14 take 334 of 340, which makes room for eight games. The
        // grid ends at 80 + 340 = 420, just above the button at 436.
        var (shade, panel, grid) = TilePanel(canvas, "MoreGamesPanel", height: 520, "More games",
            gridX: 40, gridSize: new Vector2(680, 340), cell: new Vector2(160, 160), spacing: new Vector2(13, 14));
        var list = shade.AddComponent<MoreGamesList>();
        list.grid = grid.Transform;
        list.itemTemplate = new Template("MoreGameItem", world =>
        {
            var cell = new GameObject("MoreGameItem", true, world);
            // Only the picture is a button, not the whole cell. It is centred by 28 on each side:
            // 28 + 104 + 28 = 160.
            var picture = MenuUi.Node("Image_Icon", cell, 28, 0, 104, 104);
            MenuUi.Image(picture, Color.White, raycast: true).PreserveAspect = true;
            picture.AddComponent<UiButton>();
            MenuUi.Label("Text_GameName", cell, 0, 110, 160, 44, "", 22, TextAlign.MiddleCenter, MenuArt.Paper);
            cell.AddComponent<MoreGameItem>();
            return cell;
        });
        // The address is only kept until the click, and is then opened through the platform that
        // belongs to this panel's world.
        var all = MenuUi.Button("MoreGameBtn", panel, 230, 436, 300, 60, "All our games", null, MenuArt.Steel, 24,
            () => GamePlatform.Of(shade.World).Application.OpenURL(moreGamesAddress));
        all.GameObject.AddComponent<MoreGameBtn>();
        ModalPanels.Mark(shade, () => shade.SetActive(false));
        shade.SetActive(false);
        return shade;
    }

    /// <summary>The result screen's promotion tile, where the result banner would be: the promotion rotation's pictures.</summary>
    public static GameObject ResultTile(Transform hudRoot)
    {
        // The position comes from the banner's own constants, so the tile moves along with the
        // banner if those change.
        var tile = MenuUi.Node("PromotionItem", hudRoot.GameObject, GoogleMobileAdsDemoScript.MiddleBannerX, GoogleMobileAdsDemoScript.MiddleBannerY, 300, 250);
        MenuUi.Panel(tile, Body, radius: 12, border: 2);
        MenuUi.Label("Title", tile, 0, 6, 300, 34, "More from our studio", 22, TextAlign.MiddleCenter, MenuArt.Amber);
        var picture = MenuUi.Image(MenuUi.Node("Texture", tile, 10, 44, 280, 196), Color.White, raycast: true);
        picture.PreserveAspect = true;
        picture.GameObject.SetActive(false);
        // Here the rotation component sits on the tile itself, which starts inactive, so the
        // caller must activate the tile before a picture can show.
        var rotation = tile.AddComponent<UIPromotionIcon>();
        rotation._texture = picture;
        picture.GameObject.AddComponent<UiButton>().OnClick.AddListener(() => OpenShown(rotation));
        tile.SetActive(false);
        return tile;
    }

    /// <summary>The store page of the game whose picture a rotation icon shows.</summary>
    static void OpenShown(UIPromotionIcon icon)
    {
        // The icon is matched by its texture, so the list is searched for the item with the same
        // one. Items that are null are skipped, and if none matches, the click does nothing.
        var context = PromotionManager.Instance.Context;
        for (int i = 0; i < context.Count; i++)
            if (context.Item(i) is { } item && item.Texture == icon._textureToShow)
            {
                // The first match wins: with three items and the second one's picture showing,
                // item 0 is passed over, item 1's address opens and item 2 is not looked at. Two
                // games sharing one texture would both lead to the earlier one.
                PromotionGameConfig.OpenAddress(icon.World, item.url);
                return;
            }
    }
}
