using Ludo.Engine.Core;
using Ludo.Engine.Timing;
using Ludo.Rooms.Protocol;
using Zorvik.Ludo.RoomService;
using ZorvikUiFramework;

namespace Zorvik.Ludo;

/// <summary>Presence: going to the background and back, members leaving, the lost connection and the master hand-over.</summary>
public sealed partial class LudoPhotonManager
{
    public const float RECONNECT_INTERVAL = 5f;

    /// <summary>Failed reconnect attempts after which the device gives up (they span the member time-to-live).</summary>
    public const int MAX_RECONNECT_ATTEMPTS = 13;

    public static string NO_LONGER_RECONNECT => Game.GetLocTxt(GameTexts.NOLONGERRECONNECT);
    public static string RECONNECTING => Game.GetLocTxt(GameTexts.RECONNECTING);

    /// <summary>The alert when the room service cannot be reached or refuses the player's session.</summary>
    public static string CANNOT_RECONNECT => Game.GetLocTxt(GameTexts.CANNOTRECONNECT);

    private TimerHandle _reconnect;
    private bool _lookedForServer;

    // ---- going away and coming back

    /// <summary>Tells the others that this device went to the background during the match.</summary>
    public void OnMinimized(int seatNumberID)
    {
        if (LocalMember is { } local) MyPhotonView.RPC(nameof(OnPlayerMinimized), RpcTarget.Others, seatNumberID, local);
    }

    /// <summary>"OnPlayerMinimized".</summary>
    public void OnPlayerMinimized(int seatNumberID, RoomMember member)
    {
        if (Match is not { } game || !ValidSeat(game, seatNumberID)) return;
        var p = game.players[seatNumberID];
        Toast(GameManager.Format(GameTexts.PLAYERMINIMIZED, Short(p.Name)));
        AddOnce(IneligibileForMaster, member);
        p.IsMinimized = true;
    }

    /// <summary>Master only: hands the role to the next member that can act, unless this device is the only one.</summary>
    public void SwitchMasterClientBeforeMinimize()
    {
        if (Match is not { } game || CurrentRoom is not { } room || LocalMember is not { } local) return;
        if (game.NumberOfPlayers == IneligibileForMaster.Count + 1 || room.MemberCount == 1 || room.MemberCount - InactivePlayerCount() == 1) return;
        var next = local.GetNext();
        while (!next.Equals(local) && (IneligibileForMaster.Contains(next) || next.IsInactive)) next = next.GetNext();
        SetMaster(next);
    }

    /// <summary>Sends every queued outgoing command now, before the app stops running.</summary>
    public void SendRPCBeforeMinimize() => _service?.SendOutgoingCommands();

    /// <summary>Before the match: the local member's "WentToBg" becomes true.</summary>
    public void PreGameMinimize()
    {
        if (LocalMember is { } local) UpdateCustomProperties(WENT_TO_BG, true, local);
    }

    /// <summary>Before the match: the local member's "WentToBg" becomes false.</summary>
    public void PreGameUnminimize()
    {
        if (LocalMember is { } local) UpdateCustomProperties(WENT_TO_BG, false, local);
    }

    /// <summary>Announces a return during the match: the master carries on at once, any other device asks for the state.</summary>
    public void OnFetchTheLatestState()
    {
        if (Match is not { } game || game.GetLocalPlayer() is not { } seat || LocalMember is not { } local) return;
        if (IsMasterClient())
        {
            seat.IsMinimized = false;
            OnUnminimized(seat.id);
            game.HideLoadingScreen();
            if (game.currentGameState == GameManager.GameState.PostGame) game.StartGame();
            else game.ResumeTurnLeft();
            return;
        }
        MyPhotonView.RPC(nameof(FetchTheLatestState), RpcTarget.Others, seat.id, local);
    }

    /// <summary>"FetchTheLatestState": the member waits for the master's next full-state push.</summary>
    public void FetchTheLatestState(int seatNumberID, RoomMember member) => AddOnce(MinimizedPlayers, member);

    /// <summary>Tells the others that this device is back.</summary>
    public void OnUnminimized(int seatNumberID)
    {
        if (LocalMember is { } local) MyPhotonView.RPC(nameof(OnPlayerUnminimized), RpcTarget.Others, seatNumberID, local);
    }

