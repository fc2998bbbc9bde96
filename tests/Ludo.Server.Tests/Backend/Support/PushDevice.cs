/*
 * Plays the device side of a push connection: it opens a WebSocket to /push, reads whole messages
 * as JSON and can acknowledge them. A test gets a device from ConnectAsync, which returns only
 * once the connection is open, then receives, sends or checks for silence, and disposes it at the
 * end. Waits for the server have a time limit, so a silent server fails a test instead of hanging
 * it.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Ludo.Server.Tests.Backend.Support;

/// <summary>A device's push connection as the game would open it.</summary>
public sealed class PushDevice : IAsyncDisposable
{
    private static readonly TimeSpan WAIT = TimeSpan.FromSeconds(10);
    private readonly ClientWebSocket _socket;

    private PushDevice(ClientWebSocket socket) => _socket = socket;

    public WebSocketState State => _socket.State;

    /// <summary>The server's close status and reason, once it closed the connection.</summary>
    public (WebSocketCloseStatus? Status, string? Reason) Closed => (_socket.CloseStatus, _socket.CloseStatusDescription);

    public static async Task<PushDevice> ConnectAsync(Uri server, string? ticket)
    {
        var socket = new ClientWebSocket();
        // A null ticket connects with no Authorization header at all, which lets a test try an
        // anonymous device.
        if (ticket is not null)
            socket.Options.SetRequestHeader("Authorization", "Bearer " + ticket);
        var address = new UriBuilder(server) { Scheme = "ws", Path = "/push" }.Uri;
        await socket.ConnectAsync(address, new CancellationTokenSource(WAIT).Token);
        return new PushDevice(socket);
    }

    /// <summary>The next frame the server sends, or null when the connection closes.</summary>
    public async Task<JsonNode?> ReceiveAsync(TimeSpan? wait = null)
    {
        using var timeout = new CancellationTokenSource(wait ?? WAIT);
        var buffer = new byte[16 * 1024];
        var length = 0;
        ValueWebSocketReceiveResult result;
        do
        {
            // A message may come in several pieces, so each read continues after the bytes already
            // held, until the end of the message; the whole has to fit in the buffer.
            result = await _socket.ReceiveAsync(buffer.AsMemory(length), timeout.Token);
            length += result.Count;
        } while (!result.EndOfMessage);
        return result.MessageType == WebSocketMessageType.Close ? null : JsonNode.Parse(Encoding.UTF8.GetString(buffer, 0, length));
    }

    /// <summary>True when nothing arrives within <paramref name="wait"/>.</summary>
    public async Task<bool> StaysQuietAsync(TimeSpan wait)
    {
        // Silence shows as the receive timing out. A message or a close both count as noise.
        // Cancelling a receive aborts a ClientWebSocket, so after a true result the device can't
        // be used to receive again.
        try
        {
            await ReceiveAsync(wait);
            return false;
        }
        catch (OperationCanceledException)
        {
            return true;
        }
    }

    public Task SendTextAsync(string text) =>
        _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);

    /// <summary>
    /// The id goes in without quotes, so the frame is valid JSON for a numeric id.
    /// </summary>
    public Task AcknowledgeAsync(JsonNode notification) => SendTextAsync($"{{\"type\":\"ack\",\"id\":{notification["id"]}}}");

    public async ValueTask DisposeAsync()
    {
        // The closing handshake is possible only on an open socket; one that was aborted or closed
        // by the server is just disposed. Errors while closing are swallowed so they don't hide
        // the test's own result.
        if (_socket.State == WebSocketState.Open)
        {
            try
            {
                await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", new CancellationTokenSource(WAIT).Token);
            }
            catch (Exception exception) when (exception is WebSocketException or OperationCanceledException)
            {
            }
        }
        _socket.Dispose();
    }
}
