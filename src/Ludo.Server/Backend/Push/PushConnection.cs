using System.Net.WebSockets;
using System.Threading.Channels;

namespace Ludo.Server.Backend.Push;

/// <summary>
/// One device's open push connection. A single loop sends: first everything stored for the device, then
/// each notification handed over while connected, skipping any already sent.
/// </summary>
internal sealed class PushConnection(string pushId, WebSocket socket, PushStore store, ILogger logger)
{
    private const int MAX_FRAME_BYTES = 4096;
    private static readonly TimeSpan CLOSE_TIMEOUT = TimeSpan.FromSeconds(2);

    private readonly Channel<PendingNotification> _outbox = Channel.CreateUnbounded<PendingNotification>(new() { SingleReader = true });
    private readonly CancellationTokenSource _stop = new();

    public string PushId { get; } = pushId;

    public void Deliver(PendingNotification notification) => _outbox.Writer.TryWrite(notification);

    /// <summary>Ends this connection because the same device opened a newer one.</summary>
    public void Replace() => _stop.Cancel();

    private volatile bool _shuttingDown;

    /// <summary>Ends the connection with status 1001 (going away): the server is stopping, the device reconnects later.</summary>
    public void Shutdown()
    {
        _shuttingDown = true;
        _stop.Cancel();
    }

    public async Task RunAsync(CancellationToken requestAborted)
    {
        // Cancelling a socket operation aborts the socket, so the socket calls get no token: the send loop stops
        // between frames, and the receive loop ends with the closing handshake.
        using var stopSending = CancellationTokenSource.CreateLinkedTokenSource(requestAborted, _stop.Token);
        var receiving = ReceiveAsync(requestAborted);
        var sending = SendAsync(stopSending.Token);
        await Task.WhenAny(receiving, sending);
        await stopSending.CancelAsync();
        await Quietly(sending);

        if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            using var timeout = new CancellationTokenSource(CLOSE_TIMEOUT);
            var reason = _shuttingDown ? "server shutting down: reconnect" : _stop.IsCancellationRequested ? "replaced by a newer connection" : "closing";
            var status = _shuttingDown ? WebSocketCloseStatus.EndpointUnavailable : WebSocketCloseStatus.NormalClosure;
            await Quietly(socket.CloseOutputAsync(status, reason, timeout.Token));
        }
        if (await Task.WhenAny(receiving, Task.Delay(CLOSE_TIMEOUT, CancellationToken.None)) != receiving)
            socket.Abort();
        await Quietly(receiving);
    }

    private async Task SendAsync(CancellationToken cancellationToken)
    {
        var sent = new HashSet<long>();
        foreach (var notification in await store.PendingAsync(PushId, cancellationToken))
            await SendOneAsync(notification, sent);
        await foreach (var notification in _outbox.Reader.ReadAllAsync(cancellationToken))
            await SendOneAsync(notification, sent);
    }

    private async Task SendOneAsync(PendingNotification notification, HashSet<long> sent)
    {
        if (!sent.Add(notification.Id))
            return;
        await socket.SendAsync(PushMessages.Notification(notification), WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
    }

    private async Task ReceiveAsync(CancellationToken cancellationToken)
    {
        var buffer = new byte[MAX_FRAME_BYTES];
        while (true)
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                if (length == buffer.Length)
                {
                    logger.LogInformation("Push device {PushId} sent a frame over {Limit} bytes; closing", PushId, MAX_FRAME_BYTES);
                    return;
                }
                result = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                length += result.Count;
            } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

            if (result.MessageType == WebSocketMessageType.Close || cancellationToken.IsCancellationRequested)
                return;
            if (PushMessages.ParseAcknowledgement(buffer.AsSpan(0, length)) is { } id)
                await store.AcknowledgeAsync(PushId, id, cancellationToken);
            else
                logger.LogDebug("Ignored an unexpected push frame: {Frame}", PushMessages.Describe(buffer.AsSpan(0, length)));
        }
    }

    private async Task Quietly(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception exception) when (exception is OperationCanceledException or WebSocketException or IOException)
        {
            // The device went away; what it did not acknowledge stays stored.
        }
        catch (Exception exception)
        {
            logger.LogError(exception, "Push connection of device {PushId} failed", PushId);
        }
    }
}
