using System.Security.Cryptography;
using Ludo.Engine.Core;
using Ludo.Rooms.Protocol;
using Ludo.Rooms.Protocol.Dice;
using Zorvik.Ludo.RoomService;

namespace Zorvik.Ludo;

/// <summary>
/// Online dice: every roll is drawn by the room (docs/protocol.md, Match dice). The room's rolls are played in their
/// order, one per rolled turn: the rolling device asks for the next unplayed roll and sends "RollDice" with its value,
/// and every device takes a "RollDice" only when its value is that roll's. A value made up by a client is dropped alike
/// everywhere, and the room draws no roll before its turn. After the match the revealed seed is checked against every
/// roll.
/// </summary>
public sealed partial class LudoPhotonManager
{
    /// <summary>How long the master waits for every member's nonce before it starts the match anyway, in seconds.</summary>
    public const float NONCE_WAIT = 5f;

    // How many of the match's rolls "RollDice" has played; the next turn plays the room's roll of this index. A board
    // adopted from the master's snapshot comes with the master's count.
    private int _playedRolls;
    private (int K, bool MakeItUnplayable, int Seat)? _pendingRoll;
    private bool _diceStartSent, _matchStartSent;
    private readonly HashSet<int> _noncesTaken = [];

    /// <summary>The dice of the match this device last played a roll of (checked once revealed), or null.</summary>
    public MatchDiceRecord? MatchDice => _lastDice?.Match == _playedMatch ? _lastDice : CurrentRoom?.Dice is { } d && d.Match == _playedMatch ? d : null;

    private MatchDiceRecord? _lastDice;

    // The dice the current match plays, from its first roll on (null before); only a match over may move to others.
    private string? _playedMatch;
    private bool _matchOver;

    /// <summary>Raised when the match's dice were checked against the revealed seed.</summary>
    public event Action<MatchDiceRecord>? DiceChecked;

    /// <summary>The master starts the match's dice and, once every member gave its nonce, the match.</summary>
    private void StartMatchWithDice()
    {
        if (_service is null || !_service.InRoom)
        {
            SendStartTheMatch();
            return;
        }
        if (_diceStartSent) return;
        _diceStartSent = true;
        _service.StartDice();
        Later(NONCE_WAIT, SendStartTheMatch);
    }

    private void SendStartTheMatch()
    {
        if (_matchStartSent) return;
        _matchStartSent = true;
        MyPhotonView.RPC(nameof(StartTheMatch), RpcTarget.All);
    }

    /// <summary>Rolls for <paramref name="seat"/>: asks the room for its next roll and plays it when it comes.</summary>
    public void RollThroughRoom(bool makeItUnplayable, int seat)
    {
        if (_service is null || CurrentRoom?.Dice is not { Seed: null } dice)
        {
            EngineLog.Warning($"No match dice in the room: seat {seat} cannot roll.");
            return;
        }
        var k = _playedRolls;
        if (k < dice.Rolls.Count)
        {
            // Drawn already and not played (its device lost the connection, or the turn timed out meanwhile): it is
            // this turn's all the same.
            EngineLog.Warning($"Roll {k} of match {dice.Match} was drawn and not played; seat {seat} plays it.");
            OnRollDice(dice.Rolls[k], makeItUnplayable, makeItUnplayable, seat);
            return;
        }
        _pendingRoll = (k, makeItUnplayable, seat);
        _service.RequestRoll(k);
    }

    /// <summary>True when a received "RollDice" carries the room's next unplayed roll; false (and logged) when it is dropped.</summary>
    private bool TakeRoomRoll(int roll, int seat)
    {
        var dice = CurrentRoom?.Dice is { Seed: null } d ? d : null;
        if (dice is not null && _playedRolls < dice.Rolls.Count && dice.Rolls[_playedRolls] == roll)
        {
            _playedRolls++;
            if (_playedMatch is not null && _playedMatch != dice.Match && !_matchOver)
            {
                EngineLog.Warning($"The dice of match {_playedMatch} were replaced by {dice.Match} in the middle of the match.");
                dice.StartedMidMatch = true;
            }
            _playedMatch = dice.Match;
            _matchOver = false;
            return true;
        }
        EngineLog.Warning(dice is not null && _playedRolls < dice.Rolls.Count
            ? $"Dropped a roll of {roll} for seat {seat}: the room's roll {_playedRolls} is {dice.Rolls[_playedRolls]}."
            : $"Dropped a roll of {roll} for seat {seat}: the room drew no roll for it.");
        return false;
    }

