using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Rooms.Protocol;
using Zorvik.Ludo.RoomService;
using ZorvikUiFramework;

namespace Zorvik.Ludo;

/// <summary>
/// The client side of online play, one per game scene: connecting and finding or creating the room, seats and the
/// members' identity properties, the start-of-match handshake, the match messages with their play queue, presence
/// (background, lost connection, rejoin, master hand-over) and chat. Every device applies the same plays in the
/// order the room delivers them; the room's master plays the bot seats and enforces the turn timer.
/// </summary>
public sealed partial class LudoPhotonManager : Component, IRoomServiceCallbacks
{
    /// <summary>How long the room keeps a member who lost the connection, in milliseconds.</summary>
    public const int PlayerRejoinTtl = 60000;

    /// <summary>How long the room lives on after its last active member is gone, in milliseconds.</summary>
    public const int EmptyRoomRejoinTtl = 30000;

    /// <summary>Background keep-alive set before every connect, in seconds.</summary>
    public const int BACKGROUND_KEEP_ALIVE = 60;

    public const float TOAST_TIME = 2f;

    public const string PLAYER_ID = "PlayerID";
    public const string PLAYER_NAME = "PlayerName";
    public const string PLAYER_PHOTO_ID = "PlayerPhotoID";
    public const string PLAYER_PLAYFAB_ID = "PlayerPlayfabID";
    public const string LOAD_PROFILE = "LoadProfile";
    public const string ALREADY_SEATED = "AlreadySeated";
    public const string WENT_TO_BG = "WentToBg";

    // Keys the local member wrote with the values it wrote; re-sent when another writer's table replaced them.
    private readonly Dictionary<string, byte[]> _ownProperties = new(StringComparer.Ordinal);
    private IRoomService? _service;

    public LudoPhotonManager() => MyPhotonView = new NetworkView(() => _service);

    /// <summary>The shared network object every match message travels through.</summary>
    public NetworkView MyPhotonView { get; }

    /// <summary>The manager of the current client's game scene, or null.</summary>
    public static LudoPhotonManager? instance => EngineContext.CurrentOrNull?.Get<LudoPhotonManager>();

    /// <summary>The room service client of this game client (created on first use from the client's server address).</summary>
    public IRoomService? RoomService => _service;

    /// <summary>Set when the handshake's "LoadProfiles" arrived; never cleared while the scene lives.</summary>
    public bool GameReady { get; private set; }

    /// <summary>Members that must not be made master (in the background, or gone during the match).</summary>
    public List<RoomMember> IneligibileForMaster { get; } = [];

    /// <summary>Members that announced a return and wait for the state.</summary>
    public List<RoomMember> MinimizedPlayers { get; } = [];

    /// <summary>Members that left during the match.</summary>
    public List<RoomMember> DisconnectedPlayers { get; } = [];

    /// <summary>Failed reconnect attempts since the connection was lost.</summary>
    public int TryReconnectingCounts { get; private set; }

    /// <summary>The next joined-room callback is a rejoin after a lost connection.</summary>
    public bool RejoiningRoom { get; private set; }

    /// <summary>The text of the joined-count labels, "JOINED: {0}/{1}".</summary>
    public string JoinedPlayersText { get; private set; } = "";

    /// <summary>Raised when <see cref="JoinedPlayersText"/> changes (the scene's two labels show it).</summary>
    public event Action<string>? JoinedPlayersChanged;

    private static GameManager? Match => GameManager.instance;

    protected override void Awake()
    {
        Context.Set(this);
        _service = Context.Get<IRoomService>() ?? CreateRoomService(Context);
        if (_service is not null) Context.Set(_service);
        _service?.AddCallbackTarget(this);
        RegisterMessages();
    }

    protected override void OnDestroy()
    {
        _service?.RemoveCallbackTarget(this);
        if (Context.Get<LudoPhotonManager>() == this) Context.Set<LudoPhotonManager>(null);
    }

    // One room client per game client, for the client's server; survives the scenes that use it.
    private static RoomServiceClient? CreateRoomService(EngineContext context)
    {
        if (context.Get<GameClient>()?.ServerAddress is not { } server) return null;
        var address = RoomsAddress(server);
        var deviceUserId = RoomUserId(context);
        var settings = new RoomServiceSettings
        {
            ServerAddress = address,
            FallbackAddresses = context.Get<GameClient>()!.Options.FallbackServers.Select(RoomsAddress).ToList(),
            UserId = deviceUserId,
            AppVersion = context.Platform.App.Version,
            Credentials = () => RoomCredentials(context, deviceUserId),
        };
        context.Get<OnlineSettings>()?.ConfigureRoomService?.Invoke(settings);
        return RoomServiceClient.ForEngine(settings, context);
    }

