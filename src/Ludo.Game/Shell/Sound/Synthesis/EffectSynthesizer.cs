namespace Zorvik.Sound.Synthesis;

/// <summary>
/// Renders each sound effect from a fixed recipe. Noise and scatter come from a generator seeded by the clip, so a
/// clip is the same on every run and every machine.
/// </summary>
internal static class EffectSynthesizer
{
    private const float PEAK = 0.8f;
    private const int SEED = 7919;

    public static float[] Render(AudioClips clip)
    {
        var random = new Random(SEED + (int)clip);
        return clip switch
        {
            AudioClips.ButtonTap => ButtonTap(random),
            AudioClips.CashRegister => CashRegister(random),
            AudioClips.CoinJingle => CoinJingle(random),
            AudioClips.coinSlide => CoinSlide(random),
            AudioClips.CoinTick => CoinTick(),
            AudioClips.Dice_Roll => DiceRoll(random),
            AudioClips.Level_Win => Fanfare(),
            AudioClips.LevelLose => LevelLose(),
            AudioClips.LevelWin => LevelWin(random),
            AudioClips.MessagePing => MessagePing(),
            AudioClips.PawnHitsOpponent => PawnHitsOpponent(random),
            AudioClips.PawnMove => PawnMove(random),
            AudioClips.PawnMovesToHouse => PawnMovesToHouse(),
            AudioClips.Slide => Slide(random),
            _ => throw new ArgumentOutOfRangeException(nameof(clip), clip, "No recipe for this clip."),
        };
    }

    // A soft, short click: a falling blip over a breath of noise.
    private static float[] ButtonTap(Random random) => new PcmBuilder(0.09f)
        .Tone(0, 0.08f, 1400, 1f, new Envelope(0.001f, 0.018f), endFrequency: 700)
        .Noise(0, 0.025f, 0.5f, Envelope.Pluck(0.006f), random, 2500, 4000)
        .Finish(PEAK * 0.8f);

    // The drawer's mechanical clack, then the bright "ching" of the bell.
    private static float[] CashRegister(Random random)
    {
        var b = new PcmBuilder(0.95f)
            .Noise(0, 0.06f, 1.4f, Envelope.Pluck(0.012f), random, 900, 500, resonance: 3)
            .Tone(0, 0.07f, 180, 0.8f, Envelope.Pluck(0.02f), endFrequency: 120)
            .Noise(0.07f, 0.05f, 1.0f, Envelope.Pluck(0.01f), random, 1500, 800, resonance: 3);
        b.Bell(0.13f, 0.8f, Pitch.Hz(88), 0.7f, 0.28f);
        b.Bell(0.16f, 0.78f, Pitch.Hz(93), 0.55f, 0.25f);
        return b.Finish(PEAK);
    }

    // Coins tumbling together: a dozen short metallic pings scattered over half a second.
    private static float[] CoinJingle(Random random)
    {
        var b = new PcmBuilder(0.75f);
        for (var i = 0; i < 12; i++)
        {
            var at = 0.42f * MathF.Pow(i / 12f, 1.3f) + (float)random.NextDouble() * 0.03f;
            var hz = 2600 + (float)random.NextDouble() * 2200;
            b.Bell(at, 0.3f, hz, 0.35f + (float)random.NextDouble() * 0.3f, 0.06f);
        }
        return b.Finish(PEAK * 0.9f);
    }

    // A coin pushed across the table: a rising scrape with light ticks, ending in a ping.
    private static float[] CoinSlide(Random random)
    {
        var b = new PcmBuilder(0.5f)
            .Noise(0, 0.38f, 0.6f, new Envelope(0.05f, 0.2f, 0.3f, 0.08f), random, 1800, 5200, resonance: 4);
        for (var i = 0; i < 5; i++) b.Tone(0.05f + i * 0.06f, 0.03f, 3500 + i * 250, 0.15f, Envelope.Pluck(0.006f));
        b.Bell(0.36f, 0.14f, 3950, 0.35f, 0.04f);
        return b.Finish(PEAK * 0.85f);
    }

    // One bright tick of a counter.
    private static float[] CoinTick() => new PcmBuilder(0.1f)
        .Bell(0, 0.09f, 3300, 1f, 0.018f)
        .Finish(PEAK * 0.7f);

    // The die shaken and thrown: wooden knocks that come faster and softer, then settle.
    private static float[] DiceRoll(Random random)
    {
        var b = new PcmBuilder(0.66f);
        var at = 0f;
        var gap = 0.11f;
        for (var i = 0; i < 10; i++)
        {
            var loud = 1f - i * 0.07f;
            var body = 260 + (float)random.NextDouble() * 240;
            b.Noise(at, 0.05f, 1.3f * loud, Envelope.Pluck(0.01f), random, body * 3, body * 2.2f, resonance: 5);
            b.Tone(at, 0.06f, body, 0.6f * loud, Envelope.Pluck(0.015f), endFrequency: body * 0.8f);
            at += gap * (0.75f + (float)random.NextDouble() * 0.5f);
            gap *= 0.84f;
        }
        return b.Finish(PEAK);
    }

