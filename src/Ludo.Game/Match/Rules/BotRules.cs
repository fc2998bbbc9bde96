namespace Zorvik.Ludo;

/// <summary>
/// The bot's decision list: capture if it can; on a six bring a pawn out; bring a pawn home if one gets there exactly;
/// otherwise move a random movable pawn.
/// </summary>
public static class BotRules
{
    /// <summary>
    /// Decides for the seat whose pawns are <paramref name="seatPawns"/> (slot order) on <paramref name="roll"/>;
    /// <paramref name="allPawns"/> are the pawns of every seat in play (seat, then slot order).
    /// </summary>
    public static BotChoice Decide(ReadOnlySpan<PawnSpot> seatPawns, ReadOnlySpan<PawnSpot> allPawns, int roll, RouteTable routes, Random random) =>
        Decide(seatPawns, new SpotsView(allPawns), roll, routes, random);

    /// <summary>The same decision, reading the other seats' pawns through <paramref name="board"/>.</summary>
    public static BotChoice Decide<TBoard>(ReadOnlySpan<PawnSpot> seatPawns, in TBoard board, int roll, RouteTable routes, Random random)
        where TBoard : IBoardView, allows ref struct
    {
        // One pass over the seat gathers what every step of the list needs (the capture as FindOpportunitiesToKill
        // picks it, the first pawn in base, the first pawn home exactly), so a decision reads each pawn once.
        Span<PawnSpot> movable = stackalloc PawnSpot[4];
        var count = 0;
        var firstInBase = -1;
        var killer = -1;
        var killerHits = 0;
        var home = -1;
        foreach (var p in seatPawns)
        {
            if (p.InBase)
            {
                if (firstInBase < 0) firstInBase = p.Id;
                continue;
            }
            if (!p.IsMovable(roll)) continue;
            movable[count++] = p;
            if (p.IndexOfPath + roll == BoardData.HOME_POSITION)
            {
                if (home < 0) home = p.Id;
                continue;
            }
            var hits = Captures(p, board, roll, routes);
            if (hits >= 1 && hits >= killerHits)
            {
                killer = p.Id;
                killerHits = hits;
            }
        }

        if (killer >= 0) return new BotChoice(BotAction.Move, killer);
        if (roll == 6 && firstInBase >= 0) return new BotChoice(BotAction.Wake, firstInBase);
        if (count == 0) return default;
        return new BotChoice(BotAction.Move, home >= 0 ? home : MoveFarthestPawn(movable[..count], random));
    }

    /// <summary>
    /// The candidate that would capture the most opponents; on a tie the later one in the list; -1 when none captures.
    /// A move ending at home or on a safe tile captures nothing.
    /// </summary>
    public static int FindOpportunitiesToKill(ReadOnlySpan<PawnSpot> candidates, ReadOnlySpan<PawnSpot> allPawns, int roll, RouteTable routes) =>
        FindOpportunitiesToKill(candidates, new SpotsView(allPawns), roll, routes);

    public static int FindOpportunitiesToKill<TBoard>(ReadOnlySpan<PawnSpot> candidates, in TBoard board, int roll, RouteTable routes)
        where TBoard : IBoardView, allows ref struct
    {
        var best = -1;
        var bestCount = 0;
        foreach (var c in candidates)
        {
            var hits = Captures(c, board, roll, routes);
            if (hits >= 1 && hits >= bestCount)
            {
                best = c.Id;
                bestCount = hits;
            }
        }
        return best;
    }

    // Opponents the pawn's move would capture: none when it ends at home (or beyond) or on a safe tile.
    private static int Captures<TBoard>(in PawnSpot pawn, in TBoard board, int roll, RouteTable routes)
        where TBoard : IBoardView, allows ref struct
    {
        var destination = pawn.IndexOfPath + roll;
        if (destination >= BoardData.HOME_POSITION) return 0;
        var tile = routes.TileAt(pawn.Corner, destination);
        return routes.IsSafe(tile) ? 0 : board.OpponentsOn(tile, pawn.Corner);
    }

    /// <summary>The first candidate whose move ends exactly at home, or -1.</summary>
    public static int FindPawnThatCanGoHome(ReadOnlySpan<PawnSpot> candidates, int roll)
    {
        foreach (var c in candidates)
            if (c.IndexOfPath + roll == BoardData.HOME_POSITION) return c.Id;
        return -1;
    }

    /// <summary>With no capture: a pawn that gets home exactly, otherwise any movable pawn at random; a pass when none can move.</summary>
    public static BotChoice MoveBestPawnThatCantKill(ReadOnlySpan<PawnSpot> candidates, int roll, Random random)
    {
        Span<PawnSpot> playable = stackalloc PawnSpot[candidates.Length];
        var count = 0;
        foreach (var c in candidates)
            if (c.IsMovable(roll)) playable[count++] = c;
        if (count == 0) return new BotChoice(BotAction.Pass);
        var home = FindPawnThatCanGoHome(playable[..count], roll);
        return new BotChoice(BotAction.Move, home >= 0 ? home : MoveFarthestPawn(playable[..count], random));
    }

    /// <summary>A uniformly random one of the candidates (listed by route position, nearest first).</summary>
    public static int MoveFarthestPawn(ReadOnlySpan<PawnSpot> candidates, Random random)
    {
        // The k-th of the list a stable sort by position gives, found by counting what comes before each candidate
        // instead of sorting (at most four pawns). The key orders by position, then by place in the list.
        var k = random.Next(candidates.Length);
        for (var i = 0; i < candidates.Length; i++)
        {
            var key = (long)candidates[i].IndexOfPath * candidates.Length + i;
            var before = 0;
            for (var j = 0; j < candidates.Length; j++)
                before += (long)candidates[j].IndexOfPath * candidates.Length + j < key ? 1 : 0;
            if (before == k) return candidates[i].Id;
        }
        throw new ArgumentException("There is no candidate to move.", nameof(candidates));
    }
}
