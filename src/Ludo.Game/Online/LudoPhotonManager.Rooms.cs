using System.Globalization;
using Ludo.Engine.Core;
using Ludo.Rooms.Protocol;
using Zorvik.Ludo.RoomService;
using ZorvikUiFramework;

namespace Zorvik.Ludo;

/// <summary>Connecting, finding or creating the room, seating, and the start-of-match handshake.</summary>
public sealed partial class LudoPhotonManager
{
    public const float RECONNECT_AFTER_DISCONNECT = 1f;
    public const float TAKE_OVER_DELAY = 1f;
    public const float START_AFTER_TAKE_OVER = 0.5f;
    public const float DISCONNECT_DELAY = 0.5f;

    /// <summary>Attempts at a private room code before a creator gives up (a code can name a live room).</summary>
    public const int ROOM_CODE_ATTEMPTS = 5;

    private bool _startWhenMaster;
    private int _createAttempts;

    // ---- connecting

    /// <summary>Starts connecting for the current play mode; without a network, an alert leads back to the menu.</summary>
    public void Connect()
    {
        if (!Game.isConnectedToInternet)
        {
            AlertToMenu(Game.GetLocTxt(LKeys.NONET), Game.GetLocTxt(LKeys.CHECKCONNECTION));
            return;
        }
        if (_service is null)
        {
            AlertToMenu(Game.GetLocTxt(LKeys.ALERT), Game.GetLocTxt(LKeys.NOTCONNECTEDTOPHOTON));
            return;
        }
        _service.BackgroundKeepAliveSeconds = OnlineSettings.Current.BackgroundKeepAliveSeconds;
        if (!_service.IsConnected && _service.Connect()) return;
        // A connection left from an earlier match: close it and connect again a second later.
        _service.Disconnect();
        Later(RECONNECT_AFTER_DISCONNECT, ConnectAgain);
    }

    private void ConnectAgain()
    {
        if (_service is null) return;
        _service.BackgroundKeepAliveSeconds = OnlineSettings.Current.BackgroundKeepAliveSeconds;
        // The old connection may still be closing; try again shortly until it is gone.
        if (!_service.Connect()) Later(0.1f, ConnectAgain);
    }

    /// <summary>Leaves the room for good and disconnects half a second later.</summary>
    public void Disconnect()
    {
        if (_service is not { IsConnected: true }) return;
        if (_service.InRoom) _service.LeaveRoom();
        Later(DISCONNECT_DELAY, DisconnectAfterAMinute);
    }

    private void DisconnectAfterAMinute() => _service?.Disconnect();

    private void OnConnectedToMaster() => _service?.JoinLobby();

    private void OnJoinedLobby()
    {
        if (_service is null || Match is not { } game) return;
        if (game.playMode == PlayModes.OnlineRandom) _service.JoinRandomRoom(game.NumberOfPlayers);
        else if (game.playMode == PlayModes.OnlinePrivate && game.isCreateMode) CreatePrivateRoom(game);
        else if (game.playMode == PlayModes.OnlinePrivate) _service.JoinRoom(RoomName(game.RoomCode));
    }

    private void CreatePrivateRoom(GameManager game) =>
        _service?.CreateRoom(RoomName(game.RoomCode), RoomOptionsFor(game, visible: false));

    private static string RoomName(int code) => code.ToString(CultureInfo.InvariantCulture);

    private static RoomOptions RoomOptionsFor(GameManager game, bool visible)
    {
        var settings = OnlineSettings.Current;
        return new RoomOptions(game.NumberOfPlayers, Visible: visible, Open: true, PublishUserIds: true,
            MemberTtlMs: settings.PlayerRejoinTtlMs, EmptyRoomTtlMs: settings.EmptyRoomTtlMs, BroadcastPropsToAll: true);
    }

    private void OnJoinRandomFailed(int returnCode, string message)
    {
        if (Match is { } game) _service?.CreateRoom(null, RoomOptionsFor(game, visible: true));
    }

    private void OnCreatedRoom()
    {
        if (Match is not { } game) return;
        if (game.playMode == PlayModes.OnlinePrivate) game.OnCreatedPrivateRoom();
        Toast(Game.GetLocTxt(LKeys.GAMECREATED));
    }

