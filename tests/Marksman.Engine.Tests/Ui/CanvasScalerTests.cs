/*
 * Checks how the canvas size is worked out from the screen size, a reference resolution and a
 * width-or-height match, and how points convert between screen and canvas. Settings are changed on
 * a CanvasScaler or on world.Ui itself, and the results are read back from world.Ui straight away,
 * without stepping a frame.
 */
using System.Numerics;
using static Marksman.Engine.Tests.Ui.UiFixture;

namespace Marksman.Engine.Tests.Ui;

public class CanvasScalerTests
{
    [Theory]
    [InlineData(1920, 1080, 0f, 1280, 720)]
    [InlineData(1920, 1080, 1f, 1280, 720)]
    [InlineData(1024, 768, 0f, 1280, 960)]    // 4:3 matching width: the canvas grows taller
    [InlineData(1024, 768, 1f, 960, 720)]     // 4:3 matching height: the canvas gets narrower
    [InlineData(1024, 768, 0.5f, 1108.51, 831.38)]
    [InlineData(2560, 1080, 1f, 1706.67, 720)]
    public void The_canvas_keeps_the_matched_side_of_the_reference(float screenW, float screenH, float match, float canvasW, float canvasH)
    {
        // The scale is screen over reference (1280 x 720) on the matched side, and the canvas is
        // screen over scale. For 1024 x 768, width gives 0.8 and a height of 960; height gives
        // 1.0667 and a width of 960. A match of 0.5 takes the geometric mean, sqrt(0.8 * 1.0667) =
        // 0.9238, so 1024 becomes 1108.51.
        using var world = TestWorld.New();
        world.Input.ScreenSize = new Vector2(screenW, screenH);
        var canvas = Canvas(world);
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;

        Assert.Equal(canvasW, world.Ui.CanvasSize.X, 1);
        Assert.Equal(canvasH, world.Ui.CanvasSize.Y, 1);
        Assert.Equal(screenW / canvasW, scaler.ScaleFactor, 3);
        Assert.Equal(new Rect(0, 0, world.Ui.CanvasSize.X, world.Ui.CanvasSize.Y), canvas.RectTransform!.CanvasRect);
    }

    [Fact]
    public void Anchors_stretch_with_the_aspect_and_the_pointer_maps_into_canvas_units()
    {
        using var world = TestWorld.New();
        world.Input.ScreenSize = new Vector2(1024, 768);
        var canvas = Canvas(world);
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1;   // canvas 960 x 720
        var corner = Node("corner", canvas, 0, 0, 100, 100);
        corner.RectTransform!.Place(anchor: new Vector2(1, 1), position: Vector2.Zero, size: new Vector2(100, 100));   // bottom-right, pivot there too
        var button = corner.AddComponent<UiImage>().GameObject.AddComponent<UiButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Both anchor and pivot sit at (1, 1), so the rectangle ends at the canvas corner: 960 -
        // 100 = 860 and 720 - 100 = 620.
        Assert.Equal(new Rect(860, 620, 100, 100), corner.RectTransform.CanvasRect);
        // The scale is 768 / 720 = 1.0667, which turns 910 into 970.67 and 670 into 714.67. The
        // tap must use this screen point, not the canvas one.
        var screenPoint = world.Ui.CanvasToScreen(new Vector2(910, 670));
        Assert.Equal(new Vector2(970.67f, 714.67f), screenPoint, new Vec2Tolerance(0.01f));
        Tap(world, screenPoint);
        Assert.Equal(1, clicks);
        Assert.Equal(new Vector2(910, 670), world.Ui.ScreenToCanvas(screenPoint), new Vec2Tolerance(0.001f));
    }

    [Fact]
    public void Without_a_scaler_the_system_settings_apply_and_the_last_enabled_scaler_wins()
    {
        using var world = TestWorld.New();
        world.Input.ScreenSize = new Vector2(1024, 768);
        Assert.Equal(new Vector2(1280, 960), world.Ui.CanvasSize);
        world.Ui.MatchWidthOrHeight = 1;
        Assert.Equal(new Vector2(960, 720), world.Ui.CanvasSize);

        var a = Canvas(world, name: "a").AddComponent<CanvasScaler>();
        var b = Canvas(world, name: "b").AddComponent<CanvasScaler>();
        a.MatchWidthOrHeight = 1;
        // A 4:3 reference on a 4:3 screen gives 1.6 on both sides, so the result does not depend
        // on the match value.
        b.ReferenceResolution = new Vector2(640, 480);
        Assert.Same(b, world.Ui.ActiveScaler);
        Assert.Equal(new Vector2(640, 480), world.Ui.CanvasSize);
        b.Enabled = false;
        Assert.Equal(new Vector2(960, 720), world.Ui.CanvasSize);
    }

    sealed class Vec2Tolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that compare equal must share a hash code, and with a tolerance no hash of the
        /// coordinates can promise that, so a constant is returned.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
