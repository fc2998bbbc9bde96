using Ludo.Rooms.Protocol;

namespace Ludo.Server.Rooms;

/// <summary>How a connection asks to enter a room.</summary>
[GenerateSerializer]
internal enum JoinKind
{
    Create,
    ByName,
    Random,
    Rejoin,
}

/// <summary>The answer to a join: OK with the member number, or a return code.</summary>
[GenerateSerializer, Immutable]
internal readonly record struct JoinOutcome([property: Id(0)] int Code, [property: Id(1)] int MemberNumber)
{
    public bool Succeeded => Code == ReturnCode.OK;
}
