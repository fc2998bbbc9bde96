using System.Text;
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Match;

/// <summary>
/// The board as text, 15 rows of 15 cells: ' ' base or centre, '.' a square, '*' a safe square, a digit the seat of
/// the pawn standing there ('+' when several seats share it). Used to show positions in failure messages.
/// </summary>
internal static class BoardPicture
{
    public static string Draw(ReadOnlySpan<PawnSpot> pawns)
    {
        var board = BoardData.Standard;
        var cells = new char[BoardData.GRID_SIZE, BoardData.GRID_SIZE];
        for (var r = 0; r < BoardData.GRID_SIZE; r++)
            for (var c = 0; c < BoardData.GRID_SIZE; c++)
            {
                var id = BoardData.TileId(new BoardCell(c, r));
                cells[r, c] = id < 0 ? ' ' : RouteTable.Standard.IsSafe(id) ? '*' : '.';
            }
        foreach (var p in pawns)
        {
            if (p.TileId < 0) continue;
            var cell = board.TileCell(p.TileId);
            var mark = (char)('0' + p.Seat);
            ref var at = ref cells[cell.Row, cell.Column];
            at = at is '.' or '*' || at == mark ? mark : '+';
        }
        var sb = new StringBuilder();
        for (var r = 0; r < BoardData.GRID_SIZE; r++)
        {
            for (var c = 0; c < BoardData.GRID_SIZE; c++) sb.Append(cells[r, c]);
            sb.Append('\n');
        }
        return sb.ToString();
    }
}

public class BoardPictureTests
{
    [Fact]
    public void The_board_is_a_cross_with_safe_entry_and_star_squares_and_pawns_show_where_they_stand()
    {
        const string expected =
            "      ...      \n" +
            "      ..1      \n" +
            "      *..      \n" +
            "      ...      \n" +
            "      ...      \n" +
            "      ...      \n" +
            ".*....   ...*..\n" +
            "......   ......\n" +
            "..+...   ....*.\n" +
            "      ...      \n" +
            "      ...      \n" +
            "      ...      \n" +
            "      ..*      \n" +
            "      0..      \n" +
            "      ...      \n";
        // Seat 0 on its entry square and, with seat 1, on its star square; seat 1 (corner Green) on its entry square.
        var drawn = Position.Of(2, $"0:0 1:8 4:0 5:{Position.Meeting(1, 0, 8, 2)}");

        Assert.Equal(expected, BoardPicture.Draw(drawn));
    }
}
