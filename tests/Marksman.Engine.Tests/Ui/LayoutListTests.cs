using System.Numerics;
using static Marksman.Engine.Tests.Ui.UiFixture;

namespace Marksman.Engine.Tests.Ui;

/// <summary>
/// The frame runs only the nodes that carry a layout, from a list kept until the trees change in a
/// way that can change it. Each reshape below comes after the list was made; the grid must still
/// place its cells (or stop placing them once it is gone).
/// </summary>
public class LayoutListTests
{
    static GridLayoutGroup Grid(GameObject node)
    {
        var grid = node.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Padding = new RectOffset(20, 0, 10, 0);
        return grid;
    }

    static Vector2 TopLeft(World world, GameObject go)
    {
        Assert.True(world.Ui.TryGetCanvasRect(go.RectTransform!, out var r));
        return new Vector2(r.X, r.Y);
    }

    public static TheoryData<string> Reshapes => ["grid added to a node", "subtree holding a grid moved in", "cell added to a grid", "grid removed"];

    [Theory]
    [MemberData(nameof(Reshapes))]
    public void A_reshape_after_the_list_was_made_is_laid_out_on_the_next_pass(string reshape)
    {
        using var world = TestWorld.New();
        var canvas = Canvas(world);
        var holder = Node("Holder", canvas, 0, 0, 350, 400);
        var loose = new GameObject("Loose", true, world);
        loose.RectTransform!.Place(anchor: Vector2.Zero, position: Vector2.Zero, size: new Vector2(350, 400), pivot: Vector2.Zero);
        var looseHolder = Node("LooseHolder", loose, 0, 0, 350, 400);
        var cell = Image("Cell", reshape == "subtree holding a grid moved in" ? looseHolder : holder, 300, 300, 10, 10);
        if (reshape is "cell added to a grid" or "grid removed") Grid(holder);
        if (reshape == "subtree holding a grid moved in") Grid(looseHolder);
        if (reshape == "cell added to a grid") cell.Transform.SetParent(loose.Transform, false);
        world.Ui.LayoutNow();

        switch (reshape)
        {
            case "grid added to a node": Grid(holder); break;
            case "subtree holding a grid moved in":
                Node("Plain", canvas, 0, 0, 5, 5); // a node without a layout leaves the list as it was
                loose.Transform.SetParent(canvas.Transform, false);
                break;
            case "cell added to a grid": cell.Transform.SetParent(holder.Transform, false); break;
            case "grid removed":
                Assert.Equal(new Vector2(20, 10), TopLeft(world, cell));
                world.Destroy(holder.GetComponent<GridLayoutGroup>()!);
                cell.RectTransform!.Place(anchor: Vector2.Zero, position: new Vector2(300, 300), size: new Vector2(10, 10), pivot: Vector2.Zero);
                break;
        }
        world.Ui.LayoutNow();

        Assert.Equal(reshape == "grid removed" ? new Vector2(300, 300) : new Vector2(20, 10), TopLeft(world, cell));
    }
}
