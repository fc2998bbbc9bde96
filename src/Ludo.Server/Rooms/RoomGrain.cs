/*
 * Keeps the state of one room in memory and turns calls and timer callbacks into changes of it and
 * numbered frames for its members. A call runs inside TurnAsync: its handler changes the fields,
 * sets _changed and queues frames in _outgoing. EndTurnAsync then publishes the summary, updates
 * the lobby listing, saves, and sends the queue; timer callbacks run outside TurnAsync and so call
 * EndTurnAsync themselves. Create or Restore must have made the room live before the other
 * handlers have anything to work on. Closing has two steps: CloseRoom empties the room, and the
 * end of the turn removes its listing and saved state.
 */
using Ludo.Server.Metrics;
using Ludo.Rooms.Protocol;
using Ludo.Server.Rooms.Lobby;
using Ludo.Server.Rooms.Matches;
using Ludo.Server.Rooms.Users;

namespace Ludo.Server.Rooms;

/// <summary>
/// One room as a single-threaded actor: every join, leave, lost connection, property change, master change and call is
/// handled to the end before the next, so all members see one order of events. It runs on one node of the cluster at a
/// time (preferably the creator's) and reaches each member's connection through that connection's node. In a cluster it
/// saves itself on every change of members, properties, master, room or dice, so a node that takes it over after its
/// node was lost brings it back with everyone inactive until they rejoin.
/// </summary>
[PreferLocalPlacement]
[CollectionAgeLimit(AlwaysActive = true)]
internal sealed class RoomGrain(RoomDirectory directory, TimeProvider time, ILogger<RoomGrain> log) : Grain, IRoomGrain
{
    /// <summary>
    /// Serves both as the delay before the first repeated offer and as the period between later
    /// ones.
    /// </summary>
    private static readonly TimeSpan LOBBY_REFRESH = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Keyed by member number, so enumeration runs in the order of joining. NextActiveAfter relies
    /// on that order to pick the next master.
    /// </summary>
    private readonly SortedDictionary<int, RoomMember> _members = new();
    /// <summary>
    /// Null until Create or Restore sets it; code that reads it runs only in a room one of them has
    /// made live.
    /// </summary>
    private RoomCreation _options = null!;
    private string _appVersion = "";
    /// <summary>
    /// UTC ticks at creation, sent to the lobby with the room's offers. It is saved, so a takeover
    /// does not make the room look newer.
    /// </summary>
    private long _order;
    /// <summary>
    /// Set by Create and Restore, and cleared once a closed room has been taken off the lists and
    /// its saved state deleted.
    /// </summary>
    private bool _live;
    /// <summary>
    /// Not reset once set: until this activation goes away, Create answers that the name is taken
    /// and Join that there is no such room.
    /// </summary>
    private bool _closed;
    private bool _visible;
    private bool _open;
    /// <summary>
    /// Starts at 1, which leaves 0 free to mean "no master" in _master. It only grows and is saved,
    /// so a number is not given out twice, even after a takeover.
    /// </summary>
    private int _nextNumber = 1;
    /// <summary>
    /// Number of the master, or 0 for none. It can name an inactive member while nobody active is
    /// there to take over.
    /// </summary>
    private int _master;
    /// <summary>
    /// Stamp of the latest empty-room countdown. A callback that carries an older stamp does
    /// nothing.
    /// </summary>
    private int _emptyGeneration;
    private IDisposable? _emptyTimer;
    private MatchDice? _dice;
    /// <summary>
    /// Counts dice starts to build the match names. It is saved so that a takeover does not use a
    /// name again.
    /// </summary>
    private int _diceMatches;
    /// <summary>
    /// Null when the current match is not followed: no dice yet, an unsuitable size, dice restarted
    /// in mid-match, or a takeover, since it is not part of the saved state.
    /// </summary>
    private MatchFollower? _follower;
    // The match size the master last announced (a match started before the room filled up); else the room's size.
    private int? _announcedPlayers;
    /// <summary>
    /// Set by whatever alters published or saved state. Without it the end of the turn skips
    /// listing and saving, so a new kind of change has to set it too.
    /// </summary>
    private bool _changed;
    // Links replaced by a newer connection of the same member: their late operations are dropped, not taken for a move.
    private readonly HashSet<LinkId> _replacedLinks = [];
    // What a call sends goes out once the call is done and the room saved and listed: nobody hears of a change before
    // it holds.
    private readonly List<(IRoomDeliveries Node, Delivery Delivery)> _outgoing = [];
    /// <summary>
    /// Key of the lobby that currently lists this room, or null when it is unlisted.
    /// </summary>
    private string? _offeredTo;
    private IDisposable? _lobbyRefresh;

