/*
 * Exercises small scene components one at a time and reads back what they change: active flags,
 * rotation, scale, colour, alpha, size or parent. Each test makes its own TestGame, adds the
 * component to a node, sets its fields and then advances frames with Step or RunFor before it
 * asserts. The event buses, the current user and UIAdaptation.Width are reached through statics,
 * so tests touch them only once their game exists. Where a component must see a field or a screen
 * size from its start, the setup order in the test matters.
 */
using System.Numerics;
using Marksman.Engine;
using Marksman.Game.Tests.Core;

namespace Marksman.Game.Tests.Screens;

public class SmallBehaviourTests
{
    static GameObject Canvas(TestGame game) => MenuUi.Canvas(game.World, "Canvas", 0);

    [Fact]
    public void A_click_button_without_an_event_or_sound_does_nothing_and_one_with_an_event_raises_it()
    {
        using var game = new TestGame();
        // The value is discarded: the property is read for the effect of its getter, ahead of the
        // quit event that must end in QuitRequested.
        _ = GameLogic.Instance;
        var canvas = Canvas(game);
        var quiet = MenuUi.Button("Quiet", canvas, 0, 0, 100, 50, "", null, Color.White).GameObject.AddComponent<ButtonClick>();
        var quit = MenuUi.Button("Quit", canvas, 200, 0, 100, 50, "", null, Color.White).GameObject.AddComponent<ButtonClick>();
        quit.EventId = Events.GAMEQUIT;
        quit.clickClip = SoundPresets.Click();
        int raised = 0;
        void Count(GameEvent e) => raised++;
        // Listening on each id from 1 up catches a click that raises the wrong event as well as
        // the right one, so the later count of 1 means one event in total. Id 0 is left out and
        // would go uncounted.
        for (int id = 1; id < GameEventBus.IdCount; id++) GameEventBus.AddListener(id, Count);
        game.Step();

        game.World.Ui.Click(quiet.GameObject);
        Assert.Equal(0, raised);
        Assert.Empty(game.World.Audio.Drain());

        game.World.Ui.Click(quit.GameObject);
        Assert.Equal(1, raised);
        Assert.Single(game.World.Audio.Drain());
        Assert.True(game.App.QuitRequested);
    }

    [Fact]
    public void Show_and_hide_actions_switch_their_objects()
    {
        using var game = new TestGame();
        var click = new GameObject("Button", game.World).AddComponent<ButtonClick>();
        (click.Gb, click.Gb1, click.Gb2) = (new GameObject("A", game.World), new GameObject("B", game.World), new GameObject("C", game.World));
        // C starts inactive so that GB2kai has something to switch on.
        click.Gb2.SetActive(false);

        click.guan();
        Assert.Equal((false, true), (click.Gb.ActiveSelf, click.Gb1.ActiveSelf));
        click.kai();
        Assert.Equal((true, false), (click.Gb.ActiveSelf, click.Gb1.ActiveSelf));
        // kai left Gb active, so the false expected for it below is a change made by these two
        // calls.
        click.kaiguan();
        click.GB2kai();
        Assert.Equal((false, true), (click.Gb.ActiveSelf, click.Gb2.ActiveSelf));
    }