    private void OnCreateRoomFailed(int returnCode, string message)
    {
        if (Match is not { IsOnline: true } game) return;
        // A code that names a live room: draw another one rather than leave the creator waiting.
        if (returnCode == ReturnCode.ROOM_NAME_TAKEN && game.playMode == PlayModes.OnlinePrivate && ++_createAttempts < ROOM_CODE_ATTEMPTS)
        {
            game.RoomCode = game.random.Next(1000, 9999);
            CreatePrivateRoom(game);
            return;
        }
        EngineLog.Warning($"Creating a room failed ({returnCode}): {message}");
        AlertToMenu(Game.GetLocTxt(LKeys.ALERT), Game.GetLocTxt(LKeys.NOTCONNECTEDTOPHOTON));
    }

    private void OnJoinRoomFailed(int returnCode, string message)
    {
        if (Match is not { IsOnline: true } game) return;
        var rejoining = RejoiningRoom;
        RejoiningRoom = false;
        string? body = returnCode switch
        {
            ReturnCode.ROOM_FULL => Game.GetLocTxt(LKeys.ROOMISFULL) + ".",
            ReturnCode.ROOM_CLOSED => Game.GetLocTxt(LKeys.INVALIDROOMCODE),
            ReturnCode.ROOM_DOES_NOT_EXIST when rejoining => NO_LONGER_RECONNECT,
            ReturnCode.ROOM_DOES_NOT_EXIST when game.playMode == PlayModes.OnlinePrivate => Game.GetLocTxt(LKeys.INVALIDROOMCODE),
            ReturnCode.ROOM_DOES_NOT_EXIST => Game.GetLocTxt(LKeys.NOTCONNECTEDTOPHOTON),
            ReturnCode.STILL_INACTIVE_MEMBER => "Can't join yet.",
            ReturnCode.REJOIN_NOT_A_MEMBER => NO_LONGER_RECONNECT,
            ReturnCode.TOO_MANY_ATTEMPTS => Game.GetLocTxt(GameTexts.TOOMANYATTEMPTS),
            _ => null,
        };
        if (body is null) return;
        game.HideLoadingScreen();
        DialogBox.HideLoadingScreen();
        AlertToMenu(Game.GetLocTxt(LKeys.ALERT), body);
    }

    // ---- joined

    private void OnJoinedRoom()
    {
        ResumeDiceAfterJoin();
        if (RejoiningRoom)
        {
            OnRejoinedRoom();
            return;
        }
        if (Match is not { } game || CurrentRoom is not { } room || LocalMember is not { } local) return;
        _ownProperties.Clear();
        if (game.playMode == PlayModes.OnlinePrivate && !game.isCreateMode)
        {
            game.NumberOfPlayers = room.MaxMembers;
            game.JoinedPlayersToastLabelx2?.SetActive(true);
            game.OnCreatedPrivateRoom();
        }
        SetJoinedText();

        game.SetAsLocalSeatNumber(room.MemberCount - 1);
        var seat = game.GetLocalPlayer()!;
        UpdateCustomProperties(PLAYER_ID, seat.id, local);
        UpdateCustomProperties(PLAYER_NAME, seat.Name, local);
        UpdateCustomProperties(PLAYER_PHOTO_ID, seat.PhotoID, local);
        UpdateCustomProperties(PLAYER_PLAYFAB_ID, seat.PlayfabID, local);

        var full = room.MemberCount == room.MaxMembers;
        var master = _service!.MasterClient;
        if (full && (master is null || master.IsInactive || IsMasterClient()))
        {
            Later(TAKE_OVER_DELAY, TakeMasterAndStart);
        }
        else if (room.MemberCount == 1)
        {
            if (game.playMode == PlayModes.OnlinePrivate) Later(TAKE_OVER_DELAY, () => { if (StillWaiting()) SetMaster(LocalMember); });
        }
        else if (master is not null && GetCustomProperties(WENT_TO_BG, master) is true)
        {
            SetMaster(local);
            if (full) Later(START_AFTER_TAKE_OVER, TakeMasterAndStart);
        }
    }

