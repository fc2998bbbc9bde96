using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Ludo.Server;
using Ludo.Server.Rooms;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Zorvik.Ludo.RoomService;

namespace Ludo.Game.Tests.Online.RoomService;

/// <summary>The real server on loopback, and clients that each run their callbacks on a main thread of their own.</summary>
public sealed class RoomServiceHarness : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _dataFolder;
    private readonly List<TestClient> _clients = new();

    private RoomServiceHarness(WebApplication app, Uri address, string dataFolder)
    {
        _app = app;
        _dataFolder = dataFolder;
        RoomsAddress = new UriBuilder(address) { Scheme = "ws", Path = Ludo.Rooms.Protocol.RoomsProtocol.PATH }.Uri;
    }

    public Uri RoomsAddress { get; }

    public static async Task<RoomServiceHarness> StartAsync(Action<RoomsOptions>? configure = null)
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "ludo-roomservice-tests", Guid.NewGuid().ToString("N"));
        var (app, address) = await ServerHost.StartAsync("http://127.0.0.1:0", builder =>
        {
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["Logging:LogLevel:Default"] = "Warning",
                ["Backend:DataFolder"] = dataFolder,
                // These clients connect as bare guest ids, without backend accounts.
                ["Backend:VerifyRoomTickets"] = "false",
            });
            if (configure is not null) builder.Services.PostConfigure(configure);
        });
        return new RoomServiceHarness(app, address, dataFolder);
    }

    public TestClient Client(string userId, Uri? address = null)
    {
        var client = new TestClient(new RoomServiceSettings
        {
            ServerAddress = address ?? RoomsAddress,
            UserId = userId,
            PingInterval = TimeSpan.FromMilliseconds(200),
        });
        _clients.Add(client);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in _clients) client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        try { Directory.Delete(_dataFolder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A room service client with its own main thread and a log of the callbacks it received there.</summary>
public sealed class TestClient : RoomServiceCallbacks, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly BlockingCollection<Action> _mainQueue = new();
    private readonly Thread _mainThread;
    private readonly List<string> _log = new();
    private readonly object _logGate = new();

    public TestClient(RoomServiceSettings settings)
    {
        _mainThread = new Thread(() =>
        {
            foreach (var action in _mainQueue.GetConsumingEnumerable()) action();
        }) { IsBackground = true, Name = "main " + settings.UserId };
        _mainThread.Start();
        Service = new RoomServiceClient(settings, _mainQueue.Add);
        Service.AddCallbackTarget(this);
    }

    public RoomServiceClient Service { get; }

    /// <summary>Runs <paramref name="func"/> on the main thread and returns its result.</summary>
    public Task<T> On<T>(Func<RoomServiceClient, T> func)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _mainQueue.Add(() =>
        {
            try { done.SetResult(func(Service)); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.WaitAsync(Patience);
    }

    public Task On(Action<RoomServiceClient> action) => On(s => { action(s); return true; });

    /// <summary>
    /// Waits until the callback log holds an entry matching <paramref name="entry"/> ("*" stands for any text) at
    /// index <paramref name="from"/> or later.
    /// </summary>
    public async Task<string> WaitFor(string entry, int from = 0)
    {
        var pattern = new Regex("^" + string.Join(".*", entry.Split('*').Select(Regex.Escape)) + "$");
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            lock (_logGate)
            {
                var found = _log.Skip(from).FirstOrDefault(pattern.IsMatch);
                if (found is not null) return found;
            }
            await Task.Delay(10);
        }
        throw new TimeoutException($"{_mainThread.Name}: no '{entry}' in [{string.Join(", ", Log)}]");
    }

    public IReadOnlyList<string> Log
    {
        get { lock (_logGate) return _log.ToList(); }
    }

    private void Record(string entry)
    {
        Assert.Equal(_mainThread, Thread.CurrentThread);
        lock (_logGate) _log.Add(entry);
    }

    public override void OnConnectedToMaster() => Record("ConnectedToMaster");
    public override void OnJoinedLobby() => Record("JoinedLobby");
    public override void OnJoinRandomFailed(int returnCode, string message) => Record($"JoinRandomFailed {returnCode}");
    public override void OnCreatedRoom() => Record("CreatedRoom");
    public override void OnCreateRoomFailed(int returnCode, string message) => Record($"CreateRoomFailed {returnCode}");
    public override void OnJoinRoomFailed(int returnCode, string message) => Record($"JoinRoomFailed {returnCode}");
    public override void OnJoinedRoom() => Record($"JoinedRoom {Service.CurrentRoom!.Name} as {Service.LocalMember!.Number}");
    public override void OnMemberPropertiesUpdate(RoomMember member) =>
        Record($"Props {member.Number} {string.Join(",", member.Properties.Keys.Order())}");
    public override void OnMemberEnteredRoom(RoomMember member) => Record($"Entered {member.Number}");
    public override void OnMemberLeftRoom(RoomMember member) =>
        Record($"Left {member.Number} {(Service.Members.Contains(member) ? "inactive" : "gone")}");
    public override void OnDisconnected(DisconnectCause cause) => Record($"Disconnected {cause}");
    public override void OnMasterClientSwitched(RoomMember newMaster) => Record($"Master {newMaster.Number}");
    public override void OnRpc(RoomMember sender, string method, IReadOnlyList<object> args) =>
        Record($"Rpc {method} from {sender.Number}: {string.Join(" ", args.Select(a => a is RoomMember m ? $"<{m.Number}>" : $"{a}"))}");
    public override void OnOperationRefused(string operation, int returnCode, string message) => Record($"Refused {operation} {returnCode}");

    public void Dispose()
    {
        _mainQueue.Add(() => Service.Disconnect());
        _mainQueue.CompleteAdding();
    }
}
