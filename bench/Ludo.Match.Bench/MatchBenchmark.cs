using BenchmarkDotNet.Attributes;
using Zorvik.Ludo;

namespace Ludo.Match.Bench;

/// <summary>
/// One complete all-bot match per operation (every seat the default bot): through the real match controller in
/// fast-forward (the baseline) and on the rules core. Matches per second = 1 / mean; the memory column is the
/// allocation per match.
/// </summary>
[MemoryDiagnoser]
public class MatchBenchmark
{
    private static readonly BotLevel[] Normal = [BotLevel.Normal, BotLevel.Normal, BotLevel.Normal, BotLevel.Normal];

    private MatchSimulator _simulator = null!;
    private Random _random = null!;
    private MatchState _state;

    [Params(2, 3, 4)]
    public int Players { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _simulator = new MatchSimulator(Players, seed: 12345);
        _random = new Random(12345);
        // Warm the pools (timers, lists) so that the measured matches show the steady state.
        for (var i = 0; i < 50; i++)
        {
            _simulator.PlayMatch();
            Core();
        }
    }

    [Benchmark(Baseline = true)]
    public int Scene() => _simulator.PlayMatch()[0];

    [Benchmark]
    public int Core()
    {
        _state = CoreMatch.StartAllBots(Players, _state);
        return CoreMatch.PlayToEnd(ref _state, Normal.AsSpan(0, Players), _random, RouteTable.Standard);
    }
}
