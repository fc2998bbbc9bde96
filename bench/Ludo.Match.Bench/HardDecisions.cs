using System.Diagnostics;
using System.Globalization;
using Zorvik.Ludo;

namespace Ludo.Match.Bench;

/// <summary>
/// Times every decision of the hard bot over many four-seat matches against three default bots, one at a time, and
/// the default bot's decision on the same positions as the baseline: prints the 50th and 99th percentiles and the
/// worst case of each, in microseconds.
/// </summary>
internal static class HardDecisions
{
    public static void Run(int matches)
    {
        var random = new Random(7);
        var decideRandom = new Random(8);
        var hard = new List<long>();
        var normal = new List<long>();
        var state = default(MatchState);
        var played = new PlayedRoll();
        var levels = new BotLevel[4];
        for (var m = 0; m < matches; m++)
        {
            var hardSeat = m % 4;
            for (var s = 0; s < 4; s++) levels[s] = s == hardSeat ? BotLevel.Hard : BotLevel.Normal;
            state = CoreMatch.StartAllBots(4, state);
            while (!state.IsOver)
            {
                if (state.Turn == hardSeat) Time(state, decideRandom, hard, normal);
                CoreMatch.PlayRoll(ref state, levels, random, RouteTable.Standard, ref played);
            }
        }
        Console.WriteLine($"hard decisions: {hard.Count} over {matches} matches");
        Report("hard  ", hard);
        Report("normal", normal);
    }

    // Times both bots on every roll value the seat could get here that leaves a choice.
    private static void Time(in MatchState state, Random random, List<long> hard, List<long> normal)
    {
        var seat = state.SeatPawns(state.Turn);
        for (var roll = 1; roll <= 6; roll++)
        {
            if (MatchRules.Decide(state, roll).Outcome != RollOutcome.Choose) continue;
            var start = Stopwatch.GetTimestamp();
            HardBot.Decide(seat, state.All, roll, RouteTable.Standard);
            var middle = Stopwatch.GetTimestamp();
            BotRules.Decide(seat, state.All, roll, RouteTable.Standard, random);
            var end = Stopwatch.GetTimestamp();
            hard.Add(middle - start);
            normal.Add(end - middle);
        }
    }

    private static void Report(string name, List<long> ticks)
    {
        ticks.Sort();
        double Us(long t) => t * 1e6 / Stopwatch.Frequency;
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        Console.WriteLine($"{name}: p50 {F(Us(ticks[ticks.Count / 2]))} us, p99 {F(Us(ticks[(int)(ticks.Count * 0.99)]))} us, max {F(Us(ticks[^1]))} us");
    }
}
