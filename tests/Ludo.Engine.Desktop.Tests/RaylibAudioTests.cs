/*
 * Plays one short tone on the music, effects and voice channels of a real device and checks the
 * state that the output reports; nothing checks what is heard.
 */
using Ludo.Engine.Audio;
using Ludo.Engine.Desktop.Audio;

namespace Ludo.Engine.Desktop.Tests;

public class RaylibAudioTests
{
    [SkippableFact]
    public void A_real_sound_device_plays_all_three_channels()
    {
        using var output = RaylibAudioOutput.TryOpen();
        Skip.If(output is null, "this machine has no sound device (the game runs silently)");
        // A quiet sine at a tenth of full scale.
        var samples = Enumerable.Range(0, 22050).Select(i => MathF.Sin(i * 0.05f) * 0.1f).ToArray();
        var clip = new AudioClip("tone", samples, 44100);
        output.Play(AudioChannel.Music, clip, loop: true);
        output.Play(AudioChannel.Effects, clip);
        output.Play(AudioChannel.Effects, clip);
        output.Play(AudioChannel.Voice, clip);
        output.SetMuted(AudioChannel.Music, true);
        output.Update(0.016f);
        // Music was muted above yet must still count as playing: muting does not stop a channel.
        Assert.True(output.IsPlaying(AudioChannel.Music));
        Assert.True(output.IsPlaying(AudioChannel.Effects));
        Assert.Same(clip, output.CurrentClip(AudioChannel.Voice));
        // Two plays of the clip were started on this channel, and one stop must end both.
        output.Stop(AudioChannel.Effects);
        Assert.False(output.IsPlaying(AudioChannel.Effects));
    }
}
