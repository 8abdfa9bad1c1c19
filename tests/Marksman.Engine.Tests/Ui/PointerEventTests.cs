/*
 * Plays pointer, touch and wheel input into a stepped world and checks the clicks, drags, press
 * states and scroll positions that come out. Most tests start from ButtonOnDraggableStrip, where a
 * button lies on a strip that records drag calls, so one press can end as a click on the button or
 * as a drag of the strip. The UiFixture helpers write the input and step a frame, so an assertion
 * after a helper sees what that frame left behind. The two-finger test and the scroll test build
 * their own canvas.
 */
using System.Numerics;
using static Marksman.Engine.Tests.Ui.UiFixture;

namespace Marksman.Engine.Tests.Ui;

public class PointerEventTests
{
    /// <summary>
    /// Keeps the order of the drag calls as strings. Moved sums only the deltas passed to OnDrag,
    /// so it can be compared with the distance the pointer travelled.
    /// </summary>
    sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Calls = [];
        public Vector2 Moved;
        public void OnBeginDrag(PointerEventData e) => Calls.Add("begin");
        public void OnDrag(PointerEventData e) { Calls.Add("drag"); Moved += e.Delta; }
        public void OnEndDrag(PointerEventData e) => Calls.Add("end");
    }

    /// <summary>
    /// The button spans x 100 to 300 and y 100 to 200 on a strip of 1280 x 400, so (150, 150) hits
    /// the button and (600, 150) only the strip. The recorder sits on the strip, the button's
    /// parent, so drag calls have to travel up from the pressed button. The caller owns the
    /// returned world and has to dispose it.
    /// </summary>
    static (World world, UiButton button, DragRecorder strip, List<string> clicks) ButtonOnDraggableStrip()
    {
        var world = TestWorld.New();
        var canvas = Canvas(world);
        var strip = Image("strip", canvas, 0, 0, 1280, 400);
        var recorder = strip.AddComponent<DragRecorder>();
        var button = Button("button", strip, 100, 100, 200, 100);
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add("click"));
        return (world, button, recorder, clicks);
    }

    [Fact]
    public void A_tap_clicks_once_and_the_button_shows_pressed_then_highlighted()
    {
        var (world, button, strip, clicks) = ButtonOnDraggableStrip();
        using var _ = world;
        var image = button.GetComponent<UiImage>()!;
        button.PressedColor = Color.Red;
        button.HighlightedColor = Color.Green;

        // The press alone must change the colour but not click, since the click belongs to the
        // release.
        Press(world, new Vector2(150, 150));
        Assert.Equal(Color.Red, image.EffectiveColor);
        Assert.Empty(clicks);

        Release(world, new Vector2(150, 150));
        Assert.Equal(["click"], clicks);
        Assert.Equal(Color.Green, image.EffectiveColor);   // the mouse still hovers it
        Assert.Empty(strip.Calls);

        // The pointer is already up, so this Release only moves the hover off the button to (900,
        // 300), and the highlight goes with it.
        Release(world, new Vector2(900, 300));
        Assert.Equal(Color.White, image.EffectiveColor);
    }

    [Theory]
    [InlineData(6, true)]    // under the 10-pixel threshold: still a click
    [InlineData(40, false)]  // a drag: no click, the strip moves
    public void A_press_becomes_a_drag_only_past_the_threshold(float distance, bool clicked)
    {
        var (world, _, strip, clicks) = ButtonOnDraggableStrip();
        using var _w = world;

        // Four steps cover 40 pixels as x = 160, 170, 180, 190, and 6 pixels as steps of 1.5,
        // which never get 10 pixels away from the press point.
        Drag(world, new Vector2(150, 150), new Vector2(150 + distance, 150), steps: 4);

        Assert.Equal(clicked, clicks.Count == 1);
        if (clicked) Assert.Empty(strip.Calls);
        else
        {
            Assert.Equal("begin", strip.Calls[0]);
            Assert.Equal("end", strip.Calls[^1]);
            Assert.Contains("drag", strip.Calls);
            // The deltas have to add up to the whole travel, 4 x 10 = 40, so the step that starts
            // the drag may not lose any movement.
            Assert.Equal(distance, strip.Moved.X, 3);
        }
    }

    [Fact]
    public void A_drag_releases_the_pressed_button_as_soon_as_it_starts()
    {
        var (world, button, _, _) = ButtonOnDraggableStrip();
        using var _w = world;
        Press(world, new Vector2(150, 150));
        Assert.True(button.IsPressed);
        // One jump of 40 pixels with the pointer still down starts the drag, so IsPressed has to
        // drop here without any release.
        MoveTo(world, new Vector2(190, 150));
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Releasing_outside_the_button_is_no_click()
    {
        var (world, _, _, clicks) = ButtonOnDraggableStrip();
        using var _w = world;
        world.Ui.DragThreshold = 10_000;   // keep it a press, not a drag
        Press(world, new Vector2(150, 150));
        // The release lands 300 pixels past the button's right edge after 450 pixels of travel.
        // With the normal threshold that would be a drag, and the missing click would prove
        // nothing about where the release happened.
        Release(world, new Vector2(600, 150));
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_press_on_a_label_reaches_the_button_above_it()
    {
        var (world, button, _, clicks) = ButtonOnDraggableStrip();
        using var _w = world;
        // The label fills the button's 200 x 100 rectangle, so a pointer anywhere on the button
        // meets the label first.
        var label = Node("Text", button.GameObject, 0, 0, 200, 100);
        label.AddComponent<UiText>().Text = "Play";

        Tap(world, new Vector2(150, 150));
        // Raycast returns the node that was hit, not the one that handles the click. The label is
        // hit and the button still clicks, so the click is passed up through the parents.
        Assert.Same(label, world.Ui.Raycast(new Vector2(150, 150)));
        Assert.Equal(["click"], clicks);
    }

    [Fact]
    public void Non_interactable_buttons_and_groups_take_no_clicks_and_show_disabled()
    {
        var (world, button, _, clicks) = ButtonOnDraggableStrip();
        using var _w = world;
        var image = button.GetComponent<UiImage>()!;

        button.Interactable = false;
        Tap(world, new Vector2(150, 150));
        Assert.Empty(clicks);
        Assert.Equal(button.DisabledColor, image.EffectiveColor);

        // The button's own flag goes back on first, so that only the group can be the cause of the
        // next refused tap.
        button.Interactable = true;
        // The group goes on the strip, the button's parent, because its Interactable has to reach
        // down to the controls below it.
        var group = button.GameObject.Transform.Parent!.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Tap(world, new Vector2(150, 150));
        Assert.Empty(clicks);

        group.Interactable = true;
        // The same tap works once both flags are on, and the single entry shows that the two
        // refused taps were dropped rather than kept for later.
        Tap(world, new Vector2(150, 150));
        Assert.Equal(["click"], clicks);
    }

    [Fact]
    public void Click_by_reference_taps_through_the_same_path_and_reports_a_covered_node()
    {
        var (world, button, _, clicks) = ButtonOnDraggableStrip();
        using var _w = world;

        Assert.True(world.Ui.Click(button.GameObject));
        Assert.Equal(["click"], clicks);

        // The cover is added after the button under the same parent and fills the strip, so it
        // lies on top at the button's position.
        var cover = Button("cover", button.GameObject.Transform.Parent!.GameObject, 0, 0, 1280, 400);
        var coverClicks = 0;
        cover.OnClick.AddListener(() => coverClicks++);
        // Click taps the place where the node is shown. The cover takes that tap, so the result is
        // false although a click did happen, on the cover.
        Assert.False(world.Ui.Click(button.GameObject));
        Assert.Equal(["click"], clicks);
        Assert.Equal(1, coverClicks);

        // With the cover gone, the button being inactive is the only reason left for a false
        // result.
        cover.GameObject.SetActive(false);
        button.GameObject.SetActive(false);
        Assert.False(world.Ui.Click(button.GameObject));
    }

    [Fact]
    public void Two_fingers_press_two_buttons_at_once()
    {
        using var world = TestWorld.New();
        var canvas = Canvas(world);
        var left = Button("left", canvas, 0, 0, 100, 100);
        var right = Button("right", canvas, 500, 0, 100, 100);
        var clicked = new List<string>();
        left.OnClick.AddListener(() => clicked.Add("left"));
        right.OnClick.AddListener(() => clicked.Add("right"));

        // The first argument identifies the finger and has to stay the same from frame to frame: 0
        // holds the left button and 1 the right one.
        world.Input.SetTouches([new Touch(0, new(50, 50), default, TouchPhase.Began), new Touch(1, new(550, 50), default, TouchPhase.Began)]);
        world.Step(Frame);
        Assert.True(left.IsPressed && right.IsPressed);

        world.Input.SetTouches([new Touch(0, new(50, 50), default, TouchPhase.Stationary), new Touch(1, new(550, 50), default, TouchPhase.Ended)]);
        world.Step(Frame);
        // Only finger 1 ended, so the right button clicks while the left one stays pressed under
        // finger 0.
        Assert.Equal(["right"], clicked);
        Assert.True(left.IsPressed);

        world.Input.SetTouches([]);   // the finger vanished without an end: released where it was
        world.Step(Frame);
        Assert.Equal(["right", "left"], clicked);
    }

    [Fact]
    public void The_wheel_scrolls_a_scroll_rect_and_a_drag_moves_its_content_within_bounds()
    {
        using var world = TestWorld.New();
        var canvas = Canvas(world);
        var view = Image("view", canvas, 0, 0, 300, 200);
        // The content is 600 high in a view of 200, so its y may run from 0 down to 200 - 600 =
        // -400.
        var content = Node("content", view, 0, 0, 300, 600);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.RectTransform;
        scroll.Horizontal = false;

        Drag(world, new Vector2(100, 150), new Vector2(130, 50));   // up by 100, sideways ignored
        Assert.Equal(new Vector2(0, -100), content.RectTransform!.AnchoredPosition);

        // Three drags of 170 pixels ask for 510 more, from -100 to -610, which is well past the
        // limit of -400.
        Drag(world, new Vector2(100, 180), new Vector2(100, 10), steps: 10);
        Drag(world, new Vector2(100, 180), new Vector2(100, 10), steps: 10);
        Drag(world, new Vector2(100, 180), new Vector2(100, 10), steps: 10);
        Assert.Equal(-400, content.RectTransform.AnchoredPosition.Y, 3);   // the bottom stays at the viewport's bottom

        // The pointer has to rest over the view, not pressed, for the wheel to reach this scroll
        // rect.
        world.Input.SetPointer(new Vector2(100, 100), false);
        world.Input.AddWheel(2);
        world.Step(Frame);
        // A positive wheel moves the content back towards its top. The sum holds only while it
        // stays at or below 0, that is for a sensitivity of up to 200.
        Assert.Equal(-400 + 2 * scroll.ScrollSensitivity, content.RectTransform.AnchoredPosition.Y, 3);
    }
}