    private void OnDice(ServerMessage diceEvent)
    {
        switch (diceEvent)
        {
            case DiceCommittedEvent committed:
                _playedRolls = 0;
                _noncesTaken.Clear();
                _service?.GiveDiceNonce(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(FairDice.NONCE_BYTES)));
                // A roll asked of dice that were ended is asked of the new ones.
                if (_pendingRoll is { } asked)
                {
                    _pendingRoll = asked with { K = 0 };
                    _service?.RequestRoll(0);
                }
                EngineLog.Info($"Dice of match {committed.Match} committed: {committed.Commitment}");
                break;
            case DiceNonceTakenEvent taken:
                _noncesTaken.Add(taken.Member);
                if (_diceStartSent && IsMasterClient() && CurrentRoom is { } room && room.MemberList.Where(m => !m.IsInactive).All(m => _noncesTaken.Contains(m.Number)))
                    SendStartTheMatch();
                break;
            case DiceRolledEvent rolled:
                if (_pendingRoll is { } pending && pending.K == rolled.K)
                {
                    _pendingRoll = null;
                    OnRollDice(rolled.Value, pending.MakeItUnplayable, pending.MakeItUnplayable, pending.Seat);
                }
                break;
            case DiceRevealedEvent when CurrentRoom?.Dice is { } dice:
                _lastDice = dice;
                var problem = dice.Problem();
                if (problem is null) EngineLog.Info($"Dice verified: {dice.Rolls.Count} rolls of match {dice.Match}.");
                else EngineLog.Warning($"Dice of match {dice.Match} do not check out: {problem}");
                ExportDice(dice);
                DiceChecked?.Invoke(dice);
                break;
        }
    }

    // After a rejoin the room's roll list is the snapshot's. A roll this device asked for and lost on the way is played
    // now if the room drew it, or asked for again; earlier rolls were played while it was away.
    private void ResumeDiceAfterJoin()
    {
        if (!RejoiningRoom) _playedMatch = null;
        if (_pendingRoll is not { } pending || CurrentRoom?.Dice is not { Seed: null } dice) return;
        if (dice.Rolls.Count > pending.K)
        {
            _pendingRoll = null;
            OnRollDice(dice.Rolls[pending.K], pending.MakeItUnplayable, pending.MakeItUnplayable, pending.Seat);
        }
        else _service?.RequestRoll(pending.K);
    }

    /// <summary>The file the last checked dice record was written to, beside the profile; null without a profile folder.</summary>
    public string? DiceRecordFile { get; private set; }

    private void ExportDice(MatchDiceRecord dice)
    {
        if (Context.Get<GameClient>()?.Options.ProfileFolder is not { } folder) return;
        try
        {
            var file = Path.Combine(folder, "dice", new string(dice.Match.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray()) + ".txt");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, dice.ToText());
            DiceRecordFile = file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The dice record could not be saved: {e.Message}");
        }
    }

    // A board adopted from the master's snapshot goes on from the master's count of rolls played, on whatever dice.
    private void PlayOnFromSnapshot(int rollsPlayed)
    {
        _playedRolls = rollsPlayed;
        _playedMatch = null;
    }

    /// <summary>
    /// At game over every device lets the next match roll on new dice; the master ends the match's dice, unless the room
    /// that follows the match revealed them already, and starts the rematch's dice, whose nonces come in during the
    /// rematch countdown.
    /// </summary>
    public void OnMatchOver()
    {
        _matchOver = true;
        if (!IsMasterClient() || _service is null) return;
        if (CurrentRoom?.Dice is { Seed: null }) _service.EndDice();
        _service.StartDice();
    }
}
