/*
 * Puts a client in the state where it is connected but hears nothing more. StartAsync hosts a web
 * socket endpoint at RoomsProtocol.PATH whose handler reads one message, sends a WelcomeEvent and
 * then just discards what arrives. The returned instance holds the running app and its Address
 * until DisposeAsync stops it.
 */
using System.Net.WebSockets;
using Ludo.Rooms.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;

namespace Ludo.Game.Tests.Online.RoomService;

/// <summary>A server that welcomes a client and then never answers again, as a server behind a dead link looks.</summary>
public sealed class SilentRoomServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private SilentRoomServer(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<SilentRoomServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port, so the real address can be read from Urls only
        // after StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.UseWebSockets();
        app.Map(RoomsProtocol.PATH, async (HttpContext context) =>
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var buffer = new byte[4096];
            try
            {
                await socket.ReceiveAsync(buffer, CancellationToken.None);
                await socket.SendAsync(ProtocolJson.Encode(new WelcomeEvent("someone")), WebSocketMessageType.Text, true, CancellationToken.None);
                // Reading on keeps the socket open while the client's messages go unanswered; a
                // close message ends the loop, and a broken connection ends it through the catch.
                while (!(await socket.ReceiveAsync(buffer, CancellationToken.None)).CloseStatus.HasValue) { }
            }
            catch (WebSocketException)
            {
            }
        });
        await app.StartAsync();
        var address = new Uri(app.Urls.First());
        return new SilentRoomServer(app, new Uri($"ws://{address.Authority}{RoomsProtocol.PATH}"));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
