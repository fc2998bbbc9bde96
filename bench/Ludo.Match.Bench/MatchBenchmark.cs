using BenchmarkDotNet.Attributes;
using Zorvik.Ludo;

namespace Ludo.Match.Bench;

/// <summary>
/// The simulator's loop: one complete all-bot match per operation through the real match controller in fast-forward.
/// Matches per second = 1 / mean; the memory column is the allocation per match.
/// </summary>
[MemoryDiagnoser]
public class MatchBenchmark
{
    private MatchSimulator _simulator = null!;

    [Params(2, 3, 4)]
    public int Players { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _simulator = new MatchSimulator(Players, seed: 12345);
        // Warm the pools (timers, lists) so that the measured matches show the steady state.
        for (var i = 0; i < 50; i++) _simulator.PlayMatch();
    }

    [Benchmark]
    public int PlayOneMatch() => _simulator.PlayMatch()[0];
}
