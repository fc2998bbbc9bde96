/*
 * Checks BoardLayout, BoardGeometry and the pawn figure against each other in units of board
 * cells, on a 15 by 15 grid with y running down. The first tests walk the routes and coloured
 * squares as whole cells, the next ones place slots, home spots and the full pawn outline as
 * points, and the last converts cells to pixels and to match positions. Corners are numbered
 * clockwise from 0, whose home column comes up from below, and the expected numbers rely on that
 * order.
 */
using System.Numerics;
using Zorvik.Art;
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Art;

/// <summary>What the board painter assumes of the match's board: squares it colours and marks, areas pawns stand in.</summary>
public class BoardLayoutTests
{
    /// <summary>
    /// A cell is on the cross when it lies in the middle three columns or rows but not in both: (7,
    /// 13) passes, while (3, 3) in a base and (7, 7) in the centre fail.
    /// </summary>
    private static bool OnCross(BoardCell c) =>
        c.Column is >= 0 and < 15 && c.Row is >= 0 and < 15 && (c.Column is >= 6 and <= 8 || c.Row is >= 6 and <= 8)
        && !(c.Column is >= 6 and <= 8 && c.Row is >= 6 and <= 8);

    /// <summary>
    /// The larger of the two differences must be 1, so diagonal steps count, as from (6, 9) to (5,
    /// 8) round an inner corner, while staying on the same cell does not.
    /// </summary>
    private static bool Adjacent(BoardCell a, BoardCell b) =>
        Math.Max(Math.Abs(a.Column - b.Column), Math.Abs(a.Row - b.Row)) == 1;

    [Theory]
    [InlineData(0, 6, 13, 7, 14, 7, 13)]
    [InlineData(1, 1, 6, 0, 7, 1, 7)]
    [InlineData(2, 8, 1, 7, 0, 7, 1)]
    [InlineData(3, 13, 8, 14, 7, 13, 7)]
    public void Each_corner_starts_beside_its_base_and_turns_in_along_its_arm(int corner, int startCol, int startRow, int entryCol, int entryRow, int columnCol, int columnRow)
    {
        Assert.Equal(new BoardCell(startCol, startRow), BoardLayout.StartCell(corner));
        Assert.Equal(new BoardCell(entryCol, entryRow), BoardLayout.HomeEntryCell(corner));
        Assert.Equal(new BoardCell(columnCol, columnRow), BoardLayout.HomeColumn(corner)[0]);

        var route = Enumerable.Range(0, 56).Select(i => BoardLayout.RouteCell(corner, i)).ToList();
        // 56 distinct cells mean that the route never crosses or repeats itself, which the step
        // check below would not notice.
        Assert.Equal(56, route.Distinct().Count());
        Assert.All(route, c => Assert.True(OnCross(c), $"{c} is off the cross"));
        for (var i = 1; i < route.Count; i++) Assert.True(Adjacent(route[i - 1], route[i]), $"position {i - 1} -> {i} is not one step");
        // The centre covers one cell on each side of (7, 7), so a distance of 2 puts the last
        // route cell right against it.
        Assert.True(Math.Max(Math.Abs(route[55].Column - 7), Math.Abs(route[55].Row - 7)) == 2, "the home column does not reach the centre");
    }

    [Fact]
    public void Coloured_squares_belong_to_one_corner_each()
    {
        var coloured = Enumerable.Range(0, 4).SelectMany(k => BoardLayout.HomeColumn(k).Append(BoardLayout.StartCell(k))).ToList();
        // Five home column cells and one start square for each of four corners make 24; a smaller
        // distinct count would mean that two corners share a square.
        Assert.Equal(24, coloured.Distinct().Count());
        Assert.Empty(coloured.Intersect(Enumerable.Range(0, 4).Select(BoardLayout.StarCell)));
    }

