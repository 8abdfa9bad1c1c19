/*
 * Builds small UI trees and checks the flat list of draw commands that world.Ui produces from
 * them. Draw collects the commands, and the tests compare their order, kind, rectangle, colour,
 * clip and text. Nothing is rendered and no frame is stepped, so a property changed between two
 * Draw calls must show in the second. Rectangles are in canvas units with y growing downwards.
 */
using System.Numerics;
using static Marksman.Engine.Tests.Ui.UiFixture;

namespace Marksman.Engine.Tests.Ui;

public class DrawCommandTests
{
    static List<UiDrawCommand> Draw(World world)
    {
        // A new list per call keeps the commands of an earlier draw out of the result.
        var list = new List<UiDrawCommand>();
        world.Ui.CollectDrawCommands(list);
        return list;
    }

    [Fact]
    public void Graphics_come_back_to_front_by_canvas_order_then_tree_order()
    {
        using var world = TestWorld.New();
        // The overlay is created first but has the higher sort order, so creation order alone
        // would put its tip at the wrong end of the list.
        var overlay = Canvas(world, sortOrder: 1, name: "overlay");
        var main = Canvas(world, sortOrder: 0, name: "main");
        Image("tip", overlay, 0, 0, 10, 10);
        var panel = Image("panel", main, 0, 0, 100, 100);
        Image("icon", panel, 10, 10, 20, 20);
        Image("frame", main, 50, 50, 10, 10);
        var hidden = Image("hidden", main, 0, 0, 5, 5);
        hidden.SetActive(false);

        // A parent comes before its child, and the child before the parent's next sibling: panel,
        // icon, frame. The tip of the higher canvas follows, and the inactive image gives no
        // command.
        var rects = Draw(world).Select(c => c.Rect).ToList();
        Assert.Equal([new Rect(0, 0, 100, 100), new Rect(10, 10, 20, 20), new Rect(50, 50, 10, 10), new Rect(0, 0, 10, 10)], rects);
    }

    [Fact]
    public void Canvas_group_alphas_multiply_down_the_tree()
    {
        using var world = TestWorld.New();
        var canvas = Canvas(world);
        var outer = Node("outer", canvas, 0, 0, 100, 100);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Node("inner", outer, 0, 0, 100, 100);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Image("img", inner, 0, 0, 10, 10).GetComponent<UiImage>()!.Color = new Color(1, 0, 0, 0.8f);
        var invisible = Node("invisible", canvas, 0, 0, 10, 10);
        invisible.AddComponent<CanvasGroup>().Alpha = 0;
        Image("gone", invisible, 0, 0, 10, 10);

        var c = Assert.Single(Draw(world));
        // 0.5 * 0.5 from the two groups times the image's own 0.8 is 0.2. The image under the
        // group with alpha 0 yields no command at all, rather than a transparent one.
        Assert.Equal(0.2f, c.Color.A, 5);
        Assert.Equal(UiDrawKind.Rect, c.Kind);
    }

    [Theory]
    [InlineData(ImageFillMethod.Horizontal, FillOrigin.Left, 0, 0, 50, 100, 0, 0, 0.25f, 1)]
    [InlineData(ImageFillMethod.Horizontal, FillOrigin.Right, 150, 0, 50, 100, 0.75f, 0, 0.25f, 1)]
    [InlineData(ImageFillMethod.Vertical, FillOrigin.Bottom, 0, 75, 200, 25, 0, 0.75f, 1, 0.25f)]
    [InlineData(ImageFillMethod.Vertical, FillOrigin.Top, 0, 0, 200, 25, 0, 0, 1, 0.25f)]
    public void A_filled_sprite_shows_the_matching_part_of_its_rectangle_and_picture(ImageFillMethod method, FillOrigin origin,
        float x, float y, float w, float h, float sx, float sy, float sw, float sh)
    {
        using var world = TestWorld.New();
        var image = Image("bar", Canvas(world), 0, 0, 200, 100).GetComponent<UiImage>()!;
        image.Sprite = new Sprite("bar", 4, 4);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        // A quarter of the 200 x 100 image is 50 wide or 25 high, kept against the origin side:
        // from the right it starts at 200 - 50 = 150, from the bottom at 100 - 25 = 75. The source
        // rectangle is in fractions of the picture, not pixels, so the same cuts read 0.75 and
        // 0.25.
        image.FillAmount = 0.25f;

        var c = Assert.Single(Draw(world));
        Assert.Equal(UiDrawKind.Sprite, c.Kind);
        Assert.Equal(new Rect(x, y, w, h), c.Rect);
        Assert.Equal(new Rect(sx, sy, sw, sh), c.Source);
    }

