using Ludo.Engine.Nodes;
using Ludo.Engine.Platform;
using Zorvik;
using Zorvik.Backend;

namespace Ludo.Game.Tests.Account.Backend;

/// <summary>One game client (online skin) with a live <see cref="PlayFabManager"/>, pumped by hand.</summary>
public sealed class ManagerHarness : IDisposable
{
    private static readonly TimeSpan PATIENCE = TimeSpan.FromSeconds(10);

    public ManagerHarness(Uri server, string deviceId, HttpMessageHandler? transport = null)
    {
        Reachability = new FixedReachability(true);
        Client = new GameClient(new GameClientOptions
        {
            Name = deviceId,
            SkinIndex = 0,
            Platform = PlatformServices.Headless(deviceId) with { Reachability = Reachability, Quit = () => Quits++ },
        });
        Manager = Run(() =>
        {
            GameSkinData.Init(GameSkinsLibrary.Load(0));
            PlayerPreference.SetupGamePreferenceOnFirstLaunch();
            var node = Client.Stage.Root.AddChild(new Node("backend"));
            var manager = new PlayFabManager { client = new BackendClient(server, handler: transport) };
            manager.achievements = Achievements;
            node.AddComponent(manager);
            return manager;
        });
        Client.Tick(0.016f);
    }

    public GameClient Client { get; }

    public PlayFabManager Manager { get; }

    public FixedReachability Reachability { get; }

    public RecordingAchievements Achievements { get; } = new();

    public int Quits { get; private set; }

    public T Run<T>(Func<T> action) => Client.Context.Run(action);

    public void Run(Action action) => Client.Context.Run(action);

    /// <summary>Runs frames until <paramref name="done"/> holds (read on the main thread).</summary>
    public void PumpUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + PATIENCE;
        while (!Run(done))
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("Gave up waiting for " + what);
            Client.Tick(0.016f);
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs frames for a while so that anything in flight can land.</summary>
    public void Pump(TimeSpan time)
    {
        var until = DateTime.UtcNow + time;
        while (DateTime.UtcNow < until)
        {
            Client.Tick(0.016f);
            Thread.Sleep(2);
        }
    }

    /// <summary>Logs in as a guest and waits for the setup to complete; returns its success.</summary>
    public bool Login()
    {
        bool? setup = null;
        Run(() => PlayFabManager.onPlayfabSetupCompleteEvent += success => setup = success);
        Run(() => Manager.Login(LoginType.Guest));
        PumpUntil(() => setup is not null, "setup complete");
        return setup!.Value;
    }

    public void Dispose() => Manager.client?.Dispose();
}

/// <summary>Records what the manager asks of the achievements owner.</summary>
public sealed class RecordingAchievements : IAchievementsOwner
{
    public List<string> Calls { get; } = [];

    public void LoadAchievementsData(string json) => Calls.Add("load " + json);

    public void CreateNewAchievementsData() => Calls.Add("create");

    public void IncrementAchievement(AchievementID achievementName, int count) => Calls.Add($"{achievementName}+{count}");
}

/// <summary>A transport that counts user data writes and fails the next N of them (once armed) with a server error.</summary>
public sealed class FailingWrites() : DelegatingHandler(new SocketsHttpHandler())
{
    private int _failuresLeft;

    public int Writes;

    public void FailNext(int failures) => _failuresLeft = failures;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (request.RequestUri!.AbsolutePath != "/api/user-data/update")
            return await base.SendAsync(request, cancellationToken);
        Interlocked.Increment(ref Writes);
        if (Interlocked.Decrement(ref _failuresLeft) >= 0)
            return new HttpResponseMessage(System.Net.HttpStatusCode.InternalServerError);
        return await base.SendAsync(request, cancellationToken);
    }
}
