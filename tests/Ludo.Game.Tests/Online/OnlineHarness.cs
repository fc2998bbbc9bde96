using System.Diagnostics;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Engine.UI;
using Ludo.Server;
using Ludo.Server.Backend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Zorvik;
using Zorvik.Ludo;
using Zorvik.Ludo.RoomService;
using MatchController = Zorvik.Ludo.GameManager;

namespace Ludo.Game.Tests.Online;

/// <summary>
/// The real server on loopback, with its default settings (room clients must show their login's session ticket), and
/// complete game clients, each logged in as a guest of its own, with its own context, in-memory profile and match
/// scene, driven from the test thread by ticking their loops in turn. Game time runs up to <see cref="Speed"/> times
/// faster than real time, so the 15- and 20-second game timers pass quickly while messages still have real time to travel.
/// </summary>
public sealed class OnlineHarness : IAsyncDisposable
{
    public const float MAX_FRAME = 1f / 30f;

    private readonly WebApplication? _app;
    private readonly string? _dataFolder;
    private readonly List<OnlineClient> _clients = [];
    private bool _serverStopped;

    private OnlineHarness(WebApplication? app, Uri address, string? dataFolder)
    {
        _app = app;
        Address = address;
        _dataFolder = dataFolder;
    }

    public Uri Address { get; }

    /// <summary>The server's database folder; a server started on it later has the same accounts and sessions.</summary>
    public string DataFolder => _dataFolder ?? throw new InvalidOperationException("The server runs elsewhere.");

    /// <summary>Most game seconds per real second.</summary>
    public float Speed { get; set; } = 60f;

    public IReadOnlyList<OnlineClient> Clients => _clients;

