namespace Zorvik.Ludo;

/// <summary>
/// Where one pawn stands, as the rules see it: the pawn's id, its corner, its route position, its two flags and the
/// tile it stands on (-1 in base or home).
/// </summary>
public readonly record struct PawnSpot(int Id, Team Corner, int IndexOfPath, bool IsAlive, bool ReachedHome, int TileId)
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

    /// <summary>A pawn with these flags, its tile looked up on <paramref name="routes"/>.</summary>
    public static PawnSpot Of(int id, Team corner, int indexOfPath, bool isAlive, bool reachedHome, RouteTable routes) =>
        new(id, corner, indexOfPath, isAlive, reachedHome,
            isAlive && !reachedHome && indexOfPath is >= 0 and < BoardData.HOME_POSITION ? routes.TileAt(corner, indexOfPath) : -1);

    /// <summary>A pawn in base; <paramref name="indexOfPath"/> is the stale position it keeps there.</summary>
    public static PawnSpot InBaseAt(int id, Team corner, int indexOfPath = 0) => new(id, corner, indexOfPath, false, false, -1);

    public static PawnSpot OnBoardAt(int id, Team corner, int indexOfPath, RouteTable routes) => Of(id, corner, indexOfPath, true, false, routes);

    public static PawnSpot Home(int id, Team corner) => new(id, corner, BoardData.HOME_POSITION, true, true, -1);
}
