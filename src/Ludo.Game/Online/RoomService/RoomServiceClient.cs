/*
 * Runs the client's side of a room service session as a state machine: an operation checks the
 * state, hands a message to the socket and returns, and the outcome comes later as a server
 * message. Open creates a socket whose messages and closing are posted to the main thread, where
 * Apply or Closed updates the state and the cached room before Raise tells the targets. Connect or
 * ReconnectAndRejoin must come first; joins need the master server or lobby, and room operations a
 * joined room. Only the keep-alive check runs off the main thread.
 */
using System.Diagnostics;
using Ludo.Engine.Core;
using Ludo.Rooms.Protocol;

namespace Zorvik.Ludo.RoomService;

/// <summary>
/// The room service client over <see cref="System.Net.WebSockets.ClientWebSocket"/>. Network events are read on
/// background tasks and posted to the main thread, where they update the cached room and reach the callbacks; all
/// state is touched only there, so it needs no locks.
/// </summary>
public sealed class RoomServiceClient : IRoomService
{
    /// <summary>
    /// A plain session goes from Connecting to OnMaster, optionally InLobby, then Joining and
    /// InRoom. A rejoin skips OnMaster and waits in Joining from the start. A failed join falls
    /// back to OnMaster, even if it began in the lobby.
    /// </summary>
    private enum State
    {
        Disconnected,
        Connecting,
        OnMaster,
        InLobby,
        Joining,
        InRoom,
        Leaving,
        Disconnecting,
    }

    private readonly Action<Action> _postToMainThread;
    private readonly List<IRoomServiceCallbacks> _targets = new();
    private State _state = State.Disconnected;
    private RoomSocket? _socket;
    private Room? _room;
    /// <summary>
    /// Set on each join and cleared by LeaveRoom, but kept when the connection closes, because
    /// ReconnectAndRejoin needs it then.
    /// </summary>
    private string? _lastRoomName;
    private bool _rejoining;
    /// <summary>
    /// Remembers a created event until the joined event arrives, so that OnCreatedRoom is raised
    /// when the room can already be read.
    /// </summary>
    private bool _createdPending;
    /// <summary>
    /// Stopwatch timestamp of the unanswered check-in request, or 0 when none is waiting. The
    /// keep-alive task and the main thread both write it, hence the Interlocked access.
    /// </summary>
    private long _checkInAskedAt;
    private int _backgroundKeepAliveSeconds = 60;

    /// <param name="settings">Where and as whom to connect.</param>
    /// <param name="postToMainThread">Queues an action to run on the game's main thread (the engine dispatcher's Post).</param>
    public RoomServiceClient(RoomServiceSettings settings, Action<Action> postToMainThread)
    {
        Settings = settings;
        _postToMainThread = postToMainThread;
    }

    /// <summary>A client whose callbacks run on <paramref name="context"/>'s loop.</summary>
    public static RoomServiceClient ForEngine(RoomServiceSettings settings, EngineContext context) =>
        new(settings, context.Dispatcher.Post);

    public RoomServiceSettings Settings { get; }

    public void AddCallbackTarget(IRoomServiceCallbacks target)
    {
        if (!_targets.Contains(target)) _targets.Add(target);
    }

    public void RemoveCallbackTarget(IRoomServiceCallbacks target) => _targets.Remove(target);

    // ---- connection

    public bool IsConnected => _state is State.OnMaster or State.InLobby or State.Joining or State.InRoom or State.Leaving;

    public int BackgroundKeepAliveSeconds
    {
        get => _backgroundKeepAliveSeconds;
        // The keep-alive task reads this value from another thread, so it is written with
        // Volatile. Negative values become 0.
        set => Volatile.Write(ref _backgroundKeepAliveSeconds, Math.Max(0, value));
    }

    public bool Connect()
    {
        if (_state != State.Disconnected) return false;
        _rejoining = false;
        Open();
        return true;
    }

    /// <summary>
    /// Queues the rejoin straight behind the hello that Open sends, without waiting for the
    /// welcome. It returns false while a connection exists or when there is no room to return to,
    /// which includes the time after LeaveRoom.
    /// </summary>
    public bool ReconnectAndRejoin()
    {
        if (_state != State.Disconnected || _lastRoomName is null) return false;
        _rejoining = true;
        Open();
        // Open has just set Connecting. Joining makes the welcome event leave the state alone, so
        // no other join can start before the rejoin is answered.
        _state = State.Joining;
        _socket!.Send(new RejoinOp(_lastRoomName));
        return true;
    }

