using Ludo.Rooms.Protocol;

namespace Zorvik.Ludo.RoomService;

/// <summary>The room the client is in, as the client last heard of it. Read and change it on the main thread.</summary>
public sealed class Room
{
    private readonly RoomServiceClient _client;
    private readonly SortedList<int, RoomMember> _members = new();

    internal Room(RoomServiceClient client, RoomSnapshot snapshot)
    {
        _client = client;
        Name = snapshot.Name;
        MaxMembers = snapshot.Options.MaxMembers;
        IsVisible = snapshot.Options.Visible;
        IsOpen = snapshot.Options.Open;
        BroadcastsPropsToAll = snapshot.Options.BroadcastPropsToAll;
        MasterNumber = snapshot.Master;
        foreach (var info in snapshot.Members) Upsert(info);
        LocalMember = Find(snapshot.Self) ?? throw new InvalidOperationException("The snapshot lacks the local member.");
        LocalMember.IsLocal = true;
        if (snapshot.Dice is { } dice) Dice = new MatchDiceRecord(dice);
    }

    /// <summary>The room's latest match dice, or null before the first match started its dice.</summary>
    public MatchDiceRecord? Dice { get; internal set; }

    public string Name { get; }
    public int MaxMembers { get; }

    /// <summary>Members, inactive ones included.</summary>
    public int MemberCount => _members.Count;

    public bool IsVisible { get; internal set; }
    public bool IsOpen { get; internal set; }
    internal bool BroadcastsPropsToAll { get; }
    internal int MasterNumber { get; set; }
    internal RoomMember LocalMember { get; }
    internal IList<RoomMember> MemberList => _members.Values;

    /// <summary>Asks the server to show or hide the room in join random (master client only).</summary>
    public bool SetVisible(bool visible) => _client.Send(new SetRoomOp(Visible: visible));

    /// <summary>Asks the server to open or close the room for joining (master client only).</summary>
    public bool SetOpen(bool open) => _client.Send(new SetRoomOp(Open: open));

    internal RoomMember? Find(int number) => _members.GetValueOrDefault(number);

    /// <summary>The member of that number, or a detached stand-in when it is no longer listed.</summary>
    internal RoomMember FindOrDetached(int number) => Find(number) ?? new RoomMember(null, Name, number, null);

    internal RoomMember Upsert(MemberInfo info)
    {
        if (!_members.TryGetValue(info.Number, out var member))
        {
            member = new RoomMember(this, Name, info.Number, info.UserId);
            _members.Add(info.Number, member);
        }
        member.IsInactive = info.Inactive;
        member.ServerProperties = info.Props;
        if (member.PendingWrites == 0) member.Properties = info.Props;
        return member;
    }

    internal void Remove(int number) => _members.Remove(number);
}
