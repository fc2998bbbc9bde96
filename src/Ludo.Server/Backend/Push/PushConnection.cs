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

    public async Task RunAsync(CancellationToken requestAborted)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(requestAborted, _stop.Token);
        var receiving = ReceiveAsync(linked.Token);
        var sending = SendAsync(linked.Token);
        await Task.WhenAny(receiving, sending);
        await linked.CancelAsync();
        await Task.WhenAll(Quietly(receiving), Quietly(sending));

        if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            using var timeout = new CancellationTokenSource(CLOSE_TIMEOUT);
            var reason = _stop.IsCancellationRequested ? "replaced by a newer connection" : "closing";
            await Quietly(socket.CloseAsync(WebSocketCloseStatus.NormalClosure, reason, timeout.Token));
        }
        _stop.Dispose();
    }

    private async Task SendAsync(CancellationToken cancellationToken)
    {
        var sent = new HashSet<long>();
        foreach (var notification in await store.PendingAsync(PushId, cancellationToken))
            await SendOneAsync(notification, sent, cancellationToken);
        await foreach (var notification in _outbox.Reader.ReadAllAsync(cancellationToken))
            await SendOneAsync(notification, sent, cancellationToken);
    }

    private async Task SendOneAsync(PendingNotification notification, HashSet<long> sent, CancellationToken cancellationToken)
    {
        if (!sent.Add(notification.Id))
            return;
        await socket.SendAsync(PushMessages.Notification(notification), WebSocketMessageType.Text, endOfMessage: true, cancellationToken);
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
                    await socket.CloseAsync(WebSocketCloseStatus.MessageTooBig, "frame too large", cancellationToken);
                    return;
                }
                result = await socket.ReceiveAsync(buffer.AsMemory(length), cancellationToken);
                length += result.Count;
            } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

            if (result.MessageType == WebSocketMessageType.Close)
                return;
            if (PushMessages.ParseAcknowledgement(buffer.AsSpan(0, length)) is { } id)
                await store.AcknowledgeAsync(PushId, id, cancellationToken);
            else
                logger.LogDebug("Ignored an unexpected push frame: {Frame}", PushMessages.Describe(buffer.AsSpan(0, length)));
        }
    }

    private static async Task Quietly(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception exception) when (exception is OperationCanceledException or WebSocketException or IOException)
        {
        }
    }
}
