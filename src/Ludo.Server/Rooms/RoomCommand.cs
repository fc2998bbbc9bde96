using Ludo.Rooms.Protocol;

namespace Ludo.Server.Rooms;

/// <summary>How a connection asks to enter a room.</summary>
internal enum JoinKind
{
    Create,
    ByName,
    Random,
    Rejoin,
}

/// <summary>The answer to a join: OK with the member number, or a return code.</summary>
internal readonly record struct JoinOutcome(int Code, int MemberNumber)
{
    public bool Succeeded => Code == ReturnCode.OK;
}

/// <summary>Messages in a room's inbox; the room handles them one at a time.</summary>
internal abstract record RoomCommand
{
    public sealed record Join(RoomConnection Connection, JoinKind Kind, int ExpectedMaxMembers, TaskCompletionSource<JoinOutcome> Reply) : RoomCommand;

    public sealed record Leave(RoomConnection Connection, TaskCompletionSource Reply) : RoomCommand;

    public sealed record ConnectionLost(RoomConnection Connection) : RoomCommand;

    public sealed record Operation(RoomConnection Connection, ClientMessage Message) : RoomCommand;

    public sealed record MemberExpired(int MemberNumber, int Generation) : RoomCommand;

    public sealed record EmptyExpired(int Generation) : RoomCommand;

    public sealed record Shutdown : RoomCommand;
}
