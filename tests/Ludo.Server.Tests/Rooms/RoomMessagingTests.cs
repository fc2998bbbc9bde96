/*
 * Checks what members of one room receive: remote calls by target, their order under concurrent
 * senders, and changes to property tables. Every test builds its room through RoomOfAsync, which
 * fixes the member numbers and drains the join events, then sends operations and reads each
 * client's event stream. Absence is proved with a marker: a last call goes to everyone, and since
 * a client reads events in order, whatever has not appeared before the marker was not delivered
 * ahead of it.
 */
using Ludo.Rooms.Protocol;

namespace Ludo.Server.Tests.Rooms;

public class RoomMessagingTests
{
    /// <summary>
    /// Returns clients whose member number is their index plus one: u1 at index 0 creates the room
    /// and is member 1 and master. The room holds exactly count members unless options say
    /// otherwise.
    /// </summary>
    private static async Task<RawRoomClient[]> RoomOfAsync(RoomTestServer server, int count, RoomOptions? options = null)
    {
        var clients = await Task.WhenAll(Enumerable.Range(1, count).Select(i => server.ConnectAsync($"u{i}")));
        await clients[0].CreateAsync("r", options ?? new RoomOptions(count, MemberTtlMs: 5000, EmptyRoomTtlMs: 5000));
        foreach (var c in clients[1..])
        {
            // Connections open concurrently, but joins are awaited one by one, because the join
            // order decides the numbers.
            await c.JoinAsync("r");
            // Each earlier member takes the arrival off its queue. In a room of three, u1 reads
            // two such events, u2 one and u3 none.
            foreach (var earlier in clients.TakeWhile(x => x != c)) await earlier.ExpectAsync<MemberJoinedEvent>();
        }
        return clients;
    }

    [Fact]
    public async Task Calls_reach_all_others_or_one_member_with_the_sender_attached_and_arguments_intact()
    {
        await using var server = await RoomTestServer.StartAsync();
        var (a, b, c) = await RoomOfAsync(server, 3) switch { var x => (x[0], x[1], x[2]) };
        // Covers each argument kind once, with a negative number, a non-ASCII letter and quotes to
        // test the encoding.
        List<RpcArg> args = [RpcArg.Int(-7), RpcArg.Bool(true), RpcArg.String("héllo @ \"x\""), RpcArg.Member(2)];

        await b.SendAsync(new RpcOp("All", RpcTarget.All, 0, args));
        await b.SendAsync(new RpcOp("Others", RpcTarget.Others, 0, []));
        await b.SendAsync(new RpcOp("One", RpcTarget.Member, 3, []));
        await b.SendAsync(new RpcOp("End", RpcTarget.All, 0, []));

        // Collects method names up to the "End" call, checking on the way that each call carries
        // sender 2 and that "All" arrives with equal arguments.
        async Task<string[]> MethodsUntilEnd(RawRoomClient client)
        {
            var seen = new List<string>();
            while (true)
            {
                var rpc = await client.ExpectAsync<RpcEvent>();
                Assert.Equal(2, rpc.Sender);
                if (rpc.Method == "All") Assert.Equal(args, rpc.Args);
                seen.Add(rpc.Method);
                if (rpc.Method == "End") return seen.ToArray();
            }
        }
        Assert.Equal(["All", "Others", "End"], await MethodsUntilEnd(a));
        // The sender hears its own calls to All but not the one to Others; "One" goes to member 3,
        // which is c.
        Assert.Equal(["All", "End"], await MethodsUntilEnd(b));
        Assert.Equal(["All", "Others", "One", "End"], await MethodsUntilEnd(c));

        // No member has number 9, so the sender gets an error.
        await b.SendAsync(new RpcOp("Nobody", RpcTarget.Member, 9, []));
        Assert.Equal(ReturnCode.INVALID_ARGUMENT, (await b.ExpectAsync<ErrorEvent>()).Code);
        foreach (var x in new[] { a, b, c }) await x.DisposeAsync();
    }

