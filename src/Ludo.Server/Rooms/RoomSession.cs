using System.Buffers;
using System.Net.WebSockets;
using Ludo.Rooms.Protocol;
using Ludo.Server.Limits;

namespace Ludo.Server.Rooms;

/// <summary>
/// Runs one client connection: the hello, then each operation in arrival order. Lobby operations are answered here;
/// operations inside a room go to that room's inbox. The session is the only code that knows which room the client is in.
/// </summary>
internal sealed class RoomSession
{
    private readonly RoomConnection _connection;
    private readonly RoomDirectory _directory;
    private readonly IRoomAuthenticator _authenticator;
    private readonly RoomsOptions _options;
    private readonly CallBucket _operations;
    private Room? _room;

    public RoomSession(WebSocket socket, RoomDirectory directory, IRoomAuthenticator authenticator)
    {
        _directory = directory;
        _authenticator = authenticator;
        _options = directory.Options;
        _connection = new RoomConnection(socket, _options.OutgoingQueueLimit, _options.OutgoingBytesLimit);
        _operations = new CallBucket(new CallBudget(_options.OperationsBurst, _options.OperationsPerSecond));
    }

    public async Task RunAsync(CancellationToken stopping)
    {
        using var stop = stopping.Register(CloseForStop);
        var sending = _connection.RunSendLoopAsync();
        try
        {
            await ReceiveLoopAsync().ConfigureAwait(false);
        }
        finally
        {
            _room?.Post(new RoomCommand.ConnectionLost(_connection));
            _connection.Close((int)WebSocketCloseStatus.NormalClosure, "bye");
            _connection.ReceiveEnded();
            _operations.Dispose();
            await sending.ConfigureAwait(false);
        }
    }

    // A member's room closes it, after revealing a running match's seed; the session closes it itself only outside a
    // room, or should the room not get to it in time.
    private void CloseForStop()
    {
        var close = () => _connection.Close(CloseReason.RECONNECT_ELSEWHERE, SHUTDOWN_REASON);
        if (Volatile.Read(ref _room) is { } room && room.Post(new RoomCommand.Shutdown()))
            _ = Task.Delay(ROOM_CLOSE_GRACE).ContinueWith(_ => close(), TaskScheduler.Default);
        else
            close();
    }

    internal const string SHUTDOWN_REASON = "server shutting down: reconnect";

    private static readonly TimeSpan ROOM_CLOSE_GRACE = TimeSpan.FromSeconds(1);

    private async Task ReceiveLoopAsync()
    {
        using var idle = new CancellationTokenSource();
        idle.CancelAfter(_options.HandshakeTimeout);
        var greeted = false;
        while (!_connection.Closing.IsCancellationRequested)
        {
            var frame = await _connection.ReceiveAsync(_options.MaxFrameBytes, idle.Token).ConfigureAwait(false);
            if (frame is not { } received) return;
            ClientMessage? message;
            string error;
            try
            {
                ProtocolJson.TryDecodeClient(received.Buffer.AsSpan(0, received.Length), out message, out error);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(received.Buffer);
            }
            if (message is null)
            {
                _connection.Close(CloseReason.MALFORMED, error);
                return;
            }
            idle.CancelAfter(_options.IdleTimeout);
            if (!greeted)
            {
                greeted = await GreetAsync(message).ConfigureAwait(false);
                if (!greeted) return;
                continue;
            }
            await HandleAsync(message).ConfigureAwait(false);
        }
    }

    private async Task<bool> GreetAsync(ClientMessage message)
    {
        if (message is not HelloOp hello)
        {
            _connection.Close(CloseReason.BAD_HANDSHAKE, "the first message must be a hello");
            return false;
        }
        if (hello.Version != RoomsProtocol.VERSION)
        {
            _connection.Close(CloseReason.BAD_HANDSHAKE, $"protocol version {hello.Version} is not spoken; this server speaks {RoomsProtocol.VERSION}");
            return false;
        }
        var userId = await _authenticator.AuthenticateAsync(hello, _connection.Closing).ConfigureAwait(false);
        if (userId is null)
        {
            _connection.Close(CloseReason.AUTHENTICATION_FAILED, "authentication failed");
            return false;
        }
        _connection.UserId = userId;
        _connection.AppVersion = hello.AppVersion;
        _connection.Send(new WelcomeEvent(userId));
        return true;
    }

