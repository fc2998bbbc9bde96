/*
 * Runs one game room from creation to close. Connections, timers and callers post commands into an
 * inbox, and RunAsync hands them one by one to Handle, which picks a handler, lets it change the
 * state and then publishes a fresh summary. Handlers answer the sender directly or encode an event
 * once and broadcast it to the connected members. Timers never touch the state themselves: they
 * post a command carrying a generation number, and a number that has moved on marks the command as
 * stale. Start must be called for queued joins and leaves to be answered, and CloseRoom ends the
 * loop.
 */
using Ludo.Server.Metrics;
using System.Threading.Channels;
using Ludo.Rooms.Protocol;
using Ludo.Server.Rooms.Matches;

namespace Ludo.Server.Rooms;

/// <summary>
/// One room as a single-threaded actor: every join, leave, lost connection, property change, master change and call
/// goes through one inbox and is handled to the end before the next, so all members see one order of events.
/// Its state is touched only by <see cref="RunAsync"/>; the lobby sees only the published <see cref="Summary"/>.
/// </summary>
internal sealed class Room
{
    private readonly Channel<RoomCommand> _inbox = Channel.CreateUnbounded<RoomCommand>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// Sorted by member number, so loops run in joining order; NextActiveAfter depends on this to
    /// find the next master.
    /// </summary>
    private readonly SortedDictionary<int, RoomMember> _members = new();
    /// <summary>
    /// The options as the room was created with. Visibility and openness change later in _visible
    /// and _open, which Snapshot lays over these.
    /// </summary>
    private readonly RoomOptions _options;
    private readonly string _appVersion;
    private readonly RoomDirectory _directory;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    private bool _visible;
    private bool _open;
    /// <summary>
    /// Numbers start at 1 and are not reused, which leaves 0 free to mean that there is no master.
    /// </summary>
    private int _nextNumber = 1;
    /// <summary>
    /// Member number of the master, or 0. It may name an inactive member while nobody active is
    /// there to take over.
    /// </summary>
    private int _master;
    /// <summary>
    /// Raised whenever the empty-room countdown starts or is cancelled, so an EmptyExpired already
    /// waiting in the inbox from an earlier countdown no longer matches.
    /// </summary>
    private int _emptyGeneration;
    private ITimer? _emptyTimer;
    private bool _closed;
    /// <summary>
    /// Null until the first diceStart. Revealed dice stay here until the next start, so snapshots
    /// still carry their state.
    /// </summary>
    private MatchDice? _dice;
    /// <summary>
    /// Numbers the matches of this room: a room named "abc" runs "abc/1", then "abc/2".
    /// </summary>
    private int _diceMatches;
    /// <summary>
    /// Null when no match is followed; rolls are then not checked against a turn and no result is
    /// reported.
    /// </summary>
    private MatchFollower? _follower;
    private RoomSummary _summary;

    public Room(string name, RoomOptions options, string appVersion, long order, RoomDirectory directory, TimeProvider time, ILogger log)
    {
        Name = name;
        Order = order;
        _options = options;
        _appVersion = appVersion;
        _directory = directory;
        _time = time;
        _log = log;
        _visible = options.Visible;
        _open = options.Open;
        // Must come after the fields above are set, because MakeSummary reads them. It gives the
        // lobby a summary before the first command is handled.
        _summary = MakeSummary();
    }

    public string Name { get; }

    /// <summary>Creation order; join random prefers older rooms.</summary>
    public long Order { get; }

    public RoomSummary Summary => Volatile.Read(ref _summary);

    /// <summary>Queues a command; false once the room has closed.</summary>
    public bool Post(RoomCommand command) => _inbox.Writer.TryWrite(command);

    /// <summary>
    /// Call once: the inbox is declared to have a single reader. Commands posted earlier wait in
    /// the inbox until the loop runs.
    /// </summary>
    public void Start() => _ = Task.Run(RunAsync);

