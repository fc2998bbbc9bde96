namespace Ludo.Server.Rooms;

/// <summary>
/// What a room sends to its members' connections on one node: one frame for several members at once, or a close.
/// Links are named by their numbers on that node; each member's items are numbered, so the node hands them over in
/// the room's order whatever order they arrive in.
/// </summary>
[GenerateSerializer, Immutable]
internal sealed record Delivery(
    [property: Id(0)] long[] Links,
    [property: Id(1)] int[] Numbers,
    [property: Id(2)] byte[]? Frame,
    [property: Id(3)] int CloseStatus = 0,
    [property: Id(4)] string? CloseReason = null);

/// <summary>A node's connections as rooms on any node reach them.</summary>
internal interface IRoomDeliveries : IGrainObserver
{
    [OneWay]
    Task Deliver(Delivery delivery);
}

/// <summary>A link's name in the whole cluster: its node and its number there (every node numbers its own from 1).</summary>
[GenerateSerializer, Immutable]
internal readonly record struct LinkId(
    [property: Id(0)] string Node,
    [property: Id(1)] long Number);

/// <summary>One membership's way back to its connection: the link, and the node that holds its connection.</summary>
[GenerateSerializer, Immutable]
internal sealed record MemberLink(
    [property: Id(0)] LinkId Id,
    [property: Id(1)] IRoomDeliveries Node,
    [property: Id(2)] string UserId,
    [property: Id(3)] string AppVersion);
