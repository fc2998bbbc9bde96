namespace Zorvik.Ludo;

/// <summary>Where one pawn stands, as the rules see it: the pawn's id, its corner and the pawn's two flags.</summary>
public readonly record struct PawnSpot(int Id, Team Corner, int IndexOfPath, bool IsAlive, bool ReachedHome)
{
    /// <summary>Seat that owns the pawn (pawn ids are 4 x seat + slot).</summary>
    public int Seat => Id / 4;

    public int Slot => Id % 4;

    public bool InBase => !IsAlive;

    /// <summary>Left its base and not home yet.</summary>
    public bool OnBoard => IsAlive && !ReachedHome;

    /// <summary>On the board, not home, and the roll keeps it within its route (position + roll at most 56).</summary>
    public bool IsMovable(int roll) => OnBoard && IndexOfPath + roll <= BoardData.HOME_POSITION;

    /// <summary>The looser test of the playable check: alive and position + roll below 57 (home pawns never pass it).</summary>
    public bool IsPlayable(int roll) => IsAlive && IndexOfPath + roll < BoardData.HOME_POSITION + 1;

    public static PawnSpot InBaseAt(int id, Team corner) => new(id, corner, 0, false, false);

    public static PawnSpot OnBoardAt(int id, Team corner, int indexOfPath) => new(id, corner, indexOfPath, true, false);

    public static PawnSpot Home(int id, Team corner) => new(id, corner, BoardData.HOME_POSITION, true, true);
}
