/*
 * Assembles the menu's region and level chooser as a tree of UI objects. Build makes the zone, a
 * masked view inside it and a one-row strip of pages inside the view, then wires the MapRegion and
 * Levels components to them. It builds no page itself: Levels receives one record per region and
 * two templates, PageTemplate and LevelButtonTemplate, which create a page and a level button in
 * the world they are given. The zone comes back switched off, so the caller has to activate it.
 */
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

/// <summary>
/// The level map zone of the menu: four region pages on a strip behind a mask, dragged sideways
/// or turned with the arrows, each page with its picture, name and a grid of 40 level buttons.
/// </summary>
internal static class MenuLevelMap
{
    /// <summary>
    /// One width serves the masked view, the strip's cells, the drag region and Levels, so a page
    /// exactly fills the mask. A page's contents must fit in it too: the right-hand panel ends at
    /// 356 + 640 = 996.
    /// </summary>
    public const float PageWidth = 1000, PageHeight = 440;
    /// <summary>
    /// Runs parallel to regionEnglish by index. A key without an English partner would make
    /// RegionNames throw as soon as its translation is missing.
    /// </summary>
    public static readonly string[] RegionKeys = ["RegionTown", "RegionDesert", "RegionSnow", "RegionHarbour"];
    static readonly string[] regionEnglish = ["Town", "Desert base", "Snow pass", "Harbour"];

    public static readonly Color LevelNormal = MenuArt.Steel;
    public static readonly Color LevelCurrent = MenuArt.Amber;

    /// <summary>The region names in the current language (English when the table lacks them).</summary>
    public static string[] RegionNames()
    {
        var names = new string[RegionKeys.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var text = Localization.Get(RegionKeys[i], warnIfMissing: false);
            // A missing entry may come back empty or as the key itself, so both lead to the
            // English name; a table without "RegionSnow" gives "Snow pass".
            names[i] = string.IsNullOrEmpty(text) || text == RegionKeys[i] ? regionEnglish[i] : text;
        }
        return names;
    }

    /// <summary>Builds the zone (inactive until its tab opens it) and returns it with its screen.</summary>
    public static (GameObject zone, Levels levels) Build(GameObject parent, float width, float height)
    {
        var zone = MenuUi.Centered("MapZone", parent, width, height, dx: 97, dy: -8);
        MenuUi.Panel(zone, MenuArt.Ink.WithAlpha(0.86f), radius: 18);

        var view = MenuUi.Node("MapView", zone, 0, 0, PageWidth, PageHeight);
        view.RectTransform!.Place(anchor: new Vector2(0.5f, 0), position: new Vector2(0, 14), size: new Vector2(PageWidth, PageHeight), pivot: new Vector2(0.5f, 0));
        // Invisible, but it takes the pointer, so a drag can also start where a page has nothing
        // to hit.
        MenuUi.Image(view, Color.Clear, raycast: true);
        view.AddComponent<RectMask>();
        var region = view.AddComponent<MapRegion>();

        var pages = MenuUi.Centered("Pages", view, PageWidth, PageHeight);
        var strip = pages.AddComponent<GridLayoutGroup>();
        strip.CellSize = new Vector2(PageWidth, PageHeight);
        // One fixed row puts the pages side by side, however many there are.
        strip.Constraint = GridConstraint.FixedRowCount;
        strip.ConstraintCount = 1;

        region._panel = pages.RectTransform;
        region.width = PageWidth;
        region._dragMoveSpeed = 0.05f;
        region.clickClip = SoundPresets.Click(seed: 3, pitchHz: 1900);

        // Read once, in the language current at this call, for both the map records and the page
        // label.
        var names = RegionNames();
        var levels = zone.AddComponent<Levels>();
        levels.theParent = pages.RectTransform;
        levels.regionPo = view.RectTransform;
        levels.mapRegion = region;
        levels.width = PageWidth;
        levels.oldNormalColor = LevelNormal;
        levels.LevelItem = new Template("LevelItem", PageTemplate);
        levels.LevelButtonItem = new Template("LevelButtonItem", LevelButtonTemplate);
        // The count of four must match RegionKeys, regionEnglish and the pictures MenuArt.Region
        // can supply. Map ids start at 1 while scene names start at 0, so the first page is map 1
        // with scene "changjing0"; the demo's checks rely on page index + 1 being the map id.
        levels.Maps = new LevelMap[4];
        for (int i = 0; i < 4; i++)
            levels.Maps[i] = new LevelMap { MapId = i + 1, MapName = names[i], SceneName = "changjing" + i, MapIcon = MenuArt.Region(i + 1) };

        // Clears the view: its margin of 14, its 440 and a gap of 12 make 466. The row is 48 high,
        // so the zone has to be at least 514 high.
        float y = 14 + PageHeight + 12;
        MenuUi.IconButton("ButtonPrev", zone, 24, y, 72, 48, MenuArt.Arrow(false), MenuArt.Amber, levels.OnPrevClick);
        MenuUi.IconButton("ButtonNext", zone, width - 96, y, 72, 48, MenuArt.Arrow(true), MenuArt.Amber, levels.OnNextClick);
        var pageLabel = zone.AddComponent<MapPageLabel>();
        pageLabel.levels = levels;
        pageLabel.names = names;
        // Starts 14 after the left arrow, which ends at 96, and stops 14 before the right one,
        // which starts at width - 96.
        pageLabel.label = MenuUi.Label("PageName", zone, 110, y, width - 220, 48, "", 28, TextAlign.MiddleCenter, MenuArt.Paper);

        zone.SetActive(false);
        return (zone, levels);
    }

