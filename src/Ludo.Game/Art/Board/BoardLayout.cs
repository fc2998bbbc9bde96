using System.Numerics;
using Zorvik.Ludo;

namespace Zorvik.Art;

/// <summary>
/// The squares and areas the board painter marks, read from the match's board (<see cref="BoardData.Standard"/>), in
/// grid cells or grid units (cell (c, r) spans c..c+1, r..r+1). Corners as the match counts them: 0 bottom-left,
/// 1 top-left, 2 top-right, 3 bottom-right.
/// </summary>
public static class BoardLayout
{
    private static BoardData Board => BoardData.Standard;

    /// <summary>The square of route position 0..55 of a corner's route.</summary>
    public static BoardCell RouteCell(int corner, int position) => Board.TileCell(Board.Routes[Corner(corner)][position]);

    /// <summary>A corner's start square, where a pawn leaving base stands.</summary>
    public static BoardCell StartCell(int corner) => RouteCell(corner, 0);

    /// <summary>The star square of a corner: safe, a few steps past its start square.</summary>
    public static BoardCell StarCell(int corner) => RouteCell(corner, BoardData.STAR_OFFSET);

    /// <summary>The track square from which a corner's pawns turn into their home column.</summary>
    public static BoardCell HomeEntryCell(int corner) => RouteCell(corner, BoardData.TRACK_LENGTH - 2);

    /// <summary>A corner's five home-column squares from the outside in.</summary>
    public static IReadOnlyList<BoardCell> HomeColumn(int corner) =>
        [.. Enumerable.Range(BoardData.TRACK_LENGTH - 1, BoardData.HOME_COLUMN_LENGTH).Select(p => RouteCell(corner, p))];

    /// <summary>Centres of a base's four pawn slots in grid units.</summary>
    public static IReadOnlyList<Vector2> BaseSlots(int corner) => [.. Board.BasePositions(Corner(corner)).Select(ToGrid)];

    /// <summary>Centre of a corner's base quadrant in grid units.</summary>
    public static Vector2 BaseCenter(int corner) => BaseSlots(corner).Aggregate(Vector2.Zero, (a, b) => a + b) / 4f;

    /// <summary>The top-left cell of a corner's 6 x 6 base quadrant.</summary>
    public static BoardCell BaseOrigin(int corner)
    {
        var c = BaseCenter(corner);
        return new BoardCell((int)MathF.Round(c.X - 3), (int)MathF.Round(c.Y - 3));
    }

    /// <summary>Where 1..4 finished pawns of a corner stand, in grid units.</summary>
    public static IReadOnlyList<Vector2> HomeSpots(int corner, int count) => [.. Board.HomePositions(Corner(corner), count).Select(ToGrid)];

    /// <summary>The board's centre in grid units.</summary>
    public static Vector2 Center { get; } = new(BoardData.GRID_SIZE / 2f);

    /// <summary>A match board position (pixels at <see cref="BoardData.CELL_SIZE"/> per cell) in grid units.</summary>
    public static Vector2 ToGrid(Vector2 boardPosition) => boardPosition / BoardData.CELL_SIZE;

    private static int Corner(int corner) => ((corner % 4) + 4) % 4;
}