    private void SetMaster(RoomMember? member)
    {
        if (member is not null && _service is not null && !member.Equals(_service.MasterClient)) _service.SetMasterClient(member);
    }

    // A delayed take-over is late once the match began or this device went to the background: it would take the role
    // from a master that is playing.
    private bool StillWaiting() =>
        !GameReady && Match is { currentGameState: GameManager.GameState.PreGame } game && game.GetLocalPlayer() is not { IsMinimized: true };

    // The role arrives with the room's answer: start then, or at once when this device holds it already.
    private void TakeMasterAndStart()
    {
        if (!StillWaiting()) return;
        if (IsMasterClient())
        {
            StartTheGame();
            return;
        }
        _startWhenMaster = true;
        SetMaster(LocalMember);
    }

    // ---- starting

    /// <summary>Master only: closes the room and starts the handshake; members already gone become bot seats.</summary>
    public void StartTheGame()
    {
        if (!IsMasterClient() || CurrentRoom is not { } room) return;
        CloseRoom(room);
        StartMatch();
        ShareInactiveMembers(except: null);
    }

    /// <summary>Master only: starts with whoever is in the room; a lone player gets bots in every other seat.</summary>
    public void ForceStartMatch()
    {
        if (!IsMasterClient() || CurrentRoom is not { } room) return;
        CloseRoom(room);
        var count = room.MemberCount;
        if (count != 1) ChangeNumberOfPlayers(count);
        StartMatch();
        if (count == 1)
        {
            for (var i = 0; i < room.MaxMembers - count; i++)
            {
                var bot = PlayerProfile.GetRandomAIProfile(true);
                ShareFakeProfile(i + count, bot.playerName, bot.avatarID);
            }
        }
        ShareInactiveMembers(except: null);
    }

    /// <summary>Sends the handshake's opening "LoadProfiles" to every member.</summary>
    public void StartMatch() => MyPhotonView.RPC(nameof(LoadProfiles), RpcTarget.All, true);

    /// <summary>Every seat's details are set here: tells every device this seat is ready.</summary>
    public void OnStartMatch(int seat) => MyPhotonView.RPC(nameof(ReadyForMatch), RpcTarget.All, seat);

    /// <summary>Changes the number of seats here and on every other device.</summary>
    public void ChangeNumberOfPlayers(int count)
    {
        Match?.ChangeNumberOfPlayers(count);
        MyPhotonView.RPC(nameof(OnNumberOfPlayersChanged), RpcTarget.Others, count);
    }

    private static void CloseRoom(Room room)
    {
        room.SetVisible(false);
        room.SetOpen(false);
    }

    private void ShareInactiveMembers(RoomMember? except)
    {
        foreach (var member in Members)
            if (member.IsInactive && !member.Equals(except)) ShareMember(member);
    }

    // The seat of a member who is gone becomes a bot seat under that member's name.
    private void ShareMember(RoomMember member)
    {
        if (SeatOf(member) is not { } seat) return;
        ShareFakeProfile(seat, GetCustomProperties(PLAYER_NAME, member) as string ?? "", GetCustomProperties(PLAYER_PHOTO_ID, member) as int? ?? 0);
    }

    private void ShareFakeProfile(int seat, string name, int avatar) =>
        MyPhotonView.RPC(nameof(ShareFakeMultiplayerProfile), RpcTarget.All, seat, name, avatar);

    // ---- handshake messages

    /// <summary>"LoadProfiles": the handshake begins; members in the background are declared ready by the master.</summary>
    public void LoadProfiles(bool timerToggle)
    {
        GameReady = true;
        if (LocalMember is { } local) UpdateCustomProperties(LOAD_PROFILE, true, local);
        if (!IsMasterClient()) return;
        foreach (var member in Members)
        {
            if (member.IsLocal || GetCustomProperties(WENT_TO_BG, member) is not true) continue;
            UpdateCustomProperties(LOAD_PROFILE, true, member);
            if (SeatOf(member) is { } seat) MyPhotonView.RPC(nameof(ReadyForMatch), RpcTarget.All, seat);
        }
    }

