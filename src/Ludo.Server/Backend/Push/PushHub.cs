using System.Collections.Concurrent;
using System.Net.WebSockets;

namespace Ludo.Server.Backend.Push;

/// <summary>The open device connections by push id; a device holds at most one, the newest. All close when the server stops.</summary>
public sealed class PushHub(PushStore store, IHostApplicationLifetime lifetime, ILogger<PushHub> logger)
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
            // A stopping server closes its devices' connections rather than wait for them to end.
            using var ended = CancellationTokenSource.CreateLinkedTokenSource(requestAborted, lifetime.ApplicationStopping);
            await connection.RunAsync(ended.Token);
        }
        finally
        {
            _connections.TryRemove(new KeyValuePair<string, PushConnection>(pushId, connection));
            logger.LogInformation("Push device {PushId} disconnected", pushId);
        }
    }

    /// <summary>Hands a stored notification to the device's connection, if it is connected.</summary>
    public void Deliver(string pushId, PendingNotification notification)
    {
        if (_connections.TryGetValue(pushId, out var connection))
            connection.Deliver(notification);
    }
}
