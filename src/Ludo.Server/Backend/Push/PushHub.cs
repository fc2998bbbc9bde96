using Ludo.Server.Metrics;
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Security.Cryptography;

namespace Ludo.Server.Backend.Push;

/// <summary>
/// This node's open device connections; each device's inbox (on any node) knows which node holds its newest one, so a
/// device holds at most one over the whole cluster.
/// </summary>
public sealed class PushHub : IPushDeliveries
{
    private readonly ConcurrentDictionary<long, PushConnection> _connections = new();
    private readonly PushStore _store;
    private readonly ILogger<PushHub> _logger;
    private readonly IGrainFactory _grains;
    private IPushDeliveries? _reference;
    // Connection numbers start at a random point on every node, so two nodes' numbers do not meet.
    private long _lastConnection = RandomNumberGenerator.GetInt32(int.MaxValue) * (long)uint.MaxValue;

    public PushHub(PushStore store, ILogger<PushHub> logger, IGrainFactory grains)
    {
        _store = store;
        _logger = logger;
        _grains = grains;
    }

    private IPushDeliveries Reference => LazyInitializer.EnsureInitialized(ref _reference, () => _grains.CreateObjectReference<IPushDeliveries>(this));

    /// <summary>Serves the device's connection until it closes.</summary>
    public async Task ServeAsync(string pushId, WebSocket socket, CancellationToken requestAborted)
    {
        var number = Interlocked.Increment(ref _lastConnection);
        var connection = new PushConnection(pushId, socket, _store, _logger);
        _connections[number] = connection;
        var inbox = _grains.GetGrain<IPushInboxGrain>(pushId);
        _logger.LogInformation("Push device {PushId} connected", pushId);
        try
        {
            await inbox.Attach(Reference, number);
            await connection.RunAsync(requestAborted);
        }
        finally
        {
            _connections.TryRemove(number, out _);
            _ = inbox.Detach(number);
            _logger.LogInformation("Push device {PushId} disconnected", pushId);
        }
    }

    /// <summary>Closes every device connection (server shutdown); undelivered notifications stay stored.</summary>
    public void ShutdownAll()
    {
        foreach (var connection in _connections.Values) connection.Shutdown();
    }

    /// <summary>Tells every inbox again where its device is connected (an inbox lost with its node comes back empty).</summary>
    internal void AttachAllAgain()
    {
        foreach (var (number, connection) in _connections) _ = _grains.GetGrain<IPushInboxGrain>(connection.PushId).Attach(Reference, number);
    }

    /// <summary>Hands a stored notification to the device's connection, on whichever node it is.</summary>
    public void Deliver(string pushId, PendingNotification notification) => _ = _grains.GetGrain<IPushInboxGrain>(pushId).Deliver(notification);

    Task IPushDeliveries.Deliver(long connection, PendingNotification notification)
    {
        if (_connections.TryGetValue(connection, out var open))
        {
            open.Deliver(notification);
            ServerMetrics.PushDelivered();
        }
        return Task.CompletedTask;
    }

    Task IPushDeliveries.Replace(long connection)
    {
        if (_connections.TryGetValue(connection, out var open)) open.Replace();
        return Task.CompletedTask;
    }
}