    [Fact]
    public async Task Concurrent_senders_are_delivered_once_each_in_one_total_order_that_keeps_each_senders_order()
    {
        const int PER_SENDER = 150;
        // Each client sends 150 calls without pausing; even all 600 together stay below this
        // burst, so the rate limit does not interfere.
        await using var server = await RoomTestServer.StartAsync(o => o.OperationsBurst = 1000);
        var clients = await RoomOfAsync(server, 4);

        await Task.WhenAll(clients.Select(async (client, i) =>
        {
            for (var n = 0; n < PER_SENDER; n++) await client.SendAsync(new RpcOp("Play", RpcTarget.All, 0, [RpcArg.Int(n)]));
        }));

        // Reading starts only after all sends have finished. Until then each client's read loop
        // buffers the events in its unbounded channel.
        var sequences = await Task.WhenAll(clients.Select(async client =>
        {
            var seen = new List<(int Sender, int N)>();
            while (seen.Count < 4 * PER_SENDER)
            {
                var rpc = await client.ExpectAsync<RpcEvent>();
                seen.Add((rpc.Sender, rpc.Args[0].Number));
            }
            return seen;
        }));

        foreach (var sequence in sequences)
        {
            // Equality with the first client's sequence proves one order shared by all four.
            Assert.Equal(sequences[0], sequence);
            // Within a sender the numbers must be exactly 0 to 149 in order. A lost, doubled or
            // swapped call breaks this, since a duplicate would take the place of another call
            // among the 600 read.
            foreach (var group in sequence.GroupBy(s => s.Sender))
                Assert.Equal(Enumerable.Range(0, PER_SENDER), group.Select(g => g.N));
        }
        foreach (var c in clients) await c.DisposeAsync();
    }

    [Fact]
    public async Task Properties_replace_the_whole_table_and_reach_every_member_including_the_writer()
    {
        await using var server = await RoomTestServer.StartAsync();
        var (a, b) = await RoomOfAsync(server, 2) switch { var x => (x[0], x[1]) };

        await b.SendAsync(new SetPropsOp(2, new() { ["PlayerID"] = [1], ["PlayerName"] = [2] }));
        foreach (var client in new[] { a, b })
        {
            var first = await client.ExpectAsync<PropsChangedEvent>();
            Assert.Equal((2, 2), (first.Member, first.By));
            // Keys are sorted before comparing, so the test does not depend on their order in the
            // table.
            Assert.Equal(["PlayerID", "PlayerName"], first.Props.Keys.Order());
        }

        // The master writes another member's table; the table is replaced, not merged.
        await a.SendAsync(new SetPropsOp(2, new() { ["LoadProfile"] = [3] }));
        foreach (var client in new[] { a, b })
        {
            var second = await client.ExpectAsync<PropsChangedEvent>();
            Assert.Equal((2, 1), (second.Member, second.By));
            Assert.Equal(["LoadProfile"], second.Props.Keys);
        }

        // Only the master writes another member's table.
        await b.SendAsync(new SetPropsOp(1, new() { ["x"] = [1] }));
        Assert.Equal(ReturnCode.NOT_ALLOWED_NOW, (await b.ExpectAsync<ErrorEvent>()).Code);

        await a.DisposeAsync();
        await b.DisposeAsync();
    }

    [Fact]
    public async Task Without_broadcast_to_all_the_writer_does_not_hear_its_own_change()
    {
        await using var server = await RoomTestServer.StartAsync();
        var (a, b) = await RoomOfAsync(server, 2, new RoomOptions(2, BroadcastPropsToAll: false)) switch { var x => (x[0], x[1]) };

        await a.SendAsync(new SetPropsOp(1, new() { ["k"] = [1] }));
        await a.SendAsync(new RpcOp("Marker", RpcTarget.All, 0, []));

        Assert.Equal(1, (await b.ExpectAsync<PropsChangedEvent>()).Member);
        // The writer's own change, if echoed, would arrive before its later marker call. Taking
        // whichever of the two comes first and requiring the call shows there was no echo.
        Assert.IsType<RpcEvent>(await a.ExpectAsync<ServerMessage>(m => m is PropsChangedEvent or RpcEvent));
        await a.DisposeAsync();
        await b.DisposeAsync();
    }
}
