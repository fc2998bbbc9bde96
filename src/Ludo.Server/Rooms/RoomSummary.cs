namespace Ludo.Server.Rooms;

/// <summary>What the node sees of a room: an immutable copy the room republishes after every change.</summary>
internal sealed record RoomSummary(bool Visible, bool Open, int MaxMembers, int MemberCount, string AppVersion)
{
    /// <summary>Whether the room takes random joiners of its size and version now.</summary>
    public bool AcceptsAnyRandom => Visible && Open && MemberCount < MaxMembers;

    public bool AcceptsRandom(int expectedMaxMembers, string appVersion) =>
        AcceptsAnyRandom && AppVersion == appVersion && (expectedMaxMembers == 0 || expectedMaxMembers == MaxMembers);
}
