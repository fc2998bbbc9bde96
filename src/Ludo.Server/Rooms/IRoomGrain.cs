namespace Ludo.Server.Rooms;

/// <summary>
/// One room, wherever in the cluster it runs. Calls are handled one at a time to the end, so every member sees one
/// order of events.
/// </summary>
internal interface IRoomGrain : IGrainWithStringKey
{
    /// <summary>Creates the room with its first member; ROOM_NAME_TAKEN when a room of that name is live.</summary>
    Task<JoinOutcome> Create(MemberLink link, RoomCreation creation);

    Task<JoinOutcome> Join(MemberLink link, JoinKind kind, int expectedMaxMembers);

    /// <summary>Takes the member out; returns how many items its link was sent, the last one the leave.</summary>
    Task<int> Leave(LinkId link);

    /// <summary>An operation of a member (a client frame); false when the link is not a member here (the room moved).</summary>
    Task<bool> Operation(LinkId link, Immutable<byte[]> frame);

    /// <summary>Whether the link is a member here; false once another node took the room over from a lost one.</summary>
    Task<bool> Knows(LinkId link);

    [OneWay]
    Task ConnectionLost(LinkId link);

    /// <summary>The node left the cluster: its members' connections are gone.</summary>
    [OneWay]
    Task NodeLost(string node);

    /// <summary>Closes the room for a stopping server, revealing a running match's seed first.</summary>
    [OneWay]
    Task Shutdown();
}

/// <summary>What a new room is created with.</summary>
[GenerateSerializer, Immutable]
internal sealed record RoomCreation(
    [property: Id(0)] int MaxMembers,
    [property: Id(1)] bool Visible,
    [property: Id(2)] bool Open,
    [property: Id(3)] bool PublishUserIds,
    [property: Id(4)] int MemberTtlMs,
    [property: Id(5)] int EmptyRoomTtlMs,
    [property: Id(6)] bool BroadcastPropsToAll)
{
    public static RoomCreation From(Ludo.Rooms.Protocol.RoomOptions o) =>
        new(o.MaxMembers, o.Visible, o.Open, o.PublishUserIds, o.MemberTtlMs, o.EmptyRoomTtlMs, o.BroadcastPropsToAll);

    public Ludo.Rooms.Protocol.RoomOptions ToOptions() =>
        new(MaxMembers, Visible, Open, PublishUserIds, MemberTtlMs, EmptyRoomTtlMs, BroadcastPropsToAll);
}
