namespace Ludo.Rooms.Protocol;

/// <summary>Options of a new room, chosen by its creator.</summary>
/// <param name="MaxMembers">Most members the room holds, inactive ones included (1 or more; the server caps it).</param>
/// <param name="Visible">Whether join random may pick the room.</param>
/// <param name="Open">Whether anyone may join it.</param>
/// <param name="PublishUserIds">Whether members see each other's user ids.</param>
/// <param name="MemberTtlMs">How long a member who lost the connection stays as an inactive member who may rejoin; 0 removes at once.</param>
/// <param name="EmptyRoomTtlMs">How long the room lives on once no active member is left; 0 closes it at once.</param>
/// <param name="BroadcastPropsToAll">Whether property changes reach the sender too (otherwise only the others).</param>
public sealed record RoomOptions(
    int MaxMembers,
    bool Visible = true,
    bool Open = true,
    bool PublishUserIds = true,
    int MemberTtlMs = 0,
    int EmptyRoomTtlMs = 0,
    bool BroadcastPropsToAll = true);

/// <summary>One member as a client sees it.</summary>
/// <param name="Number">Member number, unique in the room, from 1 in order of joining; kept across a rejoin.</param>
/// <param name="UserId">The member's user id, or null when the room does not publish user ids.</param>
/// <param name="Inactive">Lost its connection and may still rejoin.</param>
/// <param name="Props">The member's property table.</param>
public sealed record MemberInfo(int Number, bool Inactive, Dictionary<string, byte[]> Props, string? UserId = null);

/// <summary>The whole state of a room, sent to a member when it joins or rejoins.</summary>
public sealed record RoomSnapshot(
    string Name,
    RoomOptions Options,
    int Master,
    int Self,
    bool Rejoined,
    List<MemberInfo> Members,
    DiceState? Dice = null);

/// <summary>One member's nonce, 16 bytes in hexadecimal.</summary>
public sealed record DiceNonce(int Member, string Nonce);

/// <summary>The room's latest match dice: nonces once fixed (null before the first roll), every roll so far, the seed once revealed.</summary>
public sealed record DiceState(string Match, string Commitment, List<int> Rolls, List<DiceNonce>? Nonces = null, string? Seed = null);

/// <summary>Who a remote procedure call goes to.</summary>
public enum RpcTarget
{
    /// <summary>Every active member, the sender included.</summary>
    All = 0,

    /// <summary>Every active member but the sender.</summary>
    Others = 1,

    /// <summary>One member, named by number.</summary>
    Member = 2,
}
