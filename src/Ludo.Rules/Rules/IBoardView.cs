namespace Zorvik.Ludo;

/// <summary>What the landing rules and the bots need to know of the board beyond a seat's own pawns.</summary>
public interface IBoardView
{
    /// <summary>Pawns on <paramref name="tileId"/> of a corner other than <paramref name="corner"/>.</summary>
    int OpponentsOn(int tileId, Team corner);
}

/// <summary>The board read from the pawns of the seats in play (seat, then slot order).</summary>
public readonly ref struct SpotsView(ReadOnlySpan<PawnSpot> pawns) : IBoardView
{
    private readonly ReadOnlySpan<PawnSpot> _pawns = pawns;

    public int OpponentsOn(int tileId, Team corner)
    {
        // The tile test first: it fails for nearly every pawn, so the loop is one well-predicted compare per pawn.
        var hits = 0;
        for (var i = 0; i < _pawns.Length; i++)
            if (_pawns[i].TileId == tileId && _pawns[i].Corner != corner) hits++;
        return hits;
    }
}
