namespace Zorvik.Ludo.RoomService;

/// <summary>
/// The client's view of one room member. Read it on the main thread; it is updated there. Two instances are equal when
/// they name the same member of the same room, so a member keeps its identity across the local client's rejoin.
/// </summary>
public sealed class RoomMember : IEquatable<RoomMember>
{
    private static readonly IReadOnlyDictionary<string, byte[]> Empty = new Dictionary<string, byte[]>();

    internal RoomMember(Room? room, string roomName, int number, string? userId)
    {
        Room = room;
        RoomName = roomName;
        Number = number;
        UserId = userId;
    }

    private string RoomName { get; }

    internal Room? Room { get; }

    /// <summary>Member number, unique in the room, kept across a rejoin.</summary>
    public int Number { get; }

    /// <summary>The member's user id (null when the room does not publish them).</summary>
    public string? UserId { get; }

    /// <summary>Lost its connection; may still rejoin within the member time-to-live.</summary>
    public bool IsInactive { get; internal set; }

    /// <summary>Whether this is the local client's member.</summary>
    public bool IsLocal { get; internal set; }

    /// <summary>The client's cached copy of the member's property table.</summary>
    public IReadOnlyDictionary<string, byte[]> Properties { get; internal set; } = Empty;

    /// <summary>
    /// The member's table as the server last reported it, in the server's order (the cache can differ while local
    /// writes are unconfirmed). Lets a member see that another writer's table replaced keys it wrote.
    /// </summary>
    public IReadOnlyDictionary<string, byte[]> ServerProperties { get; internal set; } = Empty;

    /// <summary>Local writes of this member's table not yet echoed by the server; while any are, echoes do not overwrite the cache.</summary>
    internal int PendingWrites { get; set; }

    /// <summary>The next member by member number, wrapping after the highest (inactive members included); itself when alone.</summary>
    public RoomMember GetNext()
    {
        if (Room is null) return this;
        RoomMember? first = null;
        foreach (var member in Room.MemberList)
        {
            first ??= member;
            if (member.Number > Number) return member;
        }
        return first ?? this;
    }

    public bool Equals(RoomMember? other) => other is not null && other.Number == Number && other.RoomName == RoomName;

    public override bool Equals(object? obj) => Equals(obj as RoomMember);

    public override int GetHashCode() => HashCode.Combine(Number, RoomName);

    public override string ToString() => $"member {Number}{(IsInactive ? " (inactive)" : "")}";
}
