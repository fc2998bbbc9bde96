using System.Collections.Concurrent;
using Ludo.Engine.Core;
using Ludo.TestSupport;
using Zorvik;
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Online.Cluster;

/// <summary>A node of the cluster dies outright in the middle of a match.</summary>
[Collection(ClusterCollection.NAME)]
public sealed class NodeLossTests
{
    [SkippableFact]
    public async Task The_match_of_a_killed_node_goes_on_through_the_others_to_the_end_on_identical_boards()
    {
        await using var cluster = await ServerCluster.StartAsync();
        var (lost, kept, spare) = (cluster.Nodes[0], cluster.Nodes[1], cluster.Nodes[2]);
        await using var net = OnlineHarness.ForServer(lost.Address);
        var settings = (Uri[] fallbacks) => new OnlineSettings
        {
            PlayerRejoinTtlMs = 30000,
            EmptyRoomTtlMs = 30000,
            ConfigureRoomService = s =>
            {
                s.PingInterval = TimeSpan.FromMilliseconds(200);
                s.FallbackAddresses = fallbacks;
            },
        };
        // The host's node holds the room (it runs where it was created); its client knows the spare node too.
        var host = net.Client("host", PlayModes.OnlinePrivate, settings([spare.RoomsAddress]), server: lost.Address);
        host.Do(() =>
        {
            host.Game.CreateARoom();
            host.Game.SelectedBet();
        });
        net.PumpUntil(() => host.Get(() => host.Room.IsInRoom()), "the host's room");
        var guest = net.Client("guest", PlayModes.OnlinePrivate, settings([]), server: kept.Address);
        guest.Do(() =>
        {
            guest.Game.roomCodeIF!.Text = host.Get(() => host.Game.RoomCode).ToString();
            guest.Game.JoinARoom();
            guest.Game.SelectedBet();
        });
        var clients = new[] { host, guest };
        net.PumpUntil(() => clients.All(c => c.InMatch), "the match on both devices", realSeconds: 60);
        var over = new Dictionary<OnlineClient, string>();
        // The boards at game over; the turn timer is each device's own.
        foreach (var c in clients) c.Game.GameOverReached += _ => over[c] = System.Text.RegularExpressions.Regex.Replace(c.Game.GetGameState(), "\"currentTimer\":[^,}]*", "");
        net.PumpUntil(() => guest.Snapshots.Count >= 12, "a dozen turns");

        // Game time as real time while the cluster notices the loss, so the devices' reconnect attempts last long enough.
        net.Speed = 1f;
        // Both lose their connection: the host with its node, the guest when its room, taken over, knows it no more.
        var dropped = clients.ToDictionary(c => c, c => c.Get(() => new DisconnectCount(c.Room.RoomService!)));
        // What the devices log from the kill on is shown with a failure, beside what the nodes logged.
        var deviceLog = new ConcurrentQueue<string>();
        var level = EngineLog.MinimumLevel;
        EngineLog.SetSink((_, line) => deviceLog.Enqueue(line));
        EngineLog.MinimumLevel = LogLevel.Debug;
        lost.Kill();
        try
        {
            net.PumpUntil(() => clients.All(c => dropped[c].Count > 0 && c.Get(() => c.Room.IsInRoom())), "both devices back in the room", 120);
            // The one that came back second plays on from the board the first one shares at its next turn.
            net.Speed = 60f;
            net.PumpUntil(() => clients.All(c => !c.Get(() => c.Game.GetLocalPlayer()!.IsReconnecting)), "both devices playing on", 60);
            Assert.Equal(spare.RoomsAddress.Port, host.Get(() => ((Zorvik.Ludo.RoomService.RoomServiceClient)host.Room.RoomService!).Settings.ServerAddress.Port));
            Assert.False(kept.HasExited || spare.HasExited);
            net.AssertInStep(host, guest);
            net.PumpUntil(() => over.Count == clients.Length, "game over on both devices", 180);
        }
        catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
        {
            throw new InvalidOperationException($"After the kill: {e.Message}\nDisconnects: host {dropped[host].Count}, guest {dropped[guest].Count}.\n" +
                $"--- devices:\n{string.Join("\n", deviceLog.Take(300))}\n{cluster.Describe()}", e);
        }
        finally
        {
            EngineLog.MinimumLevel = level;
            EngineLog.SetSink((_, line) => Console.Error.WriteLine(line));
        }
        Assert.Equal(over[host], over[guest]);
        Assert.Equal(host.Get(() => host.Game.players.Take(2).Select(p => p.rank).ToList()), guest.Get(() => guest.Game.players.Take(2).Select(p => p.rank).ToList()));
    }

    private sealed class DisconnectCount : Zorvik.Ludo.RoomService.RoomServiceCallbacks
    {
        public DisconnectCount(Zorvik.Ludo.RoomService.IRoomService service) => service.AddCallbackTarget(this);

        public int Count { get; private set; }

        public override void OnDisconnected(Zorvik.Ludo.RoomService.DisconnectCause cause) => Count++;
    }
}