    private async Task HandleAsync(ClientMessage message)
    {
        switch (message)
        {
            case PingOp ping:
                _connection.Send(new PongEvent(ping.T));
                break;
            case HelloOp:
                _connection.Send(new ErrorEvent("hello", ReturnCode.NOT_ALLOWED_NOW, "already greeted"));
                break;
            case JoinLobbyOp:
                _connection.Send(new LobbyJoinedEvent());
                break;
            case JoinRandomOp random:
                await JoinRandomAsync(random).ConfigureAwait(false);
                break;
            case CreateOp create:
                await CreateAsync(create).ConfigureAwait(false);
                break;
            case JoinOp join:
                await JoinByNameAsync(join.Name, JoinKind.ByName).ConfigureAwait(false);
                break;
            case RejoinOp rejoin:
                await JoinByNameAsync(rejoin.Name, JoinKind.Rejoin).ConfigureAwait(false);
                break;
            case LeaveOp:
                if (_room is null)
                {
                    _connection.Send(new ErrorEvent("leave", ReturnCode.NOT_ALLOWED_NOW, "not in a room"));
                    break;
                }
                await _room.LeaveAsync(_connection).ConfigureAwait(false);
                _room = null;
                break;
            case RpcOp rpc when rpc.Method.Length is 0 || rpc.Method.Length > _options.MaxNameLength:
                _connection.Send(new ErrorEvent("rpc", ReturnCode.INVALID_ARGUMENT, "bad method name"));
                break;
            case RpcOp or SetPropsOp or SetMasterOp or SetRoomOp or DiceStartOp or DiceNonceOp or DiceRollOp or DiceEndOp:
                if (!CheckInRoom(OperationName(message))) break;
                if (!_operations.TryTake())
                {
                    _connection.Close(CloseReason.RATE_LIMITED, $"more than {_options.OperationsPerSecond} room operations per second");
                    break;
                }
                _room!.Post(new RoomCommand.Operation(_connection, message));
                break;
        }
    }

    private static string OperationName(ClientMessage message) => message switch
    {
        RpcOp => "rpc",
        SetPropsOp => "setProps",
        SetMasterOp => "setMaster",
        DiceStartOp => "diceStart",
        DiceNonceOp => "diceNonce",
        DiceRollOp => "diceRoll",
        DiceEndOp => "diceEnd",
        _ => "setRoom",
    };

    private bool CheckInRoom(string op)
    {
        if (_room is not null) return true;
        _connection.Send(new ErrorEvent(op, ReturnCode.NOT_ALLOWED_NOW, "not in a room"));
        return false;
    }

    private async Task JoinRandomAsync(JoinRandomOp op)
    {
        if (_room is not null)
        {
            _connection.Send(new JoinRandomFailedEvent(ReturnCode.NOT_ALLOWED_NOW, "already in a room"));
            return;
        }
        foreach (var candidate in _directory.RandomCandidates(op.MaxMembers, _connection.AppVersion))
        {
            var outcome = await candidate.JoinAsync(_connection, JoinKind.Random, op.MaxMembers).ConfigureAwait(false);
            if (outcome.Succeeded)
            {
                _room = candidate;
                return;
            }
            if (outcome.Code == ReturnCode.ROOM_LIMIT_REACHED)
            {
                _connection.Send(new JoinRandomFailedEvent(outcome.Code, "you are in too many rooms"));
                return;
            }
        }
        _connection.Send(new JoinRandomFailedEvent(ReturnCode.NO_RANDOM_MATCH, "no match found"));
    }

