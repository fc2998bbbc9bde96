using System.Globalization;

namespace Zorvik.Ludo;

/// <summary>The routes of the four corners as tile ids, and the safe tiles: the board as the rules read it.</summary>
public sealed class RouteTable
{
    private readonly int[][] _routes;
    private readonly bool[] _safe;
    private readonly int[][] _positions;

    public RouteTable(IReadOnlyList<IReadOnlyList<int>> routes, IEnumerable<int> safeTiles)
    {
        if (routes.Count != 4) throw new ArgumentException("A board has four routes.", nameof(routes));
        _routes = new int[4][];
        var maxId = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            if (routes[corner].Count < BoardData.HOME_POSITION)
                throw new ArgumentException($"Route {corner} has {routes[corner].Count} tiles; it needs {BoardData.HOME_POSITION}.", nameof(routes));
            _routes[corner] = [.. routes[corner]];
            foreach (var id in _routes[corner]) maxId = Math.Max(maxId, id);
        }
        var safe = safeTiles.ToArray();
        foreach (var id in safe) maxId = Math.Max(maxId, id);
        _safe = new bool[maxId + 1];
        foreach (var id in safe)
            if (id >= 0) _safe[id] = true;
        _positions = new int[4][];
        for (var corner = 0; corner < 4; corner++)
        {
            _positions[corner] = new int[maxId + 1];
            Array.Fill(_positions[corner], -1);
            for (var position = 0; position < BoardData.HOME_POSITION; position++)
                if (_routes[corner][position] >= 0) _positions[corner][_routes[corner][position]] = position;
        }
    }

    /// <summary>The table of the standard board.</summary>
    public static RouteTable Standard { get; } = new(BoardData.Standard.Routes, BoardData.Standard.SafeTiles);

    /// <summary>
    /// Parses one route string: decimal ids separated by single spaces. Every piece must be a number; an empty piece
    /// (a doubled, leading or trailing space) is refused.
    /// </summary>
    public static List<int> ParseRoute(string moves)
    {
        var pieces = moves.Split(' ');
        var ids = new List<int>(pieces.Length);
        foreach (var piece in pieces)
        {
            if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                throw new FormatException($"'{piece}' in a route is not a tile id.");
            ids.Add(id);
        }
        return ids;
    }

    /// <summary>The route of a corner (any value outside 0..2 gives corner 3's, as the board has always done).</summary>
    public IReadOnlyList<int> Route(Team corner) => _routes[CornerIndex(corner)];

    /// <summary>The tile id of route position 0..55 of a corner.</summary>
    public int TileAt(Team corner, int position) => _routes[CornerIndex(corner)][position];

    /// <summary>The route position of a tile on a corner's route, or -1 when the route does not pass it.</summary>
    public int PositionOf(Team corner, int tileId)
    {
        var positions = _positions[CornerIndex(corner)];
        return (uint)tileId < (uint)positions.Length ? positions[tileId] : -1;
    }

    /// <summary>One more than the highest tile id the routes and safe tiles name.</summary>
    public int TileCount => _safe.Length;

    public bool IsSafe(int tileId) => tileId >= 0 && tileId < _safe.Length && _safe[tileId];

    // Blue, Red and Green are 0..2; every other value reads as Yellow's 3.
    private static int CornerIndex(Team corner) => (uint)corner < 3u ? (int)corner : 3;
}
