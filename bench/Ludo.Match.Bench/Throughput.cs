using System.Diagnostics;
using System.Globalization;
using Zorvik.Ludo;

namespace Ludo.Match.Bench;

/// <summary>
/// The matches of <see cref="MatchBenchmark"/> (every seat the default bot, match scene and rules core, 2 to 4 seats)
/// timed by the clock and by the process's CPU time. On a shared machine the clock counts the time the other jobs
/// take the core away; matches per CPU second is what one core of its own would play.
/// </summary>
internal static class Throughput
{
    private static readonly BotLevel[] Normal = [BotLevel.Normal, BotLevel.Normal, BotLevel.Normal, BotLevel.Normal];

    public static void Run(double seconds)
    {
        Console.WriteLine($"{"path",-6} {"seats",5} {"rolls/match",12} {"matches/s",10} {"per CPU s",10}");
        foreach (var players in new[] { 2, 3, 4 })
        {
            var simulator = new MatchSimulator(players, seed: 12345);
            Measure("scene", players, seconds, () => simulator.PlayMatch(), () => simulator.Rolls);

            var random = new Random(12345);
            var state = default(MatchState);
            var rolls = 0L;
            Measure("core", players, seconds, () =>
            {
                state = CoreMatch.StartAllBots(players, state);
                rolls += CoreMatch.PlayToEnd(ref state, Normal.AsSpan(0, players), random, RouteTable.Standard);
            }, () => rolls);
        }
    }

    private static void Measure(string path, int players, double seconds, Action playMatch, Func<long> rolls)
    {
        // Warm up until the JIT has settled on its final code.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < Math.Min(1, seconds / 2)) playMatch();

        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var rollsBefore = rolls();
        var matches = 0;
        clock.Restart();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            playMatch();
            matches++;
        }
        var wall = clock.Elapsed.TotalSeconds;
        process.Refresh();
        var cpu = (process.TotalProcessorTime - cpuBefore).TotalSeconds;
        string F(double v) => v.ToString("0", CultureInfo.InvariantCulture);
        Console.WriteLine($"{path,-6} {players,5} {F((rolls() - rollsBefore) / (double)matches),12} {F(matches / wall),10} {F(matches / cpu),10}");
    }
}
