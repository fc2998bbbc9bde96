/*
 * Fills a grid with the children in order, giving each the full width of its column and height of
 * its row. Both passes get their row heights from the same helper, so the measured size and the
 * placement agree. A child's preferred width is not consulted, and its preferred height matters
 * only when rows size themselves.
 */
using System.Numerics;

namespace Ludo.Engine.UI.Layout;

/// <summary>
/// Places the children in a table, row by row: column i is <see cref="ColumnWidths"/>[i] wide, every row
/// <see cref="RowHeight"/> high (or as high as its tallest child when it is 0 or less).
/// </summary>
public sealed class TableLayoutGroup : LayoutGroup
{
    private float[] _columnWidths = [100f];

    /// <summary>
    /// Null or an empty array falls back to one column of 100, so the column count used as a
    /// divisor is at least 1.
    /// </summary>
    public float[] ColumnWidths { get => _columnWidths; set => _columnWidths = value is { Length: > 0 } ? value : [100f]; }
    public float ColumnSpacing { get; set; }
    public float RowSpacing { get; set; }
    public float RowHeight { get; set; } = 100f;

    public override void CalculateLayout()
    {
        var children = LaidOutChildren();
        var heights = RowHeights(children);
        // Only columns that hold a child count: widths 50, 60, 70 with spacing 10 and two children
        // give 50 + 60 + 10 = 120. With no children the first column's width still counts.
        var width = _columnWidths.Take(Math.Max(1, Math.Min(_columnWidths.Length, children.Count))).Sum()
                    + ColumnSpacing * Math.Max(0, Math.Min(_columnWidths.Length, children.Count) - 1);
        PreferredSize = new Vector2(Padding.Horizontal + width,
            Padding.Vertical + heights.Sum() + RowSpacing * Math.Max(0, heights.Count - 1));
    }

    public override void ApplyLayout()
    {
        var children = LaidOutChildren();
        var heights = RowHeights(children);
        var columns = _columnWidths.Length;
        var y = Padding.Top;
        for (var row = 0; row < heights.Count; row++)
        {
            var x = Padding.Left;
            for (var col = 0; col < columns; col++)
            {
                var i = row * columns + col;
                // The last row may be only partly filled.
                if (i >= children.Count) break;
                Place(children[i], x, y, _columnWidths[col], heights[row]);
                x += _columnWidths[col] + ColumnSpacing;
            }
            y += heights[row] + RowSpacing;
        }
    }

    private List<float> RowHeights(List<Ludo.Engine.Nodes.Node> children)
    {
        var columns = _columnWidths.Length;
        // Division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows, and no children
        // give none.
        var rows = (children.Count + columns - 1) / columns;
        var heights = new List<float>(rows);
        for (var row = 0; row < rows; row++)
        {
            if (RowHeight > 0)
            {
                heights.Add(RowHeight);
                continue;
            }
            var tallest = 0f;
            for (var col = 0; col < columns && row * columns + col < children.Count; col++)
                tallest = Math.Max(tallest, LayoutSizes.Of(children[row * columns + col]).Preferred.Y);
            heights.Add(tallest);
        }
        return heights;
    }
}
