using Ludo.Rooms.Protocol;

namespace Zorvik.Ludo.RoomService;

/// <summary>Room service callbacks; all arrive on the game's main thread, in the order the service reported the events.</summary>
public interface IRoomServiceCallbacks
{
    /// <summary>Connected and authenticated: the client is on the master server.</summary>
    void OnConnectedToMaster();

    void OnJoinedLobby();

    void OnJoinRandomFailed(int returnCode, string message);

    /// <summary>The room this client asked for was created; <see cref="OnJoinedRoom"/> follows at once.</summary>
    void OnCreatedRoom();

    /// <summary>Creating a room failed (for example, its name is taken).</summary>
    void OnCreateRoomFailed(int returnCode, string message);

    void OnJoinRoomFailed(int returnCode, string message);

    /// <summary>Joined a room, also after a successful rejoin.</summary>
    void OnJoinedRoom();

    /// <summary>A member's table changed; <see cref="RoomMember.Properties"/> already holds the new values.</summary>
    void OnMemberPropertiesUpdate(RoomMember member);

    /// <summary>A member entered the room (or an inactive one came back).</summary>
    void OnMemberEnteredRoom(RoomMember member);

    /// <summary>A member left for good (no longer in the member list) or became inactive (still listed, <see cref="RoomMember.IsInactive"/>).</summary>
    void OnMemberLeftRoom(RoomMember member);

    void OnDisconnected(DisconnectCause cause);

    void OnMasterClientSwitched(RoomMember newMaster);

    /// <summary>A remote procedure call arrived; arguments are int, bool, string or <see cref="RoomMember"/>.</summary>
    void OnRpc(RoomMember sender, string method, IReadOnlyList<object> args);

    /// <summary>The server refused an operation inside the room (unknown member, property table too large, not the master).</summary>
    void OnOperationRefused(string operation, int returnCode, string message);

    /// <summary>A match-dice event arrived; <see cref="Room.Dice"/> already holds it.</summary>
    void OnDice(ServerMessage diceEvent) { }
}

/// <summary>Base for callback targets: override the callbacks you need; the others do nothing.</summary>
public abstract class RoomServiceCallbacks : IRoomServiceCallbacks
{
    public virtual void OnConnectedToMaster() { }
    public virtual void OnJoinedLobby() { }
    public virtual void OnJoinRandomFailed(int returnCode, string message) { }
    public virtual void OnCreatedRoom() { }
    public virtual void OnCreateRoomFailed(int returnCode, string message) { }
    public virtual void OnJoinRoomFailed(int returnCode, string message) { }
    public virtual void OnJoinedRoom() { }
    public virtual void OnMemberPropertiesUpdate(RoomMember member) { }
    public virtual void OnMemberEnteredRoom(RoomMember member) { }
    public virtual void OnMemberLeftRoom(RoomMember member) { }
    public virtual void OnDisconnected(DisconnectCause cause) { }
    public virtual void OnMasterClientSwitched(RoomMember newMaster) { }
    public virtual void OnRpc(RoomMember sender, string method, IReadOnlyList<object> args) { }
    public virtual void OnOperationRefused(string operation, int returnCode, string message) { }
    public virtual void OnDice(ServerMessage diceEvent) { }
}
