using Ludo.Rooms.Protocol;

namespace Zorvik.Ludo.RoomService;

/// <summary>
/// The room service client: connection, lobby, rooms, members and their properties, master client and remote
/// procedure calls. Call it on the game's main thread; results arrive through <see cref="IRoomServiceCallbacks"/>.
/// Operations return false when they cannot be sent in the client's current state.
/// </summary>
public interface IRoomService
{
    /// <summary>Connection settings, read at every connect.</summary>
    RoomServiceSettings Settings { get; }

    void AddCallbackTarget(IRoomServiceCallbacks target);
    void RemoveCallbackTarget(IRoomServiceCallbacks target);

    // 1-3: connection
    bool Connect();
    void Disconnect();
    bool IsConnected { get; }

    /// <summary>How long the keep-alive holds the connection while the main thread does not run (app in the background), in seconds.</summary>
    int BackgroundKeepAliveSeconds { get; set; }

    // 4-9: lobby and rooms
    bool JoinLobby();
    bool JoinRandomRoom(int expectedMaxMembers);
    bool CreateRoom(string? name, RoomOptions options);
    bool JoinRoom(string name);

    /// <summary>Leaves the room for good (not as an inactive member).</summary>
    bool LeaveRoom();

    /// <summary>Reconnects and rejoins the last room; the outcome arrives as joined-room or join-failed.</summary>
    bool ReconnectAndRejoin();

    // 10-11
    bool SetMasterClient(RoomMember member);

    /// <summary>Waits (briefly) until every queued command has been handed to the network.</summary>
    void SendOutgoingCommands();

    // 12-13: queries
    Room? CurrentRoom { get; }
    bool InRoom { get; }

    /// <summary>All members, inactive ones included, by member number.</summary>
    IReadOnlyList<RoomMember> Members { get; }

    IReadOnlyList<RoomMember> OtherMembers { get; }
    RoomMember? LocalMember { get; }
    RoomMember? MasterClient { get; }
    bool IsMasterClient { get; }

    // 14: per member
    /// <summary>Replaces the member's property table (the cached copy at once, then on the server).</summary>
    bool SetProperties(RoomMember member, IReadOnlyDictionary<string, byte[]> properties);

    // 15: remote procedure calls; arguments are int, bool, string or RoomMember
    bool Rpc(string method, RpcTarget target, params object[] args);
    bool Rpc(string method, RoomMember addressee, params object[] args);

    // match dice, drawn by the room (docs/protocol.md, Match dice)
    bool StartDice();
    bool GiveDiceNonce(string nonceHex);
    bool RequestRoll(int k);
    bool EndDice();
}
