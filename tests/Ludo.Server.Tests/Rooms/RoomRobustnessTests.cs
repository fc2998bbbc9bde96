/*
 * Drives a real room server over WebSockets with misbehaving clients and checks how each is
 * treated: closed with a status and reason, answered with an error event, or dropped with no close
 * frame. Each test starts its own server with limits or time-outs set for its case, so no state
 * passes between tests. Where a second, well-behaved client shares the room, the events it
 * receives show that the trouble stayed with the offender. Member numbers in the assertions follow
 * join order: the creator is 1, the next to join is 2, and so on.
 */
using System.Net.WebSockets;
using System.Text;
using Ludo.Rooms.Protocol;

namespace Ludo.Server.Tests.Rooms;

public class RoomRobustnessTests
{
    /// <summary>
    /// The 5-second member lifetime lets a dropped member linger as inactive instead of vanishing,
    /// which the inactive-leave checks and the rejoin after a drop depend on.
    /// </summary>
    private static readonly RoomOptions Room = new(4, MemberTtlMs: 5000, EmptyRoomTtlMs: 5000);

    /// <summary>
    /// Each row holds a label for the failure message, the frame, its type, the expected close
    /// status and the start of the expected reason. "op not first" carries the same fields as a
    /// good join and differs only in their order, so it pins the rule that op leads. In "long bad
    /// path" the property name takes 600 bytes in UTF-8, while a WebSocket close reason holds at
    /// most 123, so the full path cannot fit and only its beginning is compared.
    /// </summary>
    public static TheoryData<string, byte[], WebSocketMessageType, int, string> BadFrames => new()
    {
        { "not json", Encoding.UTF8.GetBytes("{nope"), WebSocketMessageType.Text, CloseReason.MALFORMED, "malformed message at $" },
        { "null", Encoding.UTF8.GetBytes("null"), WebSocketMessageType.Text, CloseReason.MALFORMED, "malformed message at $" },
        { "no op", Encoding.UTF8.GetBytes("{}"), WebSocketMessageType.Text, CloseReason.MALFORMED, "malformed message at $.op" },
        { "op not first", Encoding.UTF8.GetBytes("{\"name\":\"r\",\"op\":\"join\"}"), WebSocketMessageType.Text, CloseReason.MALFORMED, "malformed message at $.op" },
        { "unknown op", Encoding.UTF8.GetBytes("{\"op\":\"explode\"}"), WebSocketMessageType.Text, CloseReason.MALFORMED, "malformed message at $" },
        { "missing field", Encoding.UTF8.GetBytes("{\"op\":\"join\"}"), WebSocketMessageType.Text, CloseReason.MALFORMED, "malformed message at $" },
        { "long bad path", Encoding.UTF8.GetBytes("{\"op\":\"setProps\",\"member\":1,\"props\":{\"" + new string('é', 300) + "\":1}}"), WebSocketMessageType.Text, CloseReason.MALFORMED, "malformed message at $.props" },
        { "float argument", Encoding.UTF8.GetBytes("{\"op\":\"rpc\",\"method\":\"M\",\"target\":\"All\",\"member\":0,\"args\":[1.5]}"), WebSocketMessageType.Text, CloseReason.MALFORMED, "malformed message at $.args" },
        { "binary frame", [1, 2, 3], WebSocketMessageType.Binary, CloseReason.MALFORMED, "binary frames are not spoken" },
        { "oversized frame", Encoding.UTF8.GetBytes("{\"op\":\"rpc\",\"method\":\"" + new string('x', 5000) + "\"}"), WebSocketMessageType.Text, CloseReason.TOO_LARGE, "frame larger than 4096 bytes" },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public async Task A_bad_frame_closes_only_that_connection_with_a_reason(string what, byte[] frame, WebSocketMessageType type, int status, string reasonStart)
    {
        // The limit must agree with the oversized row, whose method name alone is 5000 bytes and
        // whose expected reason quotes 4096.
        await using var server = await RoomTestServer.StartAsync(o => o.MaxFrameBytes = 4096);
        await using var good = await server.ConnectAsync("good");
        await using var bad = await server.ConnectAsync("bad");
        await good.CreateAsync("r", Room);
        await bad.JoinAsync("r");

        await bad.SendRawAsync(frame, type);

        var (closeStatus, reason) = await bad.ClosedAsync();
        Assert.Equal(status, (int?)closeStatus);
        Assert.True(reason?.StartsWith(reasonStart, StringComparison.Ordinal) == true, $"{what}: {reason}");
        // The room reports the offender as inactive, not gone, because its member lifetime is
        // still running.
        await good.ExpectAsync<MemberLeftEvent>(e => e.Inactive);
        // A call to All comes back to its sender too, so this one client can prove that both its
        // connection and the room still work.
        await good.SendAsync(new RpcOp("StillHere", RpcTarget.All, 0, []));
        Assert.Equal("StillHere", (await good.ExpectAsync<RpcEvent>()).Method);
    }

    /// <summary>
    /// Each refusal ends its connection, so every case opens a new one. With greet off, the client
    /// sends no hello of its own and the test chooses the first message.
    /// </summary>
    [Fact]
    public async Task The_first_message_must_be_a_hello_with_an_acceptable_user_id()
    {
        await using var server = await RoomTestServer.StartAsync();

        await using var noHello = await RawRoomClient.ConnectAsync(server.RoomsAddress, "x", greet: false);
        await noHello.SendAsync(new JoinLobbyOp());
        Assert.Equal(CloseReason.BAD_HANDSHAKE, (int?)(await noHello.ClosedAsync()).Status);

        await using var badId = await RawRoomClient.ConnectAsync(server.RoomsAddress, "x", greet: false);
        // The version is right here, so the spaces in the user id alone cause the refusal, and the
        // status differs from that of a handshake in the wrong order or version.
        await badId.SendAsync(new HelloOp("no spaces allowed", RoomsProtocol.VERSION));
        Assert.Equal(CloseReason.AUTHENTICATION_FAILED, (int?)(await badId.ClosedAsync()).Status);

        await using var oldVersion = await RawRoomClient.ConnectAsync(server.RoomsAddress, "x", greet: false);
        await oldVersion.SendAsync(new HelloOp("x", 99));
        Assert.Equal(CloseReason.BAD_HANDSHAKE, (int?)(await oldVersion.ClosedAsync()).Status);

        await using var malformed = await RawRoomClient.ConnectAsync(server.RoomsAddress, "x", greet: false);
        // This is well-formed JSON with a valid id; the explicit null for appVersion is what makes
        // it malformed.
        await malformed.SendRawAsync("""{"op":"hello","userId":"x","version":1,"appVersion":null}""");
        Assert.Equal(CloseReason.MALFORMED, (int?)(await malformed.ClosedAsync()).Status);

        // This client has already greeted while connecting, so the hello below is its second. It
        // is answered with an error event naming the op, not with a close status.
        await using var twice = await server.ConnectAsync("twice");
        await twice.SendAsync(new HelloOp("twice", RoomsProtocol.VERSION));
        var error = await twice.ExpectAsync<ErrorEvent>();
        Assert.Equal(("hello", ReturnCode.NOT_ALLOWED_NOW), (error.Op, error.Code));
    }

    [Fact]
    public async Task A_connection_that_never_says_hello_is_dropped_without_a_close_frame()
    {
        await using var server = await RoomTestServer.StartAsync(o => o.HandshakeTimeout = TimeSpan.FromMilliseconds(300));
        await using var silent = await RawRoomClient.ConnectAsync(server.RoomsAddress, "x", greet: false);

        // Both values stay null when the connection ends without a close frame, so this tells a
        // plain drop from a polite close.
        Assert.Equal((null, null), await silent.ClosedAsync());
    }

    [Fact]
    public async Task A_silent_connection_is_dropped_and_its_member_turns_inactive()
    {
        await using var server = await RoomTestServer.StartAsync(o =>
        {
            // Short, but long enough for a hello and a ping to get through on a busy machine; the others wait out the
            // handshake time-out without a word, so the idle one is longer.
            o.HandshakeTimeout = TimeSpan.FromSeconds(2);
            o.IdleTimeout = TimeSpan.FromSeconds(4);
        });
        await using var neverGreets = await RawRoomClient.ConnectAsync(server.RoomsAddress, "x", greet: false);
        await using var watcher = await server.ConnectAsync("watcher");
        await using var silent = await server.ConnectAsync("silent");
        await watcher.CreateAsync("r", Room);
        await silent.JoinAsync("r");

        // This takes up to the 2-second handshake time-out. The watcher sends nothing meanwhile,
        // which its 4-second idle limit allows.
        await neverGreets.ClosedAsync();
        // The watcher stays alive, pinging, until the silent one is dropped.
        var left = watcher.ExpectAsync<MemberLeftEvent>();
        // The expectation is already pending before the first ping. Each round waits at most 150
        // ms, far below the idle limit, so the watcher cannot time out itself, and the second
        // check avoids a needless ping once the event is in.
        for (var i = 0; !left.IsCompleted; i++)
        {
            await Task.WhenAny(left, Task.Delay(150));
            if (!left.IsCompleted) await watcher.SendAsync(new PingOp(i));
        }
        // The watcher created the room as member 1, so the silent client is member 2.
        Assert.Equal(new MemberLeftEvent(2, Inactive: true), await left);
    }

    [Fact]
    public async Task A_client_that_stops_reading_is_disconnected_without_stalling_the_room()
    {
        await using var server = await RoomTestServer.StartAsync(o =>
        {
            // The 600 calls exceed this queue limit more than twice over, and the very high
            // operation rates keep the sender from being cut off for flooding before the queue
            // fills.
            o.OutgoingQueueLimit = 256;
            o.OperationsBurst = 100_000;
            o.OperationsPerSecond = 100_000;
        });
        await using var sender = await server.ConnectAsync("sender");
        await using var reader = await server.ConnectAsync("reader");
        // With reading off, nothing drains this socket, so the server's sends to it back up. Its
        // hello and join are sent blind for the same reason.
        await using var stalled = await RawRoomClient.ConnectAsync(server.RoomsAddress, "stalled", greet: false, read: false);
        await sender.CreateAsync("r", Room);
        await reader.JoinAsync("r");
        await stalled.SendAsync(new HelloOp("stalled", RoomsProtocol.VERSION));
        await stalled.SendAsync(new JoinOp("r"));
        // Without this wait the bulk calls could start before the stalled client is a member, and
        // would then not be queued for it.
        await sender.ExpectAsync<MemberJoinedEvent>(e => e.Member.UserId == "stalled");

        // Large calls fill the socket buffers and then the stalled client's queue.
        var payload = RpcArg.String(new string('p', 32_000));
        const int CALLS = 600;
        // In batches the reader keeps up with, so only the stalled client falls behind, however busy the machine.
        const int BATCH = 25;
        // At most 25 calls are outstanding for the reader, well under the queue limit of 256.
        // Checking the first argument against i also proves that calls 0 to 599 arrive complete
        // and in order while the third member is stuck.
        for (var first = 0; first < CALLS; first += BATCH)
        {
            for (var i = first; i < first + BATCH; i++) await sender.SendAsync(new RpcOp("Bulk", RpcTarget.Others, 0, [RpcArg.Int(i), payload]));
            for (var i = first; i < first + BATCH; i++) Assert.Equal(i, (await reader.ExpectAsync<RpcEvent>()).Args[0].Number);
        }
        Assert.Equal(3, (await reader.ExpectAsync<MemberLeftEvent>()).Member);
    }

    [Fact]
    public async Task Calls_above_the_rate_limit_disconnect_the_sender_only()
    {
        await using var server = await RoomTestServer.StartAsync(o => { o.OperationsPerSecond = 5; o.OperationsBurst = 5; });
        await using var flood = await server.ConnectAsync("flood");
        await using var calm = await server.ConnectAsync("calm");
        await flood.CreateAsync("r", Room);
        await calm.JoinAsync("r");

        // Twenty calls in a row against a burst of 5, refilled at 5 per second, run out of
        // allowance long before the loop ends.
        for (var i = 0; i < 20; i++) await flood.SendAsync(new RpcOp("Spam", RpcTarget.Others, 0, []));

        Assert.Equal(CloseReason.RATE_LIMITED, (int?)(await flood.ClosedAsync()).Status);
        // The flooding client created the room and was its master, so its loss hands the role to
        // member 2, who can only hear of it on a connection that survived.
        Assert.True((await calm.ExpectAsync<MasterChangedEvent>()).Member == 2);
    }

    [Fact]
    public async Task Limits_on_tables_members_and_rooms_per_user_refuse_the_operation_and_keep_the_connection()
    {
        await using var server = await RoomTestServer.StartAsync(o =>
        {
            o.MaxPropertyKeys = 2;
            o.MaxPropertyBytes = 100;
            o.MaxMembersPerRoom = 4;
            o.MaxRoomsPerUser = 1;
        });
        await using var a = await server.ConnectAsync("a");
        await a.CreateAsync("r", Room);

        // Three keys against a limit of two; the values are tiny, so the byte limit plays no part.
        await a.SendAsync(new SetPropsOp(1, new() { ["a"] = [1], ["b"] = [2], ["c"] = [3] }));
        Assert.Equal(ReturnCode.INVALID_ARGUMENT, (await a.ExpectAsync<ErrorEvent>()).Code);
        // One key passes the key limit, but 1 + 200 bytes is over 100.
        await a.SendAsync(new SetPropsOp(1, new() { ["a"] = new byte[200] }));
        Assert.Equal(ReturnCode.INVALID_ARGUMENT, (await a.ExpectAsync<ErrorEvent>()).Code);
        // The limit counts keys in UTF-8 and values as bytes (not their base64 text): 40 + 60 is exactly 100.
        await a.SendAsync(new SetPropsOp(1, new() { [new string('k', 40)] = new byte[60] }));
        // Getting this event on the same connection shows that the two refusals did not close it.
        Assert.Equal(1, (await a.ExpectAsync<PropsChangedEvent>()).Member);

        await using var b = await server.ConnectAsync("b");
        // Five members is one above the server's limit of 4, which the shared options just meet.
        Assert.Equal(ReturnCode.INVALID_ARGUMENT, await b.JoinFailureAsync(new CreateOp(Room with { MaxMembers = 5 }, null)));

        // "a" is an inactive member of "r" after dropping, which uses up its one room.
        a.Drop();
        await using var again = await server.ConnectAsync("a");
        Assert.Equal(ReturnCode.ROOM_LIMIT_REACHED, await again.JoinFailureAsync(new CreateOp(Room, "other")));
        // OK here means that the join did not fail. Rejoining takes back the membership already
        // counted, so the one-room limit does not stand in the way, provided the 5-second member
        // lifetime has not run out.
        Assert.Equal(ReturnCode.OK, await again.JoinFailureAsync(new RejoinOp("r")));
    }
}