    /// <summary>"OnPlayerUnminimized".</summary>
    public void OnPlayerUnminimized(int seatNumberID, RoomMember member)
    {
        if (Match is not { } game || !ValidSeat(game, seatNumberID)) return;
        var p = game.players[seatNumberID];
        if (p != game.GetLocalPlayer()) Toast(GameManager.Format(GameTexts.PLAYERCAMEBACK, Short(p.Name)));
        MinimizedPlayers.Remove(member);
        IneligibileForMaster.Remove(member);
        p.IsMinimized = false;
    }

    // ---- full-state push

    // Members back in the match that have not taken the board yet: the master shares it at every turn start until they
    // have, bots' turns included (after a room's node was lost every seat may be played by a bot on the master).
    private readonly List<RoomMember> _awaitingBoard = [];

    /// <summary>At the start of a turn of a seat this device does not play as a bot: the master shares the board.</summary>
    public void OnRealPlayersTurn()
    {
        if (Match is { } game) ShareBoard(game);
    }

    // A master still waiting for its own board to come back shares none: the board and count it holds are about to change.
    private void ShareBoard(GameManager game)
    {
        if (!IsMasterClient() || _ownBoardRolls is not null) return;
        EngineLog.Debug($"Sharing the board at turn {game.currentTurnId} with {_playedRolls} roll(s) played.");
        MyPhotonView.RPC(nameof(ReceiveLatestData), RpcTarget.Others, game.GetGameState(), _playedRolls);
    }

    /// <summary>
    /// "ReceiveLatestData": adopted only by a device that asked for the state or is reconnecting, with the number of
    /// the match's rolls played before it.
    /// </summary>
    public void ReceiveLatestData(string gameState, int rollsPlayed)
    {
        if (Match is not { } game || game.GetLocalPlayer() is not { } seat || !(seat.IsReconnecting || seat.RequestedLatestState)) return;
        AdoptSnapshot(game, seat, gameState, rollsPlayed);
    }

    /// <summary>
    /// "ReceiveLatestGameState": this device's own board, re-applied after a rejoin; it plays on from the room's next
    /// roll as of when it was sent.
    /// </summary>
    public void ReceiveLatestGameState(string gameState)
    {
        if (Match is not { } game || game.GetLocalPlayer() is not { } seat) return;
        AdoptSnapshot(game, seat, gameState, _ownBoardRolls ?? CurrentRoom?.Dice?.Rolls.Count ?? 0);
        _ownBoardRolls = null;
    }

    // The room's roll count when this device sent itself its own board. A roll drawn while the board is on its way (a
    // member back in the room asking again for its turn's roll) is a turn still to play on that board.
    private int? _ownBoardRolls;

    // Once per rejoin: a second copy arriving after the first has been played on would take the match back.
    private void ReapplyOwnBoard(GameManager game, RoomMember local)
    {
        if (_ownBoardRolls is not null) return;
        _ownBoardRolls = CurrentRoom?.Dice?.Rolls.Count ?? 0;
        EngineLog.Debug($"Re-applying its own board at turn {game.currentTurnId} from roll {_ownBoardRolls}.");
        MyPhotonView.RPC(nameof(ReceiveLatestGameState), local, game.GetGameState());
    }

    private void AdoptSnapshot(GameManager game, Player seat, string gameState, int rollsPlayed)
    {
        if (!game.TryReadGameState(gameState, out var snapshot))
        {
            // The device stays as it was, waiting under its loading screen, and asks for the state again.
            if (!IsMasterClient() && LocalMember is { } local)
            {
                seat.RequestedLatestState = true;
                MyPhotonView.RPC(nameof(FetchTheLatestState), RpcTarget.Others, seat.id, local);
            }
            return;
        }
        EngineLog.Info($"Playing on from a board with {rollsPlayed} roll(s) played (this device had played {_playedRolls}; the room drew {CurrentRoom?.Dice?.Rolls.Count ?? 0}).");
        ClearPlayQueue();
        // The count first: a turn the board starts may roll or share the board at once.
        PlayOnFromSnapshot(rollsPlayed);
        game.ApplyGameState(snapshot);
        seat.IsReconnecting = false;
        seat.IsMinimized = false;
        SendReceivedLatestState(seat);
    }

    private void SendReceivedLatestState(Player seat)
    {
        if (LocalMember is { } local) MyPhotonView.RPC(nameof(ReceivedLatestState), RpcTarget.Others, seat.id, local);
    }

