namespace Zorvik.Ludo;

/// <summary>
/// What one roll did: the seat and the roll, the pawn moved (-1 when none) with its route positions before and after
/// (-1 for base, 56 for home) and the tile it ended on (-1 at home or when nothing moved), the pawns captured, and the
/// seat to play next (-1 when the roll ended the match).
/// </summary>
public struct PlayedRoll
{
    public int Seat;
    public int Roll;
    public int PawnId;
    public int From;
    public int To;
    public int Tile;
    public CapturedPawns Captured;
    public int CapturedCount;
    public int NextSeat;

    [System.Diagnostics.CodeAnalysis.UnscopedRef]
    public readonly ReadOnlySpan<int> CapturedIds => ((ReadOnlySpan<int>)Captured)[..CapturedCount];
}

[System.Runtime.CompilerServices.InlineArray(12)]
public struct CapturedPawns
{
    private int _first;
}
