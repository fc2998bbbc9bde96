using System.Buffers.Text;
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text.Json;
using System.Threading.Channels;
using Ludo.Rooms.Protocol;

namespace Ludo.Rooms.Load;

/// <summary>One simulated member: sends timestamped calls and records how long each delivered call took to arrive.</summary>
internal sealed class LoadClient
{
    private readonly ClientWebSocket _socket = new();
    private readonly Channel<ServerMessage> _control = Channel.CreateUnbounded<ServerMessage>();
    private readonly bool _echo;
    private readonly Lock _gate = new();
    private List<long> _latencies = new();
    private int _sent;

    public LoadClient(bool echo, int group = 0)
    {
        _echo = echo;
        Group = group;
        _socket.Options.KeepAliveInterval = TimeSpan.Zero;
    }

    /// <summary>Which kind of room the client is in (a bit of <see cref="SendingGroups"/>).</summary>
    public int Group { get; }

    /// <summary>Latencies and calls are counted while this is set.</summary>
    public static volatile bool Recording;

    /// <summary>The groups whose clients send, one bit per group; the others skip their turns.</summary>
    public static volatile int SendingGroups = ~0;

    private static readonly TimeSpan KEEP_ALIVE = TimeSpan.FromSeconds(8);

    /// <summary>The delivery latencies (stopwatch ticks) and calls sent since the last take.</summary>
    public (List<long> Latencies, int Sent) Take()
    {
        lock (_gate)
        {
            var taken = (_latencies, _sent);
            _latencies = new List<long>();
            _sent = 0;
            return taken;
        }
    }

    public async Task ConnectAsync(Uri address, string userId)
    {
        await _socket.ConnectAsync(address, CancellationToken.None);
        _ = Task.Run(ReceiveLoopAsync);
        if (_echo) return;
        await SendAsync(new HelloOp(userId, RoomsProtocol.VERSION));
        await ExpectAsync<WelcomeEvent>();
    }

    public async Task CreateAsync(string name)
    {
        await SendAsync(new CreateOp(new RoomOptions(LoadOptions.MEMBERS_PER_ROOM, Visible: false, MemberTtlMs: 0, EmptyRoomTtlMs: 0), name));
        await ExpectAsync<JoinedEvent>();
    }

    public async Task JoinAsync(string name)
    {
        await SendAsync(new JoinOp(name));
        await ExpectAsync<JoinedEvent>();
    }

    /// <summary>Sends one call per interval until cancelled, starting after a random offset so load is even.</summary>
    public async Task SendLoopAsync(TimeSpan interval, CancellationToken stop)
    {
        try
        {
            await Task.Delay(Random.Shared.Next((int)interval.TotalMilliseconds), stop);
            using var timer = new PeriodicTimer(interval);
            var lastSent = Stopwatch.GetTimestamp();
            do
            {
                if ((SendingGroups & (1 << Group)) == 0)
                {
                    // A resting client still says something now and then, or the server drops it as idle.
                    if (Stopwatch.GetElapsedTime(lastSent) < KEEP_ALIVE) continue;
                    await SendAsync(new PingOp(0));
                    lastSent = Stopwatch.GetTimestamp();
                    continue;
                }
                lastSent = Stopwatch.GetTimestamp();
                var stamp = Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture);
                await SendAsync(new RpcOp("Load", RpcTarget.All, 0, [RpcArg.String(stamp)]));
                if (Recording) Interlocked.Increment(ref _sent);
            } while (await timer.WaitForNextTickAsync(stop));
        }
        catch (OperationCanceledException)
        {
        }
        catch (WebSocketException)
        {
            Interlocked.Increment(ref _lost);
        }
    }

    private static int _lost;

    /// <summary>Clients whose connection broke while sending.</summary>
    public static int Lost => Volatile.Read(ref _lost);

    public Task CloseAsync() => _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None);

    private Task SendAsync(ClientMessage message) =>
        _socket.SendAsync(new ReadOnlyMemory<byte>(ProtocolJson.Encode(message)), WebSocketMessageType.Text, true, CancellationToken.None).AsTask();

    private async Task<T> ExpectAsync<T>() where T : ServerMessage
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            var message = await _control.Reader.ReadAsync(timeout.Token);
            if (message is T wanted) return wanted;
            if (message is JoinFailedEvent or CreateFailedEvent) throw new InvalidOperationException($"room setup failed: {message}");
        }
    }

    // The stamp is the first argument of a call (relayed by the room, or echoed back as sent). Reading just that keeps
    // the measuring clients cheap, so their own load disturbs the latencies as little as possible.
    private static bool TryReadStamp(ReadOnlySpan<byte> frame, out long stamp)
    {
        stamp = 0;
        var reader = new Utf8JsonReader(frame);
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.PropertyName || !reader.ValueTextEquals("args")) continue;
            return reader.Read() && reader.TokenType == JsonTokenType.StartArray &&
                   reader.Read() && reader.TokenType == JsonTokenType.String &&
                   Utf8Parser.TryParse(reader.ValueSpan, out stamp, out _);
        }
        return false;
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    result = await _socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                    length += result.Count;
                } while (!result.EndOfMessage);
                if (result.MessageType == WebSocketMessageType.Close) return;
                var now = Stopwatch.GetTimestamp();
                var frame = buffer.AsSpan(0, length);
                if (TryReadStamp(frame, out var stamp))
                {
                    if (Recording)
                        lock (_gate) _latencies.Add(now - stamp);
                }
                else if (!_echo && ProtocolJson.TryDecodeServer(frame, out var message, out _) && message is not PongEvent)
                {
                    _control.Writer.TryWrite(message);
                }
            }
        }
        catch (WebSocketException)
        {
        }
    }
}
