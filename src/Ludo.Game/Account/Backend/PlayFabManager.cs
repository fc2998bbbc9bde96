using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Zorvik.Backend;

namespace Zorvik;

/// <summary>
/// The one component that talks to the game backend: guest login, spreading the login's combined information over
/// the profile, achievements, daily rewards and remote configuration, and one operation per feature. Requests run off
/// the main thread; every callback and event runs on the main thread. Apart from the login and the title news, calls
/// are dropped without a callback while the device is unreachable or not logged in.
/// </summary>
public sealed partial class PlayFabManager : Component, IPlayerProfileBackend
{
    /// <summary>The backend truncates nothing; the device identifier is cut to this length before it is sent.</summary>
    public const int MAX_CUSTOM_ID_LENGTH = 30;

    public delegate void LoginComplete(bool success, LoginType type, bool isNewAccount, BackendError? error);

    public delegate void PlayfabSetupComplete(bool success);

    public delegate void GetLeaderboard(bool success, List<LeaderboardEntry>? entries);

    public delegate void GetFriends(bool success, List<FriendInfo>? friends);

    public delegate void GetTitleNews(bool success, string title, string body);

    private BackendClient? _client;
    private bool _loggedIn;
    private string _shareUrlAvailablePlatformsMessage = "";
    private Task _userDataWrites = Task.CompletedTask;

    private CoinCalls? _coinCalls;

    private CoinCalls CoinCalls => _coinCalls ??= new CoinCalls(Context);

    /// <summary>The live manager of the current client, or null before one is created.</summary>
    public static PlayFabManager? instance
    {
        get => EngineContext.CurrentOrNull?.Get<PlayFabManager>();
        internal set => EngineContext.Current.Set(value); // tests stand a manager in without a scene
    }

    public static event LoginComplete? onLoginEvent
    {
        add => Events.Login += value;
        remove => Events.Login -= value;
    }

    public static event PlayfabSetupComplete? onPlayfabSetupCompleteEvent
    {
        add => Events.SetupComplete += value;
        remove => Events.SetupComplete -= value;
    }

    /// <summary>
    /// The backend client; by default one for the game client's server, made at the first call since the server may
    /// still be starting when the manager is created (none: every call fails as unreachable).
    /// </summary>
    public BackendClient? client
    {
        get => _client ??= Context.Get<GameClient>()?.ServerAddress is { } address ? new BackendClient(address) : null;
        set => _client = value;
    }

    /// <summary>The achievements owner (set by the scene that holds it); counts nothing until then.</summary>
    public IAchievementsOwner achievements { get; set; } = NoAchievements.Instance;

    public bool loggedInToCurrentSession
    {
        get => _loggedIn;
        internal init => _loggedIn = value;
    }

    public bool isNewAccount { get; private set; }

    /// <summary>The name typed on the guest login form.</summary>
    public string guestname { get; set; } = "";

    public IReadOnlyDictionary<string, UserDataRecord> completeUserData { get; private set; } = new Dictionary<string, UserDataRecord>();

    public AccountInfo? userAccountInfo { get; private set; }

    public IReadOnlyDictionary<string, string> completeTitleData { get; private set; } = new Dictionary<string, string>();

    public string gameRedirectConfig { get; private set; } = "";

    public string crossPromotionDataJSON { get; private set; } = "";

    /// <summary>The share message of the last login, or the stored one when none arrived in this run.</summary>
    public string shareUrlAvailablePlatformsMessage =>
        _shareUrlAvailablePlatformsMessage.Length > 0 ? _shareUrlAvailablePlatformsMessage : PlayerPreference.shareUrlAvailablePlatformsMessage;

    public DateTime lastRewardTime { get; private set; }

    public int lastReward { get; private set; }

    public string titleNewsTitle { get; private set; } = "";

    public string titleNewsBody { get; private set; } = "";

    /// <summary>The push id stored on the player's own account (user data "pushid").</summary>
    public string oneSignalID { get; private set; } = "";

    public bool useVivoxChat { get; private set; }

    /// <summary>The player's friends' backend ids, without duplicates.</summary>
    public List<string> FriendIDs { get; private set; } = [];

    private static ManagerEvents Events => EngineContext.Current.GetOrCreate<ManagerEvents>();

    private bool IsReachable => Context.Platform.Reachability.IsReachable;

    /// <summary>The guard of every call but login and news: reachable and logged in.</summary>
    private bool CanCall => IsReachable && _loggedIn;

    protected override void Awake()
    {
        if (Context.Get<PlayFabManager>() is { } existing && existing != this)
        {
            Node.Destroy();
            return;
        }
        Context.Set(this);
        Context.Set<IPlayerProfileBackend>(this);
        SceneManager.For(Context).DontDestroyOnLoad(Node);
        if (Context.Get<GameClient>() is { } game) game.ServerMoved += OnServerMoved;
    }

    // The server went away and was found again elsewhere (the same accounts and sessions): the login carries over.
    private void OnServerMoved(Uri address)
    {
        var old = _client;
        _client = old?.MovedTo(address) ?? new BackendClient(address);
    }

    protected override void OnEnable() => onLoginEvent += OnLogin;

    protected override void OnDisable() => onLoginEvent -= OnLogin;

    protected override void OnDestroy()
    {
        if (Context.Get<GameClient>() is { } game) game.ServerMoved -= OnServerMoved;
        if (Context.Get<PlayFabManager>() == this)
        {
            Context.Set<PlayFabManager>(null);
            Context.Set<IPlayerProfileBackend>(null);
        }
    }

    /// <summary>Sends a request off the main thread and hands its result to <paramref name="onResult"/> on the main thread.</summary>
    private void Send<T>(Func<BackendClient, Task<BackendResult<T>>> request, Action<BackendResult<T>>? onResult = null)
    {
        var context = Context;
        var backend = client;
        if (backend is null)
        {
            if (onResult is not null)
                context.Dispatcher.Post(() => onResult(BackendResult<T>.Fail(BackendError.Unreachable("No game server is configured."))));
            return;
        }
        _ = Task.Run(async () =>
        {
            var result = await request(backend);
            if (onResult is not null)
                context.Dispatcher.Post(() => onResult(result));
        });
    }

    /// <summary>Sends only when the guard allows; otherwise nothing happens and no callback runs.</summary>
    private void SendGuarded<T>(Func<BackendClient, Task<BackendResult<T>>> request, Action<BackendResult<T>>? onResult = null)
    {
        if (CanCall)
            Send(request, onResult);
    }

    private sealed class ManagerEvents
    {
        public LoginComplete? Login;
        public PlayfabSetupComplete? SetupComplete;
    }
}