    static GameObject PageTemplate(World world)
    {
        var page = new GameObject("LevelItem", true, world);
        page.RectTransform!.Place(anchor: Vector2.Zero, position: Vector2.Zero, size: new Vector2(PageWidth, PageHeight), pivot: Vector2.Zero);

        var icon = MenuUi.Node("MapIcon", page, 0, 0, 350, PageHeight);
        MenuUi.Panel(MenuUi.Node("Frame", icon, 12, 8, 332, 222), MenuArt.Paper.WithAlpha(0.9f), radius: 8, raycast: false);
        // Set 6 units inside the frame's corner, so the frame shows as an even border when the
        // picture is 320 by 210.
        MenuUi.Image(MenuUi.Node("Icon", icon, 18, 14, MenuArt.RegionWidth, MenuArt.RegionHeight), Color.White);
        MenuUi.Label("Name", icon, 14, 240, 330, 52, "", 36, TextAlign.MiddleLeft, MenuArt.Amber);
        MenuUi.Label("Count", icon, 14, 292, 330, 30, "40 levels", 22, TextAlign.MiddleLeft, MenuArt.Paper, "LevelsCount");
        var hint = MenuUi.Label("Hint", icon, 14, 330, 320, 90, "Drag sideways or use the arrows to change region.", 19,
            TextAlign.UpperLeft, MenuArt.Paper.WithAlpha(0.6f), "DragHint");
        hint.HorizontalOverflow = HorizontalOverflow.Wrap;

        var panel = MenuUi.Node("Panel", page, 356, 0, 640, PageHeight);
        MenuUi.Label("Title", panel, 4, 6, 632, 38, "Choose a level", 26, TextAlign.MiddleLeft, MenuArt.Paper, "ChooseLevel");
        var items = MenuUi.Node("LevelItems", panel, 0, 50, 640, 330);
        var background = MenuUi.Node("RawImage_BG", items, 0, 0, 640, 330);
        MenuUi.Panel(background, new Color(0.12f, 0.15f, 0.21f, 0.95f), radius: 12);
        // Cuts off the rows that do not fit, as the grid inside is taller than this box.
        background.AddComponent<RectMask>();
        var scroll = background.AddComponent<WheelScroll>();

        var grid = MenuUi.Node("LevelGrid", background, 0, 0, 640, 330);
        var layout = grid.AddComponent<GridLayoutGroup>();
        // Eight columns fit: 8 * 64 + 7 * 12 = 596 of the 616 left between the paddings. Forty
        // levels then make five rows, 5 * 60 + 4 * 12 + 28 = 376 high against a box of 330, hence
        // the mask and the wheel scrolling.
        layout.CellSize = new Vector2(64, 60);
        layout.Spacing = new Vector2(12, 12);
        layout.Padding = new RectOffset(12, 12, 14, 14);
        layout.ChildAlignment = TextAlign.UpperCenter;
        scroll.content = grid.RectTransform;

        MenuUi.Label("ScrollHint", panel, 4, 388, 632, 30, "Scroll with the mouse wheel for more levels.", 18,
            TextAlign.MiddleLeft, MenuArt.Paper.WithAlpha(0.55f), "ScrollHint");
        return page;
    }

    static GameObject LevelButtonTemplate(World world)
    {
        var item = new GameObject("LevelButtonItem", true, world);
        // The same 64 by 60 as the grid's cells and the rounded picture below; change all three
        // together.
        item.RectTransform!.Place(anchor: Vector2.Zero, position: Vector2.Zero, size: new Vector2(64, 60), pivot: Vector2.Zero);
        MenuUi.Image(item, Color.White, MenuArt.Rounded(64, 60, 12, 0.22f, border: 2), raycast: true);
        var button = item.AddComponent<UiButton>();
        button.NormalColor = LevelNormal;
        button.HighlightedColor = LevelCurrent;
        button.PressedColor = LevelCurrent * 0.8f;
        button.DisabledColor = new Color(0.3f, 0.32f, 0.37f, 1f);
        var number = MenuUi.Text(MenuUi.Stretch("Text", item), "", 28, TextAlign.MiddleCenter, Color.White);
        // Tucked into a corner, 4 units from both edges (40 + 20 of 64, 36 + 20 of 60), leaving
        // the middle to the number.
        var padlock = MenuUi.Image(MenuUi.Node("Lock", item, 40, 36, 20, 20), Color.White, MenuArt.Lock);
        var lockIcon = item.AddComponent<LevelLockIcon>();
        lockIcon.button = button;
        lockIcon.lockImage = padlock;
        lockIcon.number = number;
        item.AddComponent<ButtonClickListener>();
        return item;
    }
}