    /// <summary>Asks the room to take a member; a closed room answers "does not exist".</summary>
    public Task<JoinOutcome> JoinAsync(RoomConnection connection, JoinKind kind, int expectedMaxMembers = 0)
    {
        // Without asynchronous continuations, the code awaiting the reply could run inside the
        // room's loop and hold up the commands behind it.
        var reply = new TaskCompletionSource<JoinOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!Post(new RoomCommand.Join(connection, kind, expectedMaxMembers, reply)))
            reply.TrySetResult(new JoinOutcome(ReturnCode.ROOM_DOES_NOT_EXIST, 0));
        return reply.Task;
    }

    public Task LeaveAsync(RoomConnection connection)
    {
        var reply = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // A closed room has no members left, so there is nothing to leave and the task completes
        // at once.
        if (!Post(new RoomCommand.Leave(connection, reply))) reply.TrySetResult();
        return reply.Task;
    }

    private async Task RunAsync()
    {
        // Ends once CloseRoom has completed the writer and the commands still queued have been
        // read.
        await foreach (var command in _inbox.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try
            {
                // Commands queued before the close still arrive here; refusing them completes
                // their replies, so no caller waits forever.
                if (_closed) Refuse(command);
                else Handle(command);
            }
            catch (Exception e)
            {
                // A fault in one command must not take the room's other members down with it.
                _log.LogError(e, "Room {Room} failed on {Command}", Name, command.GetType().Name);
                // The reply may already be set when the fault comes; TrySetResult then changes
                // nothing.
                Refuse(command);
            }
        }
    }

    /// <summary>
    /// Join and Leave are the commands that carry a reply; the others are simply dropped.
    /// </summary>
    private static void Refuse(RoomCommand command)
    {
        switch (command)
        {
            case RoomCommand.Join join: join.Reply.TrySetResult(new JoinOutcome(ReturnCode.ROOM_DOES_NOT_EXIST, 0)); break;
            case RoomCommand.Leave leave: leave.Reply.TrySetResult(); break;
        }
    }

    private void Handle(RoomCommand command)
    {
        switch (command)
        {
            case RoomCommand.Join join: join.Reply.TrySetResult(HandleJoin(join)); break;
            case RoomCommand.Leave leave: HandleLeave(leave); break;
            case RoomCommand.ConnectionLost lost: HandleConnectionLost(lost.Connection); break;
            case RoomCommand.Operation op: HandleOperation(op.Connection, op.Message); break;
            case RoomCommand.MemberExpired expired: HandleMemberExpired(expired); break;
            // A stale generation matches no case, so a countdown cancelled by a join cannot close
            // the room.
            case RoomCommand.EmptyExpired expired when expired.Generation == _emptyGeneration: CloseRoom(); break;
            case RoomCommand.Shutdown: CloseRoom(CloseReason.RECONNECT_ELSEWHERE, RoomSession.SHUTDOWN_REASON); break;
        }
        // Written as a whole new object after the handler is done, so lobby threads read it
        // without a lock and do not see a half-made change.
        Volatile.Write(ref _summary, MakeSummary());
    }

    /// <summary>
    /// The count includes inactive members, because their places stay reserved until they expire.
    /// </summary>
    private RoomSummary MakeSummary() => new(_visible, _open, _options.MaxMembers, _members.Count, _appVersion);

    // ---- joining and leaving

    private JoinOutcome HandleJoin(RoomCommand.Join join)
    {
        var connection = join.Connection;
        var existing = FindByUser(connection.UserId);
        // A rejoin skips the open, full and membership-limit checks below: the member still holds
        // its place and is still counted in the directory.
        if (join.Kind == JoinKind.Rejoin)
        {
            return existing is null
                ? new JoinOutcome(ReturnCode.REJOIN_NOT_A_MEMBER, 0)
                : Rejoin(existing, connection);
        }
        if (existing is not null)
            return new JoinOutcome(existing.Inactive ? ReturnCode.STILL_INACTIVE_MEMBER : ReturnCode.ALREADY_ACTIVE_MEMBER, 0);
        // Summary still dates from before this join, so the room is judged without the newcomer.
        if (join.Kind == JoinKind.Random && !Summary.AcceptsRandom(join.ExpectedMaxMembers, connection.AppVersion))
            return new JoinOutcome(ReturnCode.NO_RANDOM_MATCH, 0);
        if (!_open) return new JoinOutcome(ReturnCode.ROOM_CLOSED, 0);
        // Inactive members count: with a maximum of 4, three active members and one inactive fill
        // the room.
        if (_members.Count >= _options.MaxMembers) return new JoinOutcome(ReturnCode.ROOM_FULL, 0);
        // Last of the checks because it changes the directory; a refusal above leaves nothing to
        // undo. RemoveMember and CloseRoom give the membership back.
        if (!_directory.TryAddMembership(connection.UserId))
        {
            // The empty-room countdown starts only after a departure, so a room whose creator is
            // refused would otherwise stay open with nobody in it.
            if (join.Kind == JoinKind.Create) CloseRoom();
            return new JoinOutcome(ReturnCode.ROOM_LIMIT_REACHED, 0);
        }

        var member = new RoomMember(_nextNumber++, connection.UserId, connection);
        _members.Add(member.Number, member);
        // Done before the snapshot, so the newcomer is told the right master. For the first member
        // _master is 0, which is no member's number, so member 1 takes over.
        var masterChanged = EnsureActiveMaster(member.Number);
        CancelEmptyTimer();
        if (join.Kind == JoinKind.Create) connection.Send(new CreatedEvent(Name));
        connection.Send(new JoinedEvent(Snapshot(member, rejoined: false)));
        ServerMetrics.MemberJoined(rejoined: false);
        BroadcastExcept(member, new MemberJoinedEvent(member.ToInfo(_options.PublishUserIds), Rejoined: false));
        if (masterChanged) BroadcastExcept(member, new MasterChangedEvent(_master));
        return new JoinOutcome(ReturnCode.OK, member.Number);
    }

    private JoinOutcome Rejoin(RoomMember member, RoomConnection connection)
    {
        // Still set when the new connection arrives before the loss of the old one was noticed.
        var previous = member.Connection;
        // Replaced before the old connection is closed: when that one is later reported lost,
        // FindByConnection finds no member for it and the report is ignored.
        member.Connection = connection;
        // Disposing the timer cannot call back a MemberExpired that is already queued; the new
        // generation makes it stale.
        member.Generation++;
        member.ExpiryTimer?.Dispose();
        member.ExpiryTimer = null;
        previous?.Close(CloseReason.REPLACED, "replaced by a newer connection of the same user");
        var masterChanged = EnsureActiveMaster(member.Number);
        CancelEmptyTimer();
        connection.Send(new JoinedEvent(Snapshot(member, rejoined: true)));
        ServerMetrics.MemberJoined(rejoined: true);
        // The others were told of a departure only if the member had gone inactive, so a mere
        // change of connection is not announced to them.
        if (previous is null)
            BroadcastExcept(member, new MemberJoinedEvent(member.ToInfo(_options.PublishUserIds), Rejoined: true));
        if (masterChanged) BroadcastExcept(member, new MasterChangedEvent(_master));
        return new JoinOutcome(ReturnCode.OK, member.Number);
    }

    private void HandleLeave(RoomCommand.Leave leave)
    {
        var member = FindByConnection(leave.Connection);
        if (member is not null)
        {
            // Removes the member for good, whatever MemberTtlMs says. If this empties and closes
            // the room, the leaver is no longer among the members whose connections are closed, so
            // the LeftEvent can still be queued.
            RemoveMember(member);
            leave.Connection.Send(new LeftEvent());
        }
        leave.Reply.TrySetResult();
    }

    private void HandleConnectionLost(RoomConnection connection)
    {
        var member = FindByConnection(connection);
        // Nobody holds a connection that was replaced or has already left.
        if (member is null) return;
        // With no time to live the member goes at once; otherwise it stays as inactive and keeps
        // its number, properties and membership for a rejoin.
        if (_options.MemberTtlMs == 0)
        {
            RemoveMember(member);
            return;
        }
        member.Connection = null;
        var generation = ++member.Generation;
        // The callback runs outside the room's loop, so it only posts. It captures the generation:
        // lost at 5, a rejoin makes it 6, and a late expiry carrying 5 does nothing.
        member.ExpiryTimer = _time.CreateTimer(
            _ => Post(new RoomCommand.MemberExpired(member.Number, generation)),
            null, TimeSpan.FromMilliseconds(_options.MemberTtlMs), Timeout.InfiniteTimeSpan);
        Broadcast(new MemberLeftEvent(member.Number, Inactive: true));
        AfterDeparture(member);
    }

    private void HandleMemberExpired(RoomCommand.MemberExpired expired)
    {
        if (_members.TryGetValue(expired.MemberNumber, out var member) && member.Inactive && member.Generation == expired.Generation)
            RemoveMember(member);
    }

    private void RemoveMember(RoomMember member)
    {
        // Removed first, so the broadcast, the choice of the next master and the check for active
        // members below no longer see it.
        _members.Remove(member.Number);
        member.ExpiryTimer?.Dispose();
        _directory.RemoveMembership(member.UserId);
        Broadcast(new MemberLeftEvent(member.Number, Inactive: false));
        AfterDeparture(member);
    }

    /// <summary>Hands the master on when it went away, and starts the empty-room countdown when nobody active is left.</summary>
    private void AfterDeparture(RoomMember departed)
    {
        // Reached both when a member is removed and when it only turns inactive.
        if (departed.Number == _master)
        {
            var next = NextActiveAfter(departed.Number);
            if (next is not null)
            {
                _master = next.Number;
                Broadcast(new MasterChangedEvent(_master));
            }
            else if (!_members.ContainsKey(departed.Number))
            {
                // Cleared only if the master was removed. A master that is merely inactive keeps
                // the role while nobody active can take it, and EnsureActiveMaster settles it at
                // the next join or rejoin.
                _master = 0;
            }
        }
        // Also runs when an inactive member expires; if nobody is active then, the countdown
        // starts over from its full length.
        if (!_members.Values.Any(m => !m.Inactive)) StartEmptyTimer();
    }

    /// <summary>Makes <paramref name="candidate"/> the master when the room has no active master; true when it did.</summary>
    private bool EnsureActiveMaster(int candidate)
    {
        if (_members.TryGetValue(_master, out var master) && !master.Inactive) return false;
        _master = candidate;
        return true;
    }

    private RoomMember? NextActiveAfter(int number)
    {
        // Takes the next higher active number, then wraps round to the lowest: with 1, 3 and 4
        // active, 4 follows 3 and 1 follows 4.
        foreach (var member in _members.Values)
            if (member.Number > number && !member.Inactive) return member;
        foreach (var member in _members.Values)
            if (member.Number < number && !member.Inactive) return member;
        return null;
    }

    private void StartEmptyTimer()
    {
        var generation = ++_emptyGeneration;
        _emptyTimer?.Dispose();
        // With no time to live the room closes within the same command, without a timer.
        if (_options.EmptyRoomTtlMs == 0)
        {
            CloseRoom();
            return;
        }
        _emptyTimer = _time.CreateTimer(_ => Post(new RoomCommand.EmptyExpired(generation)),
            null, TimeSpan.FromMilliseconds(_options.EmptyRoomTtlMs), Timeout.InfiniteTimeSpan);
    }

    private void CancelEmptyTimer()
    {
        // Raised even if no timer is running, since an expired timer may already have posted its
        // command.
        _emptyGeneration++;
        _emptyTimer?.Dispose();
        _emptyTimer = null;
    }

    private void CloseRoom(int status = CloseReason.SERVER_SHUTDOWN, string reason = "the room was closed")
    {
        if (_closed) return;
        // Set first, so a second call returns at once and commands left in the inbox are refused.
        _closed = true;
        // Must come before the connections are closed and the members cleared: a closed connection
        // takes no more frames, and the reveal would reach nobody.
        RevealDice();
        _directory.Remove(this);
        _emptyTimer?.Dispose();
        foreach (var member in _members.Values)
        {
            member.ExpiryTimer?.Dispose();
            _directory.RemoveMembership(member.UserId);
            member.Connection?.Close(status, reason);
        }
        _members.Clear();
        // From here Post returns false, which JoinAsync and LeaveAsync turn into an immediate
        // answer.
        _inbox.Writer.TryComplete();
    }

    // ---- operations of members

    private void HandleOperation(RoomConnection connection, ClientMessage message)
    {
        // The sender is found by its connection, so its Connection is not null in the handlers
        // below. A message from a connection that has left or been replaced is dropped.
        var sender = FindByConnection(connection);
        if (sender is null) return;
        switch (message)
        {
            case RpcOp rpc: HandleRpc(sender, rpc); break;
            case SetPropsOp props: HandleSetProps(sender, props); break;
            case SetMasterOp master: HandleSetMaster(sender, master); break;
            case SetRoomOp room: HandleSetRoom(sender, room); break;
            case DiceStartOp: HandleDiceStart(sender); break;
            case DiceNonceOp nonce: HandleDiceNonce(sender, nonce.Nonce); break;
            case DiceRollOp roll: HandleDiceRoll(sender, roll.K); break;
            case DiceEndOp: HandleDiceEnd(sender); break;
        }
    }

    private void HandleRpc(RoomMember sender, RpcOp rpc)
    {
        RoomMember? addressee = null;
        if (rpc.Target == RpcTarget.Member && (!_members.TryGetValue(rpc.Member, out addressee) || addressee.Inactive))
        {
            sender.Connection!.Send(new ErrorEvent("rpc", ReturnCode.INVALID_ARGUMENT, $"member {rpc.Member} is not an active member"));
            return;
        }
        // Encoded once; the recipients share the same array, so nothing may write to it after
        // this.
        var frame = ProtocolJson.Encode(new RpcEvent(sender.Number, rpc.Method, rpc.Args));
        switch (rpc.Target)
        {
            case RpcTarget.All: ServerMetrics.MessagesRelayed(Broadcast(frame)); break;
            case RpcTarget.Others: ServerMetrics.MessagesRelayed(BroadcastExcept(sender, frame)); break;
            default: addressee!.Connection!.Send(frame); ServerMetrics.MessagesRelayed(1); break;
        }
        // Runs after the relay, so a reveal caused by the last play reaches the devices behind
        // that play.
        if (rpc.Target == RpcTarget.All) Follow(sender, rpc);
    }

    // Plays reach every device through calls to all; the follower takes them in the same order.
    private void Follow(RoomMember sender, RpcOp rpc)
    {
        if (_follower is not { IsOver: false } follower) return;
        follower.OnCall(rpc.Method, rpc.Args, sender.Number == _master, sender.Seat);
        if (!follower.IsOver) return;
        // Leaves out members without a readable seat and seats beyond the match: with 2 players,
        // seat 2 is skipped. Inactive members are still included.
        var seats = _members.Values.Where(m => m.Seat is { } seat && seat < follower.Players)
            .Select(m => new FinishedSeat(m.UserId, m.Seat!.Value, follower.RankOf(m.Seat.Value))).ToList();
        // The commitment is the key under which HandleDiceStart reported the same match as
        // started.
        _directory.Matches.Finished(follower.Commitment, seats);
        // Every device can check the match now, whether or not its master stays to end the dice.
        RevealDice();
    }

    private void HandleSetProps(RoomMember sender, SetPropsOp op)
    {
        // Unlike a call or a master change, this accepts an inactive member, whose properties are
        // kept for its return.
        if (!_members.TryGetValue(op.Member, out var target))
        {
            sender.Connection!.Send(new ErrorEvent("setProps", ReturnCode.INVALID_ARGUMENT, $"member {op.Member} is not in the room"));
            return;
        }
        if (target != sender && sender.Number != _master)
        {
            sender.Connection!.Send(new ErrorEvent("setProps", ReturnCode.NOT_ALLOWED_NOW, "only the master client writes another member's properties"));
            return;
        }
        var limits = _directory.Options;
        var bytes = 0;
        foreach (var (key, value) in op.Props)
        {
            if (value is null)
            {
                sender.Connection!.Send(new ErrorEvent("setProps", ReturnCode.INVALID_ARGUMENT, $"property '{key}' has no value"));
                return;
            }
            // Keys count as UTF-8 and values by length: "PlayerID" with a 50-byte value adds 58.
            // The table is checked in full before anything is stored, so a refused request leaves
            // the old one in place.
            bytes += System.Text.Encoding.UTF8.GetByteCount(key) + value.Length;
        }
        if (op.Props.Count > limits.MaxPropertyKeys || bytes > limits.MaxPropertyBytes)
        {
            sender.Connection!.Send(new ErrorEvent("setProps", ReturnCode.INVALID_ARGUMENT,
                $"property table too large (at most {limits.MaxPropertyKeys} keys and {limits.MaxPropertyBytes} bytes)"));
            return;
        }
        // Replaces the whole table rather than merging: a key missing from the request is gone,
        // and without "PlayerID" the seat becomes null.
        target.Props = new Dictionary<string, byte[]>(op.Props, StringComparer.Ordinal);
        target.Seat = SeatProperty.Read(target.Props);
        var changed = new PropsChangedEvent(target.Number, sender.Number, target.Props);
        // The one left out is the sender, not the target, so a member whose properties the master
        // wrote still hears of it.
        if (_options.BroadcastPropsToAll) Broadcast(changed);
        else BroadcastExcept(sender, changed);
    }

    private void HandleSetMaster(RoomMember sender, SetMasterOp op)
    {
        if (!_members.TryGetValue(op.Member, out var target) || target.Inactive)
        {
            sender.Connection!.Send(new ErrorEvent("setMaster", ReturnCode.INVALID_ARGUMENT, $"member {op.Member} is not an active member"));
            return;
        }
        // A member may name itself without being master; naming somebody else takes the master.
        if (target != sender && sender.Number != _master)
        {
            sender.Connection!.Send(new ErrorEvent("setMaster", ReturnCode.NOT_ALLOWED_NOW, "only the master client hands the master to another member"));
            return;
        }
        if (_master == target.Number) return;
        _master = target.Number;
        Broadcast(new MasterChangedEvent(_master));
    }

    private void HandleSetRoom(RoomMember sender, SetRoomOp op)
    {
        if (sender.Number != _master)
        {
            sender.Connection!.Send(new ErrorEvent("setRoom", ReturnCode.NOT_ALLOWED_NOW, "only the master client changes the room"));
            return;
        }
        // Null means unchanged. The event carries both values, so receivers need not merge them.
        _visible = op.Visible ?? _visible;
        _open = op.Open ?? _open;
        Broadcast(new RoomChangedEvent(_visible, _open));
    }

    // ---- match dice

    private static readonly (int Code, string Message) NoDice = (ReturnCode.NOT_ALLOWED_NOW, "no match dice are running");

    private void HandleDiceStart(RoomMember sender)
    {
        if (sender.Number != _master)
        {
            Answer(sender, "diceStart", (ReturnCode.NOT_ALLOWED_NOW, "only the master client starts the dice"));
            return;
        }
        // Reveals dice still running from an earlier match before they are replaced; afterwards
        // their secret could no longer be sent.
        RevealDice();
        _dice = new MatchDice($"{Name}/{++_diceMatches}");
        Broadcast(new DiceCommittedEvent(_dice.Match, _dice.Commitment));
        // A room of a match's size follows the match; the seats are who is in the room when its dice start. Dice
        // started again in the middle of a match continue a board the room cannot follow from the start: that match is
        // followed no further.
        var midMatch = _follower is { IsRunning: true };
        _follower = _options.MaxMembers is >= 2 and <= 4 && !midMatch ? new MatchFollower(_dice.Commitment, _options.MaxMembers) : null;
        if (_follower is not null)
            _directory.Matches.Started(_dice.Commitment, _dice.Match, _follower.Players, _members.Values.Where(m => !m.Inactive).Select(m => m.UserId).ToList());
    }

    private void HandleDiceNonce(RoomMember sender, string nonce)
    {
        var answer = _dice?.AddNonce(sender.Number, nonce) ?? NoDice;
        // Tells the members who gave a nonce but not its value; the nonces go out in
        // HandleDiceRoll once they are fixed.
        if (answer.Code == ReturnCode.OK) Broadcast(new DiceNonceTakenEvent(_dice!.Match, sender.Number));
        else Answer(sender, "diceNonce", answer);
    }

    private void HandleDiceRoll(RoomMember sender, int k)
    {
        if (_dice is null || _dice.Revealed)
        {
            Answer(sender, "diceRoll", NoDice);
            return;
        }
        // Several devices may ask for the same roll, so a repeat is ignored without an error. With
        // 5 rolls drawn, numbered 0 to 4, k = 4 is ignored, k = 5 draws and k = 6 is refused.
        if (k < _dice.Rolls.Count) return;
        if (k > _dice.Rolls.Count)
        {
            Answer(sender, "diceRoll", (ReturnCode.INVALID_ARGUMENT, $"roll {k} is not the next roll ({_dice.Rolls.Count})"));
            return;
        }
        // Nobody learns a roll before its turn: the next one is drawn once the one before is played, for the turn's seat.
        if (_follower?.RefusesRoll(sender.Number == _master, sender.Seat) is { } refusal)
        {
            Answer(sender, "diceRoll", (ReturnCode.NOT_ALLOWED_NOW, refusal));
            return;
        }
        // Sent ahead of the roll, so members have the fixed nonces before the value that follows.
        if (_dice.FixNonces() is { } nonces) Broadcast(new DiceNoncesEvent(_dice.Match, nonces));
        var value = _dice.Draw();
        _follower?.OnRolled(value);
        Broadcast(new DiceRolledEvent(_dice.Match, k, value, sender.Number));
    }

    private void HandleDiceEnd(RoomMember sender)
    {
        if (sender.Number != _master)
        {
            Answer(sender, "diceEnd", (ReturnCode.NOT_ALLOWED_NOW, "only the master client ends the dice"));
            return;
        }
        // Also the answer when the match's last play has already revealed the dice in Follow.
        if (_dice is null || _dice.Revealed)
        {
            Answer(sender, "diceEnd", NoDice);
            return;
        }
        RevealDice();
    }

    private void RevealDice()
    {
        // Lets start, end, match finish and room close all call this freely: a given set of dice
        // is revealed once.
        if (_dice is null || _dice.Revealed) return;
        Broadcast(new DiceRevealedEvent(_dice.Match, _dice.Reveal()));
    }

    private static void Answer(RoomMember sender, string op, (int Code, string Message) refusal)
    {
        if (refusal.Code != ReturnCode.OK) sender.Connection!.Send(new ErrorEvent(op, refusal.Code, refusal.Message));
    }

    // ---- helpers

    private RoomSnapshot Snapshot(RoomMember self, bool rejoined)
    {
        var members = new List<MemberInfo>(_members.Count);
        // Members see their own user id in any case, and those of others only when the room
        // publishes them.
        foreach (var member in _members.Values)
            members.Add(member.ToInfo(_options.PublishUserIds || member == self));
        return new RoomSnapshot(Name, _options with { Visible = _visible, Open = _open }, _master, self.Number, rejoined, members, _dice?.State());
    }

    private RoomMember? FindByUser(string userId)
    {
        // Finds inactive members too, which HandleJoin needs to tell a rejoin from a new join.
        foreach (var member in _members.Values)
            if (member.UserId == userId) return member;
        return null;
    }

    private RoomMember? FindByConnection(RoomConnection connection)
    {
        foreach (var member in _members.Values)
            if (member.Connection == connection) return member;
        return null;
    }

    private void Broadcast(ServerMessage message) => Broadcast(ProtocolJson.Encode(message));

    /// <summary>
    /// Returns how many connected members the frame was handed to, for the relay metric. Send only
    /// queues, so a slow client does not hold up the others.
    /// </summary>
    private int Broadcast(byte[] frame)
    {
        var sent = 0;
        foreach (var member in _members.Values)
            if (member.Connection is { } connection) { connection.Send(frame); sent++; }
        return sent;
    }

    private void BroadcastExcept(RoomMember except, ServerMessage message) => BroadcastExcept(except, ProtocolJson.Encode(message));

    private int BroadcastExcept(RoomMember except, byte[] frame)
    {
        var sent = 0;
        foreach (var member in _members.Values)
            if (member != except && member.Connection is { } connection) { connection.Send(frame); sent++; }
        return sent;
    }
}
