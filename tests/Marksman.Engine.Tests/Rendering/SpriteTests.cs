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
}
