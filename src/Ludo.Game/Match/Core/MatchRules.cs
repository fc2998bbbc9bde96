namespace Zorvik.Ludo;

/// <summary>
/// The rules of a match as pure functions over <see cref="MatchState"/>: the die, what a roll allows, and applying a
/// move with its landing (captures, stacks, home, extra turns), ranks and the end of the match. The match scene plays
/// by the same rules (<see cref="DiceRules"/>, <see cref="RollRules"/>, <see cref="LandingRules"/>), so a match played
/// here and one played by <see cref="GameManager"/> from the same random source agree roll by roll.
/// </summary>
public static class MatchRules
{
    /// <summary>Draws the current seat's roll and remembers it for the third-six guard.</summary>
    public static int Roll(ref MatchState state, Random random)
    {
        var roll = DiceRules.Draw(random, state.PreviousRoll, state.PreviousRollx2);
        state.PreviousRoll = state.PreviousRollx2;
        state.PreviousRollx2 = roll;
        return roll;
    }

    /// <summary>What the roll leads to for a bot seat: an automatic move or wake-up, a choice, or a pass.</summary>
    public static RollDecision Decide(in MatchState state, int roll) =>
        RollRules.Decide(state.SeatPawns(state.Turn), roll, makeItUnplayable: true, isLocal: false);

    /// <summary>
    /// Writes the ids of the current seat's pawns that may use <paramref name="roll"/> into <paramref name="moves"/>
    /// (pawns on the board that stay within their route and, on a six, pawns in base); returns how many.
    /// </summary>
    public static int LegalMoves(in MatchState state, int roll, Span<int> moves)
    {
        var n = 0;
        foreach (var p in state.SeatPawns(state.Turn))
            if (p.IsMovable(roll) || (roll == 6 && p.InBase)) moves[n++] = p.Id;
        return n;
    }

    /// <summary>Whether the current seat may play <paramref name="pawnId"/> on <paramref name="roll"/>.</summary>
    public static bool IsLegal(in MatchState state, int roll, int pawnId)
    {
        if (pawnId / 4 != state.Turn || (uint)pawnId >= (uint)(4 * state.NumberOfPlayers)) return false;
        var p = state.Pawn(pawnId);
        return p.IsMovable(roll) || (roll == 6 && p.InBase);
    }

    /// <summary>
    /// Plays <paramref name="pawnId"/> of the current seat on <paramref name="roll"/> (a pawn in base comes out, a pawn on
    /// the board walks) and everything that follows: the landing, the rank when the seat has finished, and the next turn.
    /// </summary>
    /// <exception cref="InvalidOperationException">The move is not legal.</exception>
    public static void Apply(ref MatchState state, int roll, int pawnId, RouteTable routes, ref PlayedRoll played)
    {
        if (!IsLegal(state, roll, pawnId))
            throw new InvalidOperationException($"Pawn {pawnId} cannot play a {roll} for seat {state.Turn}.");
        var pawn = state.Pawn(pawnId);
        played.PawnId = pawnId;
        played.From = pawn.IsAlive ? pawn.IndexOfPath : -1;
        var destination = pawn.IsAlive ? pawn.IndexOfPath + roll : 0;

        if (destination == BoardData.HOME_POSITION)
        {
            state.SetPawn(PawnSpot.Home(pawnId, pawn.Corner));
            played.To = BoardData.HOME_POSITION;
            played.Tile = -1;
            ReachedHome(ref state, ref played);
            return;
        }

        pawn = PawnSpot.OnBoardAt(pawnId, pawn.Corner, destination, routes);
        state.SetPawn(pawn);
        played.To = destination;
        var tile = played.Tile = pawn.TileId;
        var landing = LandingRules.Resolve(state.PawnsOn(tile), state.OpponentsOn(tile, pawn.Corner), routes.IsSafe(tile));
        if (landing == LandingOutcome.Capture)
        {
            played.CapturedCount = LandingRules.CollectVictims(state.All, tile, pawn.Corner, played.Captured);
            foreach (var victim in played.CapturedIds)
            {
                var v = state.Pawn(victim);
                state.SetPawn(PawnSpot.InBaseAt(victim, v.Corner, v.IndexOfPath));
            }
            played.NextSeat = state.Turn;
            return;
        }
        if (roll != 6) SwitchTurn(ref state);
        played.NextSeat = state.Turn;
    }

    /// <summary>Nothing can use the roll: the turn passes.</summary>
    public static void Pass(ref MatchState state, ref PlayedRoll played)
    {
        SwitchTurn(ref state);
        played.NextSeat = state.Turn;
    }

    /// <summary>Passes the turn to the next seat that has not finished.</summary>
    public static void SwitchTurn(ref MatchState state)
    {
        for (var i = 0; i < state.NumberOfPlayers; i++)
        {
            state.Turn = state.Turn + 1 == state.NumberOfPlayers ? 0 : state.Turn + 1;
            if (!state.HasFinished(state.Turn)) break;
        }
    }

    // A pawn home: the seat ranks when all four are, and the match ends when one seat is left; otherwise it plays again.
    private static void ReachedHome(ref MatchState state, ref PlayedRoll played)
    {
        var seat = state.Turn;
        foreach (var p in state.SeatPawns(seat))
            if (!p.ReachedHome)
            {
                played.NextSeat = seat;
                return;
            }
        state.Ranks[seat] = state.NextRank++;
        if (state.NextRank == state.NumberOfPlayers - 1)
        {
            state.IsOver = true;
            played.NextSeat = -1;
            return;
        }
        SwitchTurn(ref state);
        played.NextSeat = state.Turn;
    }
}