    /// <summary>"ReceivedLatestState": the seat is back in the match, played by its member again.</summary>
    public void ReceivedLatestState(int reconnectedSeatNumberID, RoomMember member)
    {
        if (Match is not { } game || !ValidSeat(game, reconnectedSeatNumberID)) return;
        _awaitingBoard.Remove(member);
        var p = game.players[reconnectedSeatNumberID];
        p.IsReconnecting = false;
        p.IsDisconnected = false;
        p.IsMinimized = false;
        p.IsAI = false;
        if (game.currentTurnId == reconnectedSeatNumberID) game.CancelBotTurn();
        DisconnectedPlayers.Remove(member);
        MinimizedPlayers.Remove(member);
        IneligibileForMaster.Remove(member);
        Toast(GameManager.Format(GameTexts.PLAYERRECONNECTED, Short(p.Name)));
        var friends = PlayFabManager.instance?.FriendIDs;
        if (p.PlayfabID.Length > 0 && (friends is null || !friends.Contains(p.PlayfabID)) && p.profileController is { } panel)
            panel.AddProfileButtonObject = true;
    }

    // ---- members leaving during the match

    private void OnPlayerLeftMatch(GameManager game, RoomMember member)
    {
        if (SeatOf(member) is not { } seat || !ValidSeat(game, seat)) return;
        var p = game.players[seat];
        if (p.IsDisconnected) return;
        p.IsDisconnected = true;
        p.IsReconnecting = false;
        p.IsMinimized = false;
        AddOnce(IneligibileForMaster, member);
        if (!DisconnectedPlayers.Contains(member))
        {
            if (game.playMode == PlayModes.OnlinePrivate) Toast(GameManager.Format(GameTexts.PLAYERAITAKESOVER, Short(p.Name)));
            DisconnectedPlayers.Add(member);
        }
        MinimizedPlayers.Remove(member);
        if (p.profileController is { AddProfileButtonObject: true } panel) panel.AddProfileButtonObject = false;
        if (!IsMasterClient()) return;
        p.IsAI = true;
        game.OnPlayerDisconnected(seat);
    }

    /// <summary>Members the room marks inactive.</summary>
    public int InactivePlayerCount() => Members.Count(m => m.IsInactive);

    /// <summary>Every member other than the local one is inactive (also when there is none).</summary>
    public bool OtherPlayersAreInactive() => Members.All(m => m.IsLocal || m.IsInactive);

    // ---- the lost connection

    private void OnDisconnected(DisconnectCause cause)
    {
        if (Match is not { IsOnline: true } game) return;
        EngineLog.Info($"Room connection lost ({cause}){(RejoiningRoom ? " while rejoining" : "")}.");
        // Its own board, if on its way, is lost with the connection.
        _ownBoardRolls = null;
        switch (cause)
        {
            case DisconnectCause.DisconnectByClientLogic:
                return;
            case DisconnectCause.ExceptionOnConnect when !RejoiningRoom:
                if (!LookForServerAgain()) AlertToMenu(Game.GetLocTxt(LKeys.ALERT), CANNOT_RECONNECT);
                return;
            case DisconnectCause.AuthenticationTicketExpired:
                // A refused ticket stays refused: no further attempt, also in the middle of the reconnect loop.
                if (RejoiningRoom)
                {
                    RejoiningRoom = false;
                    _reconnect.Cancel();
                    game.HideLoadingScreen();
                }
                AlertToMenu(Game.GetLocTxt(LKeys.ALERT), CANNOT_RECONNECT);
                return;
        }
        if (RejoiningRoom)
        {
            // A reconnect attempt that failed to get through: the loop tries again.
            ScheduleReconnect();
            return;
        }
        if (DialogBox.showingDialog) DialogBox.ForceCloseDialogWithCancelCallback();
        game.StopTimer();
        game.StopRematchCountdown();
        if (game.currentGameState == GameManager.GameState.PreGame)
        {
            AlertToMenu(Game.GetLocTxt(GameTexts.DISCONNECTED), Game.GetLocTxt(GameTexts.WEREDISCONNECTED));
            return;
        }
        game.ShowLoadingScreen(RECONNECTING);
        TryReconnectingCounts = 0;
        if (game.GetLocalPlayer() is { } seat) seat.IsReconnecting = true;
        ReconnectToGame();
    }

    /// <summary>
    /// The server could not be reached at the start of an online attempt: it may have gone away with the copy of the game
    /// that hosted it and be running elsewhere now. Once per attempt the client looks for it again and, when it has moved,
    /// connects there; false when there is no new place to try (the caller gives up).
    /// </summary>
    private bool LookForServerAgain()
    {
        if (_lookedForServer || Context.Get<GameClient>() is not { Options.FindServer: not null } game) return false;
        _lookedForServer = true;
        game.FindServerAgain(moved =>
        {
            if (Node.IsDestroyed) return;
            if (moved && _service is RoomServiceClient rooms && game.ServerAddress is { } server)
            {
                rooms.Settings.ServerAddress = RoomsAddress(server);
                Connect();
            }
            else AlertToMenu(Game.GetLocTxt(LKeys.ALERT), CANNOT_RECONNECT);
        });
        return true;
    }

