/*
 * Checks the level map of the menu: which level buttons are open and highlighted, how clicks set
 * GameValue, and how pages turn by button, drag and wheel. OpenMap starts a MenuGame, lets the
 * test change the player, and opens the map; the caller disposes the game it returns. Maps and
 * levels count from 1, pages and buttons from 0, so map 2 is page 1 and level 21 is button 20.
 * Page turns are animated, so tests wait 0.6 seconds before they look at the result.
 */
using System.Numerics;
using Marksman.Engine;
using Marksman.Game.Tests.Menu;

namespace Marksman.Game.Tests.Levels;

public class LevelMapTests
{
    /// <summary>The menu with its map opened; <paramref name="before"/> runs on the profile first.</summary>
    static (MenuGame game, Game.Levels levels) OpenMap(Action<Player>? before = null)
    {
        var game = new MenuGame();
        var menu = game.StartToMenu();
        // Runs once the menu is up and the player exists, but before the click that opens the map,
        // so the pages show the changed record.
        before?.Invoke(Player.CurrentUser);
        menu.OnPlayClicked();
        game.Seconds(0.6f);
        return (game, game.World.FindObjectOfType<Game.Levels>()!);
    }

    /// <summary>
    /// Buttons come in the order of the grid's children, so index i is level i + 1.
    /// </summary>
    static List<UiButton> Buttons(Game.Levels levels, int page) =>
        levels.theParent!.GetChild(page).Find(Game.Levels.GridPath)!.Children.Select(c => c.GameObject.GetComponent<UiButton>()!).ToList();

    static RectTransform Grid(Game.Levels levels, int page) => (RectTransform)levels.theParent!.GetChild(page).Find(Game.Levels.GridPath)!;

    /// <summary>
    /// There is no flag for the highlight; a button counts as highlighted when its normal colour
    /// equals its highlighted colour.
    /// </summary>
    static bool Highlighted(UiButton b) => b.NormalColor == b.HighlightedColor;

    [Fact]
    public void On_a_fresh_profile_every_page_has_forty_levels_with_only_the_first_open_and_highlighted()
    {
        var (game, levels) = OpenMap();
        // Takes over the game from the helper, so it is disposed when the test ends.
        using var _ = game;

        Assert.Equal(4, levels.theParent!.ChildCount);
        for (int page = 0; page < 4; page++)
        {
            var buttons = Buttons(levels, page);
            Assert.Equal(40, buttons.Count);
            Assert.True(buttons[0].Interactable);
            Assert.True(Highlighted(buttons[0]));
            // Both conditions must be false: a later level is neither open nor highlighted.
            Assert.All(buttons.Skip(1), b => Assert.False(b.Interactable || Highlighted(b)));
            Assert.Equal("1", buttons[0].Transform.Find("Text")!.GameObject.GetComponent<UiText>()!.Text);
            Assert.Equal(0, Grid(levels, page).AnchoredPosition.Y);
        }
    }

    [Fact]
    public void A_record_of_twenty_on_map_two_opens_twenty_one_levels_highlights_the_next_and_scrolls_to_it()
    {
        // A record of 20 opens levels 1 to 21, which are the buttons 0 to 20, and the highlight
        // goes to button 20. Map 1 has no record, so its grid stays unscrolled.
        var (game, levels) = OpenMap(p => p.SetLevelRecord(2, 20));
        using var _ = game;

        var buttons = Buttons(levels, 1);
        Assert.All(buttons.Take(21), b => Assert.True(b.Interactable));
        Assert.All(buttons.Skip(21), b => Assert.False(b.Interactable));
        Assert.Equal([20], buttons.Select((b, i) => (b, i)).Where(x => Highlighted(x.b)).Select(x => x.i));
        Assert.True(Grid(levels, 1).AnchoredPosition.Y < 0, "the grid moved up to show the row of level 21");
        Assert.Equal(0, Grid(levels, 0).AnchoredPosition.Y);
    }

    [Fact]
    public void After_winning_level_seven_of_map_one_and_asking_for_the_next_page_one_highlights_eight()
    {
        var (game, levels) = OpenMap(p =>
        {
            // The record and the request for the next level both point to level 8, which is button
            // 7. The count below makes sure that level 7 is not highlighted as well.
            p.SetLevelRecord(1, 7);
            (p.currentMapId, p.currentLevel, p.isGoNext) = (1, 7, true);
        });
        using var _ = game;

        var buttons = Buttons(levels, 0);
        Assert.True(Highlighted(buttons[7]));
        Assert.Equal(1, buttons.Count(Highlighted));
    }

    [Fact]
    public void A_chosen_map_three_opens_on_its_page_with_no_level_chosen()
    {
        using var game = new MenuGame();
        var menu = game.StartToMenu();
        // Set before the map opens. The map number is kept and picks the page, while the level
        // number must be cleared.
        GameValue.mapId = 3;
        GameValue.level = 12;
        menu.OnPlayClicked();
        game.Seconds(0.6f);
        var levels = game.World.FindObjectOfType<Game.Levels>()!;

        Assert.Equal(2, levels.currentMapIndex);
        Assert.Equal(3, GameValue.mapId);
        Assert.Equal(-1, GameValue.level);
        // Pages lie side by side and the parent moves left by one width per page, so page 2 sits
        // at -2 widths.
        Assert.Equal(-2 * levels.width, levels.theParent!.AnchoredPosition.X, 0.01f);
        // Page 2 has neighbours on both sides, so both page buttons work.
        Assert.True(levels.nexBtn!.Interactable && levels.preBtn!.Interactable);
    }

