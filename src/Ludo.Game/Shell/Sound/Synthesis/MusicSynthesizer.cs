/*
 * Builds the looping music as one sample array by adding four layers, bar by bar, to a shared
 * wrapping PcmBuilder. Render walks the chord list and passes each bar's chord and start time to
 * the layer methods, then scales the mix once at the end. Beat and Melody draw from the same
 * Random, so their call order and the number of draws each makes decide which tune comes out. The
 * melody's scale position is handed from each bar to the next, which keeps the line continuous.
 */
namespace Zorvik.Sound.Synthesis;

/// <summary>
/// The background tune: twelve bars at 96 beats a minute (30 seconds) of a marimba arpeggio, a soft bass, a light
/// beat and a pentatonic melody drawn from a seeded generator. Notes that ring past the end continue at the start,
/// so the loop joins seamlessly.
/// </summary>
internal static class MusicSynthesizer
{
    private const float BEAT = 60f / 96f;
    private const float BAR = 4 * BEAT;
    private const float EIGHTH = BEAT / 2;
    private const int SEED = 2718;
    private const float PEAK = 0.6f;

    private static readonly int[] s_pentatonic = [67, 69, 72, 74, 76, 79, 81, 84];

    /// <summary>
    /// Arpeggio needs at least four notes, because the picking pattern indexes 0 to 3.
    /// </summary>
    private readonly record struct Chord(int Bass, int[] Arpeggio);

    private static readonly Chord C = new(48, [60, 64, 67, 72]);
    private static readonly Chord Am = new(45, [57, 60, 64, 69]);
    private static readonly Chord F = new(41, [57, 60, 65, 69]);
    private static readonly Chord G = new(43, [55, 59, 62, 67]);
    private static readonly Chord Em = new(40, [55, 59, 64, 67]);
    private static readonly Chord Dm = new(38, [57, 62, 65, 69]);

    private static readonly Chord[] s_bars = [C, Am, F, G, C, Em, F, G, Am, F, Dm, G];

    // Melody rhythms in eighth notes; a negative length is a rest.
    private static readonly int[][] s_rhythms = [[2, 2, 2, 2], [3, 1, 2, 2], [2, 1, 1, 4], [4, 2, 2], [1, 1, 2, 4], [2, 2, 4]];
    /// <summary>
    /// Like every rhythm above, the absolute lengths add up to 8 eighths, exactly one bar.
    /// </summary>
    private static readonly int[] s_breath = [2, 2, -4];

    public static float[] Render()
    {
        var random = new Random(SEED);
        // The last arpeggio note starts at 29.6875 s and lasts 0.6 s, so wrapping carries about
        // 0.29 s of it into the opening.
        var b = new PcmBuilder(s_bars.Length * BAR, wrap: true);
        var melodyIndex = 4;
        for (var bar = 0; bar < s_bars.Length; bar++)
        {
            var chord = s_bars[bar];
            var start = bar * BAR;
            Arpeggio(b, chord, start);
            Bass(b, chord, start);
            Beat(b, start, random);
            melodyIndex = Melody(b, chord, start, bar, melodyIndex, random);
        }
        return b.Finish(PEAK);
    }

    private static void Arpeggio(PcmBuilder b, Chord chord, float start)
    {
        int[] order = [0, 1, 2, 1, 3, 1, 2, 1];
        for (var i = 0; i < order.Length; i++)
        {
            var hz = Pitch.Hz(chord.Arpeggio[order[i]]);
            var accent = i % 2 == 0 ? 1f : 0.75f;
            b.Tone(start + i * EIGHTH, 0.6f, hz, 0.16f * accent, Envelope.Pluck(0.18f));
            b.Tone(start + i * EIGHTH, 0.3f, hz * 4, 0.02f * accent, Envelope.Pluck(0.04f));
        }
    }

    private static void Bass(PcmBuilder b, Chord chord, float start)
    {
        var soft = new Envelope(0.015f, 0.5f, 0.4f, 0.08f);
        b.Tone(start, 3 * BEAT, Pitch.Hz(chord.Bass), 0.32f, soft, Waveform.Triangle);
        b.Tone(start + 3 * BEAT, BEAT, Pitch.Hz(chord.Bass + 7), 0.26f, soft, Waveform.Triangle);
    }

    private static void Beat(PcmBuilder b, float start, Random random)
    {
        for (var beat = 0; beat < 4; beat++)
        {
            var at = start + beat * BEAT;
            if (beat % 2 == 0) b.Tone(at, 0.18f, 110, 0.3f, Envelope.Pluck(0.05f), endFrequency: 45);
            // Each burst takes one random draw per sample, so changing its duration also changes
            // the melody that follows.
            b.Noise(at + EIGHTH, 0.05f, 0.05f, Envelope.Pluck(0.012f), random, 7000, 8000, resonance: 1);
        }
    }

    private static int Melody(PcmBuilder b, Chord chord, float start, int bar, int index, Random random)
    {
        var rhythm = bar % 4 == 3 ? s_breath : s_rhythms[random.Next(s_rhythms.Length)];
        var at = start;
        for (var n = 0; n < rhythm.Length; n++)
        {
            var length = Math.Abs(rhythm[n]) * EIGHTH;
            if (rhythm[n] > 0)
            {
                // The first note of a bar snaps to the chord; later ones move at most two scale
                // steps, clamped to the scale's ends.
                index = n == 0 ? NearestChordTone(index, chord) : Math.Clamp(index + random.Next(-2, 3), 0, s_pentatonic.Length - 1);
                // The last bar uses s_breath, so this is its final sounding note, forced to 79;
                // the scale must keep that value or the index becomes -1 and the lookup below
                // throws.
                if (bar == s_bars.Length - 1 && n == rhythm.Length - 2) index = Array.IndexOf(s_pentatonic, 79);
                b.Tone(at, length * 0.95f, Pitch.Hz(s_pentatonic[index]), 0.2f, new Envelope(0.02f, 0.35f, 0.45f, 0.06f),
                    Waveform.Triangle, vibratoDepth: 0.004f);
            }
            at += length;
        }
        return index;
    }

    /// <summary>The scale step closest to <paramref name="index"/> whose note belongs to the chord (in any octave).</summary>
    private static int NearestChordTone(int index, Chord chord)
    {
        // The lower candidate is tried first and wins ties: from index 4 (76) over F, indices 2
        // (72) and 6 (81) both fit at distance 2, and 2 is returned.
        for (var distance = 0; distance < s_pentatonic.Length; distance++)
        foreach (var candidate in new[] { index - distance, index + distance })
            if (candidate >= 0 && candidate < s_pentatonic.Length && chord.Arpeggio.Any(n => (n - s_pentatonic[candidate]) % 12 == 0))
                return candidate;
        return index;
    }
}
