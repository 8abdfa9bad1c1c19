using System.Numerics;
using static Marksman.Engine.Tests.Ui.UiFixture;

namespace Marksman.Engine.Tests.Ui;

/// <summary>
/// The frame's layout pass runs a layout exactly when a walk over every tree would: once its node
/// and every node above it are shown on an enabled canvas, however it got there.
/// </summary>
public class LayoutPassTests
{
    public static TheoryData<string> Arrivals => new()
    {
        "grid added", "grid switched on", "holder shown", "moved onto the canvas", "canvas added", "canvas's plain parent shown",
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void A_grid_that_comes_into_a_shown_tree_lays_its_cells_out_from_that_frame(string arrival)
    {
        using var world = TestWorld.New();
        var plain = new GameObject("plain", world);
        var canvas = Canvas(world);
        canvas.Transform.SetParent(plain.Transform, false);
        var elsewhere = new GameObject("elsewhere", true, world); // a rect root with no canvas: never laid out
        var holder = Node("holder", arrival == "moved onto the canvas" ? elsewhere : canvas, 0, 0, 350, 400);
        var gridNode = Node("grid", holder, 0, 0, 350, 400);
        Image("cell0", gridNode, 0, 0, 10, 10);
        var cell1 = Image("cell1", gridNode, 0, 0, 10, 10);
        GridLayoutGroup? grid = arrival == "grid added" ? null : gridNode.AddComponent<GridLayoutGroup>();
        void Setup(GridLayoutGroup g) { g.CellSize = new Vector2(100, 50); g.Spacing = new Vector2(10, 5); g.Padding = new RectOffset(20, 0, 10, 0); }
        if (grid != null) Setup(grid);
        switch (arrival)
        {
            case "grid switched on": grid!.Enabled = false; break;
            case "holder shown": holder.SetActive(false); break;
            case "canvas added": canvas.GetComponent<Canvas>()!.Enabled = false; break;
            case "canvas's plain parent shown": plain.SetActive(false); break;
        }
        for (int i = 0; i < 3; i++) world.Step(Frame);
        Assert.Equal(new Vector2(0, 0), cell1.RectTransform!.AnchoredPosition); // not laid out yet

        switch (arrival)
        {
            case "grid added": Setup(gridNode.AddComponent<GridLayoutGroup>()); break;
            case "grid switched on": grid!.Enabled = true; break;
            case "holder shown": holder.SetActive(true); break;
            case "moved onto the canvas": holder.Transform.SetParent(canvas.Transform, false); break;
            case "canvas added": canvas.GetComponent<Canvas>()!.Enabled = true; break;
            case "canvas's plain parent shown": plain.SetActive(true); break;
        }
        world.Step(Frame);
        Assert.True(world.Ui.TryGetCanvasRect(cell1.RectTransform!, out var r));
        Assert.Equal(new Rect(130, 10, 100, 50), r);

        // Hidden again, it stops: a cell added to it stays where it was put.
        holder.SetActive(false);
        var late = Image("late", gridNode, 0, 0, 10, 10);
        world.Step(Frame);
        Assert.Equal(new Vector2(0, 0), late.RectTransform!.AnchoredPosition);
        holder.SetActive(true);
        world.Step(Frame);
        Assert.NotEqual(new Vector2(0, 0), late.RectTransform!.AnchoredPosition);
    }
}
