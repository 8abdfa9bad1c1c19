/*
 * Checks which object world.Ui.Raycast finds under a canvas point. The tests lay out overlapping
 * images and probe points chosen so that the expected object differs from the one a wrong order, a
 * missed flag or an ignored clip or scale would give. No frame is stepped between building the
 * tree and probing it.
 */
using System.Numerics;
using static Marksman.Engine.Tests.Ui.UiFixture;

namespace Marksman.Engine.Tests.Ui;

public class HitTestTests
{
    [Fact]
    public void A_child_is_above_its_parent_and_a_later_sibling_above_an_earlier_one()
    {
        using var world = TestWorld.New();
        var canvas = Canvas(world);
        var panel = Image("panel", canvas, 100, 100, 400, 300);
        var first = Image("first", panel, 0, 0, 200, 200);
        // Child positions are relative to the panel at (100, 100), so the first covers x 100 to
        // 300 and the second 200 to 400. They overlap between 200 and 300.
        var second = Image("second", panel, 100, 0, 200, 200);

        Assert.Same(second, world.Ui.Raycast(new Vector2(250, 150)));   // both siblings overlap here
        Assert.Same(first, world.Ui.Raycast(new Vector2(150, 150)));    // only the first
        Assert.Same(panel, world.Ui.Raycast(new Vector2(450, 350)));    // only the panel
        Assert.Null(world.Ui.Raycast(new Vector2(50, 50)));
        // RaycastAll lists the hits from front to back, the reverse of the drawing order.
        Assert.Equal([second, first, panel], world.Ui.RaycastAll(new Vector2(250, 150)));
    }

    [Fact]
    public void A_canvas_of_higher_sort_order_is_on_top_whatever_the_creation_order()
    {
        using var world = TestWorld.New();
        // Created first, so creation order would put it below the other canvas. Its sort order of
        // 5 must win.
        var top = Canvas(world, sortOrder: 5, name: "top");
        var bottom = Canvas(world, sortOrder: 0, name: "bottom");
        var high = Image("high", top, 0, 0, 100, 100);
        Image("low", bottom, 0, 0, 100, 100);

        Assert.Same(high, world.Ui.Raycast(new Vector2(50, 50)));
    }

    [Fact]
    public void Inactive_disabled_non_target_and_non_blocking_nodes_let_the_pointer_through()
    {
        using var world = TestWorld.New();
        var canvas = Canvas(world);
        // As the earliest sibling, the wide image lies under the others and is hit just where the
        // node above it lets the pointer through. Five nodes of 100 units each cover it side by
        // side.
        var back = Image("back", canvas, 0, 0, 500, 100);
        var inactive = Image("inactive", canvas, 0, 0, 100, 100);
        inactive.SetActive(false);
        var disabled = Image("disabled", canvas, 100, 0, 100, 100);
        disabled.GetComponent<UiImage>()!.Enabled = false;
        var noTarget = Image("noTarget", canvas, 200, 0, 100, 100);
        noTarget.GetComponent<UiImage>()!.RaycastTarget = false;
        var groupRoot = Node("group", canvas, 300, 0, 100, 100);
        groupRoot.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Image("inGroup", groupRoot, 0, 0, 100, 100);
        var hiddenParent = Node("hiddenParent", canvas, 400, 0, 100, 100);
        Image("underHidden", hiddenParent, 0, 0, 100, 100);
        // The child stays active itself, but its parent being inactive must take it out of the hit
        // test as well.
        hiddenParent.SetActive(false);

        // One probe in the middle of each node, so a failure points to one way of letting the
        // pointer through.
        foreach (var x in new[] { 50f, 150, 250, 350, 450 })
            Assert.Same(back, world.Ui.Raycast(new Vector2(x, 50)));
    }

    [Fact]
    public void A_rect_mask_clips_what_the_pointer_can_reach()
    {
        using var world = TestWorld.New();
        var canvas = Canvas(world);
        var viewport = Node("viewport", canvas, 0, 0, 100, 100);
        viewport.AddComponent<RectMask>();
        var inside = Image("row", viewport, 0, 50, 100, 100);   // half of it below the viewport

        Assert.Same(inside, world.Ui.Raycast(new Vector2(50, 75)));
        // The row reaches down to y = 150, so this point lies inside the row but below the
        // viewport, which ends at 100.
        Assert.Null(world.Ui.Raycast(new Vector2(50, 125)));
    }

    [Fact]
    public void Scaled_nodes_are_hit_where_they_are_drawn()
    {
        using var world = TestWorld.New();
        var canvas = Canvas(world);
        var panel = Node("panel", canvas, 100, 100, 200, 200);
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);   // pivot at its top-left corner
        // The panel's scale halves both the child's offset and its size: 100 + 100 * 0.5 = 150,
        // and 100 becomes 50.
        var child = Image("child", panel, 100, 100, 100, 100);

        Assert.True(world.Ui.TryGetCanvasRect(child.RectTransform!, out var r));
        Assert.Equal(new Rect(150, 150, 50, 50), r);
        Assert.Equal(r, child.RectTransform!.CanvasRect);
        Assert.Same(child, world.Ui.Raycast(new Vector2(175, 175)));
        // Unscaled, the child would cover 200 to 300 and be hit here. Scaled, it ends at 200.
        Assert.Null(world.Ui.Raycast(new Vector2(225, 225)));
    }
}
