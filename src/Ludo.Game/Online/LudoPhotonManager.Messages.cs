using System.Globalization;
using Ludo.Engine.Core;
using Ludo.Rooms.Protocol;

namespace Zorvik.Ludo;

/// <summary>The match messages and the play queue that applies rolls and moves in the order the room delivers them.</summary>
public sealed partial class LudoPhotonManager
{
    public const string ROLL_ENTRY = "OnRollDice";
    public const string MOVE_ENTRY = "OnMovePawn";
    public const string SWITCH_ENTRY = "OnSwitchTurn";

    /// <summary>The plays received and not yet finished; the head is the one being applied.</summary>
    public Queue<string> PlayQueue { get; } = new();

    /// <summary>Raised whenever the queue is asked to advance and is empty.</summary>
    public event EventHandler? OnFetchLatestStateOnPlayQueueEmpty;

    // The match logic reports a play done, sometimes before it has settled: an automatic wake-up reports when it
    // starts (and again when it ends), a pawn reaching home reports before the next turn is set. The report is looked
    // at on the next frame, and counts once, when no pawn moves any more, so the next play always meets the board
    // and turn that every device reaches.
    private Action<bool> CompletionOfPlay()
    {
        var done = false;
        return success =>
        {
            if (done) return;
            Context.Timers.Schedule(Node, 0f, () =>
            {
                if (done || Match is { } game && PawnsMoving(game)) return;
                done = true;
                CompletedPlay(success);
            });
        };
    }

    private static bool PawnsMoving(GameManager game)
    {
        for (var i = 0; i < game.NumberOfPlayers; i++)
            foreach (var pawn in game.players[i].pawns)
                if (pawn.IsAnimating) return true;
        return false;
    }

    private void RegisterMessages()
    {
        var view = MyPhotonView;
        view.On(nameof(LoadProfiles), (s, a) => { if (FromMaster(s, nameof(LoadProfiles))) LoadProfiles(a.Bool(0)); });
        view.On(nameof(ShareFakeMultiplayerProfile), (s, a) =>
        {
            if (FromMaster(s, nameof(ShareFakeMultiplayerProfile))) ShareFakeMultiplayerProfile(a.Int(0), a.String(1), a.Int(2));
        });
        view.On(nameof(ReadyForMatch), (s, a) => { if (MayPlaySeat(s, a.Int(0), nameof(ReadyForMatch))) ReadyForMatch(a.Int(0)); });
        view.On(nameof(StartTheMatch), (s, _) => { if (FromMaster(s, nameof(StartTheMatch))) StartTheMatch(); });
        view.On(nameof(OnNumberOfPlayersChanged), (s, a) => { if (FromMaster(s, nameof(OnNumberOfPlayersChanged))) OnNumberOfPlayersChanged(a.Int(0)); });

        view.On(nameof(RollDice), (s, a) =>
        {
            if (MayPlaySeat(s, a.Int(3), nameof(RollDice))) RollDice(a.Int(0), a.Bool(1), a.Bool(2), a.Int(3));
        });
        view.On(nameof(PlayPawn), (s, a) => { if (MayPlaySeat(s, a.Int(0) / 4, nameof(PlayPawn))) PlayPawn(a.Int(0)); });
        view.On(nameof(OnSwitchTurn), (s, _) => { if (FromMaster(s, nameof(OnSwitchTurn))) OnSwitchTurn(); });

        view.On(nameof(OnPlayerMinimized), (s, a) => { if (IsSelf(s, a.Member(1), nameof(OnPlayerMinimized))) OnPlayerMinimized(a.Int(0), s); });
        view.On(nameof(OnPlayerUnminimized), (s, a) => { if (IsSelf(s, a.Member(1), nameof(OnPlayerUnminimized))) OnPlayerUnminimized(a.Int(0), s); });
        view.On(nameof(FetchTheLatestState), (s, a) => { if (IsSelf(s, a.Member(1), nameof(FetchTheLatestState))) FetchTheLatestState(a.Int(0), s); });
        view.On(nameof(ReceivedLatestState), (s, a) => { if (IsSelf(s, a.Member(1), nameof(ReceivedLatestState))) ReceivedLatestState(a.Int(0), s); });
        view.On(nameof(ReceiveLatestData), (s, a) => { if (FromMaster(s, nameof(ReceiveLatestData))) ReceiveLatestData(a.String(0), a.Int(1)); });
        view.On(nameof(ReceiveLatestGameState), (s, a) => { if (FromLocal(s, nameof(ReceiveLatestGameState))) ReceiveLatestGameState(a.String(0)); });

        view.On(nameof(SelectedPresetChat), (s, a) => { if (MayPlaySeat(s, a.Int(0), nameof(SelectedPresetChat))) SelectedPresetChat(a.Int(0), a.Int(1)); });
        view.On(nameof(SelectedEmoji), (s, a) => { if (MayPlaySeat(s, a.Int(0), nameof(SelectedEmoji))) SelectedEmoji(a.Int(0), a.Int(1)); });
        view.On(nameof(OnAddedFriend), (s, a) => { if (MayPlaySeat(s, a.Int(1), nameof(OnAddedFriend))) OnAddedFriend(a.Int(0), a.Int(1)); });
    }

