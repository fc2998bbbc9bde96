namespace Zorvik.Ludo;

/// <summary>
/// One roll of a simulated match and everything it caused. Positions are route positions (-1 base, 56 home); both are
/// -1 and <see cref="PawnId"/> is -1 when the roll moved nothing. <see cref="Tile"/> is the tile the pawn ended on (-1 at
/// home or when nothing moved). <see cref="NextSeat"/> is the seat whose turn it is once the roll has played out (-1
/// when the roll ended the match).
/// </summary>
public sealed class RollRecord
{
    public int Match { get; internal set; }
    public int Seat { get; internal set; }
    public int Roll { get; internal set; }
    public int PawnId { get; internal set; } = -1;
    public int From { get; internal set; } = -1;
    public int To { get; internal set; } = -1;
    public int Tile { get; internal set; } = -1;

    /// <summary>Ids of the pawns the roll sent back to base (reused between rolls: copy what you keep).</summary>
    public List<int> Captured { get; } = new(4);

    public int NextSeat { get; internal set; }

    internal void Begin(int match, int seat, int roll)
    {
        Match = match;
        Seat = seat;
        Roll = roll;
        PawnId = From = To = Tile = -1;
        Captured.Clear();
    }
}
