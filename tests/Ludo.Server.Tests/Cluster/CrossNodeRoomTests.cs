using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Ludo.Rooms.Protocol;
using Ludo.Server.Tests.Rooms;
using Ludo.TestSupport;

namespace Ludo.Server.Tests.Cluster;

/// <summary>A room with members connected through different nodes of a cluster (real server processes).</summary>
[Collection(ClusterCollection.NAME)]
public sealed class CrossNodeRoomTests
{
    // The first connection on each node is that node's connection 1: the room must tell the two apart.
    [SkippableFact]
    public async Task Members_on_different_nodes_are_told_apart_in_calls_leaves_and_lost_connections()
    {
        await using var cluster = await ServerCluster.StartAsync(nodes: 2);
        var (playerA, playerB) = (await LogInAsync(cluster.Nodes[0]), await LogInAsync(cluster.Nodes[1]));
        var (a, b) = (await ConnectAsync(cluster.Nodes[0], playerA), await ConnectAsync(cluster.Nodes[1], playerB));
        await a.CreateAsync("r", new RoomOptions(4, MemberTtlMs: 5000, EmptyRoomTtlMs: 5000));
        Assert.Equal(2, (await b.JoinAsync("r")).Self);
        await a.ExpectAsync<MemberJoinedEvent>();

        await b.SendAsync(new RpcOp("FromB", RpcTarget.All, 0, []));
        Assert.Equal(2, (await a.ExpectAsync<RpcEvent>()).Sender);
        await b.SendAsync(new SetPropsOp(2, new Dictionary<string, byte[]> { ["k"] = [1] }));
        Assert.Equal(2, (await a.ExpectAsync<PropsChangedEvent>()).Member);

        // b's connection drops: b turns inactive, a stays the active master.
        b.Drop();
        Assert.Equal(new MemberLeftEvent(2, Inactive: true), await a.ExpectAsync<MemberLeftEvent>());
        await a.SendAsync(new RpcOp("StillHere", RpcTarget.All, 0, []));
        Assert.Equal(1, (await a.ExpectAsync<RpcEvent>(e => e.Method == "StillHere")).Sender);

        // Back through a fresh connection 2 on its node, then leaving for good: only b goes.
        var again = await ConnectAsync(cluster.Nodes[1], playerB);
        Assert.Equal(ReturnCode.OK, await again.JoinFailureAsync(new RejoinOp("r")));
        await again.SendAsync(new LeaveOp());
        await again.ExpectAsync<LeftEvent>();
        Assert.Equal(new MemberLeftEvent(2, Inactive: false), await a.ExpectAsync<MemberLeftEvent>(e => !e.Inactive));
        await a.SendAsync(new RpcOp("Alone", RpcTarget.All, 0, []));
        Assert.Equal(1, (await a.ExpectAsync<RpcEvent>(e => e.Method == "Alone")).Sender);
        foreach (var client in new[] { a, b, again }) await client.DisposeAsync();
    }

    // The join reaches the lost node's room, and maybe the joiner's budgets whose directory entry was there, while the
    // other node is still finding out that the node is gone: it is answered once the room has been taken over.
    [SkippableFact]
    public async Task A_join_of_the_room_of_a_lost_node_is_answered_once_the_room_is_taken_over()
    {
        await using var cluster = await ServerCluster.StartAsync(nodes: 2);
        var (host, guest) = (await LogInAsync(cluster.Nodes[0]), await LogInAsync(cluster.Nodes[1]));
        await using var a = await ConnectAsync(cluster.Nodes[0], host);
        await a.CreateAsync("r", new RoomOptions(4, MemberTtlMs: 60000, EmptyRoomTtlMs: 60000));
        cluster.Nodes[0].Kill();

        await using var b = await ConnectAsync(cluster.Nodes[1], guest);
        await b.SendAsync(new JoinOp("r"));
        ServerMessage? answer = null;
        for (var wait = 0; answer is null; wait++)
        {
            try { answer = await b.ExpectAsync<ServerMessage>(m => m is JoinedEvent or JoinFailedEvent); }
            catch (TimeoutException e) when (wait < 3 && !e.Message.Contains("closed")) { }
        }

        var joined = Assert.IsType<JoinedEvent>(answer);
        Assert.Equal(2, joined.Room.Self);
        Assert.Equal(2, joined.Room.Master);
    }

    private static async Task<(string Id, string Ticket)> LogInAsync(ServerCluster.ServerNode node)
    {
        using var http = new HttpClient { BaseAddress = node.Address };
        var login = await http.PostAsJsonAsync("/api/login/custom-id", new { customId = Guid.NewGuid().ToString("N"), createAccount = true });
        login.EnsureSuccessStatusCode();
        var body = JsonNode.Parse(await login.Content.ReadAsStringAsync())!;
        return (body["playFabId"]!.GetValue<string>(), body["sessionTicket"]!.GetValue<string>());
    }

    private static Task<RawRoomClient> ConnectAsync(ServerCluster.ServerNode node, (string Id, string Ticket) player) =>
        RawRoomClient.ConnectAsync(node.RoomsAddress, player.Id, ticket: player.Ticket);
}