    // ---- senders

    /// <summary>Sends a roll to every device, this one included.</summary>
    public void OnRollDice(int roll, bool makeItUnplayable, bool autoPlay, int playerid) =>
        MyPhotonView.RPC(nameof(RollDice), RpcTarget.All, roll, makeItUnplayable, autoPlay, playerid);

    /// <summary>Sends a pawn choice to every device, this one included.</summary>
    public void OnPlayPawn(int playid) => MyPhotonView.RPC(nameof(PlayPawn), RpcTarget.All, playid);

    /// <summary>The master's bot has no pawn to move: every device passes the turn.</summary>
    public void SwitchTurn() => MyPhotonView.RPC(nameof(OnSwitchTurn), RpcTarget.All);

    /// <summary>The local player follows <paramref name="addedFriendID"/>'s seat.</summary>
    public void AddedFriend(int addedFriendID, int addingFriendID) =>
        MyPhotonView.RPC(nameof(OnAddedFriend), RpcTarget.All, addedFriendID, addingFriendID);

    /// <summary>Shows a preset line beside seat <paramref name="id"/> on every device.</summary>
    public void OnSelectedPresetChat(int id, int index) => MyPhotonView.RPC(nameof(SelectedPresetChat), RpcTarget.All, id, index);

    /// <summary>Shows an emoji beside seat <paramref name="id"/> on every device.</summary>
    public void OnSelectedEmoji(int id, int index) => MyPhotonView.RPC(nameof(SelectedEmoji), RpcTarget.All, id, index);

    // ---- receivers that feed the queue

    /// <summary>"RollDice".</summary>
    public void RollDice(int roll, bool makeItUnplayable, bool autoPlay, int playerid)
    {
        if (roll is < 1 or > 6 || Match is not { } game || playerid < 0 || playerid >= game.NumberOfPlayers)
        {
            EngineLog.Warning($"Dropped a roll of {roll} for seat {playerid}.");
            return;
        }
        if (!TakeRoomRoll(roll, playerid)) return;
        EnqueuePlay(string.Create(CultureInfo.InvariantCulture, $"{ROLL_ENTRY}@{roll}@{makeItUnplayable}@{autoPlay}@{playerid}"));
    }

    /// <summary>"PlayPawn".</summary>
    public void PlayPawn(int pawnid) => EnqueuePlay(string.Create(CultureInfo.InvariantCulture, $"{MOVE_ENTRY}@{pawnid}"));

    /// <summary>"OnSwitchTurn".</summary>
    public void OnSwitchTurn() => EnqueuePlay(SWITCH_ENTRY);

    public bool IsPlayQueued() => PlayQueue.Count > 0;

    public bool IsPlayEmpty() => PlayQueue.Count == 0;

    private void EnqueuePlay(string playData)
    {
        // A device away from the match drops what it will catch up on from a snapshot; a master adopts none, so it
        // keeps playing the room's plays (its bots go on while it is minimised).
        if (Match?.GetLocalPlayer() is { } seat && (seat.IsReconnecting || (seat.IsMinimized && !IsMasterClient())))
        {
            EngineLog.Info($"Not queued while away: {playData}");
            return;
        }
        PlayQueue.Enqueue(playData);
        if (PlayQueue.Count == 1) PlayNextInQueue();
    }

    private void PlayNextInQueue()
    {
        if (PlayQueue.TryPeek(out var head)) PlayQueueData(head);
        else OnFetchLatestStateOnPlayQueueEmpty?.Invoke(this, EventArgs.Empty);
    }

    private void PlayQueueData(string data)
    {
        if (Match is not { } game) return;
        Watch(game);
        var fields = data.Split('@');
        switch (fields[0])
        {
            case ROLL_ENTRY:
                var seat = int.Parse(fields[4], CultureInfo.InvariantCulture);
                if (RefusedRoll(game, seat) is { } rollRefusal)
                {
                    SkipPlay(data, rollRefusal);
                    return;
                }
                _rollApplied = true;
                _rolledSeat = seat;
                game.OnRemoteRolledDice(int.Parse(fields[1], CultureInfo.InvariantCulture), bool.Parse(fields[2]), bool.Parse(fields[3]), seat, CompletionOfPlay());
                break;
            case MOVE_ENTRY:
                var pawn = int.Parse(fields[1], CultureInfo.InvariantCulture);
                if (RefusedMove(game, pawn) is { } moveRefusal)
                {
                    SkipPlay(data, moveRefusal);
                    return;
                }
                game.OnRemotePlayPawn(pawn, CompletionOfPlay());
                break;
            case SWITCH_ENTRY:
                game.SwitchTurn();
                CompletedPlay(false);
                break;
        }
    }

