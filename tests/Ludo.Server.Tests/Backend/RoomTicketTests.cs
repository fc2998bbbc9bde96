/*
 * Checks over a real WebSocket whether the rooms endpoint accepts a player id, depending on the
 * session ticket sent with it. Each test starts its own SQLite-backed server, builds messages with
 * Hello and passes them to HelloAsync. That helper opens a new connection per attempt and returns
 * either the decoded first server message or the close status, so the type and value of the result
 * tell acceptance from refusal.
 */
using System.Net.WebSockets;
using Ludo.Rooms.Protocol;
using Ludo.Server.Backend.Storage;
using Ludo.Server.Tests.Backend.Support;

namespace Ludo.Server.Tests.Backend;

public sealed class RoomTicketTests
{
    [Fact]
    public async Task By_default_a_room_client_must_prove_the_player_id_it_claims()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite);
        var me = await server.LoginAsync("me");
        var other = await server.LoginAsync("other");

        Assert.IsType<WelcomeEvent>(await HelloAsync(server, Hello(me.Id, me.Ticket)));
        // The second case sends a ticket that is valid for another player, so it is refused only
        // if the server compares the ticket's owner with the claimed id.
        foreach (var hello in new[] { Hello(me.Id, null), Hello(me.Id, other.Ticket), Hello(me.Id, "forged") })
            Assert.Equal(CloseReason.AUTHENTICATION_FAILED, await HelloAsync(server, hello));
    }

    [Fact]
    public async Task With_ticket_checks_turned_off_a_guest_id_needs_no_ticket()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, new Dictionary<string, string?> { ["Backend:VerifyRoomTickets"] = "false" });

        Assert.IsType<WelcomeEvent>(await HelloAsync(server, Hello("guest-1", null)));
    }

    private static HelloOp Hello(string userId, string? ticket) => new(userId, RoomsProtocol.VERSION, Ticket: ticket);

    /// <summary>The server's first message after the hello, or the close status when it refuses.</summary>
    private static async Task<object> HelloAsync(BackendTestServer server, HelloOp hello)
    {
        using var socket = new ClientWebSocket();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await socket.ConnectAsync(new UriBuilder(server.Address) { Scheme = "ws", Path = RoomsProtocol.PATH }.Uri, timeout.Token);
        await socket.SendAsync(ProtocolJson.Encode(hello), WebSocketMessageType.Text, true, timeout.Token);
        var buffer = new byte[16 * 1024];
        var result = await socket.ReceiveAsync(buffer, timeout.Token);
        // A refusal arrives as a close frame, which has no body to decode. The status is boxed as
        // an int, because Assert.Equal compares the boxed type as well as the value.
        if (result.MessageType == WebSocketMessageType.Close)
            return (int)result.CloseStatus!.Value;
        Assert.True(ProtocolJson.TryDecodeServer(buffer.AsSpan(0, result.Count), out var message, out var error), error);
        return message;
    }
}
