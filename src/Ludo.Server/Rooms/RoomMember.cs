using Ludo.Rooms.Protocol;

namespace Ludo.Server.Rooms;

/// <summary>A room's own record of one member; only the room touches it.</summary>
internal sealed class RoomMember(int number, string userId, MemberLink? link)
{
    public int Number { get; } = number;
    public string UserId { get; } = userId;

    /// <summary>The way to the live connection, or null while the member is inactive.</summary>
    public MemberLink? Link { get; private set; } = link;

    /// <summary>Items sent over <see cref="Link"/> so far; the next one gets this number.</summary>
    public int Sent { get; set; }

    public bool Inactive => Link is null;

    public Dictionary<string, byte[]> Props { get; set; } = new();

    /// <summary>The match seat its "PlayerID" property names, or null.</summary>
    public int? Seat { get; set; }

    /// <summary>Bumped whenever the member becomes inactive, so a stale expiry timer does nothing.</summary>
    public int Generation { get; set; }

    public IDisposable? ExpiryTimer { get; set; }

    public void Attach(MemberLink? link)
    {
        Link = link;
        Sent = 0;
    }

    public MemberInfo ToInfo(bool publishUserId) => new(Number, Inactive, Props, publishUserId ? UserId : null);
}