    /// <summary>The match logic finished the play at the head of the queue.</summary>
    public void CompletedPlay(bool success)
    {
        if (PlayQueue.Count > 0)
        {
            PlayQueue.Dequeue();
            if (Match is { autoPlay: true } game)
            {
                game.SetAutoPlay(false);
                if (IsMasterClient())
                {
                    // The bot decides on its roll; its move comes back through the queue as a new play. Plays that
                    // arrived meanwhile go first, as on every other device, or they would block the queue here.
                    game.GetCurrentPlayer().PlayBot();
                    if (PlayQueue.Count == 0) return;
                }
            }
        }
        PlayNextInQueue();
    }

    // Two devices can play the same turn: a player's roll or pawn still travels when the master's turn timer runs out
    // and its bot plays for them. Every device holds the same board when it reaches such a play, so every device
    // refuses the second one alike instead of applying it to a turn it does not belong to: a roll for the current
    // turn once it has rolled, or for the turn just played. A roll for any other seat comes from a device that is
    // ahead of this one (this one missed a turn change), and the turn is taken from it.
    // Whether the current turn's roll came through the queue (the roller's own device marks its turn rolled when it
    // draws the value, before the roll has come back to it), and for which seat.
    private bool _rollApplied;
    private int _rolledSeat = -1;
    // The seat of the turn before the current one, if that turn rolled; -1 otherwise.
    private int _playedSeat = -1;
    private GameManager? _watched;

    private void Watch(GameManager game)
    {
        if (_watched == game) return;
        if (_watched is not null) _watched.TurnStarted -= OnTurnStarted;
        _watched = game;
        game.TurnStarted += OnTurnStarted;
    }

    private void OnTurnStarted(int seat)
    {
        _playedSeat = _rollApplied ? _rolledSeat : -1;
        _rollApplied = false;
        if (_awaitingBoard.Count > 0 && Match is { } game && ValidSeat(game, seat) && game.players[seat].IsAI) ShareBoard(game);
    }

    private string? RefusedRoll(GameManager game, int seat)
    {
        if (game.currentGameState != GameManager.GameState.InGame) return "the match is not running";
        if (seat == game.currentTurnId) return _rollApplied ? "the turn has rolled already" : null;
        return seat == _playedSeat ? $"seat {seat}'s turn has been played" : null;
    }

    private string? RefusedMove(GameManager game, int pawnid)
    {
        if (game.currentGameState != GameManager.GameState.InGame) return "the match is not running";
        if (!_rollApplied || game.alreadyPlayedThisRound) return "the turn has no roll to play";
        if (game.GetPawn(pawnid) is not { } pawn || pawnid / 4 != game.currentTurnId) return $"pawn {pawnid} is not the current seat's";
        var movable = pawn.isAlive ? !pawn.reachedHome && pawn.indexOfPath + game.roll <= BoardData.HOME_POSITION : game.roll == 6;
        return movable ? null : $"pawn {pawnid} cannot play a {game.roll}";
    }

    private void SkipPlay(string data, string reason)
    {
        EngineLog.Warning($"Skipped the play {data}: {reason}.");
        if (PlayQueue.Count > 0) PlayQueue.Dequeue();
        PlayNextInQueue();
    }

    // A device that adopts a snapshot missed the plays it holds: the head may never finish, so the queue starts afresh.
    private void ClearPlayQueue() => PlayQueue.Clear();

    // ---- other messages

    /// <summary>"OnAddedFriend": a toast on the followed seat's device.</summary>
    public void OnAddedFriend(int addedFriendID, int addingFriendID)
    {
        if (Match is not { } game || game.GetLocalPlayer()?.id != addedFriendID || !ValidSeat(game, addingFriendID)) return;
        Toast(Short(game.players[addingFriendID].Name) + " started following you.");
    }

    /// <summary>"SelectedPresetChat".</summary>
    public void SelectedPresetChat(int id, int index)
    {
        if (Match is { } game && ValidSeat(game, id)) game.SelectedPresetChat(id, index);
    }

    /// <summary>"SelectedEmoji".</summary>
    public void SelectedEmoji(int id, int index)
    {
        if (Match is { } game && ValidSeat(game, id)) game.SelectedEmoji(id, index);
    }
}
