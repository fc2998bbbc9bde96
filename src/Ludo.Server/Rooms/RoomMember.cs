using Ludo.Rooms.Protocol;

namespace Ludo.Server.Rooms;

/// <summary>A room's own record of one member; only the room's actor touches it.</summary>
internal sealed class RoomMember(int number, string userId, RoomConnection connection)
{
    public int Number { get; } = number;
    public string UserId { get; } = userId;

    /// <summary>The live connection, or null while the member is inactive.</summary>
    public RoomConnection? Connection { get; set; } = connection;

    public bool Inactive => Connection is null;

    public Dictionary<string, byte[]> Props { get; set; } = new();

    /// <summary>The match seat its "PlayerID" property names, or null.</summary>
    public int? Seat { get; set; }

    /// <summary>Bumped whenever the member becomes inactive, so a stale expiry timer does nothing.</summary>
    public int Generation { get; set; }

    public ITimer? ExpiryTimer { get; set; }

    public MemberInfo ToInfo(bool publishUserId) => new(Number, Inactive, Props, publishUserId ? UserId : null);
}
