using Zorvik.Ludo;

namespace Ludo.Game.Tests.Match;

/// <summary>
/// A drawn position for the pure rules: one entry per pawn of the seats in play, "id:where" separated by spaces
/// (where = route position, "base" or "home"), pawns not named stand in base. Corners are the standard seating
/// (2 seats: corners 0 and 2; 3: 0, 1, 2; 4: 0..3).
/// </summary>
internal static class Position
{
    public static PawnSpot[] Of(int players, string drawn)
    {
        var routes = RouteTable.Standard;
        var spots = new PawnSpot[4 * players];
        for (var id = 0; id < spots.Length; id++) spots[id] = PawnSpot.InBaseAt(id, Corner(id / 4, players));
        foreach (var item in drawn.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var id = int.Parse(item[..item.IndexOf(':')]);
            var where = item[(item.IndexOf(':') + 1)..];
            var corner = Corner(id / 4, players);
            spots[id] = where switch
            {
                "base" => PawnSpot.InBaseAt(id, corner),
                "home" => PawnSpot.Home(id, corner),
                _ => PawnSpot.OnBoardAt(id, corner, int.Parse(where), routes),
            };
        }
        return spots;
    }

    public static Team Corner(int seat, int players) => SeatColors.CornerOf(SeatColors.Online(seat, players), 0);

    /// <summary>The route position at which seat <paramref name="seat"/>'s pawn stands on the same tile as a pawn of seat <paramref name="other"/> at <paramref name="position"/>.</summary>
    public static int Meeting(int seat, int other, int position, int players)
    {
        var tile = RouteTable.Standard.TileAt(Corner(other, players), position);
        var route = RouteTable.Standard.Route(Corner(seat, players));
        for (var i = 0; i < 51; i++)
            if (route[i] == tile) return i;
        throw new ArgumentException($"Tile {tile} is not on seat {seat}'s track.");
    }
}

/// <summary>A die that answers from a script, to pin down the rolls a test needs.</summary>
internal sealed class ScriptedRandom(params int[] values) : Random
{
    private int _next;

    public override int Next(int minValue, int maxValue)
    {
        var v = values[_next++ % values.Length];
        Assert.InRange(v, minValue, maxValue - 1);
        return v;
    }

    public override int Next(int maxValue) => Next(0, maxValue);
}
