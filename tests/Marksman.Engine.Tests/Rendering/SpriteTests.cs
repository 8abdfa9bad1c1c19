namespace Marksman.Engine.Tests.Rendering;

public class SpriteTests
{
    /// <summary>A sprite clear inside a border of the given width, that border drawn.</summary>
    static Sprite Frame(int width, int height, int border)
    {
        var s = new Sprite("frame", width, height);
        s.Fill((x, y) => x < border || y < border || x >= width - border || y >= height - border ? Color.White : new Color(1, 1, 1, 0));
        return s;
    }

    [Fact]
    public void A_frame_keeps_its_clear_middle_one_texel_in_from_the_drawn_border()
    {
        Assert.Equal((5, 5, 30, 10), Frame(40, 20, 4).ClearMiddle);
    }

    [Fact]
    public void A_middle_that_is_drawn_on_or_too_narrow_has_no_clear_middle_and_a_repaint_is_seen()
    {
        var s = Frame(40, 20, 4);
        Assert.NotNull(s.ClearMiddle);
        s.SetPixel(20, 10, Color.White);
        s.Touch();
        Assert.Null(s.ClearMiddle);
        // Clear only in a two-texel slot: nothing is left once the filtering margin is taken off.
        Assert.Null(Frame(12, 12, 5).ClearMiddle);
        var solid = new Sprite("solid", 8, 8);
        solid.Fill((_, _) => Color.White);
        Assert.Null(solid.ClearMiddle);
    }

    /// <summary>A 20×10 sprite with the texels of <paramref name="marks"/> (x0, y0, x1, y1 inclusive) painted.</summary>
    static Sprite With(params (int X0, int Y0, int X1, int Y1)[] marks)
    {
        var sprite = new Sprite("test", 20, 10);
        sprite.Fill((x, y) => marks.Any(m => x >= m.X0 && x <= m.X1 && y >= m.Y0 && y <= m.Y1) ? Color.White : Color.White.WithAlpha(0));
        return sprite;
    }

    public static readonly TheoryData<(int, int, int, int)[], (int, int, int, int)?> Parts = new()
    {
        // A mark inside: its texels and one clear texel all round.
        { [(5, 2, 8, 4)], (4, 1, 6, 5) },
        // Two marks: the rectangle round both.
        { [(2, 2, 3, 3), (15, 6, 16, 7)], (1, 1, 17, 8) },
        // Touching a side: no clear frame there, the side itself bounds it.
        { [(0, 0, 3, 9)], (0, 0, 5, 10) },
        // Filling the sprite, or missing its frame by less than a texel: the whole sprite.
        { [(0, 0, 19, 9)], null },
        { [(1, 1, 18, 8)], null },
        // Nothing shows.
        { [], (0, 0, 0, 0) },
    };

    [Theory, MemberData(nameof(Parts))]
    public void The_shown_part_holds_every_texel_that_is_not_clear((int, int, int, int)[] marks, (int, int, int, int)? expected) =>
        Assert.Equal(expected, With(marks).ShownPart);

    [Fact]
    public void The_shown_part_follows_new_pixels()
    {
        var sprite = With((5, 2, 8, 4));
        Assert.Equal((4, 1, 6, 5), sprite.ShownPart);
        sprite.SetPixel(12, 8, Color.White);
        sprite.Touch();
        Assert.Equal((4, 1, 10, 9), sprite.ShownPart);
    }
}
