namespace Zorvik.Ludo;

/// <summary>What happens on the tile where a walk or a wake-up ends.</summary>
public enum LandingOutcome
{
    /// <summary>Nothing to do but hand the turn on.</summary>
    Alone,

    /// <summary>The pawns on the tile stay and are spread so that all are visible.</summary>
    Spread,

    /// <summary>Every pawn of another corner on the tile goes back to its base; the seat plays again.</summary>
    Capture,
}

/// <summary>Captures, stacks and safe tiles. "A pawn on tile t" means on the board and standing on t by its own route.</summary>
public static class LandingRules
{
    public static bool IsOn(in PawnSpot pawn, int tileId) => tileId >= 0 && pawn.TileId == tileId;

    /// <summary>Pawns (of the seats in <paramref name="pawns"/>) standing on <paramref name="tileId"/>.</summary>
    public static int CountOnTile(ReadOnlySpan<PawnSpot> pawns, int tileId)
    {
        var n = 0;
        foreach (ref readonly var p in pawns)
            if (IsOn(p, tileId)) n++;
        return n;
    }

    /// <summary>
    /// Decides the landing on <paramref name="tileId"/> of a pawn of the seat playing corner <paramref name="currentCorner"/>.
    /// The moved pawn itself is among <paramref name="pawns"/>, already on the tile.
    /// </summary>
    public static LandingOutcome Resolve(ReadOnlySpan<PawnSpot> pawns, int tileId, Team currentCorner, RouteTable routes)
    {
        var onTile = 0;
        var friendly = true;
        for (var i = 0; i < pawns.Length; i++)
        {
            if (!IsOn(pawns[i], tileId)) continue;
            onTile++;
            if (pawns[i].Corner != currentCorner) friendly = false;
        }
        return Resolve(onTile, friendly ? 0 : 1, routes.IsSafe(tileId));
    }

    /// <summary>
    /// The same from counts: <paramref name="onTile"/> pawns on the tile (the moved one among them), of which
    /// <paramref name="opponents"/> belong to another corner.
    /// </summary>
    public static LandingOutcome Resolve(int onTile, int opponents, bool safe) =>
        onTile == 1 ? LandingOutcome.Alone : safe || opponents == 0 ? LandingOutcome.Spread : LandingOutcome.Capture;

    /// <summary>
    /// Writes the ids of the pawns on <paramref name="tileId"/> of a corner other than <paramref name="capturer"/> into
    /// <paramref name="victims"/>, in seat and slot order (the order of <paramref name="pawns"/>); returns how many.
    /// </summary>
    public static int CollectVictims(ReadOnlySpan<PawnSpot> pawns, int tileId, Team capturer, Span<int> victims)
    {
        var n = 0;
        foreach (ref readonly var p in pawns)
            if (p.Corner != capturer && IsOn(p, tileId)) victims[n++] = p.Id;
        return n;
    }
}
