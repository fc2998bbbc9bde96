/*
 * Checks the scroll view together with the recycling list that fills it: which cells exist, and
 * how dragging, inertia, spring-back and the wheel move the content. List builds both on one
 * 300x400 node and hands back the view, the list and a record of the rows its factory made. Tests
 * then scroll by input or by normalized position, tick frames, and read offsets along axis 0
 * (sideways) or 1 (vertical).
 */
using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Engine.Tests.UI;

public class ScrollingTests : StageTest
{
    /// <summary>
    /// Sets up one scroll axis and cells of 100 along it. The factory is in place before SetItems,
    /// so cells can be built once there are items, and the closing Frame lets the visible ones
    /// appear. The made list grows later too, whenever scrolling needs a new cell.
    /// </summary>
    private (ScrollView View, RecyclingListView<int> List, List<Row> Made) List(int items, bool horizontal = false)
    {
        var node = Box(Root, "scroll", 0, 0, 300, 400);
        node.AddComponent<Image>();
        node.AddComponent<RectMask>();
        var view = node.AddComponent<ScrollView>();
        view.Horizontal = horizontal;
        view.Vertical = !horizontal;
        view.Content = node.AddChild(new Node("content"));
        var list = node.AddComponent<RecyclingListView<int>>();
        var made = new List<Row>();
        list.CellSize = 100;
        list.CellFactory = parent =>
        {
            var cell = parent.AddChild(new Node("row"));
            cell.AddComponent<Image>();
            var row = cell.AddComponent<Row>();
            made.Add(row);
            return row;
        };
        list.SetItems(Enumerable.Range(0, items).ToList());
        Frame();
        return (view, list, made);
    }

    /// <summary>
    /// Four rows fill the 400 pixel view and one more is kept ready, so rows 0 to 4 exist out of
    /// 1000. Normalized position 1 is the top and 0 the bottom.
    /// </summary>
    [Fact]
    public void A_recycling_list_makes_only_the_visible_cells_and_gives_them_new_rows_as_it_scrolls()
    {
        var (view, list, made) = List(1000);
        Assert.True(list.CellCount <= 5, $"{list.CellCount} cells for a 400 pixel view of 100 pixel rows");
        Assert.Equal([0, 1, 2, 3, 4], list.VisibleCells.Keys.Order());
        Assert.Equal(1f, view.VerticalNormalizedPosition);

        view.VerticalNormalizedPosition = 0;
        Frame();
        Assert.Equal(999, list.VisibleCells.Keys.Max());
        Assert.True(list.CellCount <= 6);
        // Equal counts mean that no cell was created and then thrown away: the jump to the end
        // reused the existing ones.
        Assert.Equal(made.Count, list.CellCount);
        Assert.Contains(made, r => r.Shown == 999);
        var cell = list.VisibleCells[999];
        Assert.True(cell.Node.WorldBounds.Bottom <= 400.5f && cell.Node.WorldBounds.Bottom >= 399.5f);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_and_cancels_the_tap_on_the_row_under_the_pointer()
    {
        var (view, list, made) = List(50);
        var clicks = 0;
        // Buttons are added to the rows that exist now, including the one under the press at y =
        // 350, so a tap that was not cancelled would be counted.
        foreach (var r in made) r.Node.AddComponent<Button>().Clicked += () => clicks++;
        Drag(new Vector2(150, 350), new Vector2(150, 150));
        Assert.Equal(0, clicks);
        // The pointer travels 200 pixels, and the check asks for just over 150, leaving room for
        // movement used up before the drag takes hold.
        Assert.True(view.ScrollOffset(1) > 150, $"offset {view.ScrollOffset(1)}");
        var before = view.ScrollOffset(1);
        for (var i = 0; i < 60; i++) Frame();
        Assert.True(view.ScrollOffset(1) >= before, "inertia keeps the content moving the same way");
        Assert.Contains(list.VisibleCells.Keys, k => k >= 3);
    }

    /// <summary>
    /// Ten rows make 1000 pixels in a 400 pixel view, so offsets run from 0 to 600. A downward drag
    /// at the top pulls past 0, and 60 frames, one second, are given for the return.
    /// </summary>
    [Fact]
    public void Pulling_past_the_top_springs_back_and_the_wheel_stops_at_the_ends()
    {
        var (view, _, _) = List(10);
        Drag(new Vector2(150, 50), new Vector2(150, 250));
        for (var i = 0; i < 60; i++) Frame();
        Assert.Equal(0f, view.ScrollOffset(1), 0.5f);

        Stage.Input.Scroll(new Vector2(150, 150), new Vector2(0, -3));
        Frame();
        // Three wheel units move 120 pixels, or 40 a unit. The next 40 scrolls would add 4800
        // within one frame, but the offset must stop at 600 without overshooting.
        Assert.Equal(120f, view.ScrollOffset(1), 0.5f);
        for (var i = 0; i < 40; i++) Stage.Input.Scroll(new Vector2(150, 150), new Vector2(0, -3));
        Frame();
        Assert.Equal(600f, view.ScrollOffset(1), 0.5f);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 0.001f);
    }

    /// <summary>
    /// The wheel's vertical delta drives the horizontal axis here: -3 moves on by 120, and +1 moves
    /// back by 40 to 80.
    /// </summary>
    [Fact]
    public void A_plain_wheel_turned_down_moves_a_sideways_list_on_and_turned_up_moves_it_back()
    {
        var (view, _, _) = List(10, horizontal: true);
        Stage.Input.Scroll(new Vector2(150, 150), new Vector2(0, -3));
        Frame();
        Assert.Equal(120f, view.ScrollOffset(0), 0.5f);
        Stage.Input.Scroll(new Vector2(150, 150), new Vector2(0, 1));
        Frame();
        Assert.Equal(80f, view.ScrollOffset(0), 0.5f);
    }

    private sealed class Row : Component, IListCell<int>
    {
        /// <summary>
        /// Starts at -1, which is no item in these lists, so a cell that was never filled cannot
        /// pass for row 0.
        /// </summary>
        public int Shown { get; private set; } = -1;

        public void UpdateContent(int item) => Shown = item;
    }
}
