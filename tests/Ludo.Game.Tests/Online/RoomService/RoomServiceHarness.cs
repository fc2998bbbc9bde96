/*
 * Gives the room service tests a server on loopback and clients whose callbacks can be waited for.
 * RoomServiceHarness starts the server, hands out TestClients and disposes them before it. In a
 * TestClient one thread works through a queue that takes both the service's callbacks and the
 * actions passed to On, so the two never overlap. Callbacks are written to a log as short strings,
 * and WaitFor polls that log from the test's thread.
 */
using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Ludo.Server.Rooms;
using Ludo.TestSupport;
using Zorvik.Ludo.RoomService;

namespace Ludo.Game.Tests.Online.RoomService;

/// <summary>The real server on loopback, and clients that each run their callbacks on a main thread of their own.</summary>
public sealed class RoomServiceHarness : IAsyncDisposable
{
    private readonly GuestRoomsServer _server;
    private readonly List<TestClient> _clients = new();

    private RoomServiceHarness(GuestRoomsServer server) => _server = server;

    public Uri RoomsAddress => _server.RoomsAddress;

    public static async Task<RoomServiceHarness> StartAsync(Action<RoomsOptions>? configure = null) =>
        new(await GuestRoomsServer.StartAsync("ludo-roomservice-tests", configure));

    public TestClient Client(string userId, Uri? address = null)
    {
        var client = new TestClient(new RoomServiceSettings
        {
            ServerAddress = address ?? RoomsAddress,
            UserId = userId,
            PingInterval = TimeSpan.FromMilliseconds(200),
        });
        // The harness keeps the client so that DisposeAsync can disconnect it; tests don't dispose
        // clients themselves.
        _clients.Add(client);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in _clients) client.Dispose();
        await _server.DisposeAsync();
    }
}

/// <summary>A room service client with its own main thread and a log of the callbacks it received there.</summary>
public sealed class TestClient : RoomServiceCallbacks, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly BlockingCollection<Action> _mainQueue = new();
    private readonly Thread _mainThread;
    private readonly List<string> _log = new();
    /// <summary>
    /// Guards _log, which the main thread writes while test code reads it.
    /// </summary>
    private readonly object _logGate = new();

    public TestClient(RoomServiceSettings settings)
    {
        _mainThread = new Thread(() =>
        {
            // Blocks while the queue is empty, and ends once CompleteAdding has been called and
            // the remaining actions have run.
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
        // Without this option, the test code after an await could continue inside SetResult on the
        // main thread and hold up the queue.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _mainQueue.Add(() =>
        {
            // A failure is handed to the awaiting test, so a throwing func doesn't end the main
            // thread.
            try { done.SetResult(func(Service)); }
            catch (Exception e) { done.SetException(e); }
        });
        // If the main thread is stuck for ten seconds, the caller gets a TimeoutException instead
        // of hanging.
        return done.Task.WaitAsync(Patience);
    }

    public Task On(Action<RoomServiceClient> action) => On(s => { action(s); return true; });

    /// <summary>
    /// Waits until the callback log holds an entry matching <paramref name="entry"/> ("*" stands for any text) at
    /// index <paramref name="from"/> or later.
    /// </summary>
    public async Task<string> WaitFor(string entry, int from = 0)
    {
        // The text between stars is escaped and the whole is anchored: "JoinedRoom * as 1" matches
        // any room name, but not "JoinedRoom r as 10".
        var pattern = new Regex("^" + string.Join(".*", entry.Split('*').Select(Regex.Escape)) + "$");
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            lock (_logGate)
            {
                // Entries already in the log count too, so a caller waiting for a repeated event
                // has to pass the log's length from before it.
                var found = _log.Skip(from).FirstOrDefault(pattern.IsMatch);
                if (found is not null) return found;
            }
            await Task.Delay(10);
        }
        throw new TimeoutException($"{_mainThread.Name}: no '{entry}' in [{string.Join(", ", Log)}]");
    }

    public IReadOnlyList<string> Log
    {
        // Returns a copy, so callers can enumerate it while new entries arrive.
        get { lock (_logGate) return _log.ToList(); }
    }

    private void Record(string entry)
    {
        // Checks on every logged callback that the service used the queue it was given and not a
        // network thread.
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
    /// <summary>
    /// Keys are sorted, so an expected entry doesn't depend on the order in which properties were
    /// set.
    /// </summary>
    public override void OnMemberPropertiesUpdate(RoomMember member) =>
        Record($"Props {member.Number} {string.Join(",", member.Properties.Keys.Order())}");
    public override void OnMemberEnteredRoom(RoomMember member) => Record($"Entered {member.Number}");
    /// <summary>
    /// A member still listed after leaving has only lost its connection and may rejoin; one no
    /// longer listed has lost its place.
    /// </summary>
    public override void OnMemberLeftRoom(RoomMember member) =>
        Record($"Left {member.Number} {(Service.Members.Contains(member) ? "inactive" : "gone")}");
    public override void OnDisconnected(DisconnectCause cause) => Record($"Disconnected {cause}");
    public override void OnMasterClientSwitched(RoomMember newMaster) => Record($"Master {newMaster.Number}");
    /// <summary>
    /// Members are written as their number in angle brackets and other arguments as plain text, so
    /// 1, true and member 2 give "1 True &lt;2&gt;".
    /// </summary>
    public override void OnRpc(RoomMember sender, string method, IReadOnlyList<object> args) =>
        Record($"Rpc {method} from {sender.Number}: {string.Join(" ", args.Select(a => a is RoomMember m ? $"<{m.Number}>" : $"{a}"))}");
    public override void OnOperationRefused(string operation, int returnCode, string message) => Record($"Refused {operation} {returnCode}");

    public void Dispose()
    {
        // Queued before CompleteAdding, because adding to the queue afterwards throws. Dispose
        // returns without waiting for the disconnect to run.
        _mainQueue.Add(() => Service.Disconnect());
        _mainQueue.CompleteAdding();
    }
}