    // Match won: a brass-like rising call ending on a held major chord.
    private static float[] Fanfare()
    {
        var b = new PcmBuilder(1.9f);
        int[] call = [67, 72, 76, 79];
        for (var i = 0; i < call.Length; i++)
            b.Tone(i * 0.13f, 0.16f, Pitch.Hz(call[i]), 0.5f, new Envelope(0.01f, 0.1f, 0.5f, 0.04f), Waveform.SoftSaw);
        b.Tone(0.52f, 0.1f, Pitch.Hz(76), 0.45f, new Envelope(0.01f, 0.06f, 0.4f, 0.03f), Waveform.SoftSaw);
        foreach (var note in new[] { 72, 76, 79, 84 })
            b.Tone(0.64f, 1.2f, Pitch.Hz(note), 0.35f, new Envelope(0.02f, 0.5f, 0.35f, 0.35f), Waveform.SoftSaw, vibratoDepth: 0.004f);
        b.Tone(0.64f, 1.2f, Pitch.Hz(48), 0.5f, new Envelope(0.02f, 0.4f, 0.3f, 0.3f), Waveform.Triangle);
        b.Bell(0.64f, 1.1f, Pitch.Hz(96), 0.2f, 0.35f);
        return b.Finish(PEAK);
    }

    // Match lost: three falling steps and a long, wobbling sigh.
    private static float[] LevelLose()
    {
        var b = new PcmBuilder(1.8f);
        int[] steps = [67, 66, 65];
        for (var i = 0; i < steps.Length; i++)
            b.Tone(i * 0.3f, 0.28f, Pitch.Hz(steps[i]), 0.5f, new Envelope(0.02f, 0.2f, 0.5f, 0.05f), Waveform.Triangle);
        b.Tone(0.9f, 0.85f, Pitch.Hz(64), 0.55f, new Envelope(0.02f, 0.5f, 0.4f, 0.3f), Waveform.Triangle,
            endFrequency: Pitch.Hz(62), vibratoDepth: 0.02f, vibratoRate: 5f);
        b.Tone(0, 1.75f, Pitch.Hz(40), 0.3f, new Envelope(0.05f, 0.9f, 0.3f, 0.3f), Waveform.Sine, endFrequency: Pitch.Hz(38));
        return b.Finish(PEAK * 0.9f);
    }

    // A player finished: a quick sparkling arpeggio over a chord.
    private static float[] LevelWin(Random random)
    {
        var b = new PcmBuilder(1.4f);
        int[] run = [79, 83, 86, 91, 95];
        for (var i = 0; i < run.Length; i++) b.Bell(i * 0.07f, 0.5f, Pitch.Hz(run[i]), 0.45f, 0.15f);
        foreach (var note in new[] { 67, 71, 74 })
            b.Tone(0.35f, 1.0f, Pitch.Hz(note), 0.3f, new Envelope(0.01f, 0.35f, 0.2f, 0.3f), Waveform.Triangle);
        for (var i = 0; i < 8; i++)
            b.Bell(0.4f + (float)random.NextDouble() * 0.6f, 0.25f, 4000 + (float)random.NextDouble() * 2500, 0.12f, 0.05f);
        return b.Finish(PEAK * 0.9f);
    }

    // A chat line arrived: two soft bell notes, a fourth apart.
    private static float[] MessagePing() => new PcmBuilder(0.55f)
        .Bell(0, 0.3f, Pitch.Hz(88), 0.6f, 0.09f)
        .Bell(0.09f, 0.45f, Pitch.Hz(93), 0.7f, 0.14f)
        .Finish(PEAK * 0.75f);

    // A capture: a heavy bonk, and the pawn whistling away back to base.
    private static float[] PawnHitsOpponent(Random random) => new PcmBuilder(0.75f)
        .Tone(0, 0.18f, 220, 1f, Envelope.Pluck(0.05f), endFrequency: 70)
        .Noise(0, 0.06f, 1.2f, Envelope.Pluck(0.015f), random, 1200, 400, resonance: 2)
        .Tone(0.08f, 0.6f, 1100, 0.35f, new Envelope(0.02f, 0.3f, 0.4f, 0.12f), Waveform.Triangle, endFrequency: 180, vibratoDepth: 0.03f, vibratoRate: 9f)
        .Finish(PEAK);

    // One hop of a pawn: a light wooden tok.
    private static float[] PawnMove(Random random) => new PcmBuilder(0.12f)
        .Tone(0, 0.1f, 720, 1f, Envelope.Pluck(0.022f), endFrequency: 600)
        .Tone(0, 0.06f, 1650, 0.25f, Envelope.Pluck(0.01f))
        .Noise(0, 0.02f, 0.5f, Envelope.Pluck(0.004f), random, 3000, 2000, resonance: 2)
        .Finish(PEAK * 0.75f);

    // A pawn reached home: a rising glide that opens into a bright chord.
    private static float[] PawnMovesToHouse()
    {
        var b = new PcmBuilder(1.1f)
            .Tone(0, 0.3f, Pitch.Hz(60), 0.4f, new Envelope(0.02f, 0.2f, 0.6f, 0.04f), Waveform.Triangle, endFrequency: Pitch.Hz(72));
        foreach (var (note, at) in new[] { (84, 0.28f), (88, 0.33f), (91, 0.38f) }) b.Bell(at, 0.7f, Pitch.Hz(note), 0.4f, 0.2f);
        foreach (var note in new[] { 72, 76, 79 })
            b.Tone(0.28f, 0.8f, Pitch.Hz(note), 0.2f, new Envelope(0.02f, 0.3f, 0.25f, 0.3f));
        return b.Finish(PEAK * 0.9f);
    }

    // A panel sliding in: a short airy whoosh.
    private static float[] Slide(Random random) => new PcmBuilder(0.36f)
        .Noise(0, 0.35f, 1f, new Envelope(0.12f, 0.08f, 0f, 0.1f), random, 500, 3500, resonance: 1.2f)
        .Finish(PEAK * 0.6f);
}
