using System.Buffers;
using System.Net.WebSockets;
using Ludo.Rooms.Protocol;
using Ludo.Server.Limits;
using Ludo.Server.Rooms.Lobby;
using Ludo.Server.Rooms.Users;

namespace Ludo.Server.Rooms;

/// <summary>
/// Runs one client connection: the hello, then each operation in arrival order. Lobby operations are answered here;
/// operations inside a room go to that room, on whichever node it runs, one at a time in arrival order. The session is
/// the only code that knows which room the client is in.
/// </summary>
internal sealed class RoomSession
{
    // A grain whose node was lost (a room, a lobby part, a user's budgets) answers again once another node runs it.
    private static readonly TimeSpan TAKEOVER_WAIT = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan TAKEOVER_RETRY = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan LEAVE_DRAIN = TimeSpan.FromSeconds(2);
    private const int RANDOM_CANDIDATES = 16;

    private readonly RoomConnection _connection;
    private readonly RoomServices _services;
    private readonly RoomsOptions _options;
    private readonly CallBucket _operations;
    private (IRoomGrain Grain, LinkInbox Inbox)? _room;

    public RoomSession(WebSocket socket, RoomServices services)
    {
        _services = services;
        _options = services.Directory.Options;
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
            if (_room is { } room)
            {
                _ = room.Grain.ConnectionLost(room.Inbox.Id);
                _services.Deliveries.Forget(room.Inbox);
            }
            _connection.Close((int)WebSocketCloseStatus.NormalClosure, "bye");
            _connection.ReceiveEnded();
            _operations.Dispose();
            await sending.ConfigureAwait(false);
        }
    }

    // A node alone: a member's room closes it, after revealing a running match's seed; the session closes it itself only
    // outside a room, or should the room not get to it in time. In a cluster the room lives on: its members reconnect
    // to another node and rejoin.
    private void CloseForStop()
    {
        var close = () => _connection.Close(CloseReason.RECONNECT_ELSEWHERE, SHUTDOWN_REASON);
        if (!_services.IsCluster && _room is { } room)
        {
            _ = room.Grain.Shutdown();
            _ = Task.Delay(ROOM_CLOSE_GRACE).ContinueWith(_ => close(), TaskScheduler.Default);
        }
        else
        {
            close();
        }
    }

    internal const string ROOM_MOVED_REASON = "the room moved to another node: reconnect and rejoin";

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
            byte[]? roomFrame = null;
            try
            {
                ProtocolJson.TryDecodeClient(received.Buffer.AsSpan(0, received.Length), out message, out error);
                // What goes to the room goes as it came; the room reads it again wherever it runs.
                if (IsRoomOperation(message)) roomFrame = received.Buffer.AsSpan(0, received.Length).ToArray();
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
            // Time spent waiting on a room (on another node, say) is not the client's silence.
            idle.CancelAfter(Timeout.InfiniteTimeSpan);
            await HandleAsync(message, roomFrame).ConfigureAwait(false);
            idle.CancelAfter(_options.IdleTimeout);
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
        var userId = await _services.Authenticator.AuthenticateAsync(hello, _connection.Closing).ConfigureAwait(false);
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

    private static bool IsRoomOperation(ClientMessage? message) =>
        message is RpcOp or SetPropsOp or SetMasterOp or SetRoomOp or DiceStartOp or DiceNonceOp or DiceRollOp or DiceEndOp;

    private async Task HandleAsync(ClientMessage message, byte[]? frame)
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
                await LeaveAsync(_room.Value).ConfigureAwait(false);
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
                await OperateAsync(_room!.Value, frame!).ConfigureAwait(false);
                break;
        }
    }

    private async Task OperateAsync((IRoomGrain Grain, LinkInbox Inbox) room, byte[] frame)
    {
        bool member;
        try
        {
            member = await room.Grain.Operation(room.Inbox.Id, new Orleans.Concurrency.Immutable<byte[]>(frame)).ConfigureAwait(false);
        }
        catch (Exception e) when (IsNodeFailure(e))
        {
            member = false;
        }
        // The room was taken over by another node and knows this connection no more: the client rejoins.
        if (!member) _connection.Close(CloseReason.RECONNECT_ELSEWHERE, ROOM_MOVED_REASON);
    }

    private async Task LeaveAsync((IRoomGrain Grain, LinkInbox Inbox) room)
    {
        _room = null;
        try
        {
            var sent = await room.Grain.Leave(room.Inbox.Id).ConfigureAwait(false);
            await room.Inbox.DrainedAsync(sent, LEAVE_DRAIN).ConfigureAwait(false);
        }
        catch (Exception e) when (IsNodeFailure(e))
        {
            _connection.Send(new LeftEvent());
        }
        _services.Deliveries.Forget(room.Inbox);
    }

    /// <summary>Asks a room to take this connection, through a fresh link; a room whose node was lost is asked again until another node runs it.</summary>
    private async Task<JoinOutcome> EnterAsync(IRoomGrain grain, Func<IRoomGrain, MemberLink, Task<JoinOutcome>> enter)
    {
        var (inbox, link) = _services.Deliveries.Open(_connection);
        JoinOutcome outcome;
        try
        {
            outcome = await ThroughNodeLossAsync(() => enter(grain, link)).ConfigureAwait(false);
        }
        catch (Exception e) when (IsNodeFailure(e))
        {
            outcome = new JoinOutcome(ReturnCode.ROOM_DOES_NOT_EXIST, 0);
        }
        if (outcome.Succeeded)
        {
            inbox.Room = grain;
            _room = (grain, inbox);
        }
        else
        {
            _services.Deliveries.Forget(inbox);
        }
        return outcome;
    }

    /// <summary>
    /// Calls a grain (a room, a lobby part, a user's budgets); while the grain's node is being declared lost the call
    /// is made again, until another node runs the grain or the takeover wait is over.
    /// </summary>
    private async Task<T> ThroughNodeLossAsync<T>(Func<Task<T>> call)
    {
        var deadline = DateTime.UtcNow + TAKEOVER_WAIT;
        while (true)
        {
            try
            {
                return await call().ConfigureAwait(false);
            }
            catch (Exception e) when (IsNodeFailure(e) && DateTime.UtcNow < deadline && !_connection.Closing.IsCancellationRequested)
            {
                await Task.Delay(TAKEOVER_RETRY).ConfigureAwait(false);
            }
        }
    }

    private Task ThroughNodeLossAsync(Func<Task> call) => ThroughNodeLossAsync(async () =>
    {
        await call().ConfigureAwait(false);
        return true;
    });

    /// <summary>A call to a room that failed because a node is gone or unreachable (Orleans' own failures and time-outs).</summary>
    internal static bool IsNodeFailure(Exception e) => e is OrleansException or TimeoutException;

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
        foreach (var (lobby, candidate) in await RandomCandidatesAsync(op.MaxMembers).ConfigureAwait(false))
        {
            var outcome = await EnterAsync(_services.Grains.GetGrain<IRoomGrain>(candidate),
                (grain, link) => grain.Join(link, JoinKind.Random, op.MaxMembers)).ConfigureAwait(false);
            if (outcome.Succeeded) return;
            if (outcome.Code == ReturnCode.ROOM_LIMIT_REACHED)
            {
                _connection.Send(new JoinRandomFailedEvent(outcome.Code, "you are in too many rooms"));
                return;
            }
            // A room gone without withdrawing (its node was lost and nobody took it over) leaves the lobby now.
            if (outcome.Code == ReturnCode.ROOM_DOES_NOT_EXIST) await ThroughNodeLossAsync(() => lobby.Withdraw(candidate)).ConfigureAwait(false);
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
        if (!await ThroughNodeLossAsync(() => User.TryTake(UserBudget.RoomsCreated, _options.RoomsCreatedPerMinute)).ConfigureAwait(false))
        {
            _connection.Send(new CreateFailedEvent(ReturnCode.TOO_MANY_ATTEMPTS, $"more than {_options.RoomsCreatedPerMinute} rooms created in a minute; wait and try again"));
            return;
        }
        var creation = RoomCreation.From(op.Options);
        var outcome = await EnterAsync(_services.Grains.GetGrain<IRoomGrain>(op.Name ?? Guid.NewGuid().ToString("N")),
            (grain, link) => grain.Create(link, creation)).ConfigureAwait(false);
        if (outcome.Succeeded) return;
        _connection.Send(new CreateFailedEvent(outcome.Code, outcome.Code switch
        {
            ReturnCode.ROOM_NAME_TAKEN => "a room of that name exists",
            ReturnCode.ROOM_LIMIT_REACHED => "you are in too many rooms",
            _ => "room could not be created",
        }));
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
        if (!await ThroughNodeLossAsync(() => User.TryTake(UserBudget.JoinsByName, _options.JoinsByNamePerMinute)).ConfigureAwait(false))
        {
            _connection.Send(new JoinFailedEvent(ReturnCode.TOO_MANY_ATTEMPTS, $"more than {_options.JoinsByNamePerMinute} joins by name in a minute; wait and try again"));
            return;
        }
        if (name.Length == 0 || name.Length > _options.MaxNameLength)
        {
            _connection.Send(new JoinFailedEvent(ReturnCode.ROOM_DOES_NOT_EXIST, JoinFailureText(ReturnCode.ROOM_DOES_NOT_EXIST)));
            return;
        }
        var outcome = await EnterAsync(_services.Grains.GetGrain<IRoomGrain>(name), (grain, link) => grain.Join(link, kind, 0)).ConfigureAwait(false);
        if (!outcome.Succeeded) _connection.Send(new JoinFailedEvent(outcome.Code, JoinFailureText(outcome.Code)));
    }

    private IUserRoomsGrain User => _services.Grains.GetGrain<IUserRoomsGrain>(_connection.UserId);

    /// <summary>Rooms a random join may try, oldest first, with the lobby part each came from; each room still checks for itself.</summary>
    private async Task<List<(ILobbyGrain Lobby, string Room)>> RandomCandidatesAsync(int maxMembers)
    {
        var sizes = maxMembers == 0 ? Enumerable.Range(1, _options.MaxMembersPerRoom) : [maxMembers];
        var lobbies = sizes.Select(size => _services.Grains.GetGrain<ILobbyGrain>(ILobbyGrain.Key(size, _connection.AppVersion))).ToList();
        var offers = await Task.WhenAll(lobbies.Select(lobby => ThroughNodeLossAsync(() => lobby.Candidates(RANDOM_CANDIDATES)))).ConfigureAwait(false);
        return offers.SelectMany((rooms, i) => rooms.Select(r => (Lobby: lobbies[i], r.Room, r.Order)))
            .OrderBy(c => c.Order).Take(RANDOM_CANDIDATES).Select(c => (c.Lobby, c.Room)).ToList();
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
