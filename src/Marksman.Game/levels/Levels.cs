/*
 * Builds the level map and keeps its page index in step with GameValue. InitLevels creates the
 * pages and buttons, and runs on start and again on each OnMapLevelChanged event while enabled.
 * OnStart then jumps to the chosen map with Moveto, while later flips arrive from mapRegion
 * through UpdateCurrentMapIndex. Both reset the chosen level to -1, and a click on a level button
 * sets it. Page indexes count from 0 and GameValue.mapId from 1, so each crossing between them
 * adds or takes one.
 */
using System.Globalization;
using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the menu scene knows them
/// <summary>
/// The level map: one page per map with a grid of numbered level buttons, of which the open ones
/// can be clicked. The chosen page and level go to <see cref="GameValue.mapId"/> and
/// <see cref="GameValue.level"/>; the menu's play button starts them. Every page is playable.
/// </summary>
public sealed class Levels : Component
{
    public const string GridPath = "Panel/LevelItems/RawImage_BG/LevelGrid";

    public int currentMapIndex;
    public int mapLength;
    public LevelMap[] Maps = [];
    public Template? LevelItem;
    public Template? LevelButtonItem;
    public RectTransform? theParent;
    public RectTransform? regionPo;
    public UiButton? nexBtn, preBtn;
    public MapRegion? mapRegion;
    public float width = 1100;
    public float gridlayoutCellSpace = 150;
    /// <summary>
    /// Resting position of the strip; page n lies n times width to the left of its X.
    /// </summary>
    public Vector2 positionTemp;
    public UiButton? levelBtn, levelBtn2, levelBtn3, levelBtn4;
    public Color oldNormalColor = Color.White;

    protected override void OnCreate()
    {
        if (mapRegion == null) return;
        // The region gets these as its drag limits; UpdateCurrentMapIndex does not check the range
        // itself.
        mapRegion.CanDragLeft = CanSelectNextRegion;
        mapRegion.CanDragRight = CanSelectPreRegion;
    }

    protected override void OnEnable()
    {
        // The cloud save merge rebuilds the map this way.
        EventDispatcher.GetInstance().GetEventManagerInstance.AddEventListener(EventStringEnum.OnMapLevelChanged, InitLevels);
        if (mapRegion != null) mapRegion.OnFilp += UpdateCurrentMapIndex;
    }

    protected override void OnDisable()
    {
        // Mirrors OnEnable, so a map that is enabled again does not handle one event or flip
        // twice.
        EventDispatcher.GetInstance().GetEventManagerInstance.RemoveEventListener(EventStringEnum.OnMapLevelChanged, InitLevels);
        if (mapRegion != null) mapRegion.OnFilp -= UpdateCurrentMapIndex;
    }

    protected override void OnStart()
    {
        nexBtn ??= Transform.Find("ButtonNext")?.GameObject.GetComponent<UiButton>();
        preBtn ??= Transform.Find("ButtonPrev")?.GameObject.GetComponent<UiButton>();
        theParent ??= GameObject.RectTransform;
        mapLength = Maps.Length;
        // Read before Moveto below, which works out its target from it.
        if (regionPo != null) positionTemp = regionPo.AnchoredPosition;

        InitLevels();

        int index = GameValue.mapId;
        // With -1 in GameValue.mapId the component's own page is kept. Otherwise the id becomes an
        // index, so map 3 is page 2.
        if (index == -1) index = currentMapIndex;
        else currentMapIndex = index = GameValue.mapId - 1;
        if (index > 0 && mapLength != 0 && index >= mapLength)
        {
            // An id past the last page wraps round: with 4 pages, map 6 gives index 5, then 5 % 4
            // = 1.
            index %= mapLength;
            currentMapIndex = index;
        }
        Moveto(index, true);
        BtnRefsh();
    }

