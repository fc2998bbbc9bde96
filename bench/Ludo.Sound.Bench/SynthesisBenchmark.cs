using BenchmarkDotNet.Attributes;
using Zorvik;
using Zorvik.Sound.Synthesis;

namespace Ludo.Sound.Bench;

/// <summary>
/// Synthesising the game's sounds, which the desktop host does once off the main thread at start-up (goal: every clip
/// and the music well within a second), against one button tap.
/// </summary>
[MemoryDiagnoser]
public class SynthesisBenchmark
{
    [Benchmark(Baseline = true)]
    public float[] ButtonTap() => EffectSynthesizer.Render(AudioClips.ButtonTap);

    [Benchmark]
    public int AllEffects()
    {
        var frames = 0;
        foreach (var clip in Enum.GetValues<AudioClips>()) frames += EffectSynthesizer.Render(clip).Length;
        return frames;
    }

    [Benchmark]
    public float[] Music() => MusicSynthesizer.Render();
}
