namespace Ludo.Server.Rooms;

/// <summary>
/// Live rooms: all of them, the members in them, those only a room code reaches, those a random match can still join,
/// and those with every seat taken.
/// </summary>
public sealed record RoomCounts(int Rooms, int Members, int Private, int Waiting, int Full);