    /// <summary>One reconnect attempt; re-runs every five seconds until one can start, at most thirteen times.</summary>
    public void ReconnectToGame()
    {
        RejoiningRoom = true;
        if (IsConnectedToInternet() && ReconnectToTheRoom())
        {
            _reconnect.Cancel();
            return;
        }
        ScheduleReconnect();
    }

    private void ScheduleReconnect()
    {
        TryReconnectingCounts++;
        _reconnect.Cancel();
        if (TryReconnectingCounts >= MAX_RECONNECT_ATTEMPTS)
        {
            RejoiningRoom = false;
            Match?.HideLoadingScreen();
            AlertToMenu(Game.GetLocTxt(LKeys.ALERT), NO_LONGER_RECONNECT);
            return;
        }
        _reconnect = Context.Timers.Schedule(Node, RECONNECT_INTERVAL, ReconnectToGame);
    }

    /// <summary>Starts the room service's reconnect and rejoin; whether it could start.</summary>
    public bool ReconnectToTheRoom() => _service?.ReconnectAndRejoin() ?? false;

    private void OnRejoinedRoom()
    {
        RejoiningRoom = false;
        TryReconnectingCounts = 0;
        if (Match is not { } game || game.GetLocalPlayer() is not { } seat || LocalMember is not { } local) return;
        EngineLog.Info($"Back in the room as member {local.Number} with {_playedRolls} of its {CurrentRoom?.Dice?.Rolls.Count ?? 0} roll(s) played; {(OtherPlayersAreInactive() ? "nobody else is active" : $"master {CurrentRoom?.MasterNumber}")}.");
        if (OtherPlayersAreInactive())
        {
            // The board goes out before the bots take the other seats: a turn they start meanwhile shares no board.
            var postGame = game.currentGameState == GameManager.GameState.PostGame;
            if (!postGame) ReapplyOwnBoard(game, local);
            SetMaster(local);
            game.SetOtherPlayersAsAI();
            if (postGame)
            {
                seat.IsReconnecting = false;
                seat.IsMinimized = false;
                SendReceivedLatestState(seat);
            }
            return;
        }
        if (!IsMasterClient()) return;
        try
        {
            var next = local.GetNext();
            while (!next.Equals(local) && next.IsInactive) next = next.GetNext();
            SetMaster(next);
        }
        catch (InvalidOperationException e)
        {
            EngineLog.Warning($"No other member could take the master role: {e.Message}");
        }
    }

    // ---- the master changed

    private void OnMasterClientSwitched(RoomMember newMaster)
    {
        if (Match is not { } game) return;
        EngineLog.Info($"Member {newMaster.Number}{(newMaster.IsLocal ? " (this device)" : "")} is the master now.");
        if (!newMaster.IsLocal)
        {
            _startWhenMaster = false;
            foreach (var p in game.players) p.IsAI = false;
            game.CancelBotTurn();
            return;
        }
        for (var i = 0; i < game.NumberOfPlayers; i++)
            if (game.players[i].IsDisconnected) game.players[i].IsAI = true;
        if (_startWhenMaster)
        {
            _startWhenMaster = false;
            StartTheGame();
        }
        // The last "ReadyForMatch" may have reached every device while none of them saw itself as master.
        if (GameReady && game.currentGameState == GameManager.GameState.PreGame && !game.IsGameplayShown() && game.AllPlayersReadyForMatch())
            StartMatchWithDice();
        if (game.GetLocalPlayer() is not { } seat || game.LoadingScreen is not { ActiveSelf: true }) return;
        if (game.currentGameState == GameManager.GameState.InGame)
        {
            seat.IsMinimized = false;
            OnUnminimized(seat.id);
            game.HideLoadingScreen();
            if (seat.IsReconnecting && LocalMember is { } local) ReapplyOwnBoard(game, local);
        }
        else if (game.currentGameState == GameManager.GameState.PostGame)
        {
            seat.IsMinimized = false;
            if (seat.IsReconnecting)
            {
                seat.IsReconnecting = false;
                SendReceivedLatestState(seat);
            }
        }
    }

    private static void AddOnce(List<RoomMember> list, RoomMember member)
    {
        if (!list.Contains(member)) list.Add(member);
    }
}
