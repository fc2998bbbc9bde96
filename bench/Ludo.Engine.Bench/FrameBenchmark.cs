/*
 * Compares the cost of a tick on a loop with nothing scheduled against one carrying 10,000 tweens
 * and 10,000 timers. Setup builds both loops once, and the benchmarks then keep advancing them, so
 * state carries over between calls.
 */
using BenchmarkDotNet.Attributes;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Timing;

namespace Ludo.Engine.Bench;

/// <summary>One frame of the loop with many live tweens and pending timers, against an empty frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private const int TWEENS = 10_000;
    private const int TIMERS = 10_000;

    private GameLoop _empty = null!;
    private GameLoop _busy = null!;
    private float _sink;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new GameLoop(new EngineContext("empty"));
        var context = new EngineContext("busy");
        _busy = new GameLoop(context);
        using var _ = context.Enter();
        var owner = new Node("owner");
        // Durations run from 1 to 7 and the easing changes with i, so the tweens don't all move in
        // step.
        for (var i = 0; i < TWEENS; i++)
            context.Tweens.To(0f, i, 1f + i % 7, v => _sink = v).SetEase((Ease)(i % 31)).SetLoops(-1, LoopType.Yoyo).SetOwner(owner);
        // Delays start at 1,000,000 while the warm-up advances only 120 / 60 = 2, so the timers
        // are still pending when measuring begins.
        for (var i = 0; i < TIMERS; i++)
            context.Timers.Schedule(owner, 1_000_000f + i, () => _sink++);
        for (var i = 0; i < 120; i++) _busy.Tick(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Tick(1f / 60f);

    [Benchmark]
    public void Frame_10k_tweens_10k_timers() => _busy.Tick(1f / 60f);
}
