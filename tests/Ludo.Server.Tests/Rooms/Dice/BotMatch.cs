using Ludo.Rooms.Protocol;
using Zorvik.Ludo;

namespace Ludo.Server.Tests.Rooms.Dice;

/// <summary>
/// The master playing every seat of a match as bots, as the game does: each roll's "RollDice" for the turn's seat and,
/// when the roll leaves a choice, "PlayPawn" with the first legal pawn. It keeps the board to know which.
/// </summary>
internal sealed class BotMatch(int players)
{
    private MatchState _state = Start(players);
    private PlayedRoll _played;
    private readonly int[] _moves = new int[4];
    private int _choice;

    public int Turn => _state.Turn;

    public bool IsOver => _state.IsOver;

    /// <summary>Would roll <paramref name="roll"/> leave the turn's seat a pawn to choose?</summary>
    public bool Chooses(int roll) => Decide(roll).Outcome == RollOutcome.Choose;

    /// <summary>The "RollDice" call (roll, makeItUnplayable, autoPlay, seat) for the turn; the board plays it, but for a choice.</summary>
    public int[] Roll(int roll)
    {
        var seat = _state.Turn;
        var decision = Decide(roll);
        _choice = 0;
        switch (decision.Outcome)
        {
            case RollOutcome.AutoMove or RollOutcome.AutoWake:
                MatchRules.Apply(ref _state, roll, 4 * seat + decision.PawnSlot, RouteTable.Standard, ref _played);
                break;
            case RollOutcome.Choose:
                _choice = roll;
                break;
            default:
                MatchRules.Pass(ref _state, ref _played);
                break;
        }
        return [roll, 0, 0, seat];
    }

    /// <summary>The "PlayPawn" call for the choice the last roll left, played on the board; null when it left none.</summary>
    public int? Move()
    {
        if (_choice == 0) return null;
        MatchRules.LegalMoves(_state, _choice, _moves);
        MatchRules.Apply(ref _state, _choice, _moves[0], RouteTable.Standard, ref _played);
        _choice = 0;
        return _moves[0];
    }

    public async Task RollAsync(RawRoomClient master, int roll)
    {
        var call = Roll(roll);
        await master.SendAsync(new RpcOp("RollDice", RpcTarget.All, 0, [RpcArg.Int(call[0]), RpcArg.Bool(false), RpcArg.Bool(false), RpcArg.Int(call[3])]));
        await master.ExpectAsync<RpcEvent>(e => e.Method == "RollDice");
    }

    public async Task MoveAsync(RawRoomClient master)
    {
        if (Move() is not { } pawn) return;
        await master.SendAsync(new RpcOp("PlayPawn", RpcTarget.All, 0, [RpcArg.Int(pawn)]));
        await master.ExpectAsync<RpcEvent>(e => e.Method == "PlayPawn");
    }

    /// <summary>Plays a roll to the end of its turn, each call awaited back from the room as a device awaits it.</summary>
    public async Task PlayAsync(RawRoomClient master, int roll)
    {
        await RollAsync(master, roll);
        await MoveAsync(master);
    }

    private RollDecision Decide(int roll) => RollRules.Decide(_state.SeatPawns(_state.Turn), roll, makeItUnplayable: false, isLocal: false);

    private static MatchState Start(int players)
    {
        var corners = new Team[players];
        for (var seat = 0; seat < players; seat++) corners[seat] = SeatColors.CornerOf(SeatColors.Online(seat, players), 0);
        return MatchState.Start(corners);
    }
}