    [Fact]
    public void A_turning_model_turns_without_limit_unless_it_swings_within_its_range()
    {
        using var game = new TestGame();
        var free = new GameObject("Free", game.World).AddComponent<SlefRotate>();
        var swinging = new GameObject("Swinging", game.World).AddComponent<SlefRotate>();
        // Only this one gets a range; the first object keeps the defaults and serves as the
        // unlimited case over the same 1800 frames.
        swinging.range = true;
        var spinner = new GameObject("Spinner", game.World).AddComponent<SlefRotate>();
        spinner.isZAxial = true;

        game.Step(1800);

        // 0.1 degree a frame for 1800 frames: half a turn.
        Assert.Equal(180, MathF.Abs(MathUtil.Wrap180(free.Transform.LocalEulerAngles.Y)), 1f);
        // This is the quaternion's Y component, not an angle: for a turn about Y it is the sine of
        // half the angle, so 0.21 allows about 24 degrees to either side.
        Assert.InRange(swinging.Transform.LocalRotation.Y, -0.21f, 0.21f);
        // The sign depends on which way the swing is going at the last frame, so both are
        // accepted. The exact float match holds only while the step is assigned or negated, not
        // accumulated.
        Assert.True(swinging.direction is 0.1f or -0.1f);
        // A zero Y component together with a rotation that is no longer the identity shows that
        // this one turned about an axis other than Y.
        Assert.Equal(0, spinner.Transform.LocalRotation.Y, 3);
        Assert.NotEqual(Quaternion.Identity, spinner.Transform.LocalRotation);
    }

    /// <summary>
    /// 2000 by 1000 has a ratio of 2, and 16/9 divided by 2 is 0.8889. 1280 by 720 is exactly 16/9
    /// and 1024 by 768 is narrower, so both keep a scale of 1.
    /// </summary>
    [Theory]
    [InlineData(2000, 1000, 0.8889f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1024, 768, 1f)]
    public void Adaptive_shrinks_a_node_only_on_screens_wider_than_sixteen_by_nine(float width, float height, float scale)
    {
        using var game = new TestGame();
        // Set before the component is added, so that it meets this screen size from its first
        // frame.
        game.World.Input.ScreenSize = new Vector2(width, height);
        var node = new GameObject("Node", game.World).AddComponent<Adaptive>();

        game.Step();

        Assert.Equal(scale, node.Transform.LocalScale.X, 3);
        Assert.Equal(scale, node.Transform.LocalScale.Y, 3);
    }

    /// <summary>
    /// Each array holds the alpha after 0.5, 1, 1.5 and 2 seconds. Starting dim shifts the same
    /// alternation by one half second.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1f, 0.4117647f, 1f, 0.4117647f })]
    [InlineData(true, new[] { 0.4117647f, 1f, 0.4117647f, 1f })]
    public void The_blinking_arrow_alternates_every_half_second(bool dimFirst, float[] alphas)
    {
        using var game = new TestGame();
        var canvas = Canvas(game);
        var node = MenuUi.Node("Arrow", canvas, 0, 0, 10, 10);
        MenuUi.Image(node, Color.White);
        var arrow = node.AddComponent<ArrowColor>();
        arrow.isToUnOpaque = dimFirst;
        // The field is set after AddComponent on an active node, so the node is switched off and
        // on to enable the arrow again with the field in place.
        node.SetActive(false);
        node.SetActive(true);

        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            game.World.RunFor(0.5f);
            seen.Add(arrow._changeColorImg!.Color.A);
        }

