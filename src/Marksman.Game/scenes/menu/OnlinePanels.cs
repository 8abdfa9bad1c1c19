/*
 * Builds the menu's online pieces as trees of nodes placed by fixed coordinates, and returns a
 * component or button for the caller to drive. Nothing is fetched or filled in here: name, score
 * and rank labels start empty or as dashes. Profile and Board follow one order: make the modal,
 * add its children, attach the main component to the shade, then switch the shade off, so opening
 * one means activating the shade. Pictures to choose from and leaderboard rows are not built up
 * front; their Templates hold HeadCell and BoardRow, which build one item for a given world.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>The menu's online pieces: the profile badge, the leaderboard button, the profile overlay and the leaderboard overlay.</summary>
internal static class OnlinePanels
{
    /// <summary>
    /// The input field stops typing at this length. The warning under the field spells out "3 to
    /// 16", so that sentence and its translations must change together with this number.
    /// </summary>
    public const int NameLimit = 16;

    static readonly Color Calm = new(0.3f, 0.36f, 0.46f);
    /// <summary>
    /// Background of both the profile's statistic lines and the leaderboard's rows.
    /// </summary>
    static readonly Color Row = new(0.2f, 0.24f, 0.31f, 0.95f);

    /// <summary>The badge in the top bar: head, name and flag; the whole badge is its button.</summary>
    public static SelfInfo Badge(GameObject bar)
    {
        // The children's coordinates are relative to this node. The button has the same 330 by 60
        // size, so a click on the head, name or flag area falls within it.
        var badge = MenuUi.Node("SelfInfo", bar, 470, 8, 330, 60);
        var button = MenuUi.Node("Button_SelfProfile", badge, 0, 0, 330, 60);
        MenuUi.Panel(button, Color.White, radius: 16, border: 2);
        MenuUi.Tint(button.AddComponent<UiButton>(), new Color(0.2f, 0.23f, 0.3f, 0.95f));
        MenuUi.Image(MenuUi.Node("Image_HeadIcon", badge, 6, 4, 52, 52), Color.White).PreserveAspect = true;
        MenuUi.Label("Text_Name", badge, 68, 4, 190, 52, "", 26, TextAlign.MiddleLeft, MenuArt.Paper);
        // The image component is disabled while its node stays active, so no blank white box
        // stands in for a flag. Code that sets a flag has to enable the image as well.
        MenuUi.Image(MenuUi.Node("Image_Country", badge, 266, 15, 45, 30), Color.White).Enabled = false;
        return badge.AddComponent<SelfInfo>();
    }

    /// <summary>
    /// No click action is attached here; the caller gets the button and adds its own.
    /// </summary>
    public static UiButton LeaderboardButton(GameObject canvas) =>
        MenuUi.Button("LeaderBoardButton", canvas, 24, 392, 176, 48, "Leaderboard", "LeaderBoardButton", new Color(0.5f, 0.36f, 0.16f), 20);

    // ----- Profile -----

    public static SelfProfile Profile(GameObject canvas)
    {
        // The shade is the outer object that is shown and hidden, and the panel holds the
        // contents. The close button hangs on the panel, not on one page, so it stays available
        // when the pages below are swapped.
        var (shade, panel) = MenuUi.Modal(canvas, "SelfProfilePlane", 780, 540);
        MenuUi.Button("Button_Close", panel, 716, 14, 48, 48, "X", null, Calm, 24);

        // The profile, the head chooser and the weapon page are siblings stretched over the same
        // panel. Only this one is left active, because two active pages would overlap.
        var main = MenuUi.Stretch("SelfInfoPlane", panel);
        MenuUi.Label("Title", main, 0, 16, 780, 52, "Profile", 36, TextAlign.MiddleCenter, MenuArt.Amber, "ProfileTitle");
        var frame = MenuUi.Node("HeadFrame", main, 48, 88, 176, 176);
        MenuUi.Panel(frame, new Color(0.08f, 0.1f, 0.14f), radius: 20, raycast: false);
        MenuUi.Image(MenuUi.Centered("Image_SelfHead", frame, 160, 160), Color.White).PreserveAspect = true;
        MenuUi.Button("Button_ChangeSelfHead", main, 48, 278, 176, 48, "Change picture", "ChangePicture", MenuArt.Steel, 20);

        MenuUi.Label("NameLabel", main, 260, 86, 300, 34, "Name", 22, TextAlign.MiddleLeft, MenuArt.Paper.WithAlpha(0.7f), "ProfileName");
        var field = MenuUi.Node("InputField_SelfNameInputField", main, 260, 122, 400, 56);
        MenuUi.Image(field, new Color(0.92f, 0.93f, 0.95f), MenuArt.Rounded(400, 56, 12), raycast: true);
        // The text is inset by 14 on both sides: 400 - 2 * 14 = 372. Text_InputTips below repeats
        // that box in the parent's coordinates (260 + 14 = 274), so the hint lies exactly where
        // typing appears; move one and the other must follow.
        var typed = MenuUi.Label("Text", field, 14, 0, 372, 56, "", 26, TextAlign.MiddleLeft, new Color(0.1f, 0.1f, 0.12f));
        // Keeps typed text at size 26 instead of resizing it to fit as the name grows.
        typed.BestFit = false;
        var input = field.AddComponent<UiInputField>();
        input.TextComponent = typed;
        input.CharacterLimit = NameLimit;
        MenuUi.Label("Text_InputTips", main, 274, 122, 372, 56, "", 26, TextAlign.MiddleLeft, new Color(0.35f, 0.37f, 0.42f));
        var pencil = MenuUi.Node("Image_Tips", main, 672, 132, 36, 36);
        MenuUi.Image(pencil, MenuArt.Amber, MenuArt.Rounded(36, 36, 18));
        MenuUi.Label("Text_LengthTips", main, 260, 184, 90, 30, "", 20, TextAlign.MiddleLeft, Color.White);
        // The character limit caps only the long end, so a name that is too short can still be
        // typed; this warning covers that case and stays hidden until it is needed.
        var wrong = MenuUi.Label("Text_WrongTips", main, 350, 184, 400, 30, "A name needs 3 to 16 characters.", 20,
            TextAlign.MiddleLeft, new Color(0.95f, 0.35f, 0.3f), "NameTooShort");
        wrong.GameObject.SetActive(false);

        // Rows are 46 high with a gap of 8, hence the step of 54: they start at 236, 290, 344 and
        // 398, and the last ends at 444 inside the 540 high panel. There is room for one more row,
        // which would end at 498.
        float y = 236;
        foreach (var (node, caption, key) in new[]
                 {
                     ("Text_SelfCoinNum", "Coins", "ProfileCoins"),
                     ("Text_GlobalHeadShotRank", "Headshot rank", "ProfileHeadshotRank"),
                     ("Text_GlobalHeadShotNum", "Headshots", "HeadShot"),
                     ("Text_GlobalKillNum", "Kills", "Kill"),
                 })
        {
            var line = MenuUi.Node(node + "Row", main, 260, y, 460, 46);
            MenuUi.Panel(line, Row, radius: 10, raycast: false);
            MenuUi.Label("Caption", line, 16, 0, 260, 46, caption, 22, TextAlign.MiddleLeft, MenuArt.Paper.WithAlpha(0.8f), key);
            // The value label takes the bare name from the list, while its row gets the suffix
            // "Row", so the two can be told apart by name. The dashes stand until a number is
            // written.
            MenuUi.Label(node, line, 280, 0, 164, 46, "---", 24, TextAlign.MiddleRight, MenuArt.Amber);
            y += 54;
        }

        // The head chooser.
        var heads = MenuUi.Stretch("ChangeHeadPlane", panel);
        MenuUi.Label("Title", heads, 0, 16, 780, 52, "Choose a picture", 34, TextAlign.MiddleCenter, MenuArt.Amber, "ChoosePicture");
        // Five cells of 120 and four gaps of 15 fill the 660 width exactly. Two rows take 255 of
        // the 360 height; a third would need 390 and reach 470, running into the Done button at
        // 464.
        Grid(MenuUi.Node("GridLayoutGroup_HeadImageContainer", heads, 60, 80, 660, 360), new Vector2(120, 120), new Vector2(15, 15), 5);
        var chooser = heads.AddComponent<ChangeHeadPlane>();
        chooser._headIconItemPrefab = new Template("HeadIconItem", HeadCell);
        MenuUi.Button("Button_Back", heads, 290, 464, 200, 54, "Done", "Done", MenuArt.Steel, 24);
        heads.SetActive(false);

        // The weapon page: a placeholder no screen opens yet.
        var weapons = MenuUi.Stretch("ChangeWeaponPlane", panel);
        MenuUi.Node("GridLayoutGroup_WeaponContent", weapons, 60, 80, 660, 360).AddComponent<GridLayoutGroup>();
        var weaponPage = weapons.AddComponent<ChangeWeaponPlane>();
        weaponPage._weaponItemPrefab = new Template("WeaponItem_Profile", w => new GameObject("WeaponItem_Profile", true, w));
        weapons.SetActive(false);

        // Attached once the three pages exist, so the component joins a complete tree; the shade
        // is switched off only after that.
        var profile = shade.AddComponent<SelfProfile>();
        shade.SetActive(false);
        return profile;
    }

    /// <summary>Cells of one size in a fixed number of columns.</summary>
    static void Grid(GameObject go, Vector2 cell, Vector2 spacing, int columns)
    {
        // Fixing the column count keeps the wrap independent of the node's width. A count of 1, as
        // the leaderboard uses, turns the grid into a vertical list.
        var grid = go.AddComponent<GridLayoutGroup>();
        grid.CellSize = cell;
        grid.Spacing = spacing;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
    }

    /// <summary>
    /// Builds one cell without a parent; its size of 120 by 120 must match the cell size given to
    /// the chooser's grid.
    /// </summary>
    static GameObject HeadCell(World world)
    {
        var cell = new GameObject("HeadIconItem", true, world);
        cell.RectTransform!.Place(anchor: Vector2.Zero, position: Vector2.Zero, size: new Vector2(120, 120), pivot: Vector2.Zero);
        var button = MenuUi.Stretch("Button_Choose", cell);
        MenuUi.Image(button, Color.White, MenuArt.Rounded(120, 120, 16), raycast: true);
        MenuUi.Tint(button.AddComponent<UiButton>(), new Color(0.22f, 0.26f, 0.34f));
        // At 104 in a cell of 120 the picture leaves 8 free on each side, which keeps the cell's
        // edge visible for the selection frame added next.
        MenuUi.Image(MenuUi.Centered("Image_Head", cell, 104, 104), Color.White).PreserveAspect = true;
        var mark = MenuUi.Stretch("Image_Choose", cell);
        MenuUi.Image(mark, MenuArt.Amber, MenuArt.RoundedFrameSprite(120, 120, 16, 6));
        cell.AddComponent<HeadIconItem>();
        return cell;
    }

    // ----- Leaderboard -----

    public static LeaderBoard Board(GameObject canvas)
    {
        // Unlike the profile's, this close button gets its action right here and simply hides the
        // shade.
        var (shade, panel) = MenuUi.Modal(canvas, "LeaderBoardPlane", 860, 620);
        MenuUi.Button("Button_Close", panel, 796, 14, 48, 48, "X", null, Calm, 24, () => shade.SetActive(false));
        MenuUi.Image(MenuUi.Node("Image_TitleImage", panel, 24, 10, 64, 64), Color.White, OnlineArt.Title(true)).PreserveAspect = true;
        MenuUi.Label("Text_Title", panel, 100, 14, 300, 56, "Leaderboard", 34, TextAlign.MiddleLeft, MenuArt.Amber);

        // Tabs are 130 wide, so 380 and 520 leave a gap of 10, and the second ends at 650, just
        // before Refresh at 660.
        Tab(panel, "GloabalHeadShotBtn", 380, "Headshots", "HeadShot");
        Tab(panel, "GloabalKillShotBtn", 520, "Kills", "Kill");
        MenuUi.Button("UpdateBtn", panel, 660, 20, 120, 48, "Refresh", "Refresh", new Color(0.25f, 0.6f, 0.35f), 22);

        // The own row, above the list.
        var self = MenuUi.Node("SelfRankItem", panel, 24, 86, 812, 56);
        MenuUi.Panel(self, new Color(0.45f, 0.34f, 0.14f, 0.95f), radius: 12, raycast: false);
        // The own row has the same left edge and width as the list, and its flag (560) and count
        // (640) use the offsets of BoardRow, so the columns line up. Change them in both places.
        MenuUi.Label("Text_SelfRank", self, 12, 0, 90, 56, "", 26, TextAlign.MiddleCenter, Color.White);
        MenuUi.Label("Text_SelfName", self, 120, 0, 420, 56, "", 26, TextAlign.MiddleLeft, Color.White);
        MenuUi.Image(MenuUi.Node("Image_SelfCountry", self, 560, 13, 45, 30), Color.White).Enabled = false;
        MenuUi.Label("Text_SelfKillNum", self, 640, 0, 150, 56, "", 26, TextAlign.MiddleRight, MenuArt.Amber);

        // The mask clips the long content to this window of 446; without it rows would draw over
        // the rest of the panel.
        var view = MenuUi.Node("LeaderBoardView", panel, 24, 154, 812, 446);
        view.AddComponent<RectMask>();
        var content = new GameObject("LeaderBoardItemContent", true, panel.World);
        content.Transform.SetParent(view.Transform, false);
        // The height is fixed at 100 rows of 62, that is 56 for the row and 6 for the gap, 6200 in
        // all. It is not measured from the rows, so a longer board or a different row height needs
        // a new figure here.
        content.RectTransform!.Place(anchor: Vector2.Zero, position: Vector2.Zero, size: new Vector2(812, 100 * 62), pivot: Vector2.Zero);
        Grid(content, new Vector2(812, 56), new Vector2(0, 6), 1);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.RectTransform;
        scroll.Viewport = view.RectTransform;
        scroll.Horizontal = false;

        // The download notice and the empty notice cover the same rectangle as the list. None of
        // the three is hidden here, so choosing which one shows is left to later code.
        var downloading = MenuUi.Node("DownLoadLeaderBoardTips", panel, 24, 154, 812, 446);
        var spinner = MenuUi.Centered("Spinner", downloading, 72, 72, dx: 0, dy: -30);
        MenuUi.Image(spinner, MenuArt.Amber, MenuArt.Spinner);
        MenuUi.Text(MenuUi.Centered("Text", downloading, 600, 40, dx: 0, dy: 40), "Downloading the board...", 24, TextAlign.MiddleCenter, MenuArt.Paper, "BoardDownloading");

        var empty = MenuUi.Node("NullLeaderboardTips", panel, 24, 154, 812, 446);
        var emptyText = MenuUi.Text(MenuUi.Centered("Text", empty, 640, 80), "Nobody is on this board yet. Play a mission to be the first.", 24,
            TextAlign.MiddleCenter, MenuArt.Paper, "BoardEmpty");
        // Lets the sentence, or a longer translation, break onto a second line within the 640 wide
        // box.
        emptyText.HorizontalOverflow = HorizontalOverflow.Wrap;

        var board = shade.AddComponent<LeaderBoard>();
        board._leaderBoardItem = new Template("LeaderBoardItem", BoardRow);
        shade.SetActive(false);
        return board;
    }

    static void Tab(GameObject panel, string name, float x, string caption, string key)
    {
        // The caption is left empty here and added as a separate text after Dim, so that Dim keeps
        // its place as the first child and the words come after it.
        var tab = MenuUi.Button(name, panel, x, 20, 130, 48, "", null, MenuArt.Steel, 22);
        // The first child dims the tab while the other board shows.
        var dim = MenuUi.Stretch("Dim", tab.GameObject);
        // Dimming is switched through the image's enabled flag, not the node; both tabs start
        // undimmed.
        MenuUi.Image(dim, new Color(0, 0, 0, 0.45f), MenuArt.Rounded(130, 48, 16)).Enabled = false;
        MenuUi.Text(MenuUi.Stretch("Text", tab.GameObject), caption, 22, TextAlign.MiddleCenter, Color.White, key);
    }

    static GameObject BoardRow(World world)
    {
        var row = new GameObject("LeaderBoardItem", true, world);
        // The size has to equal the grid's cell of 812 by 56, since the offsets below are worked
        // out for it: pictures of 48 leave 4 above and below, the flag of 30 leaves 13.
        row.RectTransform!.Place(anchor: Vector2.Zero, position: Vector2.Zero, size: new Vector2(812, 56), pivot: Vector2.Zero);
        MenuUi.Image(row, Row, MenuArt.Rounded(812, 56, 10));
        MenuUi.Image(MenuUi.Node("Image_Rank", row, 8, 4, 48, 48), Color.White).PreserveAspect = true;
        MenuUi.Label("Text_Rank", row, 56, 0, 60, 56, "", 24, TextAlign.MiddleCenter, Color.White);
        MenuUi.Image(MenuUi.Node("Image_Head", row, 124, 4, 48, 48), Color.White).PreserveAspect = true;
        MenuUi.Label("Text_Name", row, 184, 0, 360, 56, "", 24, TextAlign.MiddleLeft, MenuArt.Paper);
        MenuUi.Image(MenuUi.Node("Image_Country", row, 560, 13, 45, 30), Color.White);
        MenuUi.Label("Text_KillNum", row, 640, 0, 150, 56, "", 24, TextAlign.MiddleRight, MenuArt.Amber);
        row.AddComponent<LeaderBoardItem>();
        return row;
    }
}