    [Fact]
    public void Base_slots_and_home_spots_lie_inside_their_own_areas()
    {
        for (var corner = 0; corner < 4; corner++)
        {
            var o = BoardLayout.BaseOrigin(corner);
            Assert.True(o.Column is 0 or 9 && o.Row is 0 or 9, $"base {corner} starts at {o}");
            // Slots must lie strictly inside the middle 4 by 4 cells of the base: with its origin
            // at 0, both coordinates are between 1 and 5.
            Assert.All(BoardLayout.BaseSlots(corner), s =>
                Assert.True(s.X > o.Column + 1 && s.X < o.Column + 5 && s.Y > o.Row + 1 && s.Y < o.Row + 5, $"slot {s} of corner {corner}"));

            // Corner k's finished pawns stand in the triangle its home column leads into.
            var last = BoardLayout.HomeColumn(corner)[4];
            var towards = new Vector2(last.Column + 0.5f, last.Row + 0.5f) - BoardLayout.Center;
            for (var count = 1; count <= 4; count++)
                Assert.All(BoardLayout.HomeSpots(corner, count), s =>
                {
                    var d = s - BoardLayout.Center;
                    Assert.True(MathF.Abs(d.X) < 1.5f && MathF.Abs(d.Y) < 1.5f, $"{s} is outside the centre");
                    // The dot product is compared with half the product of the lengths, so the
                    // spot must lie within 60 degrees of the home column's direction. A spot
                    // exactly on the centre fails too, as both sides are then zero.
                    Assert.True(Vector2.Dot(d, towards) > 0.5f * towards.Length() * d.Length(), $"{s} is not in corner {corner}'s triangle");
                });
        }
    }

    [Fact]
    public void A_finished_pawns_whole_figure_stays_inside_its_corners_triangle_of_the_centre()
    {
        // The figure as the board draws a pawn (its foot 0.42 cell below the pawn's point), at the home size, in cells.
        const float scale = BoardData.HOME_PAWN_SCALE;
        var width = PawnArt.WidthInCells * scale;
        var height = width / PawnArt.Aspect;
        var foot = 0.42f * scale;
        for (var corner = 0; corner < 4; corner++)
            for (var count = 1; count <= 4; count++)
                foreach (var spot in BoardLayout.HomeSpots(corner, count))
                {
                    // The four corners of the pawn's picture relative to its spot. FootY is the
                    // share of the height above the foot, so the top is at foot - FootY * height
                    // and the bottom is the remaining share below the foot.
                    Vector2[] figure =
                    [
                        new(-width / 2, foot - PawnArt.FootY * height), new(width / 2, foot - PawnArt.FootY * height),
                        new(-width / 2, foot + (1 - PawnArt.FootY) * height), new(width / 2, foot + (1 - PawnArt.FootY) * height),
                    ];
                    foreach (var point in figure)
                    {
                        // Turned back into corner 0's frame, whose triangle lies below the centre: 0 <= |x| <= y <= 1.5.
                        var d = spot + point - BoardLayout.Center;
                        // Turns by -90 degrees per corner. For corner 1, whose triangle is to the
                        // left, the offset (-1, 0) becomes (0, 1), so a single inequality serves
                        // all four corners.
                        var (sin, cos) = MathF.SinCos(-corner * MathF.PI / 2f);
                        var local = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
                        Assert.True(MathF.Abs(local.X) <= local.Y + 0.01f && local.Y <= 1.51f,
                            $"corner {corner}, {count} home: the figure at {spot} reaches {spot + point}, outside the triangle");
                    }
                }
    }

    [Fact]
    public void Geometry_maps_cells_and_match_positions_inside_the_frame()
    {
        var g = new BoardGeometry(1000);
        Assert.Equal(40, g.Frame);
        // With a frame of 40 on each side, 920 pixels remain for 15 cells, about 61.33 each; the
        // first and last cell centres pin both ends.
        Assert.Equal(g.Frame + g.CellSize / 2, g.CellCenter(0, 0).X, 3);
        Assert.Equal(1000 - g.Frame - g.CellSize / 2, g.CellCenter(14, 14).Y, 3);
        var tile = BoardData.Standard.TilePosition(37);
        Assert.Equal(g.TileCenter(37).X, g.FromBoard(tile).X, 3);
        Assert.Equal(g.TileCenter(37).Y, g.FromBoard(tile).Y, 3);
        Assert.Equal(3 * g.CellSize, g.CenterPieceRect.Side, 3);

        // Stretched over a frameless board of 960 plus the outset all round, the cells fall on that board's tiles.
        var outset = g.OutsetFor(BoardData.BOARD_SIZE);
        var scale = (BoardData.BOARD_SIZE + 2 * outset) / g.Size;
        Assert.Equal(tile.X, g.TileCenter(37).X * scale - outset, 2);
        Assert.Equal(tile.Y, g.TileCenter(37).Y * scale - outset, 2);
    }
}
