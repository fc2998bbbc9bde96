using System.Text.Json.Serialization;

namespace Ludo.Rooms.Protocol;

/// <summary>The closed set of messages the server sends; the "ev" field tells them apart.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "ev", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(WelcomeEvent), "welcome")]
[JsonDerivedType(typeof(PongEvent), "pong")]
[JsonDerivedType(typeof(LobbyJoinedEvent), "lobbyJoined")]
[JsonDerivedType(typeof(CreatedEvent), "created")]
[JsonDerivedType(typeof(CreateFailedEvent), "createFailed")]
[JsonDerivedType(typeof(JoinedEvent), "joined")]
[JsonDerivedType(typeof(JoinFailedEvent), "joinFailed")]
[JsonDerivedType(typeof(JoinRandomFailedEvent), "joinRandomFailed")]
[JsonDerivedType(typeof(LeftEvent), "left")]
[JsonDerivedType(typeof(MemberJoinedEvent), "memberJoined")]
[JsonDerivedType(typeof(MemberLeftEvent), "memberLeft")]
[JsonDerivedType(typeof(PropsChangedEvent), "propsChanged")]
[JsonDerivedType(typeof(MasterChangedEvent), "masterChanged")]
[JsonDerivedType(typeof(RoomChangedEvent), "roomChanged")]
[JsonDerivedType(typeof(RpcEvent), "rpc")]
[JsonDerivedType(typeof(ErrorEvent), "error")]
[JsonDerivedType(typeof(DiceCommittedEvent), "diceCommitted")]
[JsonDerivedType(typeof(DiceNonceTakenEvent), "diceNonceTaken")]
[JsonDerivedType(typeof(DiceNoncesEvent), "diceNonces")]
[JsonDerivedType(typeof(DiceRolledEvent), "diceRolled")]
[JsonDerivedType(typeof(DiceRevealedEvent), "diceRevealed")]
public abstract record ServerMessage;

/// <summary>The hello was accepted: the client is on the master server.</summary>
public sealed record WelcomeEvent(string UserId) : ServerMessage;

public sealed record PongEvent(long T) : ServerMessage;

public sealed record LobbyJoinedEvent : ServerMessage;

/// <summary>The room was created; a joined event follows at once.</summary>
public sealed record CreatedEvent(string Name) : ServerMessage;

public sealed record CreateFailedEvent(int Code, string Message) : ServerMessage;

/// <summary>The client is now a member of the room (also after a rejoin).</summary>
public sealed record JoinedEvent(RoomSnapshot Room) : ServerMessage;

public sealed record JoinFailedEvent(int Code, string Message) : ServerMessage;

public sealed record JoinRandomFailedEvent(int Code, string Message) : ServerMessage;

/// <summary>The client's leave is done; it is back on the master server.</summary>
public sealed record LeftEvent : ServerMessage;

/// <summary>A new member entered, or an inactive one came back (then <see cref="MemberInfo.Inactive"/> is false again).</summary>
public sealed record MemberJoinedEvent(MemberInfo Member, bool Rejoined) : ServerMessage;

/// <summary>A member left for good (<paramref name="Inactive"/> false: it is gone from the list) or became inactive.</summary>
public sealed record MemberLeftEvent(int Member, bool Inactive) : ServerMessage;

/// <summary>A member's table was replaced by member <paramref name="By"/>.</summary>
public sealed record PropsChangedEvent(int Member, int By, Dictionary<string, byte[]> Props) : ServerMessage;

public sealed record MasterChangedEvent(int Member) : ServerMessage;

public sealed record RoomChangedEvent(bool Visible, bool Open) : ServerMessage;

/// <summary>A remote procedure call from member <paramref name="Sender"/>.</summary>
public sealed record RpcEvent(int Sender, string Method, List<RpcArg> Args) : ServerMessage;

/// <summary>An operation inside a room was refused; the connection stays open.</summary>
public sealed record ErrorEvent(string Op, int Code, string Message) : ServerMessage;

/// <summary>A match's dice started: <paramref name="Commitment"/> is SHA-256 of its secret seed, in hexadecimal.</summary>
public sealed record DiceCommittedEvent(string Match, string Commitment) : ServerMessage;

/// <summary>Member <paramref name="Member"/> gave its nonce; the values stay undisclosed until the nonces are fixed.</summary>
public sealed record DiceNonceTakenEvent(string Match, int Member) : ServerMessage;

/// <summary>The nonces of the match's dice, by member number, fixed before its first roll.</summary>
public sealed record DiceNoncesEvent(string Match, List<DiceNonce> Nonces) : ServerMessage;

/// <summary>Roll <paramref name="K"/> of the match, asked for by member <paramref name="By"/>.</summary>
public sealed record DiceRolledEvent(string Match, int K, int Value, int By) : ServerMessage;

/// <summary>The match's secret seed, in hexadecimal, revealed once its dice ended.</summary>
public sealed record DiceRevealedEvent(string Match, string Seed) : ServerMessage;