    [Fact]
    public void Clicking_an_open_level_chooses_it_and_moves_the_highlight_and_locked_ones_take_no_clicks()
    {
        var (game, levels) = OpenMap(p => p.SetLevelRecord(1, 3));
        using var _ = game;
        var buttons = Buttons(levels, 0);

        // With a record of 3 the highlight starts on button 3, level 4. Clicking button 1 chooses
        // level 2, and button 3 must get its old normal colour back.
        Assert.True(game.Click(buttons[1].GameObject));
        Assert.Equal((1, 2), (GameValue.mapId, GameValue.level));
        Assert.True(Highlighted(buttons[1]));
        Assert.False(Highlighted(buttons[3]));
        Assert.Equal(levels.oldNormalColor, buttons[3].NormalColor);

        // Only levels 1 to 4 are open, so the click on level 11 leaves the choice at 2.
        game.Click(buttons[10].GameObject);
        Assert.Equal(2, GameValue.level);
    }

    /// <summary>
    /// The limit lies between the two distances: 1 unit to the left snaps back to page 0, and 5
    /// units turn to page 1.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(5f, true)]
    public void A_release_near_the_drag_start_snaps_back_and_a_farther_one_flips_the_page(float distance, bool flips)
    {
        var (game, levels) = OpenMap();
        using var _ = game;
        var region = levels.mapRegion!;
        var start = new Vector2(600, 300);

        region.BeginDrag(start);
        region.Drag(start - new Vector2(distance, 0));
        region.EndDrag(start - new Vector2(distance, 0));
        game.Seconds(0.6f);

        Assert.Equal(flips ? 1 : 0, levels.currentMapIndex);
        Assert.Equal(flips ? -levels.width : 0, region._panel!.LocalPosition.X, 0.01f);
        // Both drag flags must be cleared after the release, whichever way it went.
        Assert.False(region._onDrag || region._pageDragging);
    }

    [Fact]
    public void Dragging_left_on_the_last_page_snaps_back_and_keeps_it()
    {
        var (game, levels) = OpenMap();
        using var _ = game;
        var region = levels.mapRegion!;
        // Each click needs its own wait, because a click during a running flip is ignored.
        for (int i = 0; i < 3; i++) { levels.OnNextClick(); game.Seconds(0.6f); }
        Assert.Equal(3, levels.currentMapIndex);
        Assert.False(levels.nexBtn!.Interactable);
        var before = region._panel!.LocalPosition.X;

        // A drag of 200 to the left is far more than what turns a page elsewhere, but page 3 has
        // none after it.
        region.BeginDrag(new Vector2(700, 300));
        region.Drag(new Vector2(500, 300));
        region.EndDrag(new Vector2(500, 300));
        game.Seconds(0.6f);

        Assert.Equal(3, levels.currentMapIndex);
        Assert.Equal(before, region._panel.LocalPosition.X, 0.01f);
    }

    [Fact]
    public void A_page_button_pressed_during_a_flip_does_nothing()
    {
        var (game, levels) = OpenMap();
        using var _ = game;

        levels.OnNextClick();
        // Five frames in, the flip is still running. Had the next two clicks counted, the page
        // would not be the expected 1 with both its buttons settled.
        game.Step(5);
        levels.OnNextClick();
        levels.OnPrevClick();
        game.Seconds(0.6f);

        Assert.Equal(1, levels.currentMapIndex);
        Assert.Equal(2, GameValue.mapId);
        Assert.True(levels.preBtn!.Interactable);
    }

    [Fact]
    public void A_real_sideways_drag_with_the_pointer_turns_the_page()
    {
        var (game, levels) = OpenMap();
        using var _ = game;
        var world = game.World;
        // The rectangle is in the coordinates of the pointer, so positions can be set from its
        // centre.
        Assert.True(world.Ui.TryGetCanvasRect(levels.regionPo!, out var view));

        world.Input.SetPointer(view.Center + new Vector2(200, 0), true);
        game.Step();
        // Eight moves of 50 lead from +200 to -200, with a frame after each so that the input is
        // seen as a drag and not as a jump.
        for (int i = 1; i <= 8; i++)
        {
            world.Input.SetPointer(view.Center + new Vector2(200 - 50 * i, 0), true);
            game.Step();
        }
        world.Input.SetPointer(view.Center - new Vector2(200, 0), false);
        game.Step();
        game.Seconds(0.6f);

        Assert.Equal(1, levels.currentMapIndex);
        // The pointer was pressed and released over the map, yet the drag must not count as a
        // click on a level.
        Assert.Equal(-1, GameValue.level);
    }

    [Fact]
    public void The_wheel_scrolls_the_level_grid_inside_its_view()
    {
        var (game, levels) = OpenMap();
        using var _ = game;
        var grid = Grid(levels, 0);
        Assert.NotNull(grid.Parent!.GameObject.GetComponent<WheelScroll>());
        Assert.True(game.World.Ui.TryGetCanvasRect((RectTransform)grid.Parent, out var rect));

        // The pointer has to be over the view, not pressed, for the wheel to reach this grid.
        game.World.Input.SetPointer(rect.Center, false);
        game.World.Input.AddWheel(-5);
        game.Step();

        // The lowest position is the view height minus the grid height, negative because the grid
        // is taller. Five notches reach that limit, and the grid must stop exactly there.
        float lowest = ((RectTransform)grid.Parent).Size.Y - grid.Size.Y;
        Assert.True(lowest < 0);
        Assert.Equal(lowest, grid.AnchoredPosition.Y, 0.01f);
    }
}
