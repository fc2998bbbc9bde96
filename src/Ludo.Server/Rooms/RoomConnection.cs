using System.Buffers;
using System.Net.WebSockets;
using System.Threading.Channels;
using Ludo.Rooms.Protocol;

namespace Ludo.Server.Rooms;

/// <summary>
/// One client's socket: a bounded outbox drained by a send loop, so a room never waits on a client. When the outbox
/// overflows (in frames or bytes), the client is too slow and is cut off at once; any other close first sends what is
/// queued (for a short while at most), then the close status and reason.
/// </summary>
internal sealed class RoomConnection
{
    // Long enough for a busy or distant client to read the close and answer it; dropping the socket earlier resets the
    // connection, and the client may then never see the close status and reason.
    private static readonly TimeSpan CloseHandshakeTimeout = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(2);

    private readonly WebSocket _socket;
    private readonly Channel<byte[]> _outbox;
    private readonly long _outgoingBytesLimit;
    private readonly int _outgoingQueueLimit;
    private readonly CancellationTokenSource _closing = new();
    private readonly CancellationTokenSource _sendAbort = new();
    private readonly TaskCompletionSource _receiveEnded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private long _queuedBytes;
    private int _queuedFrames;
    private int _closeStatus;
    private string _closeReason = "";

    public RoomConnection(WebSocket socket, int outgoingQueueLimit, long outgoingBytesLimit)
    {
        _socket = socket;
        _outgoingBytesLimit = outgoingBytesLimit;
        _outgoingQueueLimit = outgoingQueueLimit;
        // Unbounded in itself; the limits are counted here, which is cheaper than a bounded channel's lock.
        _outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    }

    /// <summary>Set once the hello is accepted.</summary>
    public string UserId { get; set; } = "";

    /// <summary>The game version from the hello; join random only matches rooms created with the same one.</summary>
    public string AppVersion { get; set; } = "";

    /// <summary>Cancelled when the connection is being closed.</summary>
    public CancellationToken Closing => _closing.Token;

    /// <summary>Queues a frame; when the queue is full the client is too slow and the connection is closed.</summary>
    public void Send(byte[] frame)
    {
        var frames = Interlocked.Increment(ref _queuedFrames);
        var bytes = Interlocked.Add(ref _queuedBytes, frame.Length);
        if (frames <= _outgoingQueueLimit && bytes <= _outgoingBytesLimit && _outbox.Writer.TryWrite(frame)) return;
        Interlocked.Decrement(ref _queuedFrames);
        Interlocked.Add(ref _queuedBytes, -frame.Length);
        if (Volatile.Read(ref _closeStatus) == 0) Close(CloseReason.TOO_SLOW, "too slow: outgoing queue overflowed");
    }

    public void Send(ServerMessage message) => Send(ProtocolJson.Encode(message));

    /// <summary>Closes the connection with a status and a readable reason; the first call wins.</summary>
    public void Close(int status, string reason)
    {
        if (Interlocked.CompareExchange(ref _closeStatus, status, 0) != 0) return;
        _closeReason = FitCloseReason(reason);
        _outbox.Writer.TryComplete();
        _closing.Cancel();
        if (status == CloseReason.TOO_SLOW) _sendAbort.Cancel();
        else _sendAbort.CancelAfter(DrainTimeout);
    }

    // A close description may hold at most 123 UTF-8 bytes; the reason can quote client input.
    private static string FitCloseReason(string reason)
    {
        const int MAX_BYTES = 123;
        if (System.Text.Encoding.UTF8.GetByteCount(reason) <= MAX_BYTES) return reason;
        var length = Math.Min(reason.Length, MAX_BYTES - 3);
        while (System.Text.Encoding.UTF8.GetByteCount(reason.AsSpan(0, length)) > MAX_BYTES - 3) length--;
        if (length > 0 && char.IsHighSurrogate(reason[length - 1])) length--;
        return string.Concat(reason.AsSpan(0, length), "...");
    }

    /// <summary>Called by the reader once it has stopped reading, so the close handshake may read the peer's answer.</summary>
    public void ReceiveEnded() => _receiveEnded.TrySetResult();

    /// <summary>Sends queued frames until the connection closes, then performs the close handshake.</summary>
    public async Task RunSendLoopAsync()
    {
        try
        {
            var reader = _outbox.Reader;
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (reader.TryRead(out var frame))
                {
                    await _socket.SendAsync(frame, WebSocketMessageType.Text, true, _sendAbort.Token).ConfigureAwait(false);
                    Interlocked.Decrement(ref _queuedFrames);
                    Interlocked.Add(ref _queuedBytes, -frame.Length);
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        await CloseSocketAsync().ConfigureAwait(false);
    }

    private async Task CloseSocketAsync()
    {
        var status = Volatile.Read(ref _closeStatus);
        if (status != 0 && _socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            using var timeout = new CancellationTokenSource(CloseHandshakeTimeout);
            try
            {
                await _socket.CloseOutputAsync((WebSocketCloseStatus)status, _closeReason, timeout.Token).ConfigureAwait(false);
                // Wait for the peer's close before dropping the socket, or the peer may never read ours. The reader may
                // have stopped for a reason of its own (a malformed frame) before the peer's close came: read on to it.
                await _receiveEnded.Task.WaitAsync(timeout.Token).ConfigureAwait(false);
                await DrainUntilCloseAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
        _socket.Abort();
    }

    private async Task DrainUntilCloseAsync(CancellationToken cancellationToken)
    {
        var scratch = new byte[1024];
        while (_socket.State == WebSocketState.CloseSent)
        {
            var result = await _socket.ReceiveAsync(scratch.AsMemory(), cancellationToken).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close) return;
        }
    }

    /// <summary>
    /// Reads one whole text frame (a close from the other side ends the read by aborting the socket) into a pooled buffer, or null when the socket ended. A binary or oversized frame
    /// closes the connection. The caller returns the buffer with <see cref="ArrayPool{T}.Return"/>.
    /// </summary>
    public async Task<(byte[] Buffer, int Length)?> ReceiveAsync(int maxFrameBytes, CancellationToken idle)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(4096, maxFrameBytes + 1));
        var length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (buffer.Length > maxFrameBytes)
                    {
                        Close(CloseReason.TOO_LARGE, $"frame larger than {maxFrameBytes} bytes");
                        break;
                    }
                    var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, maxFrameBytes + 1));
                    buffer.AsSpan(0, length).CopyTo(bigger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }
                var result = await _socket.ReceiveAsync(buffer.AsMemory(length), idle).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    Close((int)WebSocketCloseStatus.NormalClosure, "closed by the client");
                    break;
                }
                length += result.Count;
                if (length > maxFrameBytes)
                {
                    Close(CloseReason.TOO_LARGE, $"frame larger than {maxFrameBytes} bytes");
                    break;
                }
                if (result.MessageType == WebSocketMessageType.Binary)
                {
                    Close(CloseReason.MALFORMED, "binary frames are not spoken; send JSON text frames");
                    break;
                }
                if (result.EndOfMessage) return (buffer, length);
            }
        }
        catch (OperationCanceledException) when (idle.IsCancellationRequested)
        {
            Close(CloseReason.IDLE_TIMEOUT, "idle timeout");
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            Close((int)WebSocketCloseStatus.NormalClosure, "connection lost");
        }
        ArrayPool<byte>.Shared.Return(buffer);
        return null;
    }
}
