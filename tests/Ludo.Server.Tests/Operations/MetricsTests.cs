/*
 * Starts a room server with a Prometheus address set, causes some traffic, and checks that the
 * scrape at /metrics shows it. The traffic test takes a baseline scrape, lets two clients create,
 * join and send one RPC, then polls through WaitForAsync until the figures summed by Value are
 * high enough. A second test checks that the main address answers 404 when no metrics address is
 * configured.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Ludo.Rooms.Protocol;
using Ludo.Server.Tests.Rooms;

namespace Ludo.Server.Tests.Operations;

public class MetricsTests
{
    /// <summary>
    /// Port 0 makes the system pick an unused port. The listener is disposed on return, which frees
    /// the port for the server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>The sum of every series of one metric in a Prometheus text scrape (0 when absent).</summary>
    private static double Value(string scrape, string metric) => scrape.Split('\n')
        .Where(line => line.StartsWith(metric + " ", StringComparison.Ordinal) || line.StartsWith(metric + "{", StringComparison.Ordinal))
        .Sum(line => double.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture));

    /// <summary>
    /// Scrapes about every 100 ms for up to 30 seconds and returns the first scrape that meets the
    /// condition, so callers can assert more on that same text.
    /// </summary>
    private static async Task<string> WaitForAsync(HttpClient http, Uri metrics, Func<string, bool> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        string scrape = "";
        while (DateTime.UtcNow < deadline)
        {
            scrape = await http.GetStringAsync(metrics);
            if (condition(scrape)) return scrape;
            await Task.Delay(100);
        }
        Assert.Fail("the metrics did not reach the expected figures; last scrape:\n" + scrape);
        // Not reached, since Assert.Fail throws; the compiler still wants a return value.
        return scrape;
    }

    [Fact]
    public async Task The_endpoint_counts_rooms_members_joins_and_relayed_messages()
    {
        var port = FreePort();
        await using var server = await RoomTestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Metrics:Prometheus"] = $"http://127.0.0.1:{port}/",
        });
        using var http = new HttpClient();
        var metrics = new Uri($"http://127.0.0.1:{port}/metrics");
        // The two totals are compared as increases over this scrape, so they need not start at
        // zero.
        var before = await http.GetStringAsync(metrics);
        var joinsBefore = Value(before, "ludo_room_joins_total");
        var relayedBefore = Value(before, "ludo_room_messages_relayed_total");

        await using var a = await server.ConnectAsync("m1");
        await using var b = await server.ConnectAsync("m2");
        await a.CreateAsync("metrics-room", new RoomOptions(2, MemberTtlMs: 5000, EmptyRoomTtlMs: 5000));
        await b.JoinAsync("metrics-room");
        await a.ExpectAsync<MemberJoinedEvent>();
        await a.SendAsync(new RpcOp("Hello", RpcTarget.Others, 0, []));
        await b.ExpectAsync<RpcEvent>();
        // A plain HTTP request that completes, so the request duration histogram has a sample.
        var health = new UriBuilder(server.RoomsAddress) { Scheme = "http", Path = Health.PATH }.Uri;
        (await http.GetAsync(health)).EnsureSuccessStatusCode();

        // Creating the room counts as a join too, hence two more joins for one create and one
        // join.
        var after = await WaitForAsync(http, metrics, s =>
            Value(s, "ludo_room_joins_total") >= joinsBefore + 2 && Value(s, "ludo_room_messages_relayed_total") >= relayedBefore + 1
            && Value(s, "ludo_rooms") >= 1 && Value(s, "ludo_room_members") >= 2
            && Value(s, "http_server_request_duration_seconds_count") >= 1);
        Assert.Contains("ludo_db_duration_seconds_bucket", after);
    }

    [Fact]
    public async Task No_endpoint_is_served_unless_an_address_is_configured()
    {
        await using var server = await RoomTestServer.StartAsync();
        using var http = new HttpClient();
        var main = new UriBuilder(server.RoomsAddress) { Scheme = "http", Path = "/metrics" }.Uri;
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(main)).StatusCode);
    }
}
