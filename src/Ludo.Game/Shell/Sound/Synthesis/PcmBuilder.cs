namespace Zorvik.Sound.Synthesis;

/// <summary>
/// A mono mixing buffer of a fixed length that tones and noise bursts are added to. With <c>wrap</c>, sound that runs
/// past the end continues at the start, so a loop made with it joins without a gap or a click.
/// </summary>
internal sealed class PcmBuilder
{
    public const int SAMPLE_RATE = 44100;

    private readonly float[] _samples;
    private readonly bool _wrap;

    public PcmBuilder(float seconds, bool wrap = false)
    {
        _samples = new float[(int)MathF.Ceiling(seconds * SAMPLE_RATE)];
        _wrap = wrap;
    }

    public float Length => (float)_samples.Length / SAMPLE_RATE;

    /// <summary>Adds a note whose pitch glides exponentially from <paramref name="frequency"/> to <paramref name="endFrequency"/>.</summary>
    public PcmBuilder Tone(float start, float duration, float frequency, float gain, Envelope envelope,
        Waveform wave = Waveform.Sine, float? endFrequency = null, float vibratoDepth = 0f, float vibratoRate = 5.5f)
    {
        var first = (int)(start * SAMPLE_RATE);
        var count = (int)(duration * SAMPLE_RATE);
        // The glide is exponential, so the frequency changes by the same factor every sample.
        var glide = MathF.Pow((endFrequency ?? frequency) / frequency, 1f / Math.Max(1, count));
        var levels = envelope.Levels(count, SAMPLE_RATE);
        var f = frequency;
        var phase = 0f;
        for (var i = 0; i < count; i++, f *= glide)
        {
            var t = (float)i / SAMPLE_RATE;
            var step = vibratoDepth > 0 ? f * (1f + vibratoDepth * MathF.Sin(2 * MathF.PI * vibratoRate * t) * MathF.Min(1f, t / 0.15f)) : f;
            phase += step / SAMPLE_RATE;
            if (phase >= 1f) phase -= 1f;
            Add(first + i, gain * levels[i] * Oscillate(wave, phase));
        }
        return this;
    }

    /// <summary>Adds a struck metal or glass sound: a fundamental with inharmonic partials that die away faster.</summary>
    public PcmBuilder Bell(float start, float duration, float frequency, float gain, float decay)
    {
        Tone(start, duration, frequency, gain, Envelope.Pluck(decay));
        Tone(start, duration, frequency * 2.76f, gain * 0.45f, Envelope.Pluck(decay * 0.45f));
        Tone(start, duration, frequency * 5.40f, gain * 0.22f, Envelope.Pluck(decay * 0.25f));
        return this;
    }

    /// <summary>
    /// Adds noise through a resonant band-pass whose centre moves from <paramref name="lowHz"/> to
    /// <paramref name="highHz"/> over the burst.
    /// </summary>
    public PcmBuilder Noise(float start, float duration, float gain, Envelope envelope, Random random,
        float lowHz, float highHz, float resonance = 1.5f)
    {
        var first = (int)(start * SAMPLE_RATE);
        var count = (int)(duration * SAMPLE_RATE);
        var sweep = MathF.Pow(highHz / lowHz, 1f / Math.Max(1, count));
        var levels = envelope.Levels(count, SAMPLE_RATE);
        var centre = lowHz;
        float low = 0, band = 0;
        var damping = 1f / resonance;
        for (var i = 0; i < count; i++, centre *= sweep)
        {
            // State-variable filter; stable while the tuning coefficient stays below 1.
            var tune = MathF.Min(0.9f, 2f * MathF.Sin(MathF.PI * centre / SAMPLE_RATE));
            var input = (float)(random.NextDouble() * 2 - 1);
            low += tune * band;
            var high = input - low - damping * band;
            band += tune * high;
            Add(first + i, gain * levels[i] * band);
        }
        return this;
    }

    /// <summary>The finished clip, scaled so that its loudest sample is <paramref name="peak"/>.</summary>
    public float[] Finish(float peak)
    {
        var max = 0f;
        foreach (var s in _samples) max = MathF.Max(max, MathF.Abs(s));
        if (max > 0)
        {
            var scale = peak / max;
            for (var i = 0; i < _samples.Length; i++) _samples[i] *= scale;
        }
        return _samples;
    }

    private void Add(int index, float value)
    {
        if (_wrap) index %= _samples.Length;
        if ((uint)index < (uint)_samples.Length) _samples[index] += value;
    }

    private static float Oscillate(Waveform wave, float phase)
    {
        var x = 2 * MathF.PI * phase;
        var s1 = MathF.Sin(x);
        if (wave == Waveform.Sine) return s1;
        // Higher harmonics by the recurrence sin((n+1)x) = 2cos(x)sin(nx) - sin((n-1)x).
        var twoCos = 2 * MathF.Cos(x);
        var s2 = twoCos * s1;
        var s3 = twoCos * s2 - s1;
        var s4 = twoCos * s3 - s2;
        var s5 = twoCos * s4 - s3;
        return wave switch
        {
            Waveform.Triangle => (s1 - s3 / 9f + s5 / 25f - (twoCos * (twoCos * s5 - s4) - s5) / 49f) * 0.85f,
            Waveform.SoftSquare => (s1 + s3 / 3f + s5 / 5f) * 0.9f,
            Waveform.SoftSaw => (s1 + s2 / 2f + s3 / 3f + s4 / 4f) * 0.6f,
            _ => s1,
        };
    }
}