    private string Name => this.GetPrimaryKeyString();

    /// <summary>
    /// With nothing saved the room stays not live: Create can then start it, while another call
    /// finds no room and the activation is dropped at the end of that turn.
    /// </summary>
    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        log.LogDebug("Room {Room} activating here", Name);
        if (await directory.States.LoadAsync(Name) is { } saved) Restore(saved);
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        log.LogDebug("Room {Room} deactivating: {Reason} (live {Live}, closed {Closed})", Name, reason, _live, _closed);
        directory.Unpublish(Name);
        // A live room that goes away here (its node stopping, or a second copy started while a lost node was being
        // declared dead) runs on elsewhere from its saved state: its members reconnect and rejoin it there.
        if (_live && !_closed)
        {
            // Inactive members have no link and nothing to close. The close carries the next
            // number of the link, so it ranks after the frames already queued for it.
            foreach (var member in _members.Values)
                if (member.Link is { } link) Send(link, member.Sent++, null, CloseReason.RECONNECT_ELSEWHERE, RoomSession.ROOM_MOVED_REASON);
            // No end of turn follows a deactivation, so the queue has to be sent from here.
            Flush();
        }
        return Task.CompletedTask;
    }

    // ---- calls

    public Task<JoinOutcome> Create(MemberLink link, RoomCreation creation) => TurnAsync(async () =>
    {
        // Also covers a room that OnActivateAsync has just restored: its name is still in use
        // although nobody is connected.
        if (_live || _closed) return new JoinOutcome(ReturnCode.ROOM_NAME_TAKEN, 0);
        _live = true;
        _options = creation;
        _appVersion = link.AppVersion;
        _order = time.GetUtcNow().UtcTicks;
        _visible = creation.Visible;
        _open = creation.Open;
        // The creator passes the same checks as other joiners and, being the first member, becomes
        // master through EnsureActiveMaster.
        return await JoinAsync(link, JoinKind.Create, 0);
    }, new JoinOutcome(ReturnCode.ROOM_DOES_NOT_EXIST, 0));

    /// <summary>
    /// expectedMaxMembers matters for a random join alone. A random join that finds the room gone
    /// gets the "no match" code, the same answer as for a room that no longer suits.
    /// </summary>
    public Task<JoinOutcome> Join(MemberLink link, JoinKind kind, int expectedMaxMembers) => TurnAsync(() =>
        _live && !_closed ? JoinAsync(link, kind, expectedMaxMembers) : Task.FromResult(new JoinOutcome(kind == JoinKind.Random ? ReturnCode.NO_RANDOM_MATCH : ReturnCode.ROOM_DOES_NOT_EXIST, 0)),
        new JoinOutcome(ReturnCode.ROOM_DOES_NOT_EXIST, 0));

    /// <summary>
    /// Returns how many frames the link has been sent in total, or 0 when it belongs to no member.
    /// The leaver is out of _members before the others are told, so its counter stands still: with
    /// Sent at 5, LeftEvent goes out as number 5 and the result is 6.
    /// </summary>
    public Task<int> Leave(LinkId link) => TurnAsync(() =>
    {
        if (FindByLink(link) is not { } member) return Task.FromResult(0);
        var sent = member.Sent;
        RemoveMember(member);
        Send(member.Link!, sent, ProtocolJson.Encode(new LeftEvent()));
        return Task.FromResult(sent + 1);
    }, 0);

    /// <summary>
    /// The result says whether the link belongs here, not whether the operation worked. A replaced
    /// link gets true with its frame dropped, a frame that does not decode is ignored, and a fault
    /// gives true as well, so that it is not read as "unknown link".
    /// </summary>
    public Task<bool> Operation(LinkId link, Immutable<byte[]> frame) => TurnAsync(() =>
    {
        if (FindByLink(link) is not { } sender) return Task.FromResult(_replacedLinks.Contains(link));
        ProtocolJson.TryDecodeClient(frame.Value, out var message, out _);
        if (message is not null) HandleOperation(sender, message);
        return Task.FromResult(true);
    }, true);

    /// <summary>
    /// Answers by the same rule as Operation, without needing a frame. A fault counts as known.
    /// </summary>
    public Task<bool> Knows(LinkId link) => TurnAsync(() =>
    {
        var knows = FindByLink(link) is not null || _replacedLinks.Contains(link);
        log.LogDebug("Room {Room} asked whether it knows {Link}: {Knows}", Name, link, knows);
        return Task.FromResult(knows);
    }, true);

    /// <summary>
    /// A link that Rejoin has replaced no longer matches a member, so a late report of its loss
    /// leaves the rejoined member active.
    /// </summary>
    public Task ConnectionLost(LinkId link) => TurnAsync(() =>
    {
        if (FindByLink(link) is { } member) HandleConnectionLost(member);
        return Task.FromResult(0);
    }, 0);

    public Task NodeLost(string node) => TurnAsync(() =>
    {
        // The list is copied first because HandleConnectionLost may remove members from the
        // dictionary being filtered.
        foreach (var member in _members.Values.Where(m => m.Link?.Id.Node == node).ToList()) HandleConnectionLost(member);
        return Task.FromResult(0);
    }, 0);

    /// <summary>
    /// Closes the room for good: the end of this turn deletes its saved state, unlike a
    /// deactivation, which leaves that state for another node.
    /// </summary>
    public Task Shutdown() => TurnAsync(() =>
    {
        CloseRoom(CloseReason.RECONNECT_ELSEWHERE, RoomSession.SHUTDOWN_REASON);
        return Task.FromResult(0);
    }, 0);

    /// <summary>Runs one call to the end; a fault in it must not take the room's other members down with it.</summary>
    private async Task<T> TurnAsync<T>(Func<Task<T>> work, T whenFaulted)
    {
        T result;
        try
        {
            result = await work();
        }
        catch (Exception e)
        {
            log.LogError(e, "Room {Room} failed on a call", Name);
            result = whenFaulted;
        }
        // Runs after a fault too, so what the handler changed and queued before it threw is still
        // saved and sent.
        await EndTurnAsync();
        return result;
    }

    /// <summary>
    /// Listing and saving have their own catch, so a failing lobby or store neither changes the
    /// caller's result nor keeps the queued frames back.
    /// </summary>
    private async Task EndTurnAsync()
    {
        try
        {
            await AfterTurnAsync();
        }
        catch (Exception e)
        {
            log.LogError(e, "Room {Room} could not list or save itself", Name);
        }
        Flush();
    }

    private void Flush()
    {
        // Not awaited, so a slow or unreachable node does not hold up the room. Frame numbers were
        // fixed when the frames were queued and do not depend on when the deliveries arrive.
        foreach (var (node, delivery) in _outgoing) _ = node.Deliver(delivery);
        _outgoing.Clear();
    }

    private async Task AfterTurnAsync()
    {
        if (!_live)
        {
            // Asked for a room that does not exist: nothing to keep.
            DeactivateOnIdle();
            return;
        }
        if (_closed)
        {
            // _live is cleared last: if withdrawing or deleting throws, the room still counts as
            // live and the next turn comes through this branch again.
            directory.Unpublish(Name);
            await OfferToLobbyAsync(false);
            await directory.States.DeleteAsync(Name);
            _live = false;
            DeactivateOnIdle();
            return;
        }
        // Calls change nothing the node, the lobby or a takeover needs to know. A change that could not be saved is
        // saved with the next turn.
        if (!_changed) return;
        var summary = new RoomSummary(_visible, _open, _options.MaxMembers, _members.Count, _appVersion);
        directory.Publish(Name, summary);
        await OfferToLobbyAsync(summary.AcceptsAnyRandom);
        if (directory.States.Saves) await directory.States.SaveAsync(Name, Save());
        // Reached only when publishing, listing and saving went through; an exception above leaves
        // the flag set.
        _changed = false;
    }

    // ---- the lobby

    private async Task OfferToLobbyAsync(bool offer)
    {
        // Built from two values that stay fixed for the room's life, so a room has one lobby key.
        var lobby = ILobbyGrain.Key(_options.MaxMembers, _appVersion);
        // Returns when the listing is already as wanted. Unlisted with offer false compares false
        // to false, listed with offer true compares true to true; the mixed cases go on.
        if (offer == (_offeredTo == lobby)) return;
        if (offer)
        {
            _offeredTo = lobby;
            await GrainFactory.GetGrain<ILobbyGrain>(lobby).Offer(Name, _order);
            // A lobby held on a node that went away comes back empty; waiting rooms fill it again.
            _lobbyRefresh ??= this.RegisterGrainTimer(_ => _offeredTo is { } key ? GrainFactory.GetGrain<ILobbyGrain>(key).Offer(Name, _order) : Task.CompletedTask,
                new GrainTimerCreationOptions(LOBBY_REFRESH, LOBBY_REFRESH));
        }
        else
        {
            // Copied because the field is cleared before the call. With the field null, a refresh
            // that still runs offers nothing and cannot list the room again.
            var offered = _offeredTo!;
            _offeredTo = null;
            _lobbyRefresh?.Dispose();
            _lobbyRefresh = null;
            await GrainFactory.GetGrain<ILobbyGrain>(offered).Withdraw(Name);
        }
    }

    // ---- joining and leaving

    private async Task<JoinOutcome> JoinAsync(MemberLink link, JoinKind kind, int expectedMaxMembers)
    {
        // Matches inactive members as well. A rejoin needs one, while the other kinds of join are
        // refused if the user already holds a place.
        var existing = FindByUser(link.UserId);
        if (kind == JoinKind.Rejoin)
        {
            return existing is null
                ? new JoinOutcome(ReturnCode.REJOIN_NOT_A_MEMBER, 0)
                : Rejoin(existing, link);
        }
        if (existing is not null)
            return new JoinOutcome(existing.Inactive ? ReturnCode.STILL_INACTIVE_MEMBER : ReturnCode.ALREADY_ACTIVE_MEMBER, 0);
        // The lobby's listing can be behind the room, so a random joiner is checked again against
        // the current state.
        if (kind == JoinKind.Random && !new RoomSummary(_visible, _open, _options.MaxMembers, _members.Count, _appVersion).AcceptsRandom(expectedMaxMembers, link.AppVersion))
            return new JoinOutcome(ReturnCode.NO_RANDOM_MATCH, 0);
        if (!_open) return new JoinOutcome(ReturnCode.ROOM_CLOSED, 0);
        if (_members.Count >= _options.MaxMembers) return new JoinOutcome(ReturnCode.ROOM_FULL, 0);
        // Asked after the other checks, so a join they refuse leaves nothing to undo. Entering is
        // paired with the Exit calls in RemoveMember and CloseRoom.
        if (!await GrainFactory.GetGrain<IUserRoomsGrain>(link.UserId).TryEnter(Name, directory.Options.MaxRoomsPerUser))
        {
            // Create has already made the room live. Closing it lets the end of the turn remove it
            // instead of leaving a room without members.
            if (kind == JoinKind.Create) CloseRoom();
            return new JoinOutcome(ReturnCode.ROOM_LIMIT_REACHED, 0);
        }

        var member = new RoomMember(_nextNumber++, link.UserId, link);
        _members.Add(member.Number, member);
        _changed = true;
        // Comes before the snapshot, which carries the master's number. The joiner learns the
        // master from there, the others from MasterChangedEvent.
        var masterChanged = EnsureActiveMaster(member.Number);
        CancelEmptyTimer();
        if (kind == JoinKind.Create) Send(member, new CreatedEvent(Name));
        Send(member, new JoinedEvent(Snapshot(member, rejoined: false)));
        ServerMetrics.MemberJoined(rejoined: false);
        BroadcastExcept(member, new MemberJoinedEvent(member.ToInfo(_options.PublishUserIds), Rejoined: false));
        if (masterChanged) BroadcastExcept(member, new MasterChangedEvent(_master));
        return new JoinOutcome(ReturnCode.OK, member.Number);
    }

    /// <summary>
    /// Gives an existing member a new link while it keeps its number, properties and seat. It works
    /// for an inactive member and for one whose old connection still counts as alive.
    /// </summary>
    private JoinOutcome Rejoin(RoomMember member, MemberLink link)
    {
        log.LogDebug("Room {Room}: member {Member} rejoins through {Link} (was {Previous})", Name, member.Number, link.Id, member.Link?.Id);
        var previous = member.Link;
        // Read before Attach, so that the close below carries the old link's next number.
        var previousSent = member.Sent;
        member.Attach(link);
        // Makes an expiry callback already on its way stale, in case disposing the timer comes too
        // late to stop it.
        member.Generation++;
        member.ExpiryTimer?.Dispose();
        member.ExpiryTimer = null;
        _changed = true;
        if (previous is not null)
        {
            _replacedLinks.Add(previous.Id);
            Send(previous, previousSent, null, CloseReason.REPLACED, "replaced by a newer connection of the same user");
        }
        var masterChanged = EnsureActiveMaster(member.Number);
        CancelEmptyTimer();
        Send(member, new JoinedEvent(Snapshot(member, rejoined: true)));
        ServerMetrics.MemberJoined(rejoined: true);
        // With a previous link the member was active all along, so the others saw nobody leave and
        // are not told of a return.
        if (previous is null)
            BroadcastExcept(member, new MemberJoinedEvent(member.ToInfo(_options.PublishUserIds), Rejoined: true));
        if (masterChanged) BroadcastExcept(member, new MasterChangedEvent(_master));
        return new JoinOutcome(ReturnCode.OK, member.Number);
    }

    private void HandleConnectionLost(RoomMember member)
    {
        _changed = true;
        // A member time-to-live of 0 means no inactive phase: losing the connection is the same as
        // leaving.
        if (_options.MemberTtlMs == 0)
        {
            RemoveMember(member);
            return;
        }
        // Detached first, so that the broadcast skips the lost link and AfterDeparture no longer
        // counts this member as active.
        member.Attach(null);
        StartExpiry(member);
        Broadcast(new MemberLeftEvent(member.Number, Inactive: true));
        AfterDeparture(member);
    }

    private void StartExpiry(RoomMember member)
    {
        // The callback keeps this stamp to recognise its own countdown. Say a loss raises the
        // generation from 3 to 4 and a rejoin to 5: the callback holding 4 then removes nobody,
        // even if the member has been lost again since.
        var generation = ++member.Generation;
        member.ExpiryTimer?.Dispose();
        member.ExpiryTimer = this.RegisterGrainTimer(_ =>
        {
            if (_members.TryGetValue(member.Number, out var current) && current.Inactive && current.Generation == generation)
                RemoveMember(current);
            return EndTurnAsync();
        }, new GrainTimerCreationOptions(TimeSpan.FromMilliseconds(_options.MemberTtlMs), Timeout.InfiniteTimeSpan));
    }

    /// <summary>
    /// Removal comes before the broadcast and AfterDeparture, so the leaver gets no news of itself
    /// and cannot be chosen as master. The Exit call is not awaited.
    /// </summary>
    private void RemoveMember(RoomMember member)
    {
        _members.Remove(member.Number);
        _changed = true;
        member.ExpiryTimer?.Dispose();
        GrainFactory.GetGrain<IUserRoomsGrain>(member.UserId).Exit(Name);
        Broadcast(new MemberLeftEvent(member.Number, Inactive: false));
        AfterDeparture(member);
    }

    /// <summary>Hands the master on when it went away, and starts the empty-room countdown when nobody active is left.</summary>
    private void AfterDeparture(RoomMember departed)
    {
        // A master that is merely inactive keeps the role when nobody active can take it, and has
        // it still if it is the first to come back. Once it is removed with no successor, the role
        // falls to 0.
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
                _master = 0;
            }
        }
        // The expiry of an inactive member comes through here too, and in a room with nobody
        // active it starts the countdown afresh.
        if (!_members.Values.Any(m => !m.Inactive)) StartEmptyTimer();
    }

    /// <summary>Makes <paramref name="candidate"/> the master when the room has no active master; true when it did.</summary>
    private bool EnsureActiveMaster(int candidate)
    {
        // Rejoin attaches the new link before calling this, so a returning master counts as active
        // and keeps the role without an announcement.
        if (_members.TryGetValue(_master, out var master) && !master.Inactive) return false;
        _master = candidate;
        return true;
    }

    /// <summary>
    /// Looks upward from the number, then wraps round to the lowest. With active members 1, 2 and
    /// 4, number 2 is followed by 4, and 4 by 1. Null means nobody else is active.
    /// </summary>
    private RoomMember? NextActiveAfter(int number)
    {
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
        // A time-to-live of 0 closes the room within the current turn, without a timer.
        if (_options.EmptyRoomTtlMs == 0)
        {
            CloseRoom();
            return;
        }
        _emptyTimer = this.RegisterGrainTimer(_ =>
        {
            if (generation == _emptyGeneration) CloseRoom();
            return EndTurnAsync();
        }, new GrainTimerCreationOptions(TimeSpan.FromMilliseconds(_options.EmptyRoomTtlMs), Timeout.InfiniteTimeSpan));
    }

    private void CancelEmptyTimer()
    {
        // Disposing may come too late for a callback already due; the new stamp makes that one do
        // nothing.
        _emptyGeneration++;
        _emptyTimer?.Dispose();
        _emptyTimer = null;
    }

    /// <summary>
    /// Safe to call twice: the second call returns at once. Lobby, directory and saved state are
    /// left to AfterTurnAsync, so a caller must be in a turn or end one itself.
    /// </summary>
    private void CloseRoom(int status = CloseReason.SERVER_SHUTDOWN, string reason = "the room was closed")
    {
        if (_closed) return;
        _closed = true;
        // Must come before the loop: the reveal needs the members still in place, and its frame
        // gets a lower number than the close.
        RevealDice();
        _emptyTimer?.Dispose();
        foreach (var member in _members.Values)
        {
            member.ExpiryTimer?.Dispose();
            GrainFactory.GetGrain<IUserRoomsGrain>(member.UserId).Exit(Name);
            if (member.Link is { } link) Send(link, member.Sent++, null, status, reason);
        }
        _members.Clear();
    }

    // ---- saving and taking over

    private SavedRoom Save() => new(_options, _appVersion, _order, _visible, _open, _nextNumber, _master, _diceMatches,
        _members.Values.Select(m => new SavedMember(m.Number, m.UserId, m.Props)).ToList(), _dice?.Save());

    // Taken over from a lost node: every member is inactive until it rejoins within the member time-to-live. The match
    // goes on from the master's board and the saved dice; the room follows it no further for the match record.
    private void Restore(SavedRoom saved)
    {
        _live = true;
        _options = saved.Creation;
        _appVersion = saved.AppVersion;
        _order = saved.Order;
        _visible = saved.Visible;
        _open = saved.Open;
        _nextNumber = saved.NextNumber;
        _master = saved.Master;
        _diceMatches = saved.DiceMatches;
        // Read from the saved dice, so rolling can go on with the same match rather than a new
        // one.
        _dice = saved.Dice is { } dice ? MatchDice.Restore(dice) : null;
        foreach (var s in saved.Members)
        {
            // The seat is not saved by itself but read from the properties again, as
            // HandleSetProps does.
            var member = new RoomMember(s.Number, s.UserId, null) { Props = s.Props, Seat = SeatProperty.Read(s.Props) };
            _members.Add(member.Number, member);
            if (_options.MemberTtlMs > 0) StartExpiry(member);
        }
        // Without a time-to-live nobody may stay inactive, so the room starts empty. With one, the
        // empty-room countdown waits until the last member expires and AfterDeparture starts it.
        if (_options.MemberTtlMs == 0) _members.Clear();
        if (_members.Count == 0) StartEmptyTimer();
        // Makes the next turn publish and list the room from this node, even if that call changes
        // nothing itself.
        _changed = true;
        log.LogInformation("Room {Room} taken over with {Members} inactive member(s)", Name, _members.Count);
    }

    // ---- operations of members

    private void HandleOperation(RoomMember sender, ClientMessage message)
    {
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
        // Checked before anything is sent, so a call to a missing or inactive member reaches
        // nobody and the sender gets an error.
        if (rpc.Target == RpcTarget.Member && (!_members.TryGetValue(rpc.Member, out addressee) || addressee.Inactive))
        {
            Send(sender, new ErrorEvent("rpc", ReturnCode.INVALID_ARGUMENT, $"member {rpc.Member} is not an active member"));
            return;
        }
        var frame = ProtocolJson.Encode(new RpcEvent(sender.Number, rpc.Method, rpc.Args));
        switch (rpc.Target)
        {
            case RpcTarget.All: ServerMetrics.MessagesRelayed(Broadcast(frame)); break;
            case RpcTarget.Others: ServerMetrics.MessagesRelayed(Broadcast(frame, except: sender)); break;
            default: Send(addressee!, frame); ServerMetrics.MessagesRelayed(1); break;
        }
        if (rpc.Target == RpcTarget.All) Follow(sender, rpc);
        // Taken from the master alone. The number stays in force for later dice starts until
        // another announcement replaces it.
        if (sender.Number == _master && MatchFollower.AnnouncedPlayers(rpc.Method, rpc.Args) is { } players) _announcedPlayers = players;
    }

    // Plays reach every device through calls to all; the follower takes them in the same order.
    private void Follow(RoomMember sender, RpcOp rpc)
    {
        if (_follower is not { IsOver: false } follower) return;
        follower.OnCall(rpc.Method, rpc.Args, sender.Number == _master, sender.Seat);
        // True just once per match, on the call that ends it; from then on the first line of this
        // method returns early, so the result is reported once.
        if (!follower.IsOver) return;
        // Covers members still in the room, inactive ones included. A seat numbered at or above
        // the match's player count took no part and is left out.
        var seats = _members.Values.Where(m => m.Seat is { } seat && seat < follower.Players)
            .Select(m => new FinishedSeat(m.UserId, m.Seat!.Value, follower.RankOf(m.Seat.Value))).ToList();
        directory.Matches.Finished(follower.Commitment, seats);
        // Every device can check the match now, whether or not its master stays to end the dice.
        RevealDice();
    }

    private void HandleSetProps(RoomMember sender, SetPropsOp op)
    {
        if (!_members.TryGetValue(op.Member, out var target))
        {
            Send(sender, new ErrorEvent("setProps", ReturnCode.INVALID_ARGUMENT, $"member {op.Member} is not in the room"));
            return;
        }
        // Members may write their own properties; writing another's takes the master.
        if (target != sender && sender.Number != _master)
        {
            Send(sender, new ErrorEvent("setProps", ReturnCode.NOT_ALLOWED_NOW, "only the master client writes another member's properties"));
            return;
        }
        var limits = directory.Options;
        var bytes = 0;
        foreach (var (key, value) in op.Props)
        {
            if (value is null)
            {
                Send(sender, new ErrorEvent("setProps", ReturnCode.INVALID_ARGUMENT, $"property '{key}' has no value"));
                return;
            }
            // Size is the key in UTF-8 plus the raw value: a three-letter ASCII key with a 5-byte
            // value counts 8. A table exactly at a limit is accepted.
            bytes += System.Text.Encoding.UTF8.GetByteCount(key) + value.Length;
        }
        if (op.Props.Count > limits.MaxPropertyKeys || bytes > limits.MaxPropertyBytes)
        {
            Send(sender, new ErrorEvent("setProps", ReturnCode.INVALID_ARGUMENT,
                $"property table too large (at most {limits.MaxPropertyKeys} keys and {limits.MaxPropertyBytes} bytes)"));
            return;
        }
        // Replaces the whole table, so a key missing from the operation is gone afterwards. The
        // seat is derived from it and has to be read again.
        target.Props = new Dictionary<string, byte[]>(op.Props, StringComparer.Ordinal);
        target.Seat = SeatProperty.Read(target.Props);
        _changed = true;
        var changed = ProtocolJson.Encode(new PropsChangedEvent(target.Number, sender.Number, target.Props));
        // When the sender is left out, a member whose properties the master wrote still gets the
        // event, because only the writer is skipped.
        Broadcast(changed, except: _options.BroadcastPropsToAll ? null : sender);
    }

    private void HandleSetMaster(RoomMember sender, SetMasterOp op)
    {
        if (!_members.TryGetValue(op.Member, out var target) || target.Inactive)
        {
            Send(sender, new ErrorEvent("setMaster", ReturnCode.INVALID_ARGUMENT, $"member {op.Member} is not an active member"));
            return;
        }
        // Refuses a member that is not master and names somebody else. Naming itself passes, so an
        // active member can take the role over.
        if (target != sender && sender.Number != _master)
        {
            Send(sender, new ErrorEvent("setMaster", ReturnCode.NOT_ALLOWED_NOW, "only the master client hands the master to another member"));
            return;
        }
        if (_master == target.Number) return;
        _master = target.Number;
        _changed = true;
        Broadcast(new MasterChangedEvent(_master));
    }

    private void HandleSetRoom(RoomMember sender, SetRoomOp op)
    {
        if (sender.Number != _master)
        {
            Send(sender, new ErrorEvent("setRoom", ReturnCode.NOT_ALLOWED_NOW, "only the master client changes the room"));
            return;
        }
        // A null field leaves that setting as it was. Hiding or closing the room also takes effect
        // in the lobby, when the turn ends and the summary is evaluated again.
        _visible = op.Visible ?? _visible;
        _open = op.Open ?? _open;
        _changed = true;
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
        // Earlier dice are revealed first, because the next line drops the only reference to them.
        RevealDice();
        // The counter goes up before use, so a room's first dice are named with "/1" and the next
        // with "/2".
        _dice = new MatchDice($"{Name}/{++_diceMatches}");
        _changed = true;
        Broadcast(new DiceCommittedEvent(_dice.Match, _dice.Commitment));
        // A room of a match's size follows the match; the seats are who is in the room when its dice start. Dice
        // started again in the middle of a match continue a board the room cannot follow from the start: that match is
        // followed no further.
        var midMatch = _follower is { IsRunning: true };
        // An announced size is capped by the room: in a room for 4, announcing 2 gives 2 and
        // announcing 6 gives 4. Without an announcement it is the room's size.
        var players = Math.Min(_announcedPlayers ?? _options.MaxMembers, _options.MaxMembers);
        // Sizes outside 2 to 4 get no follower. The dice still run then, but without turn checks
        // or a match record.
        _follower = players is >= 2 and <= 4 && !midMatch ? new MatchFollower(_dice.Commitment, players) : null;
        if (_follower is not null)
            directory.Matches.Started(_dice.Commitment, _dice.Match, _follower.Players, _members.Values.Where(m => !m.Inactive).Select(m => m.UserId).ToList());
    }

    private void HandleDiceNonce(RoomMember sender, string nonce)
    {
        // Without dice the null falls through to NoDice, so both kinds of refusal are answered the
        // same way.
        var answer = _dice?.AddNonce(sender.Number, nonce) ?? NoDice;
        if (answer.Code == ReturnCode.OK)
        {
            _changed = true;
            Broadcast(new DiceNonceTakenEvent(_dice!.Match, sender.Number));
        }
        else Answer(sender, "diceNonce", answer);
    }

    private void HandleDiceRoll(RoomMember sender, int k)
    {
        if (_dice is null || _dice.Revealed)
        {
            Answer(sender, "diceRoll", NoDice);
            return;
        }
        // The index makes a repeated request harmless. With 3 rolls drawn, asking for roll 2 is
        // ignored since its result was already broadcast, 3 draws the next one, and 4 is refused.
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
        // Nonces are fixed before the draw, and their event is queued ahead of the roll's.
        if (_dice.FixNonces() is { } nonces) Broadcast(new DiceNoncesEvent(_dice.Match, nonces));
        var value = _dice.Draw();
        // The follower has to know the value to judge the plays that come after it.
        _follower?.OnRolled(value);
        _changed = true;
        Broadcast(new DiceRolledEvent(_dice.Match, k, value, sender.Number));
    }

    private void HandleDiceEnd(RoomMember sender)
    {
        if (sender.Number != _master)
        {
            Answer(sender, "diceEnd", (ReturnCode.NOT_ALLOWED_NOW, "only the master client ends the dice"));
            return;
        }
        if (_dice is null || _dice.Revealed)
        {
            Answer(sender, "diceEnd", NoDice);
            return;
        }
        RevealDice();
    }

    private void RevealDice()
    {
        // Does nothing without dice or after a first reveal, so the paths that end a match can
        // each call it. The revealed dice stay in _dice, and later rolls are refused because of
        // that state.
        if (_dice is null || _dice.Revealed) return;
        _changed = true;
        Broadcast(new DiceRevealedEvent(_dice.Match, _dice.Reveal()));
    }

    private void Answer(RoomMember sender, string op, (int Code, string Message) refusal)
    {
        if (refusal.Code != ReturnCode.OK) Send(sender, new ErrorEvent(op, refusal.Code, refusal.Message));
    }

    // ---- helpers

    private RoomSnapshot Snapshot(RoomMember self, bool rejoined)
    {
        var members = new List<MemberInfo>(_members.Count);
        // Members see their own user id even when the room does not publish ids. The options hold
        // the values from creation, so visible and open are replaced by the current ones.
        foreach (var member in _members.Values)
            members.Add(member.ToInfo(_options.PublishUserIds || member == self));
        return new RoomSnapshot(Name, _options.ToOptions() with { Visible = _visible, Open = _open }, _master, self.Number, rejoined, members, _dice?.State());
    }

    private RoomMember? FindByUser(string userId)
    {
        foreach (var member in _members.Values)
            if (member.UserId == userId) return member;
        return null;
    }

    private RoomMember? FindByLink(LinkId link)
    {
        foreach (var member in _members.Values)
            if (member.Link?.Id == link) return member;
        return null;
    }

    private void Send(RoomMember member, ServerMessage message) => Send(member, ProtocolJson.Encode(message));

    private void Send(RoomMember member, byte[] frame)
    {
        // For an inactive member nothing is queued and its counter does not move.
        if (member.Link is { } link) Send(link, member.Sent++, frame);
    }

    /// <summary>
    /// Takes the number from the caller, so Leave and Rejoin can still address a link that is no
    /// longer a member's current one. A null frame is used for a pure close.
    /// </summary>
    private void Send(MemberLink link, int number, byte[]? frame, int closeStatus = 0, string? closeReason = null) =>
        _outgoing.Add((link.Node, new Delivery([link.Id.Number], [number], frame, closeStatus, closeReason)));

    private void Broadcast(ServerMessage message) => Broadcast(ProtocolJson.Encode(message));

    private void BroadcastExcept(RoomMember except, ServerMessage message) => Broadcast(ProtocolJson.Encode(message), except);

    /// <summary>Sends the frame to every active member (but one); the members on one node get it in one delivery.</summary>
    private int Broadcast(byte[] frame, RoomMember? except = null)
    {
        var targets = new List<RoomMember>(_members.Count);
        foreach (var member in _members.Values)
            if (member != except && member.Link is not null) targets.Add(member);
        // Kept before the loop empties the list; callers use it to count relayed messages.
        var sent = targets.Count;
        // One round per node: with two targets on one node and one on another, two deliveries go
        // out, the first with two links and two numbers. Removing the served targets is what ends
        // the loop.
        while (targets.Count > 0)
        {
            var node = targets[0].Link!.Id.Node;
            var onNode = targets.Count(m => m.Link!.Id.Node == node);
            var links = new long[onNode];
            var numbers = new int[onNode];
            var i = 0;
            foreach (var member in targets)
            {
                if (member.Link!.Id.Node != node) continue;
                // Both arrays share the index, because RoomDeliveries.Deliver pairs links[i] with
                // numbers[i]. Numbers are per link, so one frame can have a different number for
                // each receiver.
                links[i] = member.Link.Id.Number;
                numbers[i++] = member.Sent++;
            }
            _outgoing.Add((targets[0].Link!.Node, new Delivery(links, numbers, frame)));
            targets.RemoveAll(m => m.Link!.Id.Node == node);
        }
        return sent;
    }
}