    [Fact]
    public void Preserve_aspect_centres_the_sprite_rotation_turns_it_and_a_node_scaled_to_nothing_draws_nothing()
    {
        using var world = TestWorld.New();
        var go = Image("icon", Canvas(world), 0, 0, 100, 100);
        var image = go.GetComponent<UiImage>()!;
        image.Sprite = new Sprite("wide", 8, 4);
        image.PreserveAspect = true;
        // The 8 x 4 sprite grows until it is 100 wide and 50 high. The 50 units left over are
        // split evenly, which puts the top at 25.
        Assert.Equal(new Rect(0, 25, 100, 50), Assert.Single(Draw(world)).Rect);

        go.Transform.LocalEulerAngles = new Vector3(0, 0, 90);   // a quarter turn counter-clockwise, as on phones
        // The command's angle has the opposite sign to the transform's Z angle.
        Assert.Equal(-90, Assert.Single(Draw(world)).Rotation, 3);

        go.Transform.LocalScale = Vector3.Zero;   // the start of a scale-in
        Assert.Empty(Draw(world));
    }

    [Fact]
    public void A_radial_quarter_from_the_top_is_a_fan_through_the_corner_it_passes()
    {
        using var world = TestWorld.New();
        var image = Image("timer", Canvas(world), 0, 0, 200, 100).GetComponent<UiImage>()!;
        image.Type = ImageType.Filled;
        image.FillMethod = ImageFillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        image.FillAmount = 0.25f;

        var c = Assert.Single(Draw(world));
        Assert.Equal(UiDrawKind.Polygon, c.Kind);
        // The fan starts at the centre, goes to the middle of the top edge and ends at the middle
        // of the right edge. The corner (200, 0) has to be among the points, or the fan would be
        // cut off along a straight line.
        Vector2[] expected = [new(100, 50), new(100, 0), new(200, 0), new(200, 50)];
        Assert.Equal(expected.Length, c.Points!.Count);
        for (int i = 0; i < expected.Length; i++) Assert.True(Vector2.Distance(expected[i], c.Points[i]) < 0.01f, $"point {i}: {c.Points[i]}");

        // An empty fill must give no command, not a polygon without area.
        image.FillAmount = 0;
        Assert.Empty(Draw(world));
    }

    [Fact]
    public void Text_wraps_at_its_width_with_one_command_per_line()
    {
        using var world = TestWorld.New();
        // A fixed measure makes the wrapping independent of any real font: at size 20 a character
        // is 10 wide.
        world.Ui.TextMeasurer = (s, size) => s.Length * size / 2;   // every glyph half as wide as tall
        var text = Node("label", Canvas(world), 10, 20, 75, 100).AddComponent<UiText>();
        text.Text = "aaa bbb ccc";
        text.FontSize = 20;
        text.Alignment = TextAlign.UpperCenter;

        var lines = Draw(world);
        // "aaa bbb" takes 70 of the 75 units and adding " ccc" would take 110, so the text breaks
        // there and the space at the break is dropped.
        Assert.Equal(["aaa bbb", "ccc"], lines.Select(l => l.Text));
        Assert.Equal(new Rect(10, 20, 75, 24), lines[0].Rect);
        // Lines are 1.2 times the font size apart, here 24, so the second starts at 20 + 24 = 44.
        Assert.Equal(new Rect(10, 44, 75, 24), lines[1].Rect);
        // Every line already has its own box at the right height, so the vertical part of the
        // alignment becomes Middle while Center is kept.
        Assert.All(lines, l => Assert.Equal(TextAlign.MiddleCenter, l.Align));
        // The preferred width ignores wrapping: 11 characters at 10 each.
        Assert.Equal(110, text.PreferredWidth);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_and_truncate_drops_lines()
    {
        using var world = TestWorld.New();
        world.Ui.TextMeasurer = (s, size) => s.Length * size / 2;
        var text = Node("label", Canvas(world), 0, 0, 100, 30).AddComponent<UiText>();
        text.Text = "abcdefghij";
        text.BestFit = true;
        text.MinFontSize = 8;
        text.MaxFontSize = 60;
        // Ten characters are 5 * size wide, so a width of 100 allows size 20. The height of 30
        // would allow 25, so the width decides.
        Assert.Equal(20, Assert.Single(Draw(world)).FontSize);

        text.BestFit = false;
        text.FontSize = 10;
        text.Text = "one\ntwo\nthree";
        text.VerticalOverflow = VerticalOverflow.Truncate;   // 30 units hold two lines of 12
        Assert.Equal(["one", "two"], Draw(world).Select(l => l.Text));
    }

    [Fact]
    public void A_mask_clips_the_drawing_below_it_and_a_scaled_node_draws_smaller_text()
    {
        using var world = TestWorld.New();
        var canvas = Canvas(world);
        var view = Node("view", canvas, 100, 100, 200, 200);
        view.AddComponent<RectMask>();
        var row = Image("row", view, 0, 150, 200, 100);
        row.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var label = Node("label", row, 0, 0, 200, 100).AddComponent<UiText>();
        label.Text = "x";
        label.FontSize = 30;

        var commands = Draw(world);
        // The clip is the mask's own rectangle, and it reaches the label, a grandchild, as well as
        // the row.
        Assert.All(commands, c => Assert.Equal(new Rect(100, 100, 200, 200), c.Clip));
        // The row's offset of 150 is not scaled, because the scale belongs to the row itself: 100
        // + 150 = 250, with the size halved to 100 x 50.
        Assert.Equal(new Rect(100, 250, 100, 50), commands[0].Rect);
        // The label has no scale of its own and inherits the row's, so 30 becomes 15.
        Assert.Equal(15, commands[1].FontSize);
    }
}
