using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Ludo.Engine.Core;

namespace Zorvik.Backend;

/// <summary>A push notification as the device receives it.</summary>
/// <param name="Id">The server's number of the notification.</param>
/// <param name="Contents">Visible text by language ("en").</param>
/// <param name="AdditionalData">The program's data ("data" holds the invitation string).</param>
/// <param name="Sender">The player the server authenticated as the sender, or null when the frame carries none.</param>
public sealed record PushNotification(long Id, IReadOnlyDictionary<string, string> Contents, IReadOnlyDictionary<string, string> AdditionalData,
    DateTimeOffset SentAt, PushSender? Sender = null);

/// <summary>A notification's sender as the server stamps it: backend id, push id and display name (null when the player has none).</summary>
public sealed record PushSender(string PlayFabId, string? PushId, string? DisplayName);

/// <summary>
/// The device's push connection (WebSocket at /push, authenticated with the session ticket). It reconnects after
/// a drop, raises <see cref="NotificationReceived"/> for every notification (on a thread-pool thread: post it to
/// the main thread) and acknowledges each one after the handler ran, so the server stops keeping it.
/// </summary>
public sealed class PushChannel : IAsyncDisposable
{
    public static readonly TimeSpan DEFAULT_RECONNECT_DELAY = TimeSpan.FromSeconds(5);
    private const int MAX_FRAME_BYTES = 64 * 1024;

    private readonly Uri _address;
    private readonly Func<string?> _ticket;
    private readonly TimeSpan _reconnectDelay;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _sending = new(1, 1);
    private Task? _loop;
    private volatile ClientWebSocket? _socket;
    private volatile bool _connected;
    private volatile bool _closing;

    /// <param name="serverAddress">The server's base address (http or https).</param>
    /// <param name="ticket">Reads the current session ticket at every connect.</param>
    public PushChannel(Uri serverAddress, Func<string?> ticket, TimeSpan? reconnectDelay = null)
    {
        var builder = new UriBuilder(serverAddress) { Path = "/push" };
        builder.Scheme = builder.Scheme == Uri.UriSchemeHttps ? "wss" : "ws";
        _address = builder.Uri;
        _ticket = ticket;
        _reconnectDelay = reconnectDelay ?? DEFAULT_RECONNECT_DELAY;
    }

    public event Action<PushNotification>? NotificationReceived;

    public bool IsConnected => _connected;

    /// <summary>Starts connecting; returns at once.</summary>
    public void Start() => _loop ??= Task.Run(RunAsync);

    private async Task RunAsync()
    {
        while (!_stop.IsCancellationRequested && !_closing)
        {
            try
            {
                using var socket = new ClientWebSocket();
                if (_ticket() is { } ticket)
                    socket.Options.SetRequestHeader("Authorization", "Bearer " + ticket);
                await socket.ConnectAsync(_address, _stop.Token);
                _socket = socket;
                _connected = true;
                await ReceiveAsync(socket);
            }
            catch (Exception exception) when (exception is WebSocketException or IOException or OperationCanceledException or HttpRequestException)
            {
                // Dropped or refused: try again after the delay.
            }
            finally
            {
                _connected = false;
                _socket = null;
            }
            if (_closing)
                return;
            try
            {
                await Task.Delay(_reconnectDelay, _stop.Token);
            }
            catch (OperationCanceledException)
            {
            }
        }
    }

    private async Task ReceiveAsync(ClientWebSocket socket)
    {
        var buffer = new byte[MAX_FRAME_BYTES];
        while (true)
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                if (length == buffer.Length)
                    return; // no notification is this large; drop the connection and start over
                result = await socket.ReceiveAsync(buffer.AsMemory(length), _stop.Token);
                length += result.Count;
            } while (!result.EndOfMessage);
            if (result.MessageType == WebSocketMessageType.Close)
                return;
            if (Parse(buffer.AsSpan(0, length)) is not { } notification)
                continue;
            try
            {
                NotificationReceived?.Invoke(notification);
            }
            catch (Exception exception)
            {
                EngineLog.Error($"A push notification handler failed: {exception}");
            }
            var ack = Encoding.UTF8.GetBytes($"{{\"type\":\"ack\",\"id\":{notification.Id}}}");
            await _sending.WaitAsync(_stop.Token);
            try
            {
                await socket.SendAsync(ack, WebSocketMessageType.Text, endOfMessage: true, _stop.Token);
            }
            finally
            {
                _sending.Release();
            }
        }
    }

    /// <summary>A notification frame, or null for anything else.</summary>
    internal static PushNotification? Parse(ReadOnlySpan<byte> frame)
    {
        try
        {
            var reader = new Utf8JsonReader(frame);
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("type", out var type) || !type.ValueEquals("notification")
                || !root.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.Number)
                return null;
            var sentAt = root.TryGetProperty("sentAt", out var sent) && sent.TryGetDateTimeOffset(out var at) ? at : DateTimeOffset.MinValue;
            return new PushNotification(id.GetInt64(), Texts(root, "contents"), Texts(root, "additionalData"), sentAt, Sender(root));
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static PushSender? Sender(JsonElement root)
    {
        if (!root.TryGetProperty("sender", out var sender) || sender.ValueKind != JsonValueKind.Object
            || !sender.TryGetProperty("playFabId", out var id) || id.ValueKind != JsonValueKind.String)
            return null;
        return new PushSender(id.GetString()!, OptionalText(sender, "pushId"), OptionalText(sender, "displayName"));
    }

    private static string? OptionalText(JsonElement map, string name) =>
        map.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static Dictionary<string, string> Texts(JsonElement root, string name)
    {
        var texts = new Dictionary<string, string>();
        if (root.TryGetProperty(name, out var map) && map.ValueKind == JsonValueKind.Object)
        {
            foreach (var entry in map.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String)
                    texts[entry.Name] = entry.Value.GetString()!;
            }
        }
        return texts;
    }

    /// <summary>Closes the connection with a handshake (so acknowledgements already sent are applied) and stops.</summary>
    public async ValueTask DisposeAsync()
    {
        _closing = true;
        if (_socket is { State: WebSocketState.Open } socket)
        {
            await _sending.WaitAsync();
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "closing", timeout.Token);
                // The receive loop ends when the server answers the close.
                await Task.WhenAny(Task.Delay(TimeSpan.FromSeconds(2)), WaitUntilDisconnectedAsync());
            }
            catch (Exception exception) when (exception is WebSocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
            finally
            {
                _sending.Release();
            }
        }
        await _stop.CancelAsync();
        if (_loop is not null)
            await _loop;
        _stop.Dispose();
        _sending.Dispose();
    }

    private async Task WaitUntilDisconnectedAsync()
    {
        while (_connected)
            await Task.Delay(10);
    }
}
