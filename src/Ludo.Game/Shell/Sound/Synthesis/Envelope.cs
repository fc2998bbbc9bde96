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

    public float At(float t, float duration)
    {
        if (t < 0 || t >= duration) return 0f;
        var level = t < Attack
            ? t / Attack
            : Sustain + (1f - Sustain) * MathF.Exp(-(t - Attack) / Decay);
        var untilEnd = duration - t;
        return untilEnd < Release ? level * untilEnd / Release : level;
    }
}
