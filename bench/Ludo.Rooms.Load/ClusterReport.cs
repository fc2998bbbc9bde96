/*
 * Prints the measured phases of a cluster run as a console table and, for more than one node,
 * compares the server CPU that cross-node and same-node rooms cost per delivered message. Print
 * depends on how ClusterRun.RunAsync fills the list: the phase with all rooms sending comes first,
 * exactly one is named "idle", and several nodes add "cross" and "same" phases. Sum pools the
 * phases of one kind before anything is divided, so a phase weighs by its deliveries.
 */
namespace Ludo.Rooms.Load;

internal static class ClusterReport
{
    public static void Print(LoadOptions options, List<PhaseResult> phases)
    {
        Console.WriteLine($"Room service on {options.Nodes} node(s): {options.Rooms} rooms x {LoadOptions.MEMBERS_PER_ROOM} clients" +
                          (options.Nodes > 1 ? " (even rooms: members on one node; odd rooms: members on all nodes)" : "") +
                          $", {LoadOptions.MEMBERS_PER_ROOM * LoadOptions.CALLS_PER_MEMBER_PER_SECOND} calls/s per room to all");
        Console.WriteLine($"{"phase",-7}{"s",5}{"calls/s",9}{"deliv/s",9}{"p50 ms",8}{"p99 ms",8}{"max ms",8}{"CPU %",7}  {"per node %",-16}{"µs/deliv",9}{"load CPU %",11}{"lost",6}");
        foreach (var p in phases)
        {
            var latencies = p.Latencies;
            // 100 % is one core kept busy: 10 s of CPU in a 20 s phase prints 50, and a node on
            // several cores can pass 100.
            var perNode = string.Join('/', p.NodeCpu.Select(c => $"{100 * c.TotalSeconds / p.Seconds:F0}"));
            Console.WriteLine($"{p.Name,-7}{p.Seconds,5:F0}{p.Sent / p.Seconds,9:F0}{latencies.Count / p.Seconds,9:F0}{latencies.PercentileMs(0.5),8:F2}" +
                              $"{latencies.PercentileMs(0.99),8:F2}{latencies.PercentileMs(1.0),8:F1}{100 * p.ServerCpu.TotalSeconds / p.Seconds,7:F0}  {perNode,-16}" +
                              $"{(latencies.Count == 0 ? double.NaN : p.CpuPerDeliveryUs),9:F1}{100 * p.DriverCpu.TotalSeconds / p.Seconds,11:F0}{p.LostClients,6}");
        }

        var all = phases[0];
        var p99 = all.Latencies.PercentileMs(0.99);
        // Without deliveries p99 is NaN, which fails the comparison and so prints "NOT met".
        Console.WriteLine($"p99 delivery latency, all rooms sending: {p99:F2} ms (goal < 30 ms): {(p99 < 30 ? "met" : "NOT met")}");
        if (options.Nodes <= 1) return;
        foreach (var (group, kind) in new[] { (RoomPlan.SAME_NODE, "same-node"), (RoomPlan.CROSS_NODE, "cross-node") })
            if (all.Groups.TryGetValue(group, out var g)) Console.WriteLine($"  {kind} rooms: p50 {g.Latencies.PercentileMs(0.5):F2} ms, p99 {g.Latencies.PercentileMs(0.99):F2} ms");

        var cross = Sum(phases.Where(p => p.Name == "cross"));
        var same = Sum(phases.Where(p => p.Name == "same"));
        var idle = phases.Single(p => p.Name == "idle");
        var ratio = cross.CpuUs / cross.Delivered / (same.CpuUs / same.Delivered);
        Console.WriteLine($"server CPU per delivered message, cross-node rooms / same-node rooms: {cross.CpuUs / cross.Delivered:F1} / {same.CpuUs / same.Delivered:F1} µs = " +
                          $"{ratio:F2}x (goal <= 2x): {(ratio <= 2 ? "met" : "NOT met")}");
        // The nodes' idle work (membership, timers) falls on both kinds alike; without it the ratio is of the relaying alone.
        var idleUsPerSecond = idle.ServerCpu.TotalMilliseconds * 1000 / idle.Seconds;
        // With 50,000 µs idle per second, 10 s phases and 40,000 deliveries each, 1,500,000 µs
        // cross and 1,000,000 µs same become 25 and 12.5 µs, a ratio of 2.00x instead of 1.50x.
        var netRatio = (cross.CpuUs - idleUsPerSecond * cross.Seconds) / cross.Delivered / ((same.CpuUs - idleUsPerSecond * same.Seconds) / same.Delivered);
        Console.WriteLine($"  the same without the nodes' idle CPU ({100 * idle.ServerCpu.TotalSeconds / idle.Seconds:F0} %): {netRatio:F2}x");
    }

    private static (double CpuUs, long Delivered, double Seconds) Sum(IEnumerable<PhaseResult> phases) =>
        phases.Aggregate((0.0, 0L, 0.0), (a, p) => (a.Item1 + p.ServerCpu.TotalMilliseconds * 1000, a.Item2 + p.Latencies.Count, a.Item3 + p.Seconds));
}
