using Ludo.Rooms.Protocol;
using Zorvik.Ludo;

namespace Ludo.Server.Rooms.Matches;

/// <summary>
/// Follows one online match by the game's own rules from what the room relays, so the room knows the finishing order
/// whatever any device claims: the rolls the room draws, and the "RollDice", "PlayPawn" and "OnSwitchTurn" calls,
/// each taken or dropped exactly as every device takes or drops it (the room's rolls are played in their order, one
/// per rolled turn, from the seat's holder or the master, and not for a turn that has rolled; a pawn must be the
/// rolling seat's and able to play the roll; a pass comes from the master).
/// </summary>
internal sealed class MatchFollower
{
    private MatchState _state;
    private PlayedRoll _played;
    private readonly List<int> _rolls = [];
    private int _playedRolls;
    private bool _rollApplied;
    private int _rolledSeat = -1;
    private int _playedSeat = -1;
    private bool _playedThisRound;
    private int _roll;

    public MatchFollower(string commitment, int players)
    {
        Commitment = commitment;
        Span<Team> corners = stackalloc Team[players];
        for (var seat = 0; seat < players; seat++) corners[seat] = SeatColors.CornerOf(SeatColors.Online(seat, players), 0);
        _state = MatchState.Start(corners);
    }

    public string Commitment { get; }

    public int Players => _state.NumberOfPlayers;

    public bool IsOver => _state.IsOver;

    /// <summary>The match has rolled and is not over.</summary>
    public bool IsRunning => _rolls.Count > 0 && !_state.IsOver;

    /// <summary>The place of <paramref name="seat"/> (0 first) once the match is over; the seat left unfinished is last.</summary>
    public int RankOf(int seat) => _state.Ranks[seat] >= 0 ? _state.Ranks[seat] : Players - 1;

    public void OnRolled(int value) => _rolls.Add(value);

    /// <summary>
    /// Why the next roll may not be drawn for the caller now, or null: every roll drawn must have been played and its
    /// turn finished (moved or passed), and the caller must hold the seat whose turn it is or be the master.
    /// </summary>
    public string? RefusesRoll(bool fromMaster, int? senderSeat)
    {
        if (_playedRolls < _rolls.Count) return $"roll {_playedRolls} is drawn and not yet played";
        if (_rollApplied) return $"roll {_playedRolls - 1} is still to be moved";
        if (!fromMaster && senderSeat != _state.Turn) return $"it is seat {_state.Turn}'s turn";
        return null;
    }

    /// <param name="fromMaster">The caller is the room's master client (which plays bots and timed-out seats).</param>
    /// <param name="senderSeat">The seat the caller holds, or null.</param>
    public void OnCall(string method, IReadOnlyList<RpcArg> args, bool fromMaster, int? senderSeat)
    {
        if (_state.IsOver) return;
        switch (method)
        {
            case "RollDice" when Shape(args, RpcArgKind.Int, RpcArgKind.Bool, RpcArgKind.Bool, RpcArgKind.Int):
                Roll(args[0].Number, args[1].Number == 1, args[3].Number, fromMaster || senderSeat == args[3].Number);
                break;
            case "PlayPawn" when Shape(args, RpcArgKind.Int):
                var pawn = args[0].Number;
                if (fromMaster || senderSeat == pawn / 4) Move(pawn);
                break;
            case "OnSwitchTurn" when fromMaster:
                MatchRules.SwitchTurn(ref _state);
                TurnStarted();
                break;
        }
    }

    private void Roll(int roll, bool makeItUnplayable, int seat, bool mayPlay)
    {
        if (roll is < 1 or > 6 || seat < 0 || seat >= Players || !mayPlay) return;
        if (_playedRolls >= _rolls.Count || _rolls[_playedRolls] != roll) return;
        _playedRolls++;
        if (seat == _state.Turn ? _rollApplied : seat == _playedSeat) return;
        _rollApplied = true;
        _rolledSeat = seat;
        _state.Turn = seat;
        _roll = roll;
        var decision = RollRules.Decide(_state.SeatPawns(seat), roll, makeItUnplayable, isLocal: false);
        switch (decision.Outcome)
        {
            case RollOutcome.AutoMove:
            case RollOutcome.AutoWake:
                Apply(4 * seat + decision.PawnSlot);
                break;
            case RollOutcome.Choose:
                break;
            default:
                MatchRules.Pass(ref _state, ref _played);
                TurnStarted();
                break;
        }
    }

    private void Move(int pawn)
    {
        if (!_rollApplied || _playedThisRound || pawn < 0 || pawn / 4 != _state.Turn || !MatchRules.IsLegal(_state, _roll, pawn)) return;
        Apply(pawn);
    }

    private void Apply(int pawn)
    {
        _playedThisRound = true;
        MatchRules.Apply(ref _state, _roll, pawn, RouteTable.Standard, ref _played);
        if (!_state.IsOver) TurnStarted();
    }

    // Every device starts a turn after each play: the seat whose roll was played becomes the turn just played.
    private void TurnStarted()
    {
        _playedSeat = _rollApplied ? _rolledSeat : -1;
        _rollApplied = false;
        _playedThisRound = false;
    }

    /// <summary>
    /// The number of players a match is played with when the master announces it ("OnNumberOfPlayersChanged", sent when
    /// it starts the match before the room is full), or null for any other call.
    /// </summary>
    public static int? AnnouncedPlayers(string method, IReadOnlyList<RpcArg> args) =>
        method == "OnNumberOfPlayersChanged" && Shape(args, RpcArgKind.Int) && args[0].Number is >= 2 and <= 4 ? args[0].Number : null;

    private static bool Shape(IReadOnlyList<RpcArg> args, params RpcArgKind[] kinds)
    {
        if (args.Count != kinds.Length) return false;
        for (var i = 0; i < kinds.Length; i++)
            if (args[i].Kind != kinds[i]) return false;
        return true;
    }
}
