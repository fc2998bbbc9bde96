using System.Text.Json.Serialization;

namespace Ludo.Rooms.Protocol;

/// <summary>The closed set of messages a client sends; the "op" field tells them apart.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "op", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(HelloOp), "hello")]
[JsonDerivedType(typeof(PingOp), "ping")]
[JsonDerivedType(typeof(JoinLobbyOp), "joinLobby")]
[JsonDerivedType(typeof(JoinRandomOp), "joinRandom")]
[JsonDerivedType(typeof(CreateOp), "create")]
[JsonDerivedType(typeof(JoinOp), "join")]
[JsonDerivedType(typeof(RejoinOp), "rejoin")]
[JsonDerivedType(typeof(LeaveOp), "leave")]
[JsonDerivedType(typeof(SetPropsOp), "setProps")]
[JsonDerivedType(typeof(SetMasterOp), "setMaster")]
[JsonDerivedType(typeof(SetRoomOp), "setRoom")]
[JsonDerivedType(typeof(RpcOp), "rpc")]
[JsonDerivedType(typeof(DiceStartOp), "diceStart")]
[JsonDerivedType(typeof(DiceNonceOp), "diceNonce")]
[JsonDerivedType(typeof(DiceRollOp), "diceRoll")]
[JsonDerivedType(typeof(DiceEndOp), "diceEnd")]
public abstract record ClientMessage;

/// <summary>First message of every connection: who the client is.</summary>
/// <param name="UserId">The user id (a guest id, or the backend player id).</param>
/// <param name="Version">Protocol version, <see cref="RoomsProtocol.VERSION"/>.</param>
/// <param name="Ticket">A session ticket that proves the user id, when the server asks for one.</param>
/// <param name="AppVersion">The game's version; rooms are only matched between equal versions.</param>
public sealed record HelloOp(string UserId, int Version, string? Ticket = null, string AppVersion = "") : ClientMessage;

/// <summary>Keep-alive; answered by a pong with the same value.</summary>
public sealed record PingOp(long T) : ClientMessage;

public sealed record JoinLobbyOp : ClientMessage;

/// <summary>Join a visible, open room with a free place whose maximum member count is <paramref name="MaxMembers"/> (0: any).</summary>
public sealed record JoinRandomOp(int MaxMembers) : ClientMessage;

/// <summary>Create a room and join it; without a name the server makes one up.</summary>
public sealed record CreateOp(RoomOptions Options, string? Name = null) : ClientMessage;

public sealed record JoinOp(string Name) : ClientMessage;

/// <summary>Return to a room in which this user is an inactive member (or still active over an older connection).</summary>
public sealed record RejoinOp(string Name) : ClientMessage;

/// <summary>Leave the room for good.</summary>
public sealed record LeaveOp : ClientMessage;

/// <summary>Replace a member's whole property table.</summary>
public sealed record SetPropsOp(int Member, Dictionary<string, byte[]> Props) : ClientMessage;

public sealed record SetMasterOp(int Member) : ClientMessage;

/// <summary>Change the room's visibility and/or openness (null leaves a flag as it is).</summary>
public sealed record SetRoomOp(bool? Visible = null, bool? Open = null) : ClientMessage;

/// <summary>A remote procedure call; <paramref name="Member"/> is the addressee when the target is <see cref="RpcTarget.Member"/>.</summary>
public sealed record RpcOp(string Method, RpcTarget Target, int Member, List<RpcArg> Args) : ClientMessage;

/// <summary>The master starts a match's dice: the room commits to a fresh secret seed.</summary>
public sealed record DiceStartOp : ClientMessage;

/// <summary>This member's nonce for the running match's dice, 16 bytes in hexadecimal.</summary>
public sealed record DiceNonceOp(string Nonce) : ClientMessage;

/// <summary>Asks for roll <paramref name="K"/> (0-based) of the running match; an older k is already drawn and is ignored.</summary>
public sealed record DiceRollOp(int K) : ClientMessage;

/// <summary>The master ends the match's dice: the room reveals the seed.</summary>
public sealed record DiceEndOp : ClientMessage;
