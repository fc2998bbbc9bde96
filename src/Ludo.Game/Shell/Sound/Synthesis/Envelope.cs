namespace Zorvik.Sound.Synthesis;

/// <summary>
/// Loudness over a note's life: a linear rise over <see cref="Attack"/>, then an exponential fall with time constant
/// <see cref="Decay"/> towards <see cref="Sustain"/>, and a short linear fade over the last <see cref="Release"/>
/// seconds so that no note ends with a click.
/// </summary>
internal readonly record struct Envelope(float Attack, float Decay, float Sustain = 0f, float Release = 0.01f)
{
    /// <summary>A struck sound: instant attack and a free decay.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay);

    /// <summary>The level at each of <paramref name="count"/> samples.</summary>
    public float[] Levels(int count, int sampleRate)
    {
        var levels = new float[count];
        var attack = Math.Max(1, (int)(Attack * sampleRate));
        var release = Math.Max(1, (int)(Release * sampleRate));
        // The exponential part advances by a constant factor per sample.
        var fall = MathF.Exp(-1f / (Decay * sampleRate));
        var tail = 1f;
        for (var i = 0; i < count; i++)
        {
            float level;
            if (i < attack)
            {
                level = (float)i / attack;
            }
            else
            {
                level = Sustain + (1f - Sustain) * tail;
                tail *= fall;
            }
            var untilEnd = count - i;
            levels[i] = untilEnd < release ? level * untilEnd / release : level;
        }
        return levels;
    }
}