    public void Disconnect()
    {
        if (_socket is null || _state is State.Disconnected or State.Disconnecting) return;
        // The state stays Disconnecting until the socket reports its end and Closed runs; until
        // then Connect returns false.
        _state = State.Disconnecting;
        _socket.Close(DisconnectCause.DisconnectByClientLogic);
    }

    public void SendOutgoingCommands() => _socket?.Flush(Settings.FlushTimeout);

    private void Open()
    {
        _state = State.Connecting;
        _room = null;
        // Forgets a request left over from the previous connection, whose age would otherwise
        // count against the new one.
        Interlocked.Exchange(ref _checkInAskedAt, 0);
        RoomSocket? socket = null;
        // The callbacks capture this local and compare it with the current socket when they run on
        // the main thread, so events still queued from an earlier connection are dropped instead
        // of changing the new session.
        socket = new RoomSocket(Settings, KeepAliveAllowed,
            message => _postToMainThread(() => { if (_socket == socket) Apply(message); }),
            cause => _postToMainThread(() => { if (_socket == socket) Closed(cause); }));
        _socket = socket;
        // Credentials are asked for at every open, so a reconnect can present a newer ticket; the
        // fixed user id and ticket serve when there is no provider.
        var (userId, ticket) = Settings.Credentials?.Invoke() ?? (Settings.UserId, Settings.Ticket);
        socket.Start(new HelloOp(userId, RoomsProtocol.VERSION, ticket, Settings.AppVersion));
    }

    // Runs on the keep-alive task: it asks the main thread to check in, and keeps the connection while no request has
    // waited there for too long (a suspended app stops running its loop). Only the age of an unanswered request counts,
    // so a keep-alive task that itself runs late on a busy machine does not mistake its own delay for a stalled loop.
    private bool KeepAliveAllowed()
    {
        var asked = Interlocked.Read(ref _checkInAskedAt);
        if (asked == 0)
        {
            Interlocked.Exchange(ref _checkInAskedAt, Stopwatch.GetTimestamp());
            // Runs only once the main loop turns again, so the timestamp keeps ageing while the
            // loop stands still.
            _postToMainThread(() => Interlocked.Exchange(ref _checkInAskedAt, 0));
            return true;
        }
        // Two ping intervals are added to the limit. With 60 seconds of keep-alive and a ping
        // interval of 5 seconds, a request may wait up to 70 seconds before the answer is false.
        return Stopwatch.GetElapsedTime(asked) <= TimeSpan.FromSeconds(Volatile.Read(ref _backgroundKeepAliveSeconds)) + Settings.PingInterval * 2;
    }

    // ---- lobby and rooms

    public bool JoinLobby() => _state is State.OnMaster or State.InLobby && Send(new JoinLobbyOp());

    public bool JoinRandomRoom(int expectedMaxMembers) => StartJoin(new JoinRandomOp(expectedMaxMembers));

    public bool CreateRoom(string? name, RoomOptions options) => StartJoin(new CreateOp(options, name));

    public bool JoinRoom(string name) => StartJoin(new JoinOp(name));

    /// <summary>
    /// Moving to Joining before the answer arrives makes a second join, create or random join
    /// return false until the first one fails or its room is left.
    /// </summary>
    private bool StartJoin(ClientMessage op)
    {
        if (_state is not (State.OnMaster or State.InLobby)) return false;
        _state = State.Joining;
        _socket!.Send(op);
        return true;
    }

    public bool LeaveRoom()
    {
        if (_state != State.InRoom) return false;
        _state = State.Leaving;
        // Leaving is final, so a later ReconnectAndRejoin must not return to this room.
        _lastRoomName = null;
        return Send(new LeaveOp());
    }

    public bool SetMasterClient(RoomMember member) => _state == State.InRoom && Send(new SetMasterOp(member.Number));

    // ---- queries

    public Room? CurrentRoom => _state == State.InRoom ? _room : null;

    public bool InRoom => _state == State.InRoom;

    /// <summary>
    /// Returns a copy of the list, so a caller can go through it while members come and go; the
    /// member objects themselves are the live ones.
    /// </summary>
    public IReadOnlyList<RoomMember> Members => CurrentRoom is { } room ? room.MemberList.ToList() : [];

    public IReadOnlyList<RoomMember> OtherMembers => CurrentRoom is { } room ? room.MemberList.Where(m => !m.IsLocal).ToList() : [];

    public RoomMember? LocalMember => CurrentRoom?.LocalMember;

    public RoomMember? MasterClient => CurrentRoom is { } room ? room.Find(room.MasterNumber) : null;

    public bool IsMasterClient => CurrentRoom is { } room && room.MasterNumber == room.LocalMember.Number;