    public static async Task<OnlineHarness> StartAsync(string? dataFolder = null)
    {
        dataFolder ??= Path.Combine(Path.GetTempPath(), "ludo-online-tests", Guid.NewGuid().ToString("N"));
        var (app, address) = await ServerHost.StartAsync("http://127.0.0.1:0", builder =>
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["Logging:LogLevel:Default"] = "Warning",
                ["Backend:DataFolder"] = dataFolder,
            }));
        return new OnlineHarness(app, address, dataFolder);
    }

    /// <summary>Clients only, of a server that runs elsewhere (each client may be given a server of its own).</summary>
    public static OnlineHarness ForServer(Uri address) => new(null, address, null);

    /// <summary>A logged-in client in <paramref name="mode"/> with its match scene open on the pre-match screens.</summary>
    public OnlineClient Client(string name, PlayModes mode, OnlineSettings? settings = null, Func<CancellationToken, Task<Uri?>>? findServer = null,
        Uri? server = null)
    {
        var client = new OnlineClient(name, server ?? Address, mode, findServer, settings ?? new OnlineSettings
        {
            PlayerRejoinTtlMs = 30000,
            EmptyRoomTtlMs = 30000,
            ConfigureRoomService = s => s.PingInterval = TimeSpan.FromMilliseconds(200),
        });
        _clients.Add(client);
        client.Tick(0);
        LogIn(client);
        client.Do(client.Game.InitScreen);
        return client;
    }

    /// <summary>Logs <paramref name="client"/> in (again), ticking every client meanwhile; a new login brings a new ticket.</summary>
    public void LogIn(OnlineClient client)
    {
        var before = client.Session;
        client.Do(() => client.Backend.Login(LoginType.Guest));
        PumpUntil(() => client.Session is { } now && now != before && client.Get(() => client.Backend.loggedInToCurrentSession), $"{client.Context.Name} logged in");
    }

    /// <summary>The places the room service recorded for each player of the followed matches that ended (after their writes land).</summary>
    public async Task<Dictionary<string, long?>> RecordedPlacesAsync()
    {
        await App.Services.GetRequiredService<Ludo.Server.Backend.Economy.OnlineMatches>().FlushAsync();
        await using var connection = await App.Services.GetRequiredService<BackendDatabase>().OpenAsync();
        var rows = await Dapper.SqlMapper.QueryAsync<(string PlayerId, long? Place)>(connection, "SELECT player_id, place FROM online_match_seats WHERE place IS NOT NULL");
        return rows.ToDictionary(r => r.PlayerId, r => r.Place);
    }

    /// <summary>A player's coins on the server, once every coin change of every client has been answered.</summary>
    public async Task<long> ServerCoinsAsync(string playerId)
    {
        foreach (var client in _clients) await client.Get(() => client.Backend.FlushCoinCallsAsync());
        await using var connection = await App.Services.GetRequiredService<BackendDatabase>().OpenAsync();
        return await Dapper.SqlMapper.ExecuteScalarAsync<long>(connection, "SELECT balance FROM currencies WHERE player_id = @playerId AND code = 'CN'", new { playerId });
    }

    /// <summary>Lets every session ticket issued so far run out, as if their lifetime had passed.</summary>
    public Task ExpireSessionsAsync() =>
        App.Services.GetRequiredService<BackendDatabase>().WriteAsync(async (connection, transaction) =>
        {
            await using var expire = connection.CreateCommand();
            expire.Transaction = transaction;
            expire.CommandText = "UPDATE sessions SET expires_at = 0";
            await expire.ExecuteNonQueryAsync();
        });

    /// <summary>Ticks every client not paused until <paramref name="done"/> holds; fails after <paramref name="realSeconds"/>.</summary>
    public void PumpUntil(Func<bool> done, string what, double realSeconds = 30)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > realSeconds)
                throw new TimeoutException($"Not reached within {realSeconds} s: {what}. {Describe()}");
            var now = clock.Elapsed;
            // Ticks shorter than this wait for more time to pass (a floor per tick would let game time outrun Speed).
            if ((now - last).TotalSeconds * Speed < 1e-4)
            {
                Thread.Yield();
                continue;
            }
            var dt = (float)Math.Min(MAX_FRAME, (now - last).TotalSeconds * Speed);
            last = now;
            foreach (var client in _clients)
            {
                if (client.Paused) continue;
                client.Drive();
                client.Tick(dt);
            }
            Thread.Yield();
        }
    }

    /// <summary>Runs the clients for <paramref name="gameSeconds"/> of game time (of the first running client).</summary>
    public void Run(float gameSeconds)
    {
        var clock = _clients.First(c => !c.Paused);
        var end = clock.Time + gameSeconds;
        PumpUntil(() => clock.Time >= end, $"{gameSeconds} s of game time", realSeconds: 30 + gameSeconds);
    }

    // Once every seat has rolled again after the catching-up device adopted the board, both devices show the same
    // boards turn after turn (a seat's die face comes from its own latest roll).
    public void AssertInStep(OnlineClient a, OnlineClient b)
    {
        var from = b.Snapshots.Count;
        PumpUntil(() => b.Snapshots.Count >= from + 8, "eight more turns");
        var recent = b.Snapshots.Skip(from + 5).Take(3).ToList();
        // Early boards repeat (pawns still in base, the same rolls), so the three are looked for as a run, not by the first.
        PumpUntil(() => StartOfRun(a.Snapshots.ToList(), recent) >= 0,
            "the other device showing those boards in that order:\n" + string.Join("\n", recent));
    }

    /// <summary>Every device showed the same board at the start of every turn of a whole match.</summary>
    public static void AssertSameTurns(IReadOnlyList<OnlineClient> clients)
    {
        var reference = clients[0].Snapshots;
        Assert.True(reference.Count > 30, $"only {reference.Count} turns");
        foreach (var c in clients.Skip(1))
        {
            for (var i = 0; i < Math.Min(reference.Count, c.Snapshots.Count); i++)
                Assert.True(reference[i] == c.Snapshots[i], $"turn {i} differs on {c.Context.Name}:\n{(i > 0 ? reference[i - 1] : "")}\n{reference[i]}\n{c.Snapshots[i]}");
            Assert.Equal(reference.Count, c.Snapshots.Count);
        }
    }

    private static int StartOfRun(List<string> boards, List<string> run)
    {
        for (var i = 0; i + run.Count <= boards.Count; i++)
            if (boards.Skip(i).Take(run.Count).SequenceEqual(run)) return i;
        return -1;
    }

    private WebApplication App => _app ?? throw new InvalidOperationException("The server runs elsewhere.");

    public string Describe() => string.Join(" | ", _clients.Select(c => c.Describe()));

    /// <summary>The server goes away (as when the copy of the game hosting it is closed); the clients stay.</summary>
    public async Task StopServerAsync()
    {
        if (_serverStopped || _app is null) return;
        _serverStopped = true;
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in _clients) client.Dispose();
        await StopServerAsync();
        if (_dataFolder is null) return;
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>One complete game client with an open match scene, and a driver that plays its human seat at once.</summary>
public sealed class OnlineClient : IDisposable
{
    private readonly List<string> _toasts = [];
    private string _lastToast = "";

    public OnlineClient(string name, Uri server, PlayModes mode, Func<CancellationToken, Task<Uri?>>? findServer, OnlineSettings settings)
    {
        Client = new GameClient(new GameClientOptions { Name = name, ServerAddress = server, FindServer = findServer });
        Context = Client.Context;
        Context.Set(settings);
        using var _ = Context.Enter();
        PlayerProfile.playerName = name;
        PlayerProfile.guestAvatarIndex = 1;
        global::Zorvik.Game.SetGameMode(mode);

        var root = Stage.For(Context).ScenesRoot.AddChild(new Node("GameScene"));
        Game = MatchController.Build(root);
        Game.animateMoves = false;
        Game.GameplayScreen = Hidden(root, "Gameplay");
        Game.LoadingScreen = Hidden(root, "Loading");
        Game.RoomCreated = Hidden(root, "RoomCreated");
        Game.CreateOrJoinScreen = Hidden(root, "CreateOrJoin");
        Game.ChatScreen = Hidden(root, "ChatScreen");
        Game.roomCodeIF = root.AddChild(new Node("RoomCode")).AddComponent(new InputField());
        Chat = root.AddChild(new Node("Chat")).AddComponent(new ChatController());
        Room = root.AddChild(new Node("Room")).AddComponent(new LudoPhotonManager());
        Dialogs = root.AddChild(new Node("Dialogs")).AddComponent(new DialogBox { template = Zorvik.DialogViewBuilder.Build });
        Game.TurnStarted += _ => Snapshots.Add(Game.GetGameState());
        Game.Node.AddComponent(new ReplayRecorder(Game, ReplayStore.For(Context)));
        Backend = Stage.For(Context).Root.AddChild(new Node("Backend")).AddComponent(new PlayFabManager());
    }

