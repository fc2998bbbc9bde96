using System.Globalization;
using System.Security.Cryptography;

namespace Ludo.Rooms.Load;

/// <summary>What one phase of a cluster run measured.</summary>
internal sealed record PhaseResult(string Name, int SendingMask, double Seconds, TimeSpan[] NodeCpu, TimeSpan DriverCpu, int LostClients,
    IReadOnlyDictionary<int, (long Sent, LatencyHistogram Latencies)> Groups)
{
    public long Sent => Groups.Values.Sum(g => g.Sent);

    public LatencyHistogram Latencies
    {
        get
        {
            var all = new LatencyHistogram();
            foreach (var group in Groups.Values) all.Merge(group.Latencies);
            return all;
        }
    }

    public TimeSpan ServerCpu => NodeCpu.Aggregate(TimeSpan.Zero, (a, b) => a + b);

    /// <summary>Server CPU (all nodes) per delivered message, in microseconds.</summary>
    public double CpuPerDeliveryUs => ServerCpu.TotalMilliseconds * 1000 / Math.Max(1, Latencies.Count);
}

/// <summary>
/// The room service on several nodes (child processes in one cluster over a fresh PostgreSQL database; one node runs
/// alone without one), loaded by driver processes. Phases: every room sending (latency), then only the cross-node rooms
/// and only the same-node rooms in turn (CPU per delivery of each kind, on the same nodes in the same run), then idle.
/// </summary>
internal static class ClusterRun
{
    private const int ALL = ~0;

    // PostgreSQL admits 100 connections by default, Npgsql pools up to 100 per node: three nodes saving rooms at once
    // (every join does) would be refused connections without a smaller pool.
    private const int DATABASE_CONNECTIONS = 90;

    public static async Task<List<PhaseResult>> RunAsync(LoadOptions options)
    {
        LoadDatabase? database = null;
        if (options.Nodes > 1)
        {
            var admin = options.Postgres ?? throw new InvalidOperationException("a cluster run needs PostgreSQL: --postgres CONNECTION (or LUDO_TEST_POSTGRES)");
            database = await LoadDatabase.CreateAsync(admin);
        }
        var nodes = new List<ChildProcess>();
        var drivers = new List<ChildProcess>();
        try
        {
            var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
            var nodeDatabase = database is null ? null
                : new Npgsql.NpgsqlConnectionStringBuilder(database.ConnectionString) { MaxPoolSize = DATABASE_CONNECTIONS / options.Nodes }.ConnectionString;
            var addresses = new List<string>();
            for (var i = 0; i < options.Nodes; i++)
            {
                string[] args = database is null ? ["--serve", "rooms"] : ["--serve", "rooms", "--database", nodeDatabase!, "--custom-id-key", key];
                var node = ChildProcess.Start($"node{i}", args);
                nodes.Add(node);
                addresses.Add(await node.ExpectAsync("LISTENING ", TimeSpan.FromSeconds(120)));
                Console.Error.WriteLine($"[cluster] node{i} at {addresses[^1]}");
            }
            if (options.Nodes > 1) await Task.Delay(TimeSpan.FromSeconds(5)); // every node learns of the others

            var driverCount = Math.Max(1, (options.Clients + options.ClientsPerDriver - 1) / options.ClientsPerDriver);
            for (var d = 0; d < driverCount; d++)
            {
                var from = options.Rooms * d / driverCount;
                var to = options.Rooms * (d + 1) / driverCount;
                drivers.Add(ChildProcess.Start($"driver{d}", ["--serve", "drive", "--nodes-at", string.Join(',', addresses),
                    "--room-from", from.ToString(CultureInfo.InvariantCulture), "--room-to", to.ToString(CultureInfo.InvariantCulture)]));
            }
            Console.Error.WriteLine($"[cluster] {driverCount} driver(s) connecting {options.Clients} clients and setting up {options.Rooms} rooms");
            var setup = System.Diagnostics.Stopwatch.StartNew();
            await Task.WhenAll(drivers.Select(d => d.ExpectAsync("READY", TimeSpan.FromMinutes(15))));
            Console.Error.WriteLine($"[cluster] rooms ready in {setup.Elapsed.TotalSeconds:F0} s; warming up {options.Warmup} s");

            Tell(drivers, $"groups {ALL}");
            await Task.Delay(TimeSpan.FromSeconds(options.Warmup));
            var phases = new List<PhaseResult> { await MeasureAsync("all", ALL, options.Seconds, nodes, drivers) };
            if (options.Nodes > 1)
            {
                // Alternating (ABBA) so a drift of the machine's load falls on both kinds alike.
                int[] order = [RoomPlan.CROSS_NODE, RoomPlan.SAME_NODE, RoomPlan.SAME_NODE, RoomPlan.CROSS_NODE];
                foreach (var group in order)
                    phases.Add(await MeasureAsync(group == RoomPlan.CROSS_NODE ? "cross" : "same", 1 << group, Math.Max(1, options.Seconds / 2), nodes, drivers));
            }
            phases.Add(await MeasureAsync("idle", 0, Math.Max(1, options.Seconds / 4), nodes, drivers));
            return phases;
        }
        finally
        {
            foreach (var driver in drivers) driver.Stop(TimeSpan.FromSeconds(30));
            foreach (var node in nodes) node.Stop(TimeSpan.FromSeconds(30));
            foreach (var child in drivers.Concat(nodes)) child.Dispose();
            if (database is not null) await database.DisposeAsync();
        }
    }

    private static async Task<PhaseResult> MeasureAsync(string name, int mask, int seconds, List<ChildProcess> nodes, List<ChildProcess> drivers)
    {
        Tell(drivers, $"groups {mask}");
        await Task.Delay(TimeSpan.FromSeconds(2)); // the previous phase's calls have landed
        Console.Error.WriteLine($"[cluster] measuring '{name}' for {seconds} s");
        var before = nodes.Select(n => n.Cpu).ToArray();
        Tell(drivers, "record");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        Tell(drivers, "stop");
        var elapsed = clock.Elapsed.TotalSeconds;
        var nodeCpu = nodes.Select((n, i) => n.Cpu - before[i]).ToArray();

        var groups = new Dictionary<int, (long Sent, LatencyHistogram Latencies)>();
        var driverCpu = TimeSpan.Zero;
        var lost = 0;
        foreach (var driver in drivers)
        {
            var words = (await driver.ExpectAsync("RESULT ", TimeSpan.FromSeconds(60))).Split(' ');
            driverCpu += TimeSpan.FromMilliseconds(double.Parse(words[0], CultureInfo.InvariantCulture));
            lost += int.Parse(words[1], CultureInfo.InvariantCulture);
            foreach (var part in words.Skip(2))
            {
                var fields = part.Split(':');
                var group = int.Parse(fields[0], CultureInfo.InvariantCulture);
                var (sent, latencies) = groups.TryGetValue(group, out var g) ? g : (0, new LatencyHistogram());
                latencies.Merge(LatencyHistogram.Read(fields[2]));
                groups[group] = (sent + long.Parse(fields[1], CultureInfo.InvariantCulture), latencies);
            }
        }
        return new PhaseResult(name, mask, elapsed, nodeCpu, driverCpu, lost, groups);
    }

    private static void Tell(List<ChildProcess> children, string command)
    {
        foreach (var child in children) child.Tell(command);
    }
}