    private static Uri RoomsAddress(Uri server) => new UriBuilder(server) { Scheme = server.Scheme == "https" ? "wss" : "ws", Path = RoomsProtocol.PATH }.Uri;

    // With a backend session the player connects as its backend id, proved by the ticket of the current login (taken
    // at every connect, so a new login's ticket is the one sent). The id is the account's, the same for every login of
    // this device, which keeps a rejoin working. Without a session the device id stands in; online play needs a login.
    private static (string UserId, string? Ticket) RoomCredentials(EngineContext context, string deviceUserId) =>
        context.Get<PlayFabManager>() is { loggedInToCurrentSession: true, client.Session: { } session }
            ? (session.PlayerId, session.Ticket)
            : (deviceUserId, null);

    // The room service knows players by an id of letters, digits and _ . : - ; the device id keeps it stable across rejoins.
    private static string RoomUserId(EngineContext context)
    {
        var id = new string(context.Platform.DeviceId.Where(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or ':' or '-').Take(64).ToArray());
        return id.Length > 0 ? id : "guest-" + Guid.NewGuid().ToString("N");
    }

    // ---- queries

    public bool IsInRoom() => _service?.InRoom ?? false;

    public bool IsMasterClient() => _service?.IsMasterClient ?? false;

    public bool IsConnectedToInternet() => Game.isConnectedToInternet;

    /// <summary>The current room's name (the room code in a private room), or "" outside a room.</summary>
    public string GetRoomName() => _service?.CurrentRoom?.Name ?? "";

    private Room? CurrentRoom => _service?.CurrentRoom;

    private RoomMember? LocalMember => _service?.LocalMember;

    private IReadOnlyList<RoomMember> Members => _service?.Members ?? [];

    // ---- member properties

    /// <summary>Encodes <paramref name="value"/> into <paramref name="member"/>'s cached table and sends the whole table.</summary>
    public void UpdateCustomProperties(string key, object value, RoomMember member)
    {
        if (_service is null) return;
        var encoded = Compression.Zip(value);
        var table = new Dictionary<string, byte[]>(member.Properties, StringComparer.Ordinal) { [key] = encoded };
        if (member.IsLocal) _ownProperties[key] = encoded;
        _service.SetProperties(member, table);
    }

    /// <summary>The decoded value of <paramref name="key"/> in <paramref name="member"/>'s table, or null when absent or unreadable.</summary>
    public object? GetCustomProperties(string key, RoomMember member)
    {
        if (!member.Properties.TryGetValue(key, out var bytes)) return null;
        try
        {
            return Compression.Unzip<object>(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidCastException or EndOfStreamException)
        {
            EngineLog.Warning($"The property {key} of {member} does not read: {e.Message}");
            return null;
        }
    }

    /// <summary>Republishes "PlayerID" from the local seat (after the seat was renumbered).</summary>
    public void UpdateLocalID()
    {
        if (LocalMember is { } local && Match?.GetLocalPlayer() is { } seat) UpdateCustomProperties(PLAYER_ID, seat.id, local);
    }

    private int? SeatOf(RoomMember member) => GetCustomProperties(PLAYER_ID, member) as int?;

    private bool HasKey(RoomMember member, string key) => member.Properties.ContainsKey(key);

    // The room replaces a whole table on every write, so a write by the master can drop keys this member wrote at the
    // same time: put them back on top of what the server holds.
    private void RestoreOwnProperties(RoomMember local)
    {
        // While this member's own writes are unconfirmed the server's table is behind them, not overwritten.
        if (_service is null || _ownProperties.Count == 0 || local.PendingWrites > 0) return;
        var server = local.ServerProperties;
        var missing = _ownProperties.Any(p => !server.TryGetValue(p.Key, out var v) || !v.AsSpan().SequenceEqual(p.Value));
        if (!missing) return;
        var table = new Dictionary<string, byte[]>(server, StringComparer.Ordinal);
        foreach (var (key, value) in _ownProperties) table[key] = value;
        _service.SetProperties(local, table);
    }

