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
        Span<PawnSpot> movable = stackalloc PawnSpot[4];
        var count = 0;
        var firstInBase = -1;
        foreach (var p in seatPawns)
        {
            if (p.IsMovable(roll)) movable[count++] = p;
            if (p.InBase && firstInBase < 0) firstInBase = p.Id;
        }
        var candidates = movable[..count];

        if (count > 0 && FindOpportunitiesToKill(candidates, board, roll, routes) is var killer and >= 0)
            return new BotChoice(BotAction.Move, killer);
        if (roll == 6 && firstInBase >= 0) return new BotChoice(BotAction.Wake, firstInBase);
        return count > 0 ? MoveMovablePawnThatCantKill(candidates, roll, random) : default;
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
            var destination = c.IndexOfPath + roll;
            if (destination >= BoardData.HOME_POSITION) continue;
            var tile = routes.TileAt(c.Corner, destination);
            if (routes.IsSafe(tile)) continue;
            var hits = board.OpponentsOn(tile, c.Corner);
            if (hits >= 1 && hits >= bestCount)
            {
                best = c.Id;
                bestCount = hits;
            }
        }
        return best;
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
        return MoveMovablePawnThatCantKill(playable[..count], roll, random);
    }

    // The same choice among candidates that are all movable (at least one).
    private static BotChoice MoveMovablePawnThatCantKill(ReadOnlySpan<PawnSpot> movable, int roll, Random random)
    {
        var home = FindPawnThatCanGoHome(movable, roll);
        return new BotChoice(BotAction.Move, home >= 0 ? home : MoveFarthestPawn(movable, random));
    }

    /// <summary>A uniformly random one of the candidates (listed by route position, nearest first).</summary>
    public static int MoveFarthestPawn(ReadOnlySpan<PawnSpot> candidates, Random random)
    {
        // The k-th of the list a stable sort by position gives (equal positions in slot order), found by counting
        // what comes before each candidate instead of sorting: at most four pawns.
        var k = random.Next(candidates.Length);
        for (var i = 0; i < candidates.Length; i++)
        {
            var position = candidates[i].IndexOfPath;
            var before = 0;
            for (var j = 0; j < candidates.Length; j++)
            {
                var other = candidates[j].IndexOfPath;
                if (other < position || (other == position && j < i)) before++;
            }
            if (before == k) return candidates[i].Id;
        }
        throw new ArgumentException("There is no candidate to move.", nameof(candidates));
    }
}
