namespace Zorvik.Ludo;

/// <summary>Plays a match on the rules core, roll by roll, with a bot of some level in every seat.</summary>
public static class CoreMatch
{
    /// <summary>
    /// A fresh all-bot match of <paramref name="numberOfPlayers"/> seats placed as the match scene places them (seat
    /// colours as online, seen from colour 0), seat 0 first; the roll memory comes from <paramref name="before"/>.
    /// </summary>
    public static MatchState StartAllBots(int numberOfPlayers, in MatchState before = default)
    {
        Span<Team> corners = stackalloc Team[numberOfPlayers];
        for (var seat = 0; seat < numberOfPlayers; seat++) corners[seat] = SeatColors.CornerOf(SeatColors.Online(seat, numberOfPlayers), 0);
        return MatchState.Start(corners, 0, before.PreviousRoll, before.PreviousRollx2);
    }

    /// <summary>
    /// Rolls for the seat whose turn it is and plays what the roll leads to: the move the rules make by themselves, the
    /// choice of the seat's bot (<paramref name="levels"/>, by seat), or a pass.
    /// </summary>
    public static void PlayRoll(ref MatchState state, ReadOnlySpan<BotLevel> levels, Random random, RouteTable routes, ref PlayedRoll played)
    {
        played.Seat = state.Turn;
        played.PawnId = played.From = played.To = played.Tile = -1;
        played.CapturedCount = 0;
        var roll = played.Roll = MatchRules.Roll(ref state, random);
        var decision = MatchRules.Decide(state, roll);
        switch (decision.Outcome)
        {
            case RollOutcome.AutoMove:
            case RollOutcome.AutoWake:
                MatchRules.Apply(ref state, roll, 4 * state.Turn + decision.PawnSlot, routes, ref played);
                break;
            case RollOutcome.Choose:
                var choice = Bots.Decide(levels[state.Turn], state.SeatPawns(state.Turn), state.All, state.Board, roll, routes, random);
                if (choice.Action is BotAction.Move or BotAction.Wake) MatchRules.Apply(ref state, roll, choice.PawnId, routes, ref played);
                else MatchRules.Pass(ref state, ref played);
                break;
            default:
                MatchRules.Pass(ref state, ref played);
                break;
        }
    }

    /// <summary>Plays rolls until the match is over; returns how many.</summary>
    public static int PlayToEnd(ref MatchState state, ReadOnlySpan<BotLevel> levels, Random random, RouteTable routes)
    {
        var rolls = 0;
        var played = new PlayedRoll();
        while (!state.IsOver)
        {
            PlayRoll(ref state, levels, random, routes, ref played);
            rolls++;
        }
        return rolls;
    }
}
