/*
 * Checks where GridLayoutGroup places its children. MakeGrid builds a world with one grid and a
 * number of cells, the test adjusts the grid and then runs a layout pass, through world.Step or
 * world.Ui.LayoutNow, before it reads positions with TopLeft. The pass has to come after the
 * changes, since the cells start out at the grid's origin with another size.
 */
using System.Numerics;
using static Marksman.Engine.Tests.Ui.UiFixture;

namespace Marksman.Engine.Tests.Ui;

public class GridLayoutTests
{
    /// <summary>A 350 x 400 grid at the canvas origin with 100 x 50 cells, spacing 10 x 5, padding left 20 and top 10.</summary>
    static (World world, GridLayoutGroup grid, List<GameObject> cells) MakeGrid(int count)
    {
        // The world is handed to the caller, who must dispose of it.
        var world = TestWorld.New();
        var canvas = Canvas(world);
        var root = Node("LevelGrid", canvas, 0, 0, 350, 400);
        var grid = root.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.Padding = new RectOffset(20, 0, 10, 0);
        var cells = new List<GameObject>();
        // Cells start at 10 x 10, unlike the grid's cell size, so a cell the layout missed is
        // noticed.
        for (int i = 0; i < count; i++) cells.Add(Image($"cell{i}", root, 0, 0, 10, 10));
        return (world, grid, cells);
    }

    static Vector2 TopLeft(World world, GameObject go)
    {
        Assert.True(world.Ui.TryGetCanvasRect(go.RectTransform!, out var r));
        // Checking the size here makes every position check cover the cell size too.
        Assert.Equal(new Vector2(100, 50), r.Size);
        return new Vector2(r.X, r.Y);
    }

    // Cell (column c, row r) has its top-left corner at (20 + 110 c, 10 + 55 r).
    [Theory]
    [InlineData(GridStartCorner.UpperLeft, GridStartAxis.Horizontal, new[] { 0, 0, 1, 0, 2, 0, 0, 1, 1, 1, 2, 1, 0, 2 })]
    [InlineData(GridStartCorner.UpperRight, GridStartAxis.Horizontal, new[] { 2, 0, 1, 0, 0, 0, 2, 1, 1, 1, 0, 1, 2, 2 })]
    [InlineData(GridStartCorner.LowerLeft, GridStartAxis.Horizontal, new[] { 0, 2, 1, 2, 2, 2, 0, 1, 1, 1, 2, 1, 0, 0 })]
    [InlineData(GridStartCorner.UpperLeft, GridStartAxis.Vertical, new[] { 0, 0, 0, 1, 0, 2, 1, 0, 1, 1, 1, 2, 2, 0 })]
    public void Seven_cells_in_three_columns_fill_from_the_start_corner(GridStartCorner corner, GridStartAxis axis, int[] columnRowPairs)
    {
        var (world, grid, cells) = MakeGrid(7);
        // A variable from a deconstruction can't be declared with using, so a second one takes
        // over the disposal.
        using var _ = world;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        // Seven cells at three to a column or row need three lines, the last holding a single
        // cell. The start corner changes the order of filling but not the place of the block: from
        // the upper right, the first cell is in column 2 at x = 20 + 220 = 240.
        world.Step(Frame);

        for (int i = 0; i < cells.Count; i++)
            Assert.Equal(new Vector2(20 + 110 * columnRowPairs[2 * i], 10 + 55 * columnRowPairs[2 * i + 1]), TopLeft(world, cells[i]));
        Assert.Equal((3, 3), grid.CellCount);
    }

    [Fact]
    public void A_flexible_grid_fits_as_many_columns_as_its_width_holds_and_skips_hidden_children()
    {
        var (world, grid, cells) = MakeGrid(5);
        using var _ = world;
        // Four cells remain, and the hidden one leaves no gap: cell 2 moves up to the second
        // column, and cell 4, now the fourth, begins the second row.
        cells[1].SetActive(false);
        world.Ui.LayoutNow();

        Assert.Equal((3, 2), grid.CellCount);   // (350 - 20 + 10) / 110 = 3 columns
        Assert.Equal(new Vector2(20, 10), TopLeft(world, cells[0]));
        Assert.Equal(new Vector2(130, 10), TopLeft(world, cells[2]));
        Assert.Equal(new Vector2(20, 65), TopLeft(world, cells[4]));
    }

    [Fact]
    public void Centred_children_sit_in_the_middle_of_the_free_space()
    {
        var (world, grid, cells) = MakeGrid(2);
        using var _ = world;
        // Without padding the whole 350 x 400 counts as free space, so the first cell starts at
        // ((350 - 210) / 2, (400 - 50) / 2) = (70, 175) and the next one 110 further right.
        grid.Padding = default;
        grid.ChildAlignment = TextAlign.MiddleCenter;
        world.Ui.LayoutNow();
        // Two cells take 210 x 50 of 350 x 400.
        Assert.Equal(new Vector2(70, 175), TopLeft(world, cells[0]));
        Assert.Equal(new Vector2(180, 175), TopLeft(world, cells[1]));
    }
}
