using System.Globalization;
using System.Numerics;

namespace Zorvik.Ludo;

/// <summary>
/// The standard cross board as data: 72 tiles on a 15 x 15 grid, the four corners' routes, the safe tiles, base slots,
/// home spots and the offsets that spread pawns sharing a tile. Corner 0 is bottom-left (the local player), then 1
/// top-left, 2 top-right, 3 bottom-right: the order in which pawns walk round the board (clockwise on screen).
/// Positions are board pixels from the board's top-left corner, y pointing down, <see cref="CELL_SIZE"/> per cell.
/// </summary>
public sealed class BoardData
{
    public const int GRID_SIZE = 15;
    public const int TILE_COUNT = 72;
    public const int TILES_PER_ARM = 18;
    public const int TRACK_LENGTH = 52;
    public const int HOME_COLUMN_LENGTH = 5;

    /// <summary>Route positions 0..55 are on the board; 56 is home and has no tile.</summary>
    public const int HOME_POSITION = TRACK_LENGTH - 1 + HOME_COLUMN_LENGTH;

    /// <summary>Steps from a corner's entry square to the star square on its way.</summary>
    public const int STAR_OFFSET = 8;

    public const float CELL_SIZE = 64f;

    /// <summary>The size of a finished pawn in the centre, against one on the track.</summary>
    public const float HOME_PAWN_SCALE = 0.5f;
    public const float BOARD_SIZE = GRID_SIZE * CELL_SIZE;

    private const float BASE_SLOT_SPREAD = 1.05f;

    private readonly BoardCell[] _tileCells = new BoardCell[TILE_COUNT];

    private BoardData()
    {
        for (var id = 0; id < TILE_COUNT; id++) _tileCells[id] = CellOfTile(id);
        var track = BuildTrack();
        var moves = new string[4];
        var routes = new int[4][];
        var safe = new List<int>();
        var bases = new Vector2[4][];
        var homes = new Vector2[4][][];
        for (var corner = 0; corner < 4; corner++)
        {
            var route = new int[HOME_POSITION];
            for (var i = 0; i < TRACK_LENGTH - 1; i++) route[i] = TileId(track[(13 * corner + i) % TRACK_LENGTH]);
            for (var i = 0; i < HOME_COLUMN_LENGTH; i++) route[TRACK_LENGTH - 1 + i] = TileId(new BoardCell(1 + i, 7).Turn(corner - 1));
            routes[corner] = route;
            moves[corner] = string.Join(' ', route.Select(id => id.ToString(CultureInfo.InvariantCulture)));
            safe.Add(route[0]);
            safe.Add(route[STAR_OFFSET]);
            bases[corner] = BaseSlots(corner);
            homes[corner] = [HomeSpots(corner, 1), HomeSpots(corner, 2), HomeSpots(corner, 3), HomeSpots(corner, 4)];
        }
        PlayerMoves = moves;
        Routes = routes;
        SafeTiles = [.. safe];
        _bases = bases;
        _homes = homes;
    }

    private readonly Vector2[][] _bases;
    private readonly Vector2[][][] _homes;

    /// <summary>The board every match is played on.</summary>
    public static BoardData Standard { get; } = new();

    /// <summary>Each corner's route as tile ids in walking order separated by single spaces, by corner.</summary>
    public IReadOnlyList<string> PlayerMoves { get; }

    /// <summary>The same routes as id lists: <c>Routes[corner][position]</c> for positions 0..55.</summary>
    public IReadOnlyList<IReadOnlyList<int>> Routes { get; }

    /// <summary>Tiles on which no capture happens: the four entry squares, then the four star squares, by corner.</summary>
    public IReadOnlyList<int> SafeTiles { get; }

    /// <summary>
    /// Spreading offsets for two, three and four pawns sharing a tile (a quarter cell apart, so every pawn stays visible).
    /// </summary>
    public IReadOnlyList<Vector2> TwoPawnPosition { get; } = Cells([new(-0.2f, 0f), new(0.2f, 0f)]);

    public IReadOnlyList<Vector2> ThreePawnPosition { get; } = Cells([new(-0.22f, 0.12f), new(0.22f, 0.12f), new(0f, -0.18f)]);

    public IReadOnlyList<Vector2> FourPawnPosition { get; } = Cells([new(-0.2f, -0.18f), new(0.2f, -0.18f), new(-0.2f, 0.18f), new(0.2f, 0.18f)]);

    /// <summary>The grid cell of tile <paramref name="tileId"/> (0..71).</summary>
    public BoardCell TileCell(int tileId) => _tileCells[tileId];

