/*
 * Gives the room tests a WebSocket client that works at the level of protocol messages. A
 * background loop receives frames, joins their fragments, decodes them and queues the events in a
 * channel, while the test's own calls send operations and take events from that queue. Taking is
 * destructive: an expectation discards whatever it passes over, so a test must await events in the
 * order the server sends them. A second piece of shared state, the close result, is set once by
 * the loop when the connection ends, and feeds both the close wait and the timeout messages.
 */
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Ludo.Rooms.Protocol;

namespace Ludo.Server.Tests.Rooms;

/// <summary>A bare protocol client: sends messages or raw frames and reads events in order.</summary>
public sealed class RawRoomClient : IAsyncDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly ClientWebSocket _socket = new();
    private readonly Channel<ServerMessage> _events = Channel.CreateUnbounded<ServerMessage>();
    /// <summary>
    /// Continuations run asynchronously so that a test waiting for the close does not resume inside
    /// the read loop and hold up its last steps.
    /// </summary>
    private readonly TaskCompletionSource<(WebSocketCloseStatus? Status, string? Reason)> _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// A WebSocket allows one outstanding send at a time, so concurrent senders queue here.
    /// </summary>
    private readonly SemaphoreSlim _sendLock = new(1, 1);

    /// <summary>
    /// A zero interval turns off the client's own keep-alive frames, so the only traffic it starts
    /// is what a test sends.
    /// </summary>
    private RawRoomClient() => _socket.Options.KeepAliveInterval = TimeSpan.Zero;

    public string UserId { get; private set; } = "";

    /// <summary>Opens a socket and, unless <paramref name="greet"/> is false, says hello and waits for the welcome.</summary>
    public static async Task<RawRoomClient> ConnectAsync(Uri address, string userId, bool greet = true, bool read = true, string? ticket = null)
    {
        var client = new RawRoomClient { UserId = userId };
        await client._socket.ConnectAsync(address, CancellationToken.None);
        // The loop must run before the greeting, because the welcome arrives through its channel.
        // With read set to false nothing fills the channel, so greet must be false too or the wait
        // for the welcome times out.
        if (read) _ = client.ReadLoopAsync();
        if (greet)
        {
            await client.SendAsync(new HelloOp(userId, RoomsProtocol.VERSION, ticket));
            await client.ExpectAsync<WelcomeEvent>();
        }
        return client;
    }

    public Task SendAsync(ClientMessage message) => SendRawAsync(ProtocolJson.Encode(message));

    public Task SendRawAsync(string text) => SendRawAsync(Encoding.UTF8.GetBytes(text));

    public async Task SendRawAsync(byte[] frame, WebSocketMessageType type = WebSocketMessageType.Text)
    {
        await _sendLock.WaitAsync();
        try { await _socket.SendAsync(frame, type, true, CancellationToken.None); }
        finally { _sendLock.Release(); }
    }

    /// <summary>Reads events until one of type <typeparamref name="T"/> (matching <paramref name="match"/>); others are skipped.</summary>
    public async Task<T> ExpectAsync<T>(Func<T, bool>? match = null) where T : ServerMessage
    {
        // One deadline covers the whole call, so skipped events do not extend the ten seconds.
        using var timeout = new CancellationTokenSource(Patience);
        while (true)
        {
            ServerMessage message;
            try { message = await _events.Reader.ReadAsync(timeout.Token); }
            catch (Exception e) when (e is OperationCanceledException or ChannelClosedException)
            {
                // The message names the cause it can find: first the exception that ended the read
                // loop, then the close status and reason, and "open" if the socket has not closed
                // within a millisecond.
                throw new TimeoutException($"{UserId}: no {typeof(T).Name} arrived; {e.InnerException?.Message ?? (await _closed.Task.WaitAsync(TimeSpan.FromMilliseconds(1)).ContinueWith(t => t.IsCompletedSuccessfully ? $"closed {t.Result.Status} {t.Result.Reason}" : "open"))}");
            }
            if (message is T wanted && (match is null || match(wanted))) return wanted;
        }
    }

    /// <summary>The next event, whatever it is.</summary>
    public Task<ServerMessage> NextAsync() => ExpectAsync<ServerMessage>();

    /// <summary>Waits until the server closes the socket; its close status and reason.</summary>
    public async Task<(WebSocketCloseStatus? Status, string? Reason)> ClosedAsync() => await _closed.Task.WaitAsync(Patience);

    /// <summary>Create, and read created + joined.</summary>
    public async Task<RoomSnapshot> CreateAsync(string? name, RoomOptions options)
    {
        await SendAsync(new CreateOp(options, name));
        // The created event comes before the joined one; waiting for them the other way round
        // would discard the created event and then time out.
        await ExpectAsync<CreatedEvent>();
        return (await ExpectAsync<JoinedEvent>()).Room;
    }

    public async Task<RoomSnapshot> JoinAsync(string name)
    {
        await SendAsync(new JoinOp(name));
        return (await ExpectAsync<JoinedEvent>()).Room;
    }

    public async Task<int> JoinFailureAsync(ClientMessage join)
    {
        await SendAsync(join);
        // A successful create also sends a created event first; the filter skips it, and the
        // joined event that follows yields OK.
        var failed = await ExpectAsync<ServerMessage>(m => m is JoinFailedEvent or JoinRandomFailedEvent or CreateFailedEvent or JoinedEvent);
        return failed switch
        {
            JoinFailedEvent f => f.Code,
            JoinRandomFailedEvent f => f.Code,
            CreateFailedEvent f => f.Code,
            _ => ReturnCode.OK,
        };
    }

    /// <summary>Drops the connection without a close handshake, as a lost network does.</summary>
    public void Drop() => _socket.Abort();

    private async Task ReadLoopAsync()
    {
        var buffer = new byte[1 << 20];
        try
        {
            while (true)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    // Each fragment is written after the bytes already received, so the decoder
                    // sees one whole message.
                    result = await _socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                    length += result.Count;
                } while (!result.EndOfMessage);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // The close result is set before the channel completes, so an expectation that
                    // fails on the closed channel can already report it.
                    _closed.TrySetResult((_socket.CloseStatus, _socket.CloseStatusDescription));
                    break;
                }
                if (!ProtocolJson.TryDecodeServer(buffer.AsSpan(0, length), out var message, out var error))
                    throw new InvalidOperationException("server sent a bad frame: " + error);
                // Pongs are dropped here, so no expectation can ever match one.
                if (message is not PongEvent) _events.Writer.TryWrite(message);
            }
        }
        catch (WebSocketException)
        {
            _closed.TrySetResult((null, null));
        }
        catch (Exception e)
        {
            _closed.TrySetResult((null, null));
            // Completing with the exception makes it the inner exception of later reads, which is
            // how a bad frame shows up in the failing test's message. The plain completion below
            // then has no effect.
            _events.Writer.TryComplete(e);
        }
        _events.Writer.TryComplete();
    }

    public async ValueTask DisposeAsync()
    {
        _socket.Abort();
        _socket.Dispose();
        await Task.CompletedTask;
    }
}
