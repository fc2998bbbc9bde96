/*
 * Runs one client WebSocket from connect to close. Start queues the hello and launches RunAsync,
 * which connects, then runs a send loop and a keep-alive loop beside the receive loop and stops
 * both when receiving ends. Senders share one outbox, so frames leave in queue order, and Close
 * records the first cause, which _onClosed gets at the end. An instance serves one connection:
 * call Start once and before other sends, or the hello is not the first frame.
 */
using System.Buffers;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Threading.Channels;
using Ludo.Rooms.Protocol;

namespace Zorvik.Ludo.RoomService;

/// <summary>
/// One WebSocket connection to the room service. Background tasks send queued frames, read events and keep the
/// connection alive; events and the final close are reported on those tasks, in order, to the owner's handlers.
/// </summary>
internal sealed class RoomSocket
{
    private readonly RoomServiceSettings _settings;
    private readonly Func<bool> _keepAliveAllowed;
    private readonly Action<ServerMessage> _onMessage;
    private readonly Action<DisconnectCause> _onClosed;
    private readonly ClientWebSocket _socket = new();
    private readonly Channel<byte[]> _outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Frames queued but not yet sent; Flush waits for this to reach zero.
    /// </summary>
    private int _pending;
    /// <summary>
    /// The DisconnectCause as a number, 0 until Close sets it.
    /// </summary>
    private int _cause;
    private long _lastReceived = Stopwatch.GetTimestamp();

    public RoomSocket(RoomServiceSettings settings, Func<bool> keepAliveAllowed, Action<ServerMessage> onMessage, Action<DisconnectCause> onClosed)
    {
        _settings = settings;
        _keepAliveAllowed = keepAliveAllowed;
        _onMessage = onMessage;
        _onClosed = onClosed;
        // Turns off the built-in keep-alive; KeepAliveLoopAsync queues PingOp messages instead,
        // and _keepAliveAllowed can end those.
        _socket.Options.KeepAliveInterval = TimeSpan.Zero;
    }

    /// <summary>Opens the connection and sends the hello; everything sent before that waits in the queue.</summary>
    public void Start(HelloOp hello)
    {
        Send(hello);
        _ = Task.Run(RunAsync);
    }

    public void Send(ClientMessage message)
    {
        // Counted before the write, so the send loop cannot lower the count first and let Flush
        // return too early; undone when the outbox is already completed, in which case the message
        // is dropped.
        Interlocked.Increment(ref _pending);
        if (!_outbox.Writer.TryWrite(ProtocolJson.Encode(message))) Interlocked.Decrement(ref _pending);
    }

