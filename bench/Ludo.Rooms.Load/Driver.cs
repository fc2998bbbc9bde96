/*
 * Connects the clients of a contiguous range of rooms, forms the rooms, and then obeys the
 * parent's commands until "quit" or the end of its input. The send loops run the whole time;
 * commands steer them only through the static SendingGroups and Recording, which all clients of
 * the process share. A "record" must precede each "stop", because it empties the counters and sets
 * the CPU baseline that the RESULT line is computed from.
 */
using System.Diagnostics;
using System.Globalization;

namespace Ludo.Rooms.Load;

/// <summary>
/// A child process holding the load clients of some rooms of a cluster run (one process cannot hold the sockets of
/// all). It sets its rooms up, then follows the parent's commands on its input: "groups MASK" (who sends), "record",
/// "stop" (answered with a RESULT line: CPU ms, clients lost, then per group "group:sent:histogram"), "quit".
/// </summary>
internal static class Driver
{
    public static async Task RunAsync(LoadOptions options)
    {
        var nodes = options.Value("--nodes-at")!.Split(',').Select(a => new Uri(a)).ToArray();
        var from = int.Parse(options.Value("--room-from")!, CultureInfo.InvariantCulture);
        var to = int.Parse(options.Value("--room-to")!, CultureInfo.InvariantCulture);
        var rooms = Enumerable.Range(from, to - from).ToArray();
        var clients = rooms.SelectMany(r => Enumerable.Range(0, LoadOptions.MEMBERS_PER_ROOM)
            .Select(_ => new LoadClient(echo: false, RoomPlan.GroupOf(r, nodes.Length)))).ToArray();
        // Clients lie flat, room after room, counted from this driver's first room: with from =
        // 1500, member 3 of room 1502 is at 2 * 4 + 3 = 11.
        LoadClient Client(int room, int member) => clients[(room - from) * LoadOptions.MEMBERS_PER_ROOM + member];

        var parallel = new ParallelOptions { MaxDegreeOfParallelism = 64 };
        await Parallel.ForEachAsync(rooms, parallel, async (room, _) =>
        {
            for (var m = 0; m < LoadOptions.MEMBERS_PER_ROOM; m++)
                await Client(room, m).ConnectAsync(nodes[RoomPlan.NodeOf(room, m, nodes.Length)], RoomPlan.UserId(room, m));
        });
        await Parallel.ForEachAsync(rooms, parallel, async (room, _) =>
        {
            // CreateAsync returns only once the server has confirmed the room, so the joins that
            // follow find its name.
            await Client(room, 0).CreateAsync(RoomPlan.Name(room));
            for (var m = 1; m < LoadOptions.MEMBERS_PER_ROOM; m++) await Client(room, m).JoinAsync(RoomPlan.Name(room));
        });

        // Set before the loops start, since the default lets every group send; until the first
        // "groups" command the clients only ping.
        LoadClient.SendingGroups = 0;
        using var stop = new CancellationTokenSource();
        var interval = TimeSpan.FromSeconds(1.0 / LoadOptions.CALLS_PER_MEMBER_PER_SECOND);
        var sending = clients.Select(c => c.SendLoopAsync(interval, stop.Token)).ToArray();
        Console.WriteLine("READY");

        var self = Process.GetCurrentProcess();
        var cpuBefore = TimeSpan.Zero;
        while (await Console.In.ReadLineAsync() is { } command && command != "quit")
        {
            var words = command.Split(' ');
            switch (words[0])
            {
                case "groups":
                    LoadClient.SendingGroups = int.Parse(words[1], CultureInfo.InvariantCulture);
                    break;
                case "record":
                    // Throws away whatever was counted before this phase; the CPU baseline comes
                    // after it, so the clearing is not charged to the phase.
                    foreach (var client in clients) client.Take();
                    self.Refresh();
                    cpuBefore = self.TotalProcessorTime;
                    LoadClient.Recording = true;
                    break;
                case "stop":
                    LoadClient.Recording = false;
                    // Process caches its figures until Refresh. The CPU is read before the pause
                    // and the histogram work below, which keeps both out of the result.
                    self.Refresh();
                    var cpu = self.TotalProcessorTime - cpuBefore;
                    await Task.Delay(500); // deliveries in flight
                    // Lost is a running total for the process, so a later phase's figure includes
                    // clients lost earlier.
                    Console.WriteLine($"RESULT {cpu.TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture)} {LoadClient.Lost} {Collect(clients)}");
                    break;
            }
        }

        // The loops must end before the sockets close, or a send could meet a closing socket. The
        // empty continuation swallows failed closes, so a broken connection does not spoil the
        // shutdown.
        stop.Cancel();
        await Task.WhenAll(sending);
        await Task.WhenAll(clients.Select(c => c.CloseAsync().ContinueWith(_ => { })));
    }

    // "group:sent:histogram" for each group of rooms.
    private static string Collect(LoadClient[] clients)
    {
        var groups = new SortedDictionary<int, (long Sent, LatencyHistogram Latencies)>();
        foreach (var client in clients)
        {
            if (!groups.TryGetValue(client.Group, out var group)) groups[client.Group] = group = (0, new LatencyHistogram());
            var (latencies, sent) = client.Take();
            foreach (var latency in latencies) group.Latencies.Add(latency);
            // The tuple is a copy, so the new sum has to be stored back, while the histogram is a
            // shared reference. Two calls sent and two latencies of 355 µs in group 0 give
            // "0:2:35.2"; a group that rested still appears, with 0 and "-".
            groups[client.Group] = (group.Sent + sent, group.Latencies);
        }
        return string.Join(' ', groups.Select(g => $"{g.Key}:{g.Value.Sent}:{g.Value.Latencies.Write()}"));
    }
}
