/*
 * Checks how a slider turns pointer positions into values, and values into the rectangles of its
 * fill and handle. MakeSlider builds a slider 200 pixels long with the range 0 to 10 unless told
 * otherwise, so 20 pixels are worth 1. It also returns a list of the values its listener received,
 * which lets a test tell a changed value from a reported one. The pointer helpers step a frame per
 * call, and the tests read the value right after it.
 */
using System.Numerics;
using static Marksman.Engine.Tests.Ui.UiFixture;

namespace Marksman.Engine.Tests.Ui;

public class SliderTests
{
    /// <summary>A slider at (100, 100) of 200 x 40 whose fill area is its whole rectangle.</summary>
    static (World world, UiSlider slider, List<float> changes) MakeSlider(SliderDirection direction, float min = 0, float max = 10)
    {
        var world = TestWorld.New();
        var canvas = Canvas(world);
        // The long side of 200 follows the sliding axis, so the same fractions apply in all four
        // directions.
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var root = Image("Slider", canvas, 100, 100, horizontal ? 200 : 40, horizontal ? 40 : 200);
        var area = Node("Fill Area", root, 0, 0, 0, 0);
        area.RectTransform!.Stretch();
        var fill = Image("Fill", area, 0, 0, 0, 0);
        fill.RectTransform!.SizeDelta = Vector2.Zero;
        var slider = root.AddComponent<UiSlider>();
        slider.Direction = direction;
        slider.FillRect = fill.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        var changes = new List<float>();
        // The listener is added after the direction, the fill and the range are set, so changes
        // holds nothing that this setup may have raised.
        slider.OnValueChanged.AddListener(changes.Add);
        return (world, slider, changes);
    }

    /// <summary>
    /// The pointer lies 50 pixels from the left edge, or 50 above the bottom at y = 300. That is 50
    /// / 200 = 0.25 of the range, so 2.5. The two reversed directions give 1 - 0.25 = 0.75, so 7.5.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 150, 120, 2.5f)]
    [InlineData(SliderDirection.RightToLeft, 150, 120, 7.5f)]
    [InlineData(SliderDirection.BottomToTop, 120, 250, 2.5f)]
    [InlineData(SliderDirection.TopToBottom, 120, 250, 7.5f)]
    public void A_press_sets_the_value_at_the_pointer(SliderDirection direction, float x, float y, float expected)
    {
        var (world, slider, changes) = MakeSlider(direction);
        using var _ = world;
        Press(world, new Vector2(x, y));
        Assert.Equal(expected, slider.Value, 3);
        // One press has to report exactly once, with the value the slider ended on.
        Assert.Equal([slider.Value], changes);
    }

    [Fact]
    public void Dragging_follows_the_pointer_at_once_and_stops_at_the_ends()
    {
        var (world, slider, _) = MakeSlider(SliderDirection.LeftToRight);
        using var _w = world;
        Press(world, new Vector2(100, 120));
        Assert.Equal(0, slider.Value);
        MoveTo(world, new Vector2(104, 120));   // well under the drag threshold
        // 4 pixels of 200 are 0.02 of the range of 10, so 0.2: the slider does not wait for a drag
        // to begin.
        Assert.Equal(0.2f, slider.Value, 3);
        MoveTo(world, new Vector2(250, 120));
        Assert.Equal(7.5f, slider.Value, 3);
        // Far outside the slider the pointer still belongs to this press, and the value stops at
        // the maximum.
        MoveTo(world, new Vector2(900, 500));
        Assert.Equal(10, slider.Value);
        Release(world, new Vector2(900, 500));

        Assert.True(world.Ui.TryGetCanvasRect(slider.FillRect!, out var fill));
        Assert.Equal(new Rect(100, 100, 200, 40), fill);
    }

    [Fact]
    public void Whole_numbers_round_and_the_fill_shows_the_value()
    {
        var (world, slider, changes) = MakeSlider(SliderDirection.LeftToRight, min: 0, max: 4);
        using var _ = world;
        slider.WholeNumbers = true;
        Press(world, new Vector2(162, 120));   // 31% of the way: 1.24
        Assert.Equal(1, slider.Value);
        MoveTo(world, new Vector2(164, 120));  // 1.28 still rounds to 1: no change reported
        Assert.Equal([1f], changes);

        world.Ui.TryGetCanvasRect(slider.FillRect!, out var fill);
        // The fill shows the rounded value: 1 / 4 of 200 is 50 wide, where the pointer's own
        // position would give 64.
        Assert.Equal(new Rect(100, 100, 50, 40), fill);
    }

    [Fact]
    public void Grabbing_the_handle_off_centre_does_not_make_the_value_jump()
    {
        var (world, slider, _) = MakeSlider(SliderDirection.LeftToRight);
        using var _w = world;
        var area = slider.FillRect!.Parent!.GameObject;
        var handle = Image("Handle", area, 0, 0, 20, 40);
        handle.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        handle.RectTransform.AnchoredPosition = Vector2.Zero;
        slider.HandleRect = handle.RectTransform;
        slider.Value = 5;   // handle centred at x = 200

        // The handle spans x 190 to 210, so this press takes it 6 pixels right of its centre.
        // Taken as a plain position, 206 would give 5.3.
        Press(world, new Vector2(206, 120));
        Assert.Equal(5, slider.Value, 3);
        // The 6 pixels are kept during the move: 256 - 6 = 250, which is 0.75 of the way, so 7.5.
        MoveTo(world, new Vector2(256, 120));
        Assert.Equal(7.5f, slider.Value, 3);
        world.Ui.TryGetCanvasRect(handle.RectTransform, out var h);
        Assert.Equal(250, h.Center.X, 3);
    }

    [Fact]
    public void A_value_set_in_code_is_clamped_and_can_skip_the_listeners()
    {
        var (world, slider, changes) = MakeSlider(SliderDirection.LeftToRight);
        using var _ = world;
        slider.Value = 42;
        Assert.Equal(10, slider.Value);
        slider.SetValueWithoutNotify(3);
        Assert.Equal(3, slider.Value);
        // The listener got the clamped 10, not 42, and the silent set to 3 added nothing.
        Assert.Equal([10f], changes);
        Assert.Equal(0.3f, slider.NormalizedValue, 4);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_pointer()
    {
        var (world, slider, changes) = MakeSlider(SliderDirection.LeftToRight);
        using var _ = world;
        slider.Interactable = false;
        // On an interactable slider this path would run from 0.5 to 9.
        Drag(world, new Vector2(110, 120), new Vector2(280, 120));
        Assert.Equal(0, slider.Value);
        Assert.Empty(changes);
    }
}
