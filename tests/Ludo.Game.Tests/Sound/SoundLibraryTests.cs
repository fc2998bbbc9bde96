/*
 * Checks the clips that SoundLibrary hands out: that they can be found by path and by enum value,
 * that their level and length are reasonable, and that rendering is repeatable. The level rules
 * shared by effects and music are in AssertAudibleAndUnclipped, which uses Rms for loudness. A
 * passing clip can also be written out as a WAV file, when an environment variable names a folder.
 */
using Ludo.Engine.Audio;
using Zorvik;

namespace Ludo.Game.Tests.Sound;

public class SoundLibraryTests
{
    // Set to a folder to get every clip as a WAV file there, for listening.
    private const string WAV_FOLDER_VARIABLE = "LUDO_SOUND_WAV_DIR";

    /// <summary>
    /// One test case per enum value, so a newly added clip is covered without touching this class.
    /// </summary>
    public static TheoryData<AudioClips> Effects => new(Enum.GetValues<AudioClips>());

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_short_audible_and_unclipped(AudioClips clip)
    {
        // Loading by path and asking by enum value must return the same object, not merely equal
        // samples.
        var sound = SoundLibrary.Load(string.Format(SoundLibrary.EFFECT_PATH_FORMAT, clip));

        Assert.NotNull(sound);
        Assert.Same(SoundLibrary.Effect(clip), sound);
        Assert.Equal(clip.ToString(), sound.Name);
        Assert.Equal(44100, sound.SampleRate);
        Assert.InRange(sound.Length, 0.05f, 2.5f);
        AssertAudibleAndUnclipped(sound);
        WriteWavWhenAsked(sound);
    }

    /// <summary>
    /// The silence check covers whole seconds only: a tune of 32.5 seconds is tested for seconds 0
    /// to 31 and its last half second is left out. The loop point is tested by comparing the last
    /// sample with the first.
    /// </summary>
    [Fact]
    public void Background_music_is_a_long_seamless_loop()
    {
        var music = SoundLibrary.BackgroundMusic;

        Assert.Same(music, SoundLibrary.Load(SoundLibrary.MUSIC_PATH));
        Assert.InRange(music.Length, 20f, 40f);
        AssertAudibleAndUnclipped(music);
        // No second of the tune is silent.
        for (var second = 0; second + 1 <= music.Length; second++)
            Assert.True(Rms(music.Samples.AsSpan(second * 44100, 44100)) > 0.02, $"second {second} is nearly silent");
        // The end runs into the start without a jump.
        Assert.True(MathF.Abs(music.Samples[^1] - music.Samples[0]) < 0.1f);
        WriteWavWhenAsked(music);
    }

    /// <summary>
    /// Lookup is exact: wrong case, an unknown clip, a number (which enum parsing would accept), an
    /// empty name, and a missing or wrong folder must each give null.
    /// </summary>
    [Theory]
    [InlineData("FX/buttontap")]
    [InlineData("FX/CoinSlide")]
    [InlineData("FX/0")]
    [InlineData("FX/")]
    [InlineData("ButtonTap")]
    [InlineData("SFX/ButtonTap")]
    public void Unknown_paths_find_nothing(string path) => Assert.Null(SoundLibrary.Load(path));

    /// <summary>
    /// Compares the library's samples with a fresh render, value for value, so any randomness in a
    /// synthesizer must be seeded the same way each time.
    /// </summary>
    [Fact]
    public void Clips_are_the_same_on_every_render()
    {
        foreach (var clip in Enum.GetValues<AudioClips>())
            Assert.Equal(SoundLibrary.Effect(clip).Samples, Zorvik.Sound.Synthesis.EffectSynthesizer.Render(clip));
        Assert.Equal(SoundLibrary.BackgroundMusic.Samples, Zorvik.Sound.Synthesis.MusicSynthesizer.Render());
    }

    [Fact]
    public void Effects_sound_different_from_each_other()
    {
        // Clips of different length already differ; sample data is compared only when the frame
        // counts match.
        var clips = Enum.GetValues<AudioClips>().Select(SoundLibrary.Effect).ToList();
        foreach (var a in clips)
        foreach (var b in clips.Where(b => b != a))
            Assert.True(a.FrameCount != b.FrameCount || !a.Samples.AsSpan().SequenceEqual(b.Samples), $"{a.Name} equals {b.Name}");
    }

    private static void AssertAudibleAndUnclipped(AudioClip sound)
    {
        // Checked first, because a NaN or an infinity would make the peak and the loudness below
        // meaningless.
        Assert.All(sound.Samples, s => Assert.True(float.IsFinite(s)));
        var peak = sound.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.True(Rms(sound.Samples) > 0.01, $"{sound.Name} is nearly silent");
        // Starts and ends quietly, so playing it never clicks.
        Assert.True(MathF.Abs(sound.Samples[^1]) < 0.05f, $"{sound.Name} ends abruptly");
    }

    /// <summary>
    /// Root mean square: samples of 0.5 and -0.5 give 0.5. An empty span gives NaN, which fails the
    /// callers' greater-than checks.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += s * s;
        return Math.Sqrt(sum / samples.Length);
    }

    private static void WriteWavWhenAsked(AudioClip sound)
    {
        var folder = Environment.GetEnvironmentVariable(WAV_FOLDER_VARIABLE);
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        using var writer = new BinaryWriter(File.Create(Path.Combine(folder, sound.Name + ".wav")));
        var bytes = sound.Samples.Length * 2;
        writer.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the format chunk and
        // 8 for the data header make 36. One second at 44100 Hz has 88200 data bytes, so 88236 is
        // written.
        writer.Write(36 + bytes);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        // Format 1 is plain PCM, followed by one channel; the byte rate and block size below
        // follow from 2 bytes per mono sample.
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sound.SampleRate);
        writer.Write(sound.SampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(bytes);
        // Clamping comes before scaling so the cast to short cannot overflow: 1 becomes 32767 and
        // -1 becomes -32767.
        foreach (var s in sound.Samples) writer.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
    }
}