    // ---- members and calls

    public bool SetProperties(RoomMember member, IReadOnlyDictionary<string, byte[]> properties)
    {
        // Members are compared by their room object, so a member kept from before a rejoin, or a
        // detached one, is refused even though it may equal a listed member.
        if (_state != State.InRoom || member.Room != _room) return false;
        var table = new Dictionary<string, byte[]>(properties, StringComparer.Ordinal);
        member.Properties = table;
        // An echo is counted on only if the room broadcasts property changes to all, the writer
        // included. Otherwise the count would never return to 0 and the cache would stop following
        // the server.
        if (_room!.BroadcastsPropsToAll) member.PendingWrites++;
        return Send(new SetPropsOp(member.Number, table));
    }

    public bool Rpc(string method, RpcTarget target, params object[] args)
    {
        if (target == RpcTarget.Member) throw new ArgumentException("Name the addressee with the overload that takes a member.", nameof(target));
        return _state == State.InRoom && Send(new RpcOp(method, target, 0, ToWire(args)));
    }

    public bool Rpc(string method, RoomMember addressee, params object[] args) =>
        _state == State.InRoom && Send(new RpcOp(method, RpcTarget.Member, addressee.Number, ToWire(args)));

    public bool StartDice() => _state == State.InRoom && Send(new DiceStartOp());

    public bool GiveDiceNonce(string nonceHex) => _state == State.InRoom && Send(new DiceNonceOp(nonceHex));

    public bool RequestRoll(int k) => _state == State.InRoom && Send(new DiceRollOp(k));

    public bool EndDice() => _state == State.InRoom && Send(new DiceEndOp());

    /// <summary>
    /// Members travel as their numbers. Any other type, null included, throws before anything is
    /// sent.
    /// </summary>
    private static List<RpcArg> ToWire(object[] args)
    {
        var list = new List<RpcArg>(args.Length);
        foreach (var arg in args)
        {
            list.Add(arg switch
            {
                int number => RpcArg.Int(number),
                bool flag => RpcArg.Bool(flag),
                string text => RpcArg.String(text),
                RoomMember member => RpcArg.Member(member.Number),
                _ => throw new ArgumentException($"A call argument is an int, bool, string or member, not {arg?.GetType().Name ?? "null"}.", nameof(args)),
            });
        }
        return list;
    }

    /// <summary>
    /// True means the message was handed to the socket, not that the server accepted it; a refusal
    /// arrives later as OnOperationRefused.
    /// </summary>
    internal bool Send(ClientMessage message)
    {
        if (_socket is null || !IsConnected) return false;
        _socket.Send(message);
        return true;
    }

    // ---- events, on the main thread

    private void Apply(ServerMessage message)
    {
        switch (message)
        {
            case WelcomeEvent:
                if (_state == State.Connecting) _state = State.OnMaster;
                // During a rejoin the targets are not told, since they might start a new join from
                // this callback.
                if (!_rejoining) Raise(t => t.OnConnectedToMaster());
                break;
            case LobbyJoinedEvent:
                if (_state == State.OnMaster) _state = State.InLobby;
                Raise(t => t.OnJoinedLobby());
                break;
            case CreatedEvent:
                _createdPending = true;
                break;
            case JoinedEvent joined:
                _room = new Room(this, joined.Room);
                _state = State.InRoom;
                _lastRoomName = _room.Name;
                _rejoining = false;
                if (_createdPending) Raise(t => t.OnCreatedRoom());
                _createdPending = false;
                Raise(t => t.OnJoinedRoom());
                break;
            case CreateFailedEvent failed:
                _state = State.OnMaster;
                Raise(t => t.OnCreateRoomFailed(failed.Code, failed.Message));
                break;
            case JoinFailedEvent failed:
                _state = State.OnMaster;
                _rejoining = false;
                Raise(t => t.OnJoinRoomFailed(failed.Code, failed.Message));
                break;
            case JoinRandomFailedEvent failed:
                _state = State.OnMaster;
                Raise(t => t.OnJoinRandomFailed(failed.Code, failed.Message));
                break;
            case LeftEvent:
                // No callback is raised for leaving; the state returning to OnMaster is what
                // allows the next join.
                _room = null;
                if (_state == State.Leaving) _state = State.OnMaster;
                break;
            case ErrorEvent error:
                // A refused table never comes back as an echo: stop waiting for one, so later changes reach the cache,
                // and go back to the table the server holds.
                if (error.Op == "setProps" && _room is not null)
                    foreach (var member in _room.MemberList.ToList())
                    {
                        var reverted = member.PendingWrites > 0;
                        member.PendingWrites = 0;
                        // Only members whose cached table was unconfirmed are reported as changed.
                        if (!reverted) continue;
                        member.Properties = member.ServerProperties;
                        Raise(t => t.OnMemberPropertiesUpdate(member));
                    }
                Raise(t => t.OnOperationRefused(error.Op, error.Code, error.Message));
                break;
            default:
                if (_room is not null) ApplyRoomEvent(_room, message);
                break;
        }
    }

