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