    /// <summary>"ShareFakeMultiplayerProfile": the seat becomes a bot seat that looks like a player.</summary>
    public void ShareFakeMultiplayerProfile(int seat, string name, int avatar)
    {
        if (Match is not { } game || !ValidSeat(game, seat)) return;
        var p = game.players[seat];
        p.IsDisconnected = true;
        p.ReadyForMatch = true;
        if (IsMasterClient()) p.IsAI = true;
        game.SetPlayerDetails(seat, name, avatar, "");
    }

    /// <summary>"ReadyForMatch": the seat is ready; the master starts the match once every seat is.</summary>
    public void ReadyForMatch(int seat)
    {
        if (Match is not { } game || !ValidSeat(game, seat)) return;
        game.players[seat].ReadyForMatch = true;
        if (IsMasterClient() && game.AllPlayersReadyForMatch()) StartMatchWithDice();
    }

    /// <summary>"StartTheMatch": starts the match unless it shows already.</summary>
    public void StartTheMatch()
    {
        if (Match is not { } game || game.IsGameplayShown()) return;
        game.StartGame();
    }

    /// <summary>"OnNumberOfPlayersChanged".</summary>
    public void OnNumberOfPlayersChanged(int count)
    {
        if (count is >= 2 and <= 4) Match?.ChangeNumberOfPlayers(count);
    }

    private static bool ValidSeat(GameManager game, int seat)
    {
        if (seat >= 0 && seat < game.players.Count) return true;
        EngineLog.Warning($"A message names seat {seat}, which no match has.");
        return false;
    }

    // ---- members' tables

    private void OnPlayerPropertiesUpdate(RoomMember member)
    {
        if (member.IsLocal) RestoreOwnProperties(member);
        if (Match is not { } game) return;
        var hasIdentity = HasKey(member, PLAYER_ID) && HasKey(member, PLAYER_NAME) && HasKey(member, PLAYER_PHOTO_ID) && HasKey(member, PLAYER_PLAYFAB_ID);
        if (hasIdentity && HasKey(member, LOAD_PROFILE))
        {
            if (SeatOf(member) is not { } seat || !ValidSeat(game, seat)) return;
            var p = game.players[seat];
            if (game.GetLocalPlayer() != p && !p.IsProfileSet)
                game.SetPlayerDetails(seat, GetCustomProperties(PLAYER_NAME, member) as string ?? "",
                    GetCustomProperties(PLAYER_PHOTO_ID, member) as int? ?? 0, GetCustomProperties(PLAYER_PLAYFAB_ID, member) as string ?? "");
            if (GetCustomProperties(WENT_TO_BG, member) is bool minimized) p.IsMinimized = minimized;
        }
        else if (hasIdentity && game.IsOnline && !HasKey(member, ALREADY_SEATED) && IsMasterClient())
        {
            UpdateCustomProperties(ALREADY_SEATED, true, member);
        }
    }

    private void OnPlayerEnteredRoom(RoomMember member)
    {
        EngineLog.Info($"Member {member.Number} is in the room.");
        SetJoinedText();
        if (member.IsLocal || Match is not { } game) return;
        if (game.IsGameplayShown()) AddOnce(_awaitingBoard, member);
        if (game.currentGameState != GameManager.GameState.PreGame || GameReady) return;
        if (IsMasterClient() && CurrentRoom is { } room && room.MemberCount == room.MaxMembers) StartTheGame();
    }

    private void OnPlayerLeftRoom(RoomMember member)
    {
        EngineLog.Info($"Member {member.Number} left the room{(member.IsInactive ? " for now" : "")}.");
        SetJoinedText();
        if (Match is not { } game) return;
        if (game.currentGameState != GameManager.GameState.PreGame || game.IsGameplayShown())
        {
            OnPlayerLeftMatch(game, member);
            return;
        }
        if (!GameReady)
        {
            var stillListed = Members.Contains(member);
            if (!stillListed)
            {
                if (SeatOf(member) is { } seat) game.ReassignSeatNumber(seat);
            }
            else if (IsMasterClient() && CurrentRoom is { } room && room.MemberCount == room.MaxMembers)
            {
                CloseRoom(room);
                StartMatch();
                ShareMember(member);
                ShareInactiveMembers(except: member);
            }
        }
        else if (IsMasterClient())
        {
            ShareMember(member);
        }
    }
}
