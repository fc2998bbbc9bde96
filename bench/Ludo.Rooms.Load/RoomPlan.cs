namespace Ludo.Rooms.Load;

/// <summary>
/// Where the members of each room of a cluster run connect. Even rooms keep all four members on one node; odd rooms
/// spread them over the nodes (the creator's node, where the room runs, holds two). Rooms take turns over the nodes.
/// </summary>
internal static class RoomPlan
{
    public const int SAME_NODE = 0;
    public const int CROSS_NODE = 1;

    public static int GroupOf(int room, int nodes) => nodes > 1 && room % 2 == 1 ? CROSS_NODE : SAME_NODE;

    public static int NodeOf(int room, int member, int nodes) =>
        GroupOf(room, nodes) == SAME_NODE ? room % nodes : (room + member) % nodes;

    public static string Name(int room) => $"load-{room}";

    public static string UserId(int room, int member) => $"load{room}-{member}";
}
