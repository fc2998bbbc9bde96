/*
 * Arranges children in equal cells. Shape turns the child count into columns and rows for both
 * passes, so the size reported by CalculateLayout and the cells placed by ApplyLayout follow one
 * rule. The flexible mode also depends on the node's current width, so its result can differ
 * between the passes if that width changes.
 */
using System.Numerics;

namespace Ludo.Engine.UI.Layout;

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places the children in cells of one size, row by row from the top-left corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    /// <summary>
    /// Used only by the two fixed modes; values below 1 act as 1.
    /// </summary>
    public int ConstraintCount { get; set; } = 2;

    public override void CalculateLayout()
    {
        var count = LaidOutChildren().Count;
        var (columns, rows) = Shape(count);
        PreferredSize = new Vector2(
            Padding.Horizontal + columns * CellSize.X + Math.Max(0, columns - 1) * Spacing.X,
            Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
    }

    public override void ApplyLayout()
    {
        var children = LaidOutChildren();
        var (columns, rows) = Shape(children.Count);
        var used = new Vector2(columns * CellSize.X + Math.Max(0, columns - 1) * Spacing.X, rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        var size = Node.Size;
        // Aligns the grid as a block within the space left inside the padding.
        var x0 = Padding.Left + Align(size.X - Padding.Horizontal - used.X, ChildHorizontalAlignment);
        var y0 = Padding.Top + Align(size.Y - Padding.Vertical - used.Y, ChildVerticalAlignment);
        for (var i = 0; i < children.Count; i++)
        {
            var col = i % columns;
            var row = i / columns;
            Place(children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }

    private (int Columns, int Rows) Shape(int count)
    {
        // Without this, capping columns at the count would make the row division divide by zero.
        if (count == 0) return (0, 0);
        int columns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRowCount:
                var rowsFixed = Math.Max(1, ConstraintCount);
                // Rounds up: 7 children in 3 rows need 3 columns.
                columns = (count + rowsFixed - 1) / rowsFixed;
                break;
            default:
                var width = Node.Size.X - Padding.Horizontal;
                // The last column needs no spacing after it, hence the added Spacing.X: width 320,
                // cells 100 and spacing 10 give 330 / 110 = 3. The small extra absorbs float
                // rounding at an exact fit.
                columns = Math.Max(1, (int)((width + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                break;
        }
        columns = Math.Min(columns, count);
        return (columns, (count + columns - 1) / columns);
    }
}