    /// <summary>The centre of tile <paramref name="tileId"/> in board pixels.</summary>
    public Vector2 TilePosition(int tileId) => CellCenter(_tileCells[tileId]);

    /// <summary>The tile id on a cell of the cross; -1 for cells of the bases or the centre.</summary>
    public static int TileId(BoardCell cell)
    {
        var (col, row) = (cell.Column, cell.Row);
        if (col is >= 6 and <= 8 && row >= 9) return (row - 9) * 3 + (col - 6);
        if (row is >= 6 and <= 8 && col <= 5) return 18 + (8 - row) * 6 + col;
        if (col is >= 6 and <= 8 && row <= 5) return 36 + (5 - row) * 3 + (col - 6);
        if (row is >= 6 and <= 8 && col >= 9) return 54 + (row - 6) * 6 + (col - 9);
        return -1;
    }

    /// <summary>The four base slot positions of a corner (slots 0..3: top-left, top-right, bottom-left, bottom-right).</summary>
    public IReadOnlyList<Vector2> BasePositions(int corner) => _bases[corner];

    /// <summary>Where a corner's finished pawns stand when <paramref name="count"/> (1..4) of them are home.</summary>
    public IReadOnlyList<Vector2> HomePositions(int corner, int count) => _homes[corner][count - 1];

    public static Vector2 CellCenter(BoardCell cell) => new((cell.Column + 0.5f) * CELL_SIZE, (cell.Row + 0.5f) * CELL_SIZE);

    // Tiles come in four arm groups of eighteen, numbered so that a tile's draw order grows down the screen:
    // arm 0 bottom, 1 left, 2 top, 3 right.
    private static BoardCell CellOfTile(int tileId)
    {
        var c = tileId % TILES_PER_ARM;
        return (tileId / TILES_PER_ARM) switch
        {
            0 => new BoardCell(6 + c % 3, 9 + c / 3),
            1 => new BoardCell(c % 6, 8 - c / 6),
            2 => new BoardCell(6 + c % 3, 5 - c / 3),
            _ => new BoardCell(9 + c % 6, 6 + c / 6),
        };
    }

    private static BoardCell[] BuildTrack()
    {
        // Corner 1's quarter of the track from its entry square: along its arm, up the next arm's near side, across its end.
        var quarter = new List<BoardCell>();
        for (var c = 1; c <= 5; c++) quarter.Add(new BoardCell(c, 6));
        for (var r = 5; r >= 0; r--) quarter.Add(new BoardCell(6, r));
        quarter.Add(new BoardCell(7, 0));
        quarter.Add(new BoardCell(8, 0));
        var track = new BoardCell[TRACK_LENGTH];
        for (var k = 0; k < 4; k++)
            for (var i = 0; i < 13; i++)
                track[13 * k + i] = quarter[i].Turn(k - 1);
        return track;
    }

    private static Vector2[] BaseSlots(int corner)
    {
        var origin = corner switch
        {
            0 => new BoardCell(0, 9),
            1 => new BoardCell(0, 0),
            2 => new BoardCell(9, 0),
            _ => new BoardCell(9, 9),
        };
        var c = new Vector2(origin.Column + 3f, origin.Row + 3f);
        const float d = BASE_SLOT_SPREAD;
        return [.. new[] { c + new Vector2(-d, -d), c + new Vector2(d, -d), c + new Vector2(-d, d), c + new Vector2(d, d) }.Select(v => v * CELL_SIZE)];
    }

    private static Vector2[] HomeSpots(int corner, int count)
    {
        // Corner 0's triangle of the centre lies below the centre; the other corners' spots are quarter turns of it.
        // Pawns stand there at HOME_PAWN_SCALE, so that the whole figure stays inside the triangle: a row of up to three
        // at the triangle's wide end, and a fourth behind them nearer the middle.
        Vector2[] spots = count switch
        {
            1 => [new(0f, 1f)],
            2 => [new(-0.26f, 1.08f), new(0.26f, 1.08f)],
            3 => [new(-0.44f, 1.08f), new(0f, 1.08f), new(0.44f, 1.08f)],
            _ => [new(-0.44f, 1.08f), new(0f, 1.08f), new(0.44f, 1.08f), new(0f, 0.72f)],
        };
        var (sin, cos) = MathF.SinCos(corner * MathF.PI / 2f);
        var center = new Vector2(GRID_SIZE / 2f);
        return [.. spots.Select(s => (center + new Vector2(s.X * cos - s.Y * sin, s.X * sin + s.Y * cos)) * CELL_SIZE)];
    }

    private static Vector2[] Cells(Vector2[] offsets) => [.. offsets.Select(v => v * CELL_SIZE)];
}