    /// <summary>Builds every page: picture, name and the level buttons with the open ones clickable.</summary>
    public void InitLevels()
    {
        if (theParent == null || Maps.Length == 0 || LevelItem == null || LevelButtonItem == null) return;
        // Walks a copy, as destroying a page changes the list of children.
        foreach (var old in theParent.Children.ToArray()) World.DestroyImmediate(old.GameObject);
        if (regionPo != null)
        {
            var size = regionPo.Size;
            theParent.SetWidth(size.X);
            theParent.SetHeight(size.Y);
        }
        var player = Player.CurrentUser;
        mapLength = Maps.Length;
        for (int p = 0; p < mapLength; p++)
        {
            var map = Maps[p];
            var page = LevelItem.Instantiate(World, theParent);
            page.Transform.LocalScale = Vector3.One;
            CommonUtils.SetChildRawImage(page.Transform, "MapIcon/Icon", map.MapIcon);
            CommonUtils.SetChildText(page.Transform, "MapIcon/Name", map.MapName);

            if (page.Transform.Find(GridPath) is not RectTransform grid) continue;
            // The level to highlight and scroll to on this page, unless the isGoNext case below
            // replaces it.
            int next = player.GetSceneCurrentLevel(map.MapId);
            // The levels of a map whose data is damaged show locked.
            bool playable = MapPlayable(map.MapId);
            int count = GameValue.GetMapLevelCount(map.MapId);
            foreach (var sample in grid.Children.ToArray()) World.DestroyImmediate(sample.GameObject);

            int columns = SizeGrid(grid, count);
            // The click handler needs its own copy: a for loop has one p for all its rounds, which
            // would equal mapLength by the time of a click.
            int pageIndex = p;
            for (int i = 1; i <= count; i++)
            {
                var item = LevelButtonItem.Instantiate(World, grid);
                item.Transform.LocalScale = Vector3.One;
                CommonUtils.SetChildText(item.Transform, "Text", i.ToString(CultureInfo.InvariantCulture));
                var button = item.GetComponent<UiButton>();
                if (button == null) continue;
                button.Interactable = playable && player.IsLevelUnlocked(map.MapId, i);
                // Locked buttons get no handler, so opening a level later needs a rebuild through
                // InitLevels.
                if (button.Interactable) button.OnClick.AddListener(() => OnLevelItemClicked(button, pageIndex));

                bool lastMissionMap = player.currentMapId == p + 1;
                // After a mission with isGoNext set, its map highlights the level after the one
                // played: with currentLevel 7 that is button 8, and next follows so the scroll
                // does too. Other pages, and all pages without isGoNext, highlight their own next.
                if (player.isGoNext && lastMissionMap && i == player.currentLevel + 1)
                {
                    next = i;
                    SetCurrentBtn(button, p);
                }
                else if (i == next && (!player.isGoNext || !lastMissionMap))
                    SetCurrentBtn(button, p);
            }

            if (next > 15 && columns > 0 && grid.GameObject.GetComponent<GridLayoutGroup>() is { } layout)
            {
                // Scrolls the row of the level to play near the top; the canvas's Y grows downward.
                int r = next / columns;
                // Skips r - 1 whole rows. With 5 columns, level 23 gives r = 4 and skips three
                // rows, so its own row, the fifth, stands second from the top; level 25 gives r =
                // 5 and its row stands first.
                float offset = layout.CellSize.Y * (r - 1) + layout.Padding.Top + layout.Spacing.Y * (r - 1);
                grid.AnchoredPosition = grid.AnchoredPosition with { Y = -offset };
            }
        }
    }

    /// <summary>Gives the grid the height of its rows; the columns that fit its width.</summary>
    // A scene that is not there at all is the menu's own refusal to handle; a damaged one is locked here.
    bool MapPlayable(int mapId)
    {
        var scene = GameValue.SceneNameOf(mapId);
        return !World.Scenes.IsRegistered(scene) || World.Scenes.RefusalOf(scene) == null;
    }

