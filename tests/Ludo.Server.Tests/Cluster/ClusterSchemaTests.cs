/*
 * Tests the PostgreSQL schema that Orleans clustering relies on, at three levels. The first test
 * applies the schema concurrently and repeatedly, the second drives the membership table and
 * gateway list directly, and the third starts two real silos that find each other through the
 * database. Each test creates a database of its own and applies the schema before using it. The
 * membership test is one long sequence in which later steps depend on the table version and rows
 * left by earlier ones.
 */
using System.Net;
using System.Net.Sockets;
using Ludo.Server.Backend.Storage;
using Ludo.Server.Cluster;
using Ludo.Server.Tests.Backend.Support;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Npgsql;
using Orleans;
using Orleans.Configuration;
using Orleans.Hosting;
using Orleans.Runtime;
using Orleans.Runtime.Membership;
using Orleans.Runtime.MembershipService;

namespace Ludo.Server.Tests.Cluster;

public class ClusterSchemaTests
{
    /// <summary>
    /// The provider name by which Orleans picks its ADO.NET driver; the table, the gateway list and
    /// the silos must all use the same one.
    /// </summary>
    private const string INVARIANT = "Npgsql";

    [SkippableFact]
    public async Task Schema_applies_again_and_from_several_nodes_at_once()
    {
        await using var database = await TestDatabase.CreateAsync(DatabaseKind.Postgres);
        var connectionString = database.ConnectionString!;

        // Four simultaneous runs stand for nodes that start together on an empty database; the
        // further run after them covers a restart on a finished schema.
        await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => ClusterSchema.EnsureAsync(connectionString, CancellationToken.None)));
        await ClusterSchema.EnsureAsync(connectionString, CancellationToken.None);

        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var count = new NpgsqlCommand("SELECT count(*) FROM orleansquery", connection);
        // Repeated runs must not duplicate or lose query rows. PostgreSQL's count(*) is a bigint,
        // hence the long literal.
        Assert.Equal(10L, await count.ExecuteScalarAsync());
    }

    [SkippableFact]
    public async Task Membership_writes_need_the_current_version_and_rows_read_back_whole()
    {
        await using var database = await TestDatabase.CreateAsync(DatabaseKind.Postgres);
        await ClusterSchema.EnsureAsync(database.ConnectionString!, CancellationToken.None);
        var cluster = Options.Create(new ClusterOptions { ClusterId = "membership", ServiceId = "ludo" });
        var services = new ServiceCollection().BuildServiceProvider();
        var table = new AdoNetClusteringTable(services, cluster,
            Options.Create(new AdoNetClusteringSiloOptions { Invariant = INVARIANT, ConnectionString = database.ConnectionString }),
            NullLogger<AdoNetClusteringTable>.Instance);
        await table.InitializeMembershipTableAsync(tryInitTableVersion: true);
        // A second initialization must succeed and leave the version at 0, as when another silo
        // starts on the same cluster.
        await table.InitializeMembershipTableAsync(tryInitTableVersion: true);

        var empty = await table.ReadAllAsync();
        Assert.Equal(0, empty.Version.Version);
        Assert.Empty(empty.Members);

        var clock = DateTime.UtcNow;
        var now = clock.AddTicks(-(clock.Ticks % TimeSpan.TicksPerSecond)); // whole seconds survive the round trip
        var alive = Entry(11111, SiloStatus.Joining, now, proxyPort: 30000);
        // This entry is never stored. It serves as the rejected insert, the missing row and the
        // silo named in a suspicion.
        var late = Entry(11112, SiloStatus.Joining, now, proxyPort: 0);
        // Next() keeps the etag that was read and raises the version by one, so this write takes
        // the table from 0 to 1. The following insert offers the same old etag and must be
        // refused.
        Assert.True(await table.InsertRowAsync(alive, empty.Version.Next()));
        Assert.False(await table.InsertRowAsync(late, empty.Version.Next())); // stale version
        var one = await table.ReadAllAsync();
        Assert.False(await table.InsertRowAsync(alive, one.Version.Next())); // row exists: version stays

        // Reads again to prove that the two refused inserts left version 1 and a single row.
        one = await table.ReadAllAsync();
        Assert.Equal(1, one.Version.Version);
        var (read, etag) = Assert.Single(one.Members);
        Assert.Equal(alive.SiloAddress, read.SiloAddress);
        Assert.Equal((alive.SiloName, alive.HostName, alive.Status, alive.ProxyPort, alive.StartTime, alive.IAmAliveTime),
            (read.SiloName, read.HostName, read.Status, read.ProxyPort, read.StartTime, read.IAmAliveTime));
        // A row's etag is the table version in text form, so it reads 1 after the first insert.
        Assert.Equal("1", etag);

        alive.Status = SiloStatus.Active;
        alive.SuspectTimes = [Tuple.Create(late.SiloAddress, now)];
        Assert.False(await table.UpdateRowAsync(alive, "0", new TableVersion(1, "0"))); // stale version
        Assert.True(await table.UpdateRowAsync(alive, etag, one.Version.Next()));
        // Version 2 is current here, so only the missing row can cause the refusal; the read below
        // still finds version 2.
        Assert.False(await table.UpdateRowAsync(late, "2", new TableVersion(3, "2"))); // no such row: version stays

        alive.IAmAliveTime = now.AddSeconds(5);
        // The heartbeat changes the time alone and does not raise the table version, which stays
        // at 2.
        await table.UpdateIAmAliveAsync(alive);
        var row = await table.ReadRowAsync(alive.SiloAddress);
        Assert.Equal(2, row.Version.Version);
        var updated = Assert.Single(row.Members).Item1;
        Assert.Equal((SiloStatus.Active, now.AddSeconds(5)), (updated.Status, updated.IAmAliveTime));
        Assert.Equal([(late.SiloAddress, now)], updated.SuspectTimes!.Select(s => (s.Item1, s.Item2)));
        // Reading an absent row still returns the table version, with an empty member list.
        var missing = await table.ReadRowAsync(late.SiloAddress);
        Assert.Equal(2, missing.Version.Version);
        Assert.Empty(missing.Members);

        // A silo that died long ago is swept; the live one stays.
        var dead = Entry(11113, SiloStatus.Dead, now.AddHours(-2), proxyPort: 30001);
        dead.SuspectTimes = [Tuple.Create(alive.SiloAddress, now.AddHours(-2))];
        // Raises the version to 3 and gives the gateway query a dead silo with a proxy port to
        // leave out.
        Assert.True(await table.InsertRowAsync(dead, row.Version.Next()));
        var gateways = new AdoNetGatewayListProvider(NullLogger<AdoNetGatewayListProvider>.Instance, services,
            Options.Create(new AdoNetClusteringClientOptions { Invariant = INVARIANT, ConnectionString = database.ConnectionString }),
            Options.Create(new GatewayOptions()), cluster);
        await gateways.InitializeGatewayListProviderAsync();
        Assert.Equal([alive.ProxyPort], (await gateways.GetGatewaysAsync()).Select(uri => uri.Port)); // active with a gateway only
        // The cutoff lies one hour back: the dead entry, two hours old, falls before it, and the
        // live one does not.
        await table.CleanupDefunctSiloEntriesAsync(now.AddHours(-1));
        Assert.Equal([alive.SiloAddress], (await table.ReadAllAsync()).Members.Select(m => m.Item1.SiloAddress));

        await table.DeleteMembershipTableEntriesAsync("membership");
        // Deletion removes the version row too, so initialization has to start the cluster again
        // at version 0.
        await table.InitializeMembershipTableAsync(tryInitTableVersion: true);
        var cleared = await table.ReadAllAsync();
        Assert.Equal(0, cleared.Version.Version);
        Assert.Empty(cleared.Members);
    }

    [SkippableFact]
    public async Task Two_silos_form_one_cluster_and_the_survivor_sees_the_other_leave()
    {
        await using var database = await TestDatabase.CreateAsync(DatabaseKind.Postgres);
        await ClusterSchema.EnsureAsync(database.ConnectionString!, CancellationToken.None);
        var clusterId = "test-" + Guid.NewGuid().ToString("N");
        using var first = await StartSiloAsync(database.ConnectionString!, clusterId);
        using var second = await StartSiloAsync(database.ConnectionString!, clusterId);

        // Both silos are asked, since each keeps its own view of the membership and may learn of
        // the other at a different moment.
        await WaitForActiveHostsAsync(first, 2);
        await WaitForActiveHostsAsync(second, 2);

        // An orderly stop, so the survivor's count should drop without waiting for failure
        // detection.
        await second.StopAsync();
        await WaitForActiveHostsAsync(first, 1);
    }

    /// <summary>
    /// The fixed generation 7 makes addresses equal for equal ports, so rows can be compared with
    /// the entries that were written.
    /// </summary>
    private static MembershipEntry Entry(int port, SiloStatus status, DateTime time, int proxyPort) => new()
    {
        SiloAddress = SiloAddress.New(IPAddress.Loopback, port, 7),
        SiloName = $"silo-{port}",
        HostName = "test-host",
        Status = status,
        ProxyPort = proxyPort,
        StartTime = time,
        IAmAliveTime = time,
    };

    /// <summary>
    /// Returns a started host, which the caller must dispose. Silos join the same cluster when they
    /// share both the database and the cluster id.
    /// </summary>
    private static async Task<IHost> StartSiloAsync(string connectionString, string clusterId)
    {
        var host = new HostBuilder()
            .UseOrleans(silo => silo
                .Configure<ClusterOptions>(options => (options.ClusterId, options.ServiceId) = (clusterId, "ludo"))
                .UseAdoNetClustering(options => (options.Invariant, options.ConnectionString) = (INVARIANT, connectionString))
                .ConfigureEndpoints(IPAddress.Loopback, FreePort(), FreePort()))
            .ConfigureLogging(logging => logging.SetMinimumLevel(LogLevel.Warning))
            .Build();
        await host.StartAsync();
        return host;
    }

    /// <summary>
    /// Polls every 200 ms for up to 60 seconds, because membership spreads with a delay. The
    /// assertion comes after the loop, so a timeout reports the last count seen.
    /// </summary>
    private static async Task WaitForActiveHostsAsync(IHost silo, int expected)
    {
        var management = silo.Services.GetRequiredService<IGrainFactory>().GetGrain<IManagementGrain>(0);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        int active;
        while ((active = (await management.GetHosts(onlyActive: true)).Count) != expected && DateTime.UtcNow < deadline)
            await Task.Delay(200);
        Assert.Equal(expected, active);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the listener is closed on return so that the silo can
        // bind the port.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
