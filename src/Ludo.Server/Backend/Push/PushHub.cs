using Ludo.Server.Metrics;
using System.Collections.Concurrent;
using System.Net.WebSockets;

namespace Ludo.Server.Backend.Push;

/// <summary>The open device connections by push id; a device holds at most one, the newest.</summary>
public sealed class PushHub(PushStore store, ILogger<PushHub> logger)
{
    private readonly ConcurrentDictionary<string, PushConnection> _connections = new(StringComparer.Ordinal);

    /// <summary>Serves the device's connection until it closes.</summary>
    public async Task ServeAsync(string pushId, WebSocket socket, CancellationToken requestAborted)
    {
        var connection = new PushConnection(pushId, socket, store, logger);
        _connections.AddOrUpdate(pushId, connection, (_, previous) =>
        {
            previous.Replace();
            return connection;
        });
        logger.LogInformation("Push device {PushId} connected", pushId);
        try
        {
            await connection.RunAsync(requestAborted);
        }
        finally
        {
            _connections.TryRemove(new KeyValuePair<string, PushConnection>(pushId, connection));
            logger.LogInformation("Push device {PushId} disconnected", pushId);
        }
    }

    /// <summary>Closes every device connection (server shutdown); undelivered notifications stay stored.</summary>
    public void ShutdownAll()
    {
        foreach (var connection in _connections.Values) connection.Shutdown();
    }

    /// <summary>Hands a stored notification to the device's connection, if it is connected.</summary>
    public void Deliver(string pushId, PendingNotification notification)
    {
        if (_connections.TryGetValue(pushId, out var connection))
        {
            connection.Deliver(notification);
            ServerMetrics.PushDelivered();
        }
    }
}