    public GameClient Client { get; }
    public EngineContext Context { get; }
    public MatchController Game { get; }
    public LudoPhotonManager Room { get; }
    public ChatController Chat { get; }
    public DialogBox Dialogs { get; }

    /// <summary>The backend manager; the harness logs it in.</summary>
    public PlayFabManager Backend { get; }

    /// <summary>The backend player and ticket of the last login, or null.</summary>
    public Zorvik.Backend.BackendSession? Session => Get(() => Backend.client?.Session);

    /// <summary>The snapshot at the start of every turn on this device.</summary>
    public List<string> Snapshots { get; } = [];

    /// <summary>Whether the driver rolls and picks a pawn for the local seat as soon as it may.</summary>
    public bool PlaysOwnSeat { get; set; } = true;

    /// <summary>A paused client's loop is not ticked (as if its app were suspended).</summary>
    public bool Paused { get; set; }

    public double Time => Context.Time.UnscaledTime;

    public int LocalSeat => Game.GetLocalPlayer()?.id ?? -1;

    public bool InMatch => Game.currentGameState == MatchController.GameState.InGame && Game.gameStarted;

    /// <summary>The toasts shown on this device, in order.</summary>
    public IReadOnlyList<string> Toasts => _toasts;

    public Zorvik.Dialog? DialogView => Context.Run(() => Dialogs.messageBox);

    /// <summary>The body of the dialog showing, or null.</summary>
    public string? DialogBody => Context.Run(() => DialogBox.showingDialog ? Dialogs.messageBox?.body?.Text : null);

    public void Tick(float seconds)
    {
        Client.Tick(seconds);
        var toast = Context.Run(() => Dialogs.messageBox?.toastText?.Text) ?? "";
        if (toast != _lastToast && toast.Length > 0) _toasts.Add(toast);
        _lastToast = toast;
    }

    /// <summary>Rolls for the local seat when it may, and taps its first pawn that may move.</summary>
    public void Drive()
    {
        if (!PlaysOwnSeat || Paused || !InMatch) return;
        using var _ = Context.Enter();
        // A player cannot reach the board under the loading screen.
        if (Game.LoadingScreen is { ActiveSelf: true }) return;
        if (Game.GetLocalPlayer() is not { } seat || Game.currentTurnId != seat.id) return;
        if (Game.canRoll)
        {
            Game.OnRollTheDice();
            return;
        }
        if (Game.alreadyPlayedThisRound) return;
        seat.pawns.FirstOrDefault(p => p.isPlayable && p.IsTapEnabled)?.OnTapped();
    }

    /// <summary>Runs <paramref name="action"/> in this client's context.</summary>
    public void Do(Action action) => Context.Run(action);

    public T Get<T>(Func<T> read) => Context.Run(read);

    public string Describe() => Context.Run(() =>
        $"{Context.Name}: seat {LocalSeat} of {Game.NumberOfPlayers}, {Game.currentGameState}, started {Game.gameStarted}, " +
        $"master {Room.IsMasterClient()}, in room {Room.IsInRoom()}, turn {Game.currentTurnId}, queue [{string.Join(",", Room.PlayQueue)}], " +
        $"ready {Room.GameReady} seats [{string.Join(",", Game.players.Take(Game.NumberOfPlayers).Select(p => $"{(p.IsProfileSet ? "P" : "-")}{(p.ReadyForMatch ? "R" : "-")}{(p.IsMinimized ? "M" : "-")}"))}], " +
        $"tables [{string.Join("; ", Room.RoomService?.Members.Select(m => $"{m.Number}{(m.IsLocal ? "*" : "")}: {string.Join(",", m.Properties.Keys.Order())} / {string.Join(",", m.ServerProperties.Keys.Order())}") ?? [])}], " +
        $"reconnecting {Game.GetLocalPlayer()?.IsReconnecting}, dialog {DialogBody ?? "-"}");

    public void Dispose()
    {
        using var _ = Context.Enter();
        Room.RoomService?.Disconnect();
    }

    private static Node Hidden(Node root, string name)
    {
        var node = root.AddChild(new Node(name));
        node.SetActive(false);
        return node;
    }
}