    // ---- senders' rights

    // A play is accepted from the member who holds the seat it plays, or from the master (bots, timed-out turns).
    private bool MayPlaySeat(RoomMember sender, int seat, string method)
    {
        if (sender.Equals(_service?.MasterClient) || SeatOf(sender) == seat) return true;
        EngineLog.Warning($"Dropped \"{method}\" for seat {seat} from {sender}, who neither holds that seat nor is the master.");
        return false;
    }

    private bool FromMaster(RoomMember sender, string method)
    {
        if (sender.Equals(_service?.MasterClient)) return true;
        EngineLog.Warning($"Dropped \"{method}\" from {sender}, who is not the master.");
        return false;
    }

    // Presence messages name their sender; one that names somebody else is not believed.
    private bool IsSelf(RoomMember sender, RoomMember named, string method)
    {
        if (sender.Equals(named)) return true;
        EngineLog.Warning($"Dropped \"{method}\" from {sender}, which speaks for {named}.");
        return false;
    }

    private bool FromLocal(RoomMember sender, string method)
    {
        if (sender.IsLocal || sender.Equals(LocalMember)) return true;
        EngineLog.Warning($"Dropped \"{method}\" from {sender}; only this device sends it to itself.");
        return false;
    }

    // ---- shared helpers

    private void SetJoinedText()
    {
        if (CurrentRoom is not { } room) return;
        JoinedPlayersText = $"JOINED: {room.MemberCount}/{room.MaxMembers}";
        JoinedPlayersChanged?.Invoke(JoinedPlayersText);
    }

    private static string Short(string name) => ExtensionUtils.Truncate(name, 7) ?? "";

    private static void Toast(string text) => DialogBox.ShowToastMessage(text, TOAST_TIME);

    /// <summary>One-button alert whose answer returns to the main menu.</summary>
    private static void AlertToMenu(string title, string body) =>
        DialogBox.Show(title, body, Game.GetLocTxt(LKeys.OK), (_, _) => ContinueToMainMenu());

    private static void ContinueToMainMenu() => (global::Zorvik.GameManager.instance?.gameSceneUIController as GameSceneUIController)?.ContinueToMainMenu();

    private void Later(float seconds, Action action) => Context.Timers.Schedule(Node, seconds, action);

    // ---- callbacks: routed to the parts that handle them

    void IRoomServiceCallbacks.OnConnectedToMaster() => OnConnectedToMaster();
    void IRoomServiceCallbacks.OnJoinedLobby() => OnJoinedLobby();
    void IRoomServiceCallbacks.OnJoinRandomFailed(int returnCode, string message) => OnJoinRandomFailed(returnCode, message);
    void IRoomServiceCallbacks.OnCreatedRoom() => OnCreatedRoom();
    void IRoomServiceCallbacks.OnCreateRoomFailed(int returnCode, string message) => OnCreateRoomFailed(returnCode, message);
    void IRoomServiceCallbacks.OnJoinRoomFailed(int returnCode, string message) => OnJoinRoomFailed(returnCode, message);
    void IRoomServiceCallbacks.OnJoinedRoom() => OnJoinedRoom();
    void IRoomServiceCallbacks.OnMemberPropertiesUpdate(RoomMember member) => OnPlayerPropertiesUpdate(member);
    void IRoomServiceCallbacks.OnMemberEnteredRoom(RoomMember member) => OnPlayerEnteredRoom(member);
    void IRoomServiceCallbacks.OnMemberLeftRoom(RoomMember member) => OnPlayerLeftRoom(member);
    void IRoomServiceCallbacks.OnDisconnected(DisconnectCause cause) => OnDisconnected(cause);
    void IRoomServiceCallbacks.OnMasterClientSwitched(RoomMember newMaster) => OnMasterClientSwitched(newMaster);
    void IRoomServiceCallbacks.OnDice(ServerMessage diceEvent) => OnDice(diceEvent);
    void IRoomServiceCallbacks.OnRpc(RoomMember sender, string method, IReadOnlyList<object> args) => MyPhotonView.Receive(sender, method, args);

    void IRoomServiceCallbacks.OnOperationRefused(string operation, int returnCode, string message) =>
        EngineLog.Warning($"The room refused {operation} ({returnCode}): {message}");
}