    private void ApplyRoomEvent(Room room, ServerMessage message)
    {
        switch (message)
        {
            case MemberJoinedEvent joined:
                var entered = room.Upsert(joined.Member);
                Raise(t => t.OnMemberEnteredRoom(entered));
                break;
            case MemberLeftEvent left when room.Find(left.Member) is { } member:
                member.IsInactive = true;
                // A member who may come back stays listed as inactive. One who left for good is
                // removed, yet the callback still receives its object.
                if (!left.Inactive) room.Remove(left.Member);
                Raise(t => t.OnMemberLeftRoom(member));
                break;
            case PropsChangedEvent changed when room.Find(changed.Member) is { } member:
                // With two local writes pending, the first echo lowers the count to 1 and the
                // cache keeps the second table; the second echo brings it to 0 and the cache
                // follows the server again. The check above 0 matters because a refusal may have
                // cleared the count already.
                if (changed.By == room.LocalMember.Number && room.BroadcastsPropsToAll && member.PendingWrites > 0) member.PendingWrites--;
                member.ServerProperties = changed.Props;
                if (member.PendingWrites == 0) member.Properties = changed.Props;
                Raise(t => t.OnMemberPropertiesUpdate(member));
                break;
            case MasterChangedEvent master:
                room.MasterNumber = master.Member;
                // The number is stored even if that member is not listed; the callback is then
                // skipped.
                if (room.Find(master.Member) is { } newMaster) Raise(t => t.OnMasterClientSwitched(newMaster));
                break;
            case RoomChangedEvent changed:
                room.IsVisible = changed.Visible;
                room.IsOpen = changed.Open;
                break;
            case DiceCommittedEvent committed:
                room.Dice = new MatchDiceRecord(committed.Match, committed.Commitment);
                Raise(t => t.OnDice(committed));
                break;
            case DiceNonceTakenEvent taken when room.Dice?.Match == taken.Match:
                Raise(t => t.OnDice(taken));
                break;
            case DiceNoncesEvent nonces when room.Dice?.Match == nonces.Match:
                room.Dice.Nonces = nonces.Nonces;
                Raise(t => t.OnDice(nonces));
                break;
            // Rolls are accepted strictly in order: with two recorded, only K = 2 is added, while
            // a repeated 1 or an early 3 is ignored without a callback.
            case DiceRolledEvent rolled when room.Dice?.Match == rolled.Match && rolled.K == room.Dice.Rolls.Count:
                room.Dice.Rolls.Add(rolled.Value);
                Raise(t => t.OnDice(rolled));
                break;
            case DiceRevealedEvent revealed when room.Dice?.Match == revealed.Match:
                room.Dice.Seed = revealed.Seed;
                Raise(t => t.OnDice(revealed));
                break;
            case RpcEvent rpc:
                // A call can outlast its sender's membership, so a sender no longer listed is
                // given as a detached member.
                var sender = room.FindOrDetached(rpc.Sender);
                var args = rpc.Args.Select(a => FromWire(room, a)).ToArray();
                Raise(t => t.OnRpc(sender, rpc.Method, args));
                break;
        }
    }

    private static object FromWire(Room room, RpcArg arg) => arg.Kind switch
    {
        RpcArgKind.Int => arg.Number,
        RpcArgKind.Bool => arg.Number != 0,
        RpcArgKind.String => arg.Text!,
        _ => room.FindOrDetached(arg.Number),
    };

    private void Closed(DisconnectCause cause)
    {
        // After any end the game did not ask for, the next connect tries another address.
        if (cause != DisconnectCause.DisconnectByClientLogic) Settings.MoveToNextAddress();
        _socket = null;
        _room = null;
        _state = State.Disconnected;
        _rejoining = false;
        _createdPending = false;
        // Raised last, when the state is already Disconnected, so a target may reconnect from
        // within the callback.
        Raise(t => t.OnDisconnected(cause));
    }

    private void Raise(Action<IRoomServiceCallbacks> callback)
    {
        // Goes through a copy, so targets may add or remove themselves during a callback; one
        // removed midway still gets this call.
        foreach (var target in _targets.ToArray()) callback(target);
    }
}