        Assert.Equal(alphas, seen.ToArray(), (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    [Fact]
    public void Choosing_another_level_button_turns_this_one_white_and_clears_the_highlight_flag()
    {
        using var game = new TestGame();
        var canvas = Canvas(game);
        var mine = MenuUi.Node("Mine", canvas, 0, 0, 10, 10);
        var image = MenuUi.Image(mine, Color.Red);
        mine.AddComponent<ButtonClickListener>();
        Player.CurrentUser.isLevelHighting = true;
        // A frame runs before the events so that the listener has started by the time they are
        // triggered.
        game.Step();
        var bus = EventDispatcher.GetInstance().GetEventManagerInstance;

        // The button's own node goes first and must change nothing, which ties the later change to
        // the other node alone.
        bus.TriggerEvent(EventStringEnum.OnChooseMap, mine);
        Assert.Equal(Color.Red, image.Color);
        Assert.True(Player.CurrentUser.isLevelHighting);

        bus.TriggerEvent(EventStringEnum.OnChooseMap, new GameObject("Other", game.World));
        Assert.Equal(Color.White, image.Color);
        Assert.False(Player.CurrentUser.isLevelHighting);
    }

    [Fact]
    public void The_selection_marker_follows_the_clicked_name_button()
    {
        using var game = new TestGame();
        var canvas = Canvas(game);
        var marker = MenuUi.Node("Marker", canvas, 50, 50, 10, 10);
        // The component gets no reference to the marker; this tag is the only link the test sets
        // up between them.
        marker.Tag = ClickFollow.MarkerTag;
        var markerImage = MenuUi.Image(marker, Color.White);
        markerImage.Enabled = false;
        var button = MenuUi.Button("Gun", canvas, 200, 0, 100, 40, "Gun", null, Color.White);
        // With a child already under the button, sibling index 0 shows that the marker is put in
        // front of it and not appended.
        MenuUi.Node("Other", button.GameObject, 0, 0, 5, 5);
        button.GameObject.AddComponent<ClickFollow>();
        game.Step();

        game.World.Ui.Click(button.GameObject);

        Assert.Same(button.Transform, marker.Transform.Parent);
        Assert.Equal(0, marker.Transform.SiblingIndex);
        Assert.Equal(Vector3.Zero, marker.Transform.LocalPosition);
        Assert.True(markerImage.Enabled);
    }

    [Fact]
    public void A_node_can_take_the_size_of_another_rectangle()
    {
        using var game = new TestGame();
        var canvas = Canvas(game);
        var big = MenuUi.Node("Big", canvas, 0, 0, 300, 120);
        var small = MenuUi.Node("Small", canvas, 0, 0, 10, 10);
        // Big and Small are siblings under the canvas, so the expected size can come only from the
        // assigned field, not from the node's place in the hierarchy.
        small.AddComponent<ToPrentRect>().parent = big.RectTransform;

        game.Step();

        Assert.Equal(new Vector2(300, 120), small.RectTransform!.Size);
    }

    [Theory]
    [InlineData(2400, 1000, 1f)]
    [InlineData(1280, 720, 0f)]
    public void The_canvas_matches_the_height_only_on_wide_screens(float width, float height, float match)
    {
        using var game = new TestGame();
        game.World.Input.ScreenSize = new Vector2(width, height);
        var canvas = Canvas(game);
        canvas.AddComponent<UIAdaptation>();

        game.Step();

        Assert.Equal(match, canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        // Width is static, so it is compared with the canvas size worked out for this case's
        // screen, to one decimal.
        Assert.Equal(game.World.Ui.CanvasSize.X, UIAdaptation.Width, 1);
    }

    [Fact]
    public void A_pulsing_text_goes_to_its_target_alpha_and_back_without_end()
    {
        using var game = new TestGame();
        var canvas = Canvas(game);
        var label = MenuUi.Text(MenuUi.Node("Label", canvas, 0, 0, 100, 20), "Tap", 20);
        var pulse = label.GameObject.AddComponent<TweenAlpha>();
        pulse.to = 0.2f;
        label.GameObject.SetActive(false);
        label.GameObject.SetActive(true);

        // Lowest and highest alpha of each second: down to the target, back up, down again.
        var extremes = new List<(float low, float high)>();
        for (int second = 0; second < 3; second++)
        {
            // Both start at the far end of the alpha range, so the first frame's value replaces
            // them whatever it is.
            float low = 1, high = 0;
            for (int frame = 0; frame < 60; frame++)
            {
                game.Step();
                low = MathF.Min(low, label.Alpha);
                high = MathF.Max(high, label.Alpha);
            }
            extremes.Add((low, high));
        }
        // Each leg lasts a second of 60 frames, so the target shows as the low of the first and
        // third seconds and full alpha as the high of the second. Two decimals allow for frames
        // that miss the exact turning point.
        Assert.Equal(0.2f, extremes[0].low, 2);
        Assert.Equal(1f, extremes[1].high, 2);
        Assert.Equal(0.2f, extremes[2].low, 2);
    }
}
