using Ludo.Engine.Scenes;
using Ludo.Engine.Timing;
using ZorvikUiFramework;

namespace Zorvik.Ludo;

/// <summary>The match controller's presence hooks of online play: pause and resume, seat renumbering, bots taking over.</summary>
public sealed partial class GameManager
{
    /// <summary>Seconds after a return before the device asks for the current state.</summary>
    public const float FETCH_DELAY = 1f;

    public static string FETCHING_LATEST_STATE => Game.GetLocTxt(GameTexts.FETCHINGSTATE);

    private TimerHandle _fetchAfterReturn;
    private TurnLeft? _turnLeft;
    private Action<bool>? _onBackgroundChanged;

    // The stage reports the app going to the background (the host may report it outside this client's loop).
    protected override void OnEnable() => Stage.For(Context).BackgroundChanged += _onBackgroundChanged ??= away => Context.Run(() => OnApplicationPause(away));

    protected override void OnDisable()
    {
        if (_onBackgroundChanged is not null) Stage.For(Context).BackgroundChanged -= _onBackgroundChanged;
    }

    /// <summary>Whether the board is shown (the match has started on this device).</summary>
    public bool IsGameplayShown() => GameplayScreen?.ActiveSelf ?? gameStarted;

    /// <summary>
    /// The app went to the background (<paramref name="pause"/> true) or returned (false). Online matches only: the
    /// other devices are told, the master role is handed on, and on return the device catches up with the room.
    /// </summary>
    public void OnApplicationPause(bool pause)
    {
        if (!IsOnline || LudoPhotonManager.instance is not { } room || _localPlayer is not { } local) return;
        if (pause) GoToBackground(room, local);
        else ReturnFromBackground(room, local);
    }

    private void GoToBackground(LudoPhotonManager room, Player local)
    {
        if (!room.IsInRoom()) return;
        if (currentGameState is GameState.InGame or GameState.PostGame)
        {
            StopRematchCountdown();
            local.IsMinimized = true;
            // The board goes stale while away: nothing may be rolled or tapped from it until the state is adopted.
            // A device that is still the master on its return adopts nothing, so it gets back what it had.
            _turnLeft = new TurnLeft(_turnsStarted, canRoll, PlayablePawns(local));
            canRoll = false;
            local.LockPawns();
            room.OnMinimized(local.id);
            if (room.IsMasterClient()) room.SwitchMasterClientBeforeMinimize();
        }
        else
        {
            if (room.IsMasterClient()) room.SwitchMasterClientBeforeMinimize();
            local.IsMinimized = true;
            room.PreGameMinimize();
        }
        room.SendRPCBeforeMinimize();
    }

    private void ReturnFromBackground(LudoPhotonManager room, Player local)
    {
        if (!room.IsInRoom()) return;
        if (currentGameState is GameState.InGame or GameState.PostGame)
        {
            ShowLoadingScreen(FETCHING_LATEST_STATE);
            FetchLater(FETCH_DELAY, FetchLatestStateAfterDelay);
            return;
        }
        ShowLoadingScreen(FETCHING_LATEST_STATE);
        if (!IsGameplayShown())
        {
            room.PreGameUnminimize();
            local.IsMinimized = false;
        }
        FetchLater(FETCH_DELAY, FetchFromPreGameMinimize);
    }

    /// <summary>
    /// The master is back from the background: if the turn it left is still running, the local player may roll or
    /// move exactly as before going away.
    /// </summary>
    public void ResumeTurnLeft()
    {
        if (_turnLeft is not { } left || currentGameState != GameState.InGame || _localPlayer is not { } local) return;
        _turnLeft = null;
        if (left.Turn != _turnsStarted || GetCurrentPlayer() != local) return;
        canRoll = left.CanRoll && !_rolledThisRound;
        if (_alreadyPlayedThisRound || IsCloseToTimeout()) return;
        for (var slot = 0; slot < local.pawns.Count; slot++)
            if ((left.Playable & (1 << slot)) != 0) local.pawns[slot].isPlayable = true;
    }

    private static int PlayablePawns(Player seat)
    {
        var mask = 0;
        for (var slot = 0; slot < seat.pawns.Count; slot++)
            if (seat.pawns[slot].isPlayable) mask |= 1 << slot;
        return mask;
    }

    private readonly record struct TurnLeft(int Turn, bool CanRoll, int Playable);

    private void FetchLater(float delay, Action action)
    {
        _fetchAfterReturn.Cancel();
        _fetchAfterReturn = Context.Timers.Schedule(Node, delay, action);
    }

    private void FetchFromPreGameMinimize()
    {
        var room = LudoPhotonManager.instance;
        if (IsGameplayShown())
        {
            if (room?.IsInRoom() != true) return;
            ShowLoadingScreen(FETCHING_LATEST_STATE);
            if (currentGameState == GameState.PreGame)
            {
                FetchLatestStateAfterDelay();
                return;
            }
            if (currentGameState == GameState.PostGame) StopRematchCountdown();
            FetchLater(FETCH_DELAY, FetchLatestStateAfterDelay);
            return;
        }
        if (_localPlayer is { } local) local.IsMinimized = false;
        if (playMode == PlayModes.OnlineRandom)
        {
            ShowLoadingScreen(Game.GetLocTxt(GameTexts.FINDINGPLAYERS));
        }
        else
        {
            HideLoadingScreen();
            OnCreatedPrivateRoom();
        }
    }

    private void FetchLatestStateAfterDelay()
    {
        if (_localPlayer is not { } local || local.IsReconnecting) return;
        local.RequestedLatestState = true;
        LudoPhotonManager.instance?.OnFetchTheLatestState();
    }

    /// <summary>
    /// A member on <paramref name="disconnectedPlayerSeatID"/> left for good before the match: a device seated above
    /// it moves one seat down, takes its profile there and republishes its seat.
    /// </summary>
    public void ReassignSeatNumber(int disconnectedPlayerSeatID)
    {
        if (_localPlayer is not { } old || old.id < disconnectedPlayerSeatID || old.id == 0) return;
        old.IsLocalPlayer = false;
        old.IsProfileSet = false;
        SetAsLocalSeatNumber(old.id - 1);
        LudoPhotonManager.instance?.UpdateLocalID();
    }

    /// <summary>The master learns that a seat's member left during the match: the bot plays it, at once if it is its turn.</summary>
    public void OnPlayerDisconnected(int disconnectedPlayerID)
    {
        if (disconnectedPlayerID == _currentTurnId && currentGameState == GameState.InGame) GetCurrentPlayer().PlayBot();
    }

    /// <summary>
    /// This device stops playing bots for the current seat (its member is back, or another device became master): a
    /// bot turn already scheduled is dropped, or it would play over the member's own moves.
    /// </summary>
    public void CancelBotTurn() => _botTurn.Cancel();

    /// <summary>After a rejoin into a room of inactive members: every other seat becomes a bot seat.</summary>
    public void SetOtherPlayersAsAI()
    {
        for (var i = 0; i < NumberOfPlayers; i++)
        {
            if (players[i] == _localPlayer) continue;
            players[i].IsDisconnected = true;
            players[i].IsAI = true;
        }
    }

    /// <summary>Marks seat <paramref name="id"/>'s player as gone: renumbers before the match, a bot seat after it started.</summary>
    public void Disconnected(int id)
    {
        if (!gameStarted)
        {
            ReassignSeatNumber(id);
            return;
        }
        players[id].IsDisconnected = true;
        players[id].IsAI = true;
    }
}