    private async Task CreateAsync(CreateOp op)
    {
        if (_room is not null)
        {
            _connection.Send(new CreateFailedEvent(ReturnCode.NOT_ALLOWED_NOW, "already in a room"));
            return;
        }
        var invalid = InvalidOptions(op);
        if (invalid is not null)
        {
            _connection.Send(new CreateFailedEvent(ReturnCode.INVALID_ARGUMENT, invalid));
            return;
        }
        if (!_directory.CreatesOfUser.TryTake(_connection.UserId))
        {
            _connection.Send(new CreateFailedEvent(ReturnCode.TOO_MANY_ATTEMPTS, $"more than {_options.RoomsCreatedPerMinute} rooms created in a minute; wait and try again"));
            return;
        }
        var room = _directory.TryCreate(op.Name, op.Options, _connection.AppVersion);
        if (room is null)
        {
            _connection.Send(new CreateFailedEvent(ReturnCode.ROOM_NAME_TAKEN, "a room of that name exists"));
            return;
        }
        var outcome = await room.JoinAsync(_connection, JoinKind.Create).ConfigureAwait(false);
        if (outcome.Succeeded) _room = room;
        else _connection.Send(new CreateFailedEvent(outcome.Code, outcome.Code == ReturnCode.ROOM_LIMIT_REACHED ? "you are in too many rooms" : "room could not be created"));
    }

    private string? InvalidOptions(CreateOp op)
    {
        var o = op.Options;
        if (op.Name is { } name && (name.Length == 0 || name.Length > _options.MaxNameLength)) return "bad room name";
        if (o.MaxMembers < 1 || o.MaxMembers > _options.MaxMembersPerRoom) return $"maximum members must be 1 to {_options.MaxMembersPerRoom}";
        if (o.MemberTtlMs < 0 || o.MemberTtlMs > _options.MaxMemberTtlMs) return $"member time-to-live must be 0 to {_options.MaxMemberTtlMs} ms";
        if (o.EmptyRoomTtlMs < 0 || o.EmptyRoomTtlMs > _options.MaxEmptyRoomTtlMs) return $"empty-room time-to-live must be 0 to {_options.MaxEmptyRoomTtlMs} ms";
        return null;
    }

    private async Task JoinByNameAsync(string name, JoinKind kind)
    {
        if (_room is not null)
        {
            _connection.Send(new JoinFailedEvent(ReturnCode.NOT_ALLOWED_NOW, "already in a room"));
            return;
        }
        // Every attempt counts, taken before the room is looked up, so parallel connections of one user cannot outrun
        // the budget (a connection speaks for one user, so the user's budget also bounds each connection).
        if (!_directory.JoinsByNameOfUser.TryTake(_connection.UserId))
        {
            _connection.Send(new JoinFailedEvent(ReturnCode.TOO_MANY_ATTEMPTS, $"more than {_options.JoinsByNamePerMinute} joins by name in a minute; wait and try again"));
            return;
        }
        var room = _directory.Find(name);
        var outcome = room is null
            ? new JoinOutcome(ReturnCode.ROOM_DOES_NOT_EXIST, 0)
            : await room.JoinAsync(_connection, kind).ConfigureAwait(false);
        if (outcome.Succeeded) _room = room;
        else _connection.Send(new JoinFailedEvent(outcome.Code, JoinFailureText(outcome.Code)));
    }

    private static string JoinFailureText(int code) => code switch
    {
        ReturnCode.ROOM_FULL => "room full",
        ReturnCode.ROOM_CLOSED => "room closed",
        ReturnCode.ROOM_DOES_NOT_EXIST => "room does not exist",
        ReturnCode.ALREADY_ACTIVE_MEMBER => "already an active member of that room",
        ReturnCode.STILL_INACTIVE_MEMBER => "still an inactive member of that room; rejoin it",
        ReturnCode.REJOIN_NOT_A_MEMBER => "no longer a member of that room",
        ReturnCode.ROOM_LIMIT_REACHED => "you are in too many rooms",
        _ => "join failed",
    };
}