    /// <summary>Waits until the queue is written out, at most <paramref name="timeout"/>.</summary>
    public void Flush(TimeSpan timeout)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        var spin = new SpinWait();
        // Blocks the calling thread, and gives up early once _stop is cancelled because nothing
        // more will go out.
        while (Volatile.Read(ref _pending) > 0 && Stopwatch.GetTimestamp() < deadline && !_stop.IsCancellationRequested)
            spin.SpinOnce(sleep1Threshold: 10);
    }

    /// <summary>Ends the connection for <paramref name="cause"/>; the close is reported once, after the last event.</summary>
    public void Close(DisconnectCause cause)
    {
        // Only the first caller gets 0 back, so an error caused by the shutdown itself cannot
        // replace the real cause.
        if (Interlocked.CompareExchange(ref _cause, (int)cause, 0) != 0) return;
        _outbox.Writer.TryComplete();
        // A client disconnect leaves _stop alone so that SendLoopAsync can drain the queue and
        // send the close frame; other causes cancel at once, and frames still queued are dropped.
        if (cause != DisconnectCause.DisconnectByClientLogic) _stop.Cancel();
    }

    private async Task RunAsync()
    {
        try
        {
            using var connectTimeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            connectTimeout.CancelAfter(_settings.ConnectTimeout);
            await _socket.ConnectAsync(_settings.ServerAddress, connectTimeout.Token).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Has no effect if Close already ran during the connect, so the earlier cause is the
            // one reported.
            Close(DisconnectCause.ExceptionOnConnect);
            _socket.Dispose();
            _onClosed((DisconnectCause)_cause);
            return;
        }
        // Restarts the silence clock, which began at construction; a slow connect would otherwise
        // use up part of ServerTimeout.
        Interlocked.Exchange(ref _lastReceived, Stopwatch.GetTimestamp());
        var sending = SendLoopAsync();
        var keepingAlive = KeepAliveLoopAsync();
        await ReceiveLoopAsync().ConfigureAwait(false);
        // No event can follow once receiving has ended; both loops must finish before the socket
        // they use is disposed.
        _stop.Cancel();
        await Task.WhenAll(sending, keepingAlive).ConfigureAwait(false);
        _socket.Dispose();
        _onClosed((DisconnectCause)_cause);
    }

    private async Task SendLoopAsync()
    {
        try
        {
            var reader = _outbox.Reader;
            while (await reader.WaitToReadAsync(_stop.Token).ConfigureAwait(false))
            {
                while (reader.TryRead(out var frame))
                {
                    await _socket.SendAsync(frame, WebSocketMessageType.Text, true, _stop.Token).ConfigureAwait(false);
                    Interlocked.Decrement(ref _pending);
                }
            }
            // Outbox completed: the game disconnected; everything queued has gone out.
            if ((DisconnectCause)_cause == DisconnectCause.DisconnectByClientLogic)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", timeout.Token).ConfigureAwait(false);
                _stop.CancelAfter(TimeSpan.FromSeconds(1)); // in case the server never answers the close
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            Close(DisconnectCause.Exception);
        }
        // Frames left behind will not be sent, so Flush must not wait for them.
        Interlocked.Exchange(ref _pending, 0);
    }

    private async Task KeepAliveLoopAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                await Task.Delay(_settings.PingInterval, _stop.Token).ConfigureAwait(false);
                // Checked once per ping, so with the defaults of 2 and 10 seconds a silent link is
                // noticed about 10 to 12 seconds after its last message.
                if (Stopwatch.GetElapsedTime(Interlocked.Read(ref _lastReceived)) > _settings.ServerTimeout)
                {
                    Close(DisconnectCause.ServerTimeout);
                    _socket.Abort();
                    return;
                }
                if (!_keepAliveAllowed())
                {
                    Close(DisconnectCause.ClientTimeout);
                    _socket.Abort();
                    return;
                }
                Send(new PingOp(Stopwatch.GetTimestamp()));
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = ArrayPool<byte>.Shared.Rent(8192);
        try
        {
            while (true)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    // The buffer is full and the message unfinished, so it doubles: a 20000-byte
                    // message grows it from 8192 to 16384 to 32768 bytes. The size limit is tested
                    // only at these steps.
                    if (length == buffer.Length)
                    {
                        if (length >= RoomsProtocol.DEFAULT_MAX_FRAME_BYTES * 4) throw new WebSocketException("frame too large");
                        var bigger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                        buffer.AsSpan(0, length).CopyTo(bigger);
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = bigger;
                    }
                    result = await _socket.ReceiveAsync(buffer.AsMemory(length), _stop.Token).ConfigureAwait(false);
                    length += result.Count;
                } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

                Interlocked.Exchange(ref _lastReceived, Stopwatch.GetTimestamp());
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    Close(_socket.CloseStatus == (WebSocketCloseStatus)CloseReason.AUTHENTICATION_FAILED
                        ? DisconnectCause.AuthenticationTicketExpired
                        : DisconnectCause.DisconnectByServer);
                    // CloseReceived means the server closed first and expects an answer; Close may
                    // just have cancelled _stop, so the reply has its own one-second limit.
                    if (_socket.State == WebSocketState.CloseReceived)
                    {
                        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                        await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token).ConfigureAwait(false);
                    }
                    return;
                }
                // Pongs matter only for _lastReceived above; frames that do not decode are skipped
                // and the connection stays open.
                if (ProtocolJson.TryDecodeServer(buffer.AsSpan(0, length), out var message, out _) && message is not PongEvent)
                    _onMessage(message);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            Close(DisconnectCause.Exception);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
