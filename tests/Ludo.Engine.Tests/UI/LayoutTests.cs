/*
 * Checks the positions and sizes that layout groups, the size fitter and the canvas scaler give
 * their nodes. Each test builds a small tree, ticks a frame so that layout runs, and compares the
 * resulting bounds with sums done by hand. Children start as equal boxes at the parent's corner,
 * so a different place or size afterwards comes from the layout.
 */
using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Engine.UI.Layout;

namespace Ludo.Engine.Tests.UI;

public class LayoutTests : StageTest
{
    /// <summary>
    /// ToList creates the boxes once and in order; a lazy sequence would add new children to the
    /// parent whenever a test enumerated it.
    /// </summary>
    private static List<Node> Children(Node parent, int count, float w = 50, float h = 20) =>
        Enumerable.Range(0, count).Select(i => Box(parent, $"c{i}", 0, 0, w, h)).ToList();

    [Fact]
    public void A_vertical_group_stacks_children_with_padding_and_spacing_and_a_fitter_sizes_it()
    {
        var group = Box(Root, "group", 100, 100, 200, 10);
        var layout = group.AddComponent(new VerticalLayoutGroup { Padding = new Thickness(10), Spacing = 5, ChildControlHeight = false, ChildForceExpandWidth = true });
        group.AddComponent<ContentSizeFitter>();
        var children = Children(group, 3);
        // The ignored middle child must take neither height nor spacing, which is why the third
        // child follows the first directly at 110 + 20 + 5 = 135.
        children[1].AddComponent(new LayoutElement { IgnoreLayout = true });
        Frame();
        Assert.Equal(new RectF(110, 110, 180, 20), children[0].WorldBounds);
        Assert.Equal(new RectF(110, 135, 180, 20), children[2].WorldBounds);
        // The fitter changes the height to 10 + 20 + 5 + 20 + 10 = 65 and leaves the width at 200.
        // The preferred width is still 50 + 20 = 70, because expanding the children does not count
        // towards it.
        Assert.Equal(new Vector2(200, 65), group.Size);
        Assert.Equal(new Vector2(70, 65), layout.PreferredSize);
    }

    [Fact]
    public void A_horizontal_group_shares_the_room_left_between_flexible_children()
    {
        var group = Box(Root, "group", 0, 0, 300, 40);
        group.AddComponent(new HorizontalLayoutGroup { Spacing = 10, ChildForceExpandHeight = true });
        var children = Children(group, 3);
        children[0].AddComponent(new LayoutElement { FlexibleWidth = 1 });
        children[2].AddComponent(new LayoutElement { FlexibleWidth = 3 });
        Frame();
        // 300 - 3 x 50 - 2 x 10 = 130 left over: a quarter to the first, three quarters to the last.
        Assert.Equal([82.5f, 50f, 147.5f], children.Select(c => c.Size.X));
        // Positions add up the widths already shared out plus the spacing: 82.5 + 10 = 92.5, then
        // 92.5 + 50 + 10 = 152.5.
        Assert.Equal([0f, 92.5f, 152.5f], children.Select(c => c.WorldBounds.X));
        Assert.All(children, c => Assert.Equal(40, c.Size.Y));
    }

    /// <summary>
    /// Two 100 wide cells and a gap take 210 of the grid's 250, and a third would need 320, so it
    /// wraps to y = 50 + 5. The table instead wraps after its two listed columns, giving x = 200 +
    /// 4 and y = 400 + 30 + 2. Both replace the children's own 50x20 size.
    /// </summary>
    [Fact]
    public void Grid_and_table_groups_fill_rows_from_the_top_left()
    {
        var grid = Box(Root, "grid", 0, 0, 250, 300);
        grid.AddComponent(new GridLayoutGroup { CellSize = new Vector2(100, 50), Spacing = new Vector2(10, 5) });
        var cells = Children(grid, 3);
        var table = Box(Root, "table", 0, 400, 400, 300);
        table.AddComponent(new TableLayoutGroup { ColumnWidths = [200, 100], RowHeight = 30, ColumnSpacing = 4, RowSpacing = 2 });
        var items = Children(table, 3);
        Frame();
        Assert.Equal([new Vector2(0, 0), new Vector2(110, 0), new Vector2(0, 55)], cells.Select(c => c.WorldBounds.Min));
        Assert.Equal([new RectF(0, 400, 200, 30), new RectF(204, 400, 100, 30), new RectF(0, 432, 200, 30)], items.Select(c => c.WorldBounds));
    }

    /// <summary>
    /// With a match of 0 only the width sets the scale: 1280 / 640 = 2. Doubling the screen's
    /// height therefore keeps the scale and makes the canvas 1440 / 2 = 720 tall, and its world
    /// bounds still cover the screen.
    /// </summary>
    [Fact]
    public void A_canvas_scaler_fits_the_reference_resolution_to_the_screen()
    {
        var canvas = Root.AddChild(new Node("canvas"));
        var scaler = canvas.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(640, 360), MatchWidthOrHeight = 0 });
        Frame();
        Assert.Equal(2f, scaler.ScaleFactor, 1e-4f);
        Assert.Equal(new Vector2(640, 360), canvas.Size);
        Stage.Resize(1280, 1440);
        Frame();
        Assert.Equal(new Vector2(640, 720), canvas.Size);
        Assert.Equal(new RectF(0, 0, 1280, 1440), canvas.WorldBounds);
    }

    /// <summary>
    /// Expand takes the smaller of the two ratios. For 1600x450 these are 2.5 and 1.25, so the
    /// canvas is 1600 / 1.25 = 1280 by 360; for 600x900 they are 0.9375 and 2.5, which gives 640 by
    /// 960. Neither side falls below the reference.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640, 360)]
    [InlineData(1600, 450, 1280, 360)]
    [InlineData(600, 900, 640, 960)]
    public void An_expanding_canvas_scaler_keeps_the_whole_reference_in_view(int width, int height, float canvasWidth, float canvasHeight)
    {
        var canvas = Root.AddChild(new Node("canvas"));
        canvas.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(640, 360), Mode = ScaleMode.Expand });
        Stage.Resize(width, height);
        Frame();
        Assert.Equal(new Vector2(canvasWidth, canvasHeight), canvas.Size);
        Assert.Equal(new RectF(0, 0, width, height), canvas.WorldBounds);
    }
}
