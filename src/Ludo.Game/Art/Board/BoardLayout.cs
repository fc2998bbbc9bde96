using System.Globalization;
using System.Numerics;

namespace Zorvik.Art;

/// <summary>
/// Where everything sits on the standard 15 x 15 cross board, in grid cells. Corners are counted as the match engine
/// counts them: 0 bottom-left (the local player), then 1 top-left, 2 top-right, 3 bottom-right, the order in which
/// pawns walk round the board (clockwise on screen). Each corner owns the arm clockwise of its base: its start square,
/// and its home column of five squares along the arm's middle line. Grid points (floats) put cell (c, r)'s centre at
/// (c + 0.5, r + 0.5).
/// </summary>
public static class BoardLayout
{
    public const int GridSize = 15;
    public const int TrackLength = 52;
    public const int HomeColumnLength = 5;

    /// <summary>Route positions on the board (0..55); position 56 is home and has no square.</summary>
    public const int RouteLength = TrackLength - 1 + HomeColumnLength;

    /// <summary>Steps from a corner's start square to the star square on its way.</summary>
    public const int StarOffset = 8;

    // Corner 1's start square and home column; the other corners are quarter turns of them.
    private static readonly GridCell Corner1Start = new(1, 6);

    /// <summary>The common track in walking order, starting on corner 0's start square.</summary>
    public static IReadOnlyList<GridCell> Track { get; } = BuildTrack();

    /// <summary>Index in <see cref="Track"/> of corner <paramref name="corner"/>'s start square (where a pawn leaving base stands).</summary>
    public static int StartIndex(int corner) => 13 * Corner(corner);

    public static GridCell StartCell(int corner) => Track[StartIndex(corner)];

    /// <summary>The star square of a corner: safe, eight steps past its start square.</summary>
    public static GridCell StarCell(int corner) => Track[StartIndex(corner) + StarOffset];

    /// <summary>The track square from which a corner's pawns turn into their home column.</summary>
    public static GridCell HomeEntryCell(int corner) => Track[(StartIndex(corner) + TrackLength - 2) % TrackLength];

    /// <summary>A corner's five home-column squares from the outside in.</summary>
    public static IReadOnlyList<GridCell> HomeColumn(int corner)
    {
        var cells = new GridCell[HomeColumnLength];
        for (var i = 0; i < HomeColumnLength; i++) cells[i] = new GridCell(1 + i, 7).Turn(Corner(corner) - 1);
        return cells;
    }

    /// <summary>The square of route position 0..55 of a corner's route.</summary>
    public static GridCell RouteCell(int corner, int position)
    {
        if (position < 0 || position >= RouteLength) throw new ArgumentOutOfRangeException(nameof(position), position, "Route positions on the board are 0..55.");
        return position < TrackLength - 1
            ? Track[(StartIndex(corner) + position) % TrackLength]
            : HomeColumn(corner)[position - (TrackLength - 1)];
    }

    /// <summary>The top-left cell of a corner's 6 x 6 base quadrant.</summary>
    public static GridCell BaseOrigin(int corner) => Corner(corner) switch
    {
        0 => new GridCell(0, 9),
        1 => new GridCell(0, 0),
        2 => new GridCell(9, 0),
        _ => new GridCell(9, 9),
    };

    /// <summary>Centre of a corner's base quadrant, in grid units.</summary>
    public static Vector2 BaseCenter(int corner)
    {
        var o = BaseOrigin(corner);
        return new Vector2(o.Column + 3f, o.Row + 3f);
    }

    /// <summary>Centres of the four pawn slots of a base, slot 0..3 (top-left, top-right, bottom-left, bottom-right), in grid units.</summary>
    public static IReadOnlyList<Vector2> BaseSlots(int corner)
    {
        var c = BaseCenter(corner);
        const float d = BaseSlotSpread;
        return [c + new Vector2(-d, -d), c + new Vector2(d, -d), c + new Vector2(-d, d), c + new Vector2(d, d)];
    }

    /// <summary>Half the distance between slot centres of a base, in grid units.</summary>
    public const float BaseSlotSpread = 1.05f;

    /// <summary>The board's centre in grid units.</summary>
    public static Vector2 Center { get; } = new(GridSize / 2f, GridSize / 2f);

