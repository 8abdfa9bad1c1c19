using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// Lays the active children out in cells of one size, inside the padding, with spacing between
/// cells. Cells start from a corner and fill rows or columns first; the block of cells is placed
/// in the free space by <see cref="ChildAlignment"/>. Each child gets its anchors at the top-left
/// corner, the cell size and a position; the layout runs every frame before input and drawing,
/// and at once through <see cref="LayoutNow"/>.
/// </summary>
public sealed class GridLayoutGroup : Component, IUiLayout
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public RectOffset Padding { get; set; }
    public GridStartCorner StartCorner { get; set; } = GridStartCorner.UpperLeft;
    public GridStartAxis StartAxis { get; set; } = GridStartAxis.Horizontal;
    public TextAlign ChildAlignment { get; set; } = TextAlign.UpperLeft;
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    public int ConstraintCount { get; set; } = 2;

    /// <summary>Columns and rows the current children take.</summary>
    public (int Columns, int Rows) CellCount { get; private set; }

    readonly List<RectTransform> children = [];

    public void LayoutNow()
    {
        children.Clear();
        foreach (var t in Transform.Children)
            if (t is RectTransform rt && t.GameObject.ActiveSelf && !t.GameObject.IsDestroyed) children.Add(rt);
        int n = children.Count;
        var size = RectTransform.Size;
        var cell = CellSize;
        var spacing = Spacing;
        var pad = Padding;

        int countX, countY;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                countX = Math.Max(1, ConstraintCount);
                countY = Math.Max(1, (n + countX - 1) / countX);
                break;
            case GridConstraint.FixedRowCount:
                countY = Math.Max(1, ConstraintCount);
                countX = Math.Max(1, (n + countY - 1) / countY);
                break;
            default:
                countX = cell.X + spacing.X <= 0 ? Math.Max(1, n)
                    : Math.Max(1, (int)MathF.Floor((size.X - pad.Horizontal + spacing.X + 0.001f) / (cell.X + spacing.X)));
                countY = cell.Y + spacing.Y <= 0 ? Math.Max(1, n)
                    : Math.Max(1, (int)MathF.Floor((size.Y - pad.Vertical + spacing.Y + 0.001f) / (cell.Y + spacing.Y)));
                break;
        }

        int perLine, actualX, actualY;
        if (StartAxis == GridStartAxis.Horizontal)
        {
            perLine = countX;
            actualX = Math.Clamp(countX, 1, Math.Max(1, n));
            actualY = Math.Clamp(countY, 1, Math.Max(1, (n + perLine - 1) / perLine));
        }
        else
        {
            perLine = countY;
            actualY = Math.Clamp(countY, 1, Math.Max(1, n));
            actualX = Math.Clamp(countX, 1, Math.Max(1, (n + perLine - 1) / perLine));
        }
        CellCount = (actualX, actualY);

        var required = new Vector2(actualX * cell.X + (actualX - 1) * spacing.X, actualY * cell.Y + (actualY - 1) * spacing.Y);
        int row = (int)ChildAlignment / 3, column = (int)ChildAlignment % 3;
        var start = new Vector2(
            pad.Left + (size.X - pad.Horizontal - required.X) * column * 0.5f,
            pad.Top + (size.Y - pad.Vertical - required.Y) * row * 0.5f);
        bool fromRight = StartCorner is GridStartCorner.UpperRight or GridStartCorner.LowerRight;
        bool fromBottom = StartCorner is GridStartCorner.LowerLeft or GridStartCorner.LowerRight;

        for (int i = 0; i < n; i++)
        {
            int x, y;
            if (StartAxis == GridStartAxis.Horizontal) { x = i % perLine; y = i / perLine; }
            else { x = i / perLine; y = i % perLine; }
            if (fromRight) x = actualX - 1 - x;
            if (fromBottom) y = actualY - 1 - y;
            var child = children[i];
            var topLeft = start + new Vector2((cell.X + spacing.X) * x, (cell.Y + spacing.Y) * y);
            child.AnchorMin = child.AnchorMax = Vector2.Zero;
            child.SizeDelta = cell;
            child.AnchoredPosition = topLeft + cell * child.Pivot;
        }
    }
}
