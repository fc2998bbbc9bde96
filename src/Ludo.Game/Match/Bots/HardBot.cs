namespace Zorvik.Ludo;

/// <summary>
/// The hard bot. It plays each legal move on a copy of the board and scores the position it leaves: its own pawns'
/// progress less what the opponents' next rolls are expected to take from it, the opponents' progress (a capture takes
/// it away), its own chances to capture next, and another turn when the move earns one. It looks one round ahead
/// and assumes opponents capture whenever a roll lets them, as the other bots do. No search, no allocation: a decision
/// takes about a microsecond.
/// </summary>
public static class HardBot
{
    // A pawn out of base is worth this much more than its route position: bringing it out again needs a six.
    private const float OUT_OF_BASE = 9f;
    private const float HOME_BONUS = 6f;
    private const float EXTRA_TURN = 4f;

    // How much an opponent's progress counts against one's own: all of it with one opponent, less with more of them.
    private const float OPPONENT_WEIGHT_TWO_SEATS = 1f;
    private const float OPPONENT_WEIGHT_MORE_SEATS = 0.55f;

    // What a pawn's chance to capture next round is worth, as a share of the victim's value.
    private const float THREAT_WEIGHT = 0.35f;

    private const int MAX_PAWNS = 16;
    private const int TRACK_END = BoardData.TRACK_LENGTH - 2;

    public static BotChoice Decide(ReadOnlySpan<PawnSpot> seatPawns, ReadOnlySpan<PawnSpot> allPawns, int roll, RouteTable routes)
    {
        Span<int> legal = stackalloc int[4];
        var n = 0;
        foreach (var p in seatPawns)
            if (p.IsMovable(roll) || (roll == 6 && p.InBase)) legal[n++] = p.Id;
        if (n == 0) return default;

        var best = legal[0];
        if (n > 1)
        {
            Span<PawnSpot> board = stackalloc PawnSpot[MAX_PAWNS];
            var bestScore = float.NegativeInfinity;
            for (var i = 0; i < n; i++)
            {
                allPawns.CopyTo(board);
                var extraTurn = Play(board[..allPawns.Length], legal[i], roll, routes);
                var score = Evaluate(board[..allPawns.Length], seatPawns[0].Seat, routes) + (extraTurn ? EXTRA_TURN : 0f);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = legal[i];
                }
            }
        }
        return new BotChoice(allPawns[best].InBase ? BotAction.Wake : BotAction.Move, best);
    }

    // Plays the move on the copy; returns whether it earns another turn beyond a six's (a capture or reaching home).
    private static bool Play(Span<PawnSpot> board, int pawnId, int roll, RouteTable routes)
    {
        var pawn = board[pawnId];
        var destination = pawn.IsAlive ? pawn.IndexOfPath + roll : 0;
        if (destination == BoardData.HOME_POSITION)
        {
            board[pawnId] = PawnSpot.Home(pawnId, pawn.Corner);
            return true;
        }
        var moved = board[pawnId] = PawnSpot.OnBoardAt(pawnId, pawn.Corner, destination, routes);
        if (routes.IsSafe(moved.TileId)) return false;
        var captured = false;
        for (var i = 0; i < board.Length; i++)
            if (board[i].TileId == moved.TileId && board[i].Corner != moved.Corner)
            {
                board[i] = PawnSpot.InBaseAt(board[i].Id, board[i].Corner, board[i].IndexOfPath);
                captured = true;
            }
        return captured;
    }

    private static float Evaluate(ReadOnlySpan<PawnSpot> board, int seat, RouteTable routes)
    {
        var seats = board.Length / 4;
        var opponentWeight = seats == 2 ? OPPONENT_WEIGHT_TWO_SEATS : OPPONENT_WEIGHT_MORE_SEATS;
        var mine = 0f;
        var theirs = 0f;
        foreach (var p in board)
        {
            if (p.Seat == seat)
            {
                var value = Value(p);
                mine += value;
                if (p.OnBoard && p.IndexOfPath <= TRACK_END && !routes.IsSafe(p.TileId))
                    mine -= value * HitChance(board, p, routes);
            }
            else
            {
                theirs += Value(p);
                if (p.OnBoard && p.IndexOfPath <= TRACK_END && !routes.IsSafe(p.TileId))
                    mine += THREAT_WEIGHT * Value(p) * ReachChance(board, seat, p.TileId, routes);
            }
        }
        return mine - opponentWeight * theirs;
    }

    private static float Value(in PawnSpot p) =>
        p.ReachedHome ? BoardData.HOME_POSITION + OUT_OF_BASE + HOME_BONUS : p.IsAlive ? p.IndexOfPath + OUT_OF_BASE : 0f;

    // The chance that some opponent captures the pawn before its seat plays again.
    private static float HitChance(ReadOnlySpan<PawnSpot> board, in PawnSpot target, RouteTable routes)
    {
        var safe = 1f;
        for (var seat = 0; seat < board.Length / 4; seat++)
        {
            if (seat == target.Seat) continue;
            var chance = ReachChance(board, seat, target.TileId, routes);
            if (chance > 0f) safe *= 1f - chance;
        }
        return 1f - safe;
    }

    // The chance that one roll of a seat (with the extra roll a six brings) lets one of its pawns land on the tile.
    private static float ReachChance(ReadOnlySpan<PawnSpot> board, int seat, int tileId, RouteTable routes)
    {
        var pawns = board.Slice(4 * seat, 4);
        var corner = pawns[0].Corner;
        var position = routes.PositionOf(corner, tileId);
        if (position < 0 || position > TRACK_END) return 0f;
        // Distances 1..6 in one roll, 7..12 with a six first; a pawn in base reaches 1..6 past its entry after a six.
        var direct = 0;
        var afterSix = 0;
        var reach = 0;
        foreach (var p in pawns)
        {
            if (p.ReachedHome) continue;
            var distance = p.IsAlive ? position - p.IndexOfPath : position + 6;
            if (distance is >= 1 and <= 12)
            {
                if (distance <= 6) direct |= 1 << distance;
                else afterSix |= 1 << (distance - 6);
                reach++;
            }
        }
        if (reach == 0) return 0f;
        return Math.Min(1f, System.Numerics.BitOperations.PopCount((uint)direct) / 6f + System.Numerics.BitOperations.PopCount((uint)afterSix) / 36f);
    }
}