    /// <summary>
    /// Where finished pawns of a corner stand inside its triangle of the centre, for 1..4 pawns home, in grid units.
    /// </summary>
    public static IReadOnlyList<Vector2> HomeSpots(int corner, int count)
    {
        if (count is < 1 or > 4) throw new ArgumentOutOfRangeException(nameof(count), count, "One to four pawns can be home.");
        // Corner 0's triangle lies below the centre; its spots are laid out there and turned for the others.
        Vector2[] spots = count switch
        {
            1 => [new(0f, 0.9f)],
            2 => [new(-0.45f, 0.95f), new(0.45f, 0.95f)],
            3 => [new(-0.6f, 1.05f), new(0.6f, 1.05f), new(0f, 0.7f)],
            _ => [new(-0.65f, 1.1f), new(0.65f, 1.1f), new(-0.3f, 0.7f), new(0.3f, 0.7f)],
        };
        var angle = Corner(corner) * MathF.PI / 2f;
        var (sin, cos) = MathF.SinCos(angle);
        var result = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var s = spots[i];
            // A clockwise quarter turn on screen (y down) maps (x, y) to (-y, x).
            result[i] = Center + new Vector2(s.X * cos - s.Y * sin, s.X * sin + s.Y * cos);
        }
        return result;
    }

    /// <summary>
    /// The cell of tile id 0..71. Tiles come in four arm groups of 18 (ids 18p..18p+17 for arm p = corner), numbered
    /// so that a tile's draw order (position c in its group for arms 0 and 3, 17 - c for arms 1 and 2) grows down
    /// the screen.
    /// </summary>
    public static GridCell TileCell(int tileId)
    {
        if (tileId is < 0 or >= 72) throw new ArgumentOutOfRangeException(nameof(tileId), tileId, "Tile ids are 0..71.");
        var arm = tileId / 18;
        var c = tileId % 18;
        return arm switch
        {
            0 => new GridCell(6 + c % 3, 9 + c / 3),   // bottom arm, c grows downwards
            1 => new GridCell(c % 6, 8 - c / 6),       // left arm, c grows upwards
            2 => new GridCell(6 + c % 3, 5 - c / 3),   // top arm, c grows upwards
            _ => new GridCell(9 + c % 6, 6 + c / 6),   // right arm, c grows downwards
        };
    }

    /// <summary>The tile id on a cell of the cross; -1 for cells of the bases or the centre.</summary>
    public static int TileId(GridCell cell)
    {
        var (col, row) = (cell.Column, cell.Row);
        if (col is >= 6 and <= 8 && row >= 9) return (row - 9) * 3 + (col - 6);
        if (row is >= 6 and <= 8 && col <= 5) return 18 + (8 - row) * 6 + col;
        if (col is >= 6 and <= 8 && row <= 5) return 36 + (5 - row) * 3 + (col - 6);
        if (row is >= 6 and <= 8 && col >= 9) return 54 + (row - 6) * 6 + (col - 9);
        return -1;
    }

    /// <summary>A corner's route as tile ids separated by single spaces, the form the match controller's routes take.</summary>
    public static string RouteText(int corner)
    {
        var ids = new string[RouteLength];
        for (var i = 0; i < RouteLength; i++) ids[i] = TileId(RouteCell(corner, i)).ToString(CultureInfo.InvariantCulture);
        return string.Join(' ', ids);
    }

    /// <summary>Tile ids where no capture happens: the four start squares and the four star squares.</summary>
    public static IReadOnlyList<int> SafeTileIds { get; } =
        [.. Enumerable.Range(0, 4).SelectMany(k => new[] { TileId(StartCell(k)), TileId(StarCell(k)) })];

    private static int Corner(int corner) => ((corner % 4) + 4) % 4;

    private static GridCell[] BuildTrack()
    {
        // Corner 1's thirteen squares, from its start: along its arm, then up the next arm's near side to the far end.
        var quarter = new List<GridCell>();
        for (var c = 1; c <= 5; c++) quarter.Add(new GridCell(c, 6));
        for (var r = 5; r >= 0; r--) quarter.Add(new GridCell(6, r));
        quarter.Add(new GridCell(7, 0));
        quarter.Add(new GridCell(8, 0));
        // ...which ends one short of corner 2's start, so the quarter is: start .. the square before the next start.
        var track = new GridCell[TrackLength];
        for (var k = 0; k < 4; k++)
            for (var i = 0; i < 13; i++)
                track[13 * k + i] = quarter[i].Turn(k - 1);
        return track;
    }
}