    /// <summary>
    /// Sets the grid's height so all rows fit and returns the column count, or 0 without a layout
    /// or when not one column fits, in which case the height stays and InitLevels does not scroll.
    /// </summary>
    static int SizeGrid(RectTransform grid, int count)
    {
        var layout = grid.GameObject.GetComponent<GridLayoutGroup>();
        if (layout == null) return 0;
        var size = grid.Size;
        var cell = layout.CellSize;
        var spacing = layout.Spacing;
        var pad = layout.Padding;
        // n columns have only n - 1 gaps, so one spacing is added to the width before dividing. A
        // width of 1000 without padding, cells of 150 and gaps of 20 give 1020 / 170 = 6.
        int columns = (int)MathF.Floor((size.X - pad.Left - pad.Right + spacing.X) / (cell.X + spacing.X));
        if (columns <= 0) return 0;
        // Rounds up, so a part-filled last row counts: 40 levels in 6 columns give 45 / 6 = 7
        // rows.
        int rows = (count + columns - 1) / columns;
        grid.SetHeight(cell.Y * rows + pad.Top + spacing.Y * (rows - 1) + 20);
        return columns;
    }

    /// <summary>
    /// Makes a page current. Without ani only the index changes; the strip and the choice in
    /// GameValue stay as they were. A negative index is ignored and one past the end wraps.
    /// </summary>
    public void Moveto(int index, bool ani)
    {
        if (index < 0) return;
        if (mapLength != 0 && index >= mapLength) index %= mapLength;
        currentMapIndex = index;
        if (!ani) return;
        if (theParent != null)
        {
            // Flips move the strip's local offset; a jump starts from none.
            World.Tweens.Kill(theParent);
            theParent.LocalPosition = theParent.LocalPosition with { X = 0 };
            // With a width of 1100, page 2 ends 2200 to the left of the resting X.
            World.Tweens.AnchorMoveX(theParent, positionTemp.X - width * index, 0.5f);
        }
        GameValue.mapId = index + 1;
        GameValue.level = -1;
    }

    public void BtnRefsh()
    {
        if (nexBtn != null) nexBtn.Interactable = currentMapIndex < mapLength - 1;
        if (preBtn != null) preBtn.Interactable = currentMapIndex != 0;
    }

    public void UpdateCurrentMapIndex(MoveMode mode)
    {
        // RightToLeft goes one page forward and any other mode one back. Only the index, the
        // choice and the arrows change here, not the strip's position.
        currentMapIndex += mode == MoveMode.RightToLeft ? 1 : -1;
        GameValue.mapId = currentMapIndex + 1;
        GameValue.level = -1;
        BtnRefsh();
    }

    public bool CanSelectNextRegion() => currentMapIndex + 1 < mapLength;
    public bool CanSelectPreRegion() => currentMapIndex > 0;

    public void OnNextClick() => mapRegion?.TurnRight();
    public void OnPrevClick() => mapRegion?.TurnLeft();

    /// <summary>Makes a button the highlighted one of its page; the page's previous one goes back to normal.</summary>
    public void SetCurrentBtn(UiButton btn, int mapIndex)
    {
        // A ref to the page's field, so assigning current further down stores the button in that
        // field.
        ref UiButton? current = ref levelBtn;
        switch (mapIndex)
        {
            case 0: current = ref levelBtn; break;
            case 1: current = ref levelBtn2; break;
            case 2: current = ref levelBtn3; break;
            case 3: current = ref levelBtn4; break;
            default:
                btn.NormalColor = btn.HighlightedColor;
                return;
        }
        // Restoring comes before highlighting, as the button may already be the current one; the
        // other way round it would end up normal.
        if (current != null) current.NormalColor = oldNormalColor;
        current = btn;
        btn.NormalColor = btn.HighlightedColor;
    }

    public void OnLevelItemClicked(UiButton button, int mapIndex)
    {
        SetCurrentBtn(button, mapIndex);
        // From here on a rebuild highlights the map's own current level instead of the one after
        // the last played.
        Player.CurrentUser.isGoNext = false;
        var text = button.Transform.Find("Text")?.GameObject.GetComponent<UiText>();
        // The level is read back from the caption InitLevels wrote, so that child must hold the
        // plain number.
        if (text != null) GameValue.level = ConvertUtil.ToInt32(text.Text, -1);
        // The event goes out only when the shown page is the one the player's data names; the
        // level is already set by then, so listeners can read it.
        if (currentMapIndex == Player.CurrentUser.GetLsetPlayerMapId())
            EventDispatcher.GetInstance().GetEventManagerInstance.TriggerEvent(EventStringEnum.OnChooseMap, button.GameObject);
    }
}
#pragma warning restore IDE1006
