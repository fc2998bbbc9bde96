namespace Ludo.Server.Rooms;

/// <summary>What the lobby sees of a room: an immutable copy the room republishes after every change.</summary>
internal sealed record RoomSummary(bool Visible, bool Open, int MaxMembers, int MemberCount, string AppVersion)
{
    public bool AcceptsRandom(int expectedMaxMembers, string appVersion) =>
        Visible && Open && MemberCount < MaxMembers && AppVersion == appVersion &&
        (expectedMaxMembers == 0 || expectedMaxMembers == MaxMembers);
}
