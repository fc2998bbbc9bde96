/*
 * Measures one kind of server, the room relay or the bare echo, through the whole life of its
 * child process. RunAsync connects the clients, forms rooms unless the server only echoes, starts
 * the send loops, and counts only while the static LoadClient.Recording is set. That flag is
 * shared by all clients of the process, so runs must follow one another and not overlap.
 */
using System.Diagnostics;

namespace Ludo.Rooms.Load;

/// <summary>
/// Sent and Delivered are counted separately, since one call to a room can arrive at several
/// members.
/// </summary>
internal sealed record RunResult(string Kind, int Clients, long Sent, long Delivered, double Seconds, TimeSpan ServerCpu, TimeSpan ClientCpu, double P50Ms, double P99Ms, double MaxMs);

/// <summary>One measured run against a server in a child process.</summary>
internal static class LoadRun
{
    public static async Task<RunResult> RunAsync(LoadOptions options, string kind)
    {
        using var child = ChildProcess.Start(kind, ["--serve", kind]);
        var address = new Uri(await child.ExpectAsync("LISTENING ", TimeSpan.FromSeconds(60)));
        var echo = kind == "echo";
        var clients = Enumerable.Range(0, options.Clients).Select(_ => new LoadClient(echo)).ToArray();
        Console.Error.WriteLine($"[{kind}] connecting {clients.Length} clients to {address}");
        await Parallel.ForEachAsync(Enumerable.Range(0, clients.Length), new ParallelOptions { MaxDegreeOfParallelism = 64 },
            async (i, _) => await clients[i].ConnectAsync(address, $"load{i}"));
        if (!echo)
        {
            await Parallel.ForEachAsync(Enumerable.Range(0, options.Rooms), new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (room, _) =>
            {
                // Each room owns a block of consecutive clients: room 5 has clients 20 to 23, and
                // client 20 creates it before the others join.
                var first = room * LoadOptions.MEMBERS_PER_ROOM;
                await clients[first].CreateAsync($"load-{room}");
                for (var m = 1; m < LoadOptions.MEMBERS_PER_ROOM; m++) await clients[first + m].JoinAsync($"load-{room}");
            });
        }

        using var stop = new CancellationTokenSource();
        var interval = TimeSpan.FromSeconds(1.0 / LoadOptions.CALLS_PER_MEMBER_PER_SECOND);
        var sending = clients.Select(c => c.SendLoopAsync(interval, stop.Token)).ToArray();
        Console.Error.WriteLine($"[{kind}] warming up {options.Warmup} s, then measuring {options.Seconds} s");
        await Task.Delay(TimeSpan.FromSeconds(options.Warmup));

        // The CPU and clock readings enclose the recording window, so connecting, room setup and
        // warm-up stay out of the figures.
        var cpuBefore = child.Cpu;
        var clientCpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        LoadClient.Recording = true;
        await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
        LoadClient.Recording = false;
        var seconds = clock.Elapsed.TotalSeconds;
        var cpu = child.Cpu - cpuBefore;
        var clientCpu = Process.GetCurrentProcess().TotalProcessorTime - clientCpuBefore;

        stop.Cancel();
        // With the loops finished no client sends any more, so the counts taken below are final
        // and the sockets can be closed.
        await Task.WhenAll(sending);
        await Task.Delay(500);

        var taken = clients.Select(c => c.Take()).ToArray();
        var latencies = taken.SelectMany(t => t.Latencies).Order().ToArray();
        // Needs the sorted array. Of 1,000 latencies, 0.99 picks index 990, and 1.0 would give
        // 1000 but is held to 999, the maximum. Stopwatch ticks become milliseconds.
        double Percentile(double p) => latencies.Length == 0 ? double.NaN
            : latencies[Math.Min(latencies.Length - 1, (int)(p * latencies.Length))] * 1000.0 / Stopwatch.Frequency;
        var result = new RunResult(kind, clients.Length, taken.Sum(t => (long)t.Sent), latencies.LongLength, seconds, cpu, clientCpu,
            Percentile(0.50), Percentile(0.99), Percentile(1.0));

        // Failed closes are ignored, so a connection that already broke does not cost the finished
        // result.
        await Task.WhenAll(clients.Select(c => c.CloseAsync().ContinueWith(_ => { })));
        child.Stop(TimeSpan.FromSeconds(10));
        return result;
    }
}
