/*
 * Checks the audio output that plays nothing and the volume state of its channels. The playback
 * test drives the output through the context's frames, so clips end as simulated time passes and
 * not as sound is heard. The volume and clip tests need no running loop and call the objects
 * directly.
 */
using Ludo.Engine.Audio;

namespace Ludo.Engine.Tests.Audio;

public class SilentAudioOutputTests : EngineTest
{
    /// <summary>
    /// At 1000 samples a second the sample count equals the length in milliseconds: 0.2 s gives 200
    /// samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void Effects_overlap_music_and_voice_replace_and_clips_end_on_real_time()
    {
        var output = Ludo.Engine.Audio.Audio.For(Context);
        Assert.Same(output, Ludo.Engine.Audio.Audio.Output);
        var tap = Clip("tap", 0.2f);
        output.Play(AudioChannel.Effects, tap);
        output.Play(AudioChannel.Effects, Clip("roll", 1f));
        output.Play(AudioChannel.Music, Clip("tune-a", 1f), loop: true);
        output.Play(AudioChannel.Music, Clip("tune-b", 1f), loop: true);
        output.Play(AudioChannel.Voice, Clip("hello", 0.5f));
        Assert.Equal("tune-b", output.CurrentClip(AudioChannel.Music)!.Name);

        Context.Time.TimeScale = 0; // sound runs on real time, not game time
        Advance(0.6f);
        // At 0.6 s the 0.2 s tap has ended, but the 1 s roll still keeps the channel playing. The
        // 0.5 s voice is over.
        Assert.True(output.IsPlaying(AudioChannel.Effects));
        Assert.False(output.IsPlaying(AudioChannel.Voice));
        Advance(1f);
        Assert.False(output.IsPlaying(AudioChannel.Effects));
        Assert.True(output.IsPlaying(AudioChannel.Music));
        output.Stop(AudioChannel.Music);
        Assert.Null(output.CurrentClip(AudioChannel.Music));
    }

    [Fact]
    public void Volumes_are_clamped_per_channel_and_mute_keeps_the_volume()
    {
        var output = new SilentAudioOutput();
        output.SetVolume(AudioChannel.Music, 2f);
        output.SetVolume(AudioChannel.Effects, float.NaN);
        output.SetMuted(AudioChannel.Voice, true);
        // Volume 2 is clamped to 1 and NaN becomes 0, while the muted voice channel still reports
        // its full volume.
        Assert.Equal([1f, 0f, 1f], new[] { AudioChannel.Music, AudioChannel.Effects, AudioChannel.Voice }.Select(output.GetVolume));
        Assert.True(output.IsMuted(AudioChannel.Voice));
        Assert.False(output.IsMuted(AudioChannel.Music));
        var gains = new AudioChannelState();
        gains.SetVolume(AudioChannel.Effects, 0.5f);
        // Gain multiplies the channel volume by the clip's own: 0.5 × 0.5 = 0.25. Muting forces it
        // to 0.
        Assert.Equal(0.25f, gains.Gain(AudioChannel.Effects, 0.5f));
        gains.SetMuted(AudioChannel.Effects, true);
        Assert.Equal(0f, gains.Gain(AudioChannel.Effects, 1f));
    }

    [Fact]
    public void Clips_reject_impossible_sample_layouts()
    {
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], 44100, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("zero", new float[2], 0));
        // 44100 samples shared by two channels make 22050 per channel, which is half a second at
        // 44100 Hz.
        Assert.Equal(0.5f, new AudioClip("half", new float[44100], 44100, 2).Length);
    }
}
