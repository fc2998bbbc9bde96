/*
 * Runs game clients against different nodes of the shared cluster and checks that rooms, matches
 * and push messages cross between them. OnlineHarness owns the devices and their clock: actions go
 * in through Do, values come out through Get, and PumpUntil advances the devices until a condition
 * holds or its time is up. The harness gets one default address, and the server argument of Client
 * places a device on a node of its own.
 */
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Game.Tests.Online.Push;
using Ludo.TestSupport;
using Zorvik;
using Zorvik.Backend;
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Online.Cluster;

/// <summary>Players connected to different nodes of one cluster meet, play and reach each other as on one server.</summary>
[Collection(ClusterCollection.NAME)]
public sealed class ClusterPlayTests(ClusterFixture fixture) : IClassFixture<ClusterFixture>
{
    /// <summary>
    /// Reading this is also what skips a test without a cluster, so each test touches it in its
    /// first statement, before a harness or client exists.
    /// </summary>
    private IReadOnlyList<ServerCluster.ServerNode> Nodes => fixture.Cluster.Nodes;

    [SkippableFact]
    public async Task Two_random_players_on_different_nodes_share_one_room_and_finish_the_match_on_identical_boards()
    {
        await using var net = OnlineHarness.ForServer(Nodes[0].Address);
        var clients = new[] { net.Client("north", PlayModes.OnlineRandom, server: Nodes[0].Address), net.Client("south", PlayModes.OnlineRandom, server: Nodes[1].Address) };
        // One after the other (two looking at the same moment each open a room), the second well inside the first one's
        // 20-second wait for more players.
        net.Speed = 1f;
        foreach (var c in clients)
        {
            c.Do(c.Game.SelectedBet);
            net.PumpUntil(() => c.Get(() => c.Room.IsInRoom()) && c.LocalSeat >= 0, $"{c.Context.Name} in a room", realSeconds: 60);
        }
        Assert.Equal(clients[0].Get(() => clients[0].Room.GetRoomName()), clients[1].Get(() => clients[1].Room.GetRoomName()));

        // Both are in the room, so the rest of the 20-second wait can pass at sixty times the
        // speed, in about a third of a second.
        net.Speed = 60f;
        net.PumpUntil(() => clients.All(c => c.InMatch), "the match of two", realSeconds: 60);
        // Sorted, because the test asks only that the two seats differ, not which device got
        // which.
        Assert.Equal([0, 1], clients.Select(c => c.LocalSeat).Order());
        foreach (var c in clients)
            c.Do(() => Assert.True(c.Game.NumberOfPlayers == 2 && c.Game.players.Take(2).All(p => !p.IsDisconnected && !p.IsAI), net.Describe()));

        // Subscribed before the pump that plays the match, so neither device's game over is
        // missed; the turns are compared after both have reported.
        var over = 0;
        foreach (var c in clients) c.Game.GameOverReached += _ => over++;
        net.PumpUntil(() => over == clients.Length, "game over on both devices", realSeconds: 180);
        OnlineHarness.AssertSameTurns(clients);
    }

    [SkippableFact]
    public async Task A_private_room_created_on_one_node_is_joined_by_its_code_from_the_others()
    {
        await using var net = OnlineHarness.ForServer(Nodes[0].Address);
        var host = net.Client("host", PlayModes.OnlinePrivate, server: Nodes[0].Address);
        // The room size has to be set before the room is created. Three seats fit the host and one
        // guest from each of the other two nodes.
        host.Do(() =>
        {
            host.Game.On3Player();
            host.Game.CreateARoom();
            host.Game.SelectedBet();
        });
        net.PumpUntil(() => host.Get(() => host.Room.IsInRoom()), "the host's room");
        var code = host.Get(() => host.Game.RoomCode).ToString();

        var clients = new List<OnlineClient> { host };
        foreach (var node in Nodes.Skip(1))
        {
            var guest = net.Client($"guest{clients.Count}", PlayModes.OnlinePrivate, server: node.Address);
            guest.Do(() =>
            {
                guest.Game.roomCodeIF!.Text = code;
                guest.Game.JoinARoom();
                guest.Game.SelectedBet();
            });
            clients.Add(guest);
            // The guest is already in the list, so its expected seat is its index: 1 for the
            // first, 2 for the second. Waiting here before the next one joins keeps that order
            // certain.
            net.PumpUntil(() => guest.LocalSeat == clients.Count - 1, $"{guest.Context.Name} seated", realSeconds: 60);
        }
        net.PumpUntil(() => clients.All(c => c.InMatch), "the private match on every device", realSeconds: 60);

        Assert.All(clients, c => Assert.Equal(code, c.Get(() => c.Room.GetRoomName())));
        Assert.Equal("JOINED: 3/3", clients[2].Get(() => clients[2].Room.JoinedPlayersText));
        net.AssertInStep(host, clients[2]);
    }

    [SkippableFact]
    public async Task A_push_sent_through_one_node_reaches_a_device_connected_to_another()
    {
        await using var net = OnlineHarness.ForServer(Nodes[1].Address);
        var player = net.Client("Bala", PlayModes.OnlinePrivate, server: Nodes[1].Address);
        var push = player.Get(() => Stage.For(player.Context).Root.AddChild(new Node("Push")).AddComponent(new PushNotificationManager()));
        player.Do(push.InitOneSignal);
        net.PumpUntil(() => player.Get(() => push.IsConnected), "the push channel");
        // The id is read only once the channel is connected, as it is the address the other player
        // sends to.
        var pushId = player.Get(() => push.OneSignalPushID);

        // The sender is a bare backend client on a third node, without a game. A random custom id
        // gives it a new account on each run, and the login must come first because it supplies
        // the session whose player id goes into the message.
        using var asha = new BackendClient(Nodes[2].Address);
        Assert.True((await asha.LoginWithCustomIdAsync(Guid.NewGuid().ToString("N"), createAccount: true)).Success);
        Assert.True((await asha.UpdateDisplayNameAsync("Asha")).Success);
        Assert.True((await asha.SendAsync(pushId, $"InvitationResponse@Accept@{asha.Session!.PlayerId}@Asha")).Success);
        net.PumpUntil(() => player.Toasts.Contains("Asha accepted the invitation."), "the answer through the other node");
    }
}
