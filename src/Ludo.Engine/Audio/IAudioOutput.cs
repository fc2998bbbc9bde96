namespace Ludo.Engine.Audio;

/// <summary>
/// Where the game's sounds go. <see cref="AudioChannel.Music"/> and <see cref="AudioChannel.Voice"/> play one clip at a
/// time (a new play replaces the old one); <see cref="AudioChannel.Effects"/> plays one-shots that overlap. A machine
/// without a sound device gets an output that accepts every call and plays nothing.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Whether sound actually reaches a device (false for the silent output).</summary>
    bool IsAudible { get; }

    /// <summary>Plays <paramref name="clip"/> on <paramref name="channel"/> at <paramref name="volume"/> (0..1, times the channel's volume).</summary>
    void Play(AudioChannel channel, AudioClip clip, float volume = 1f, bool loop = false);

    /// <summary>Stops everything playing on the channel.</summary>
    void Stop(AudioChannel channel);

    /// <summary>Whether the channel is playing something now (the music or voice clip, or any effect).</summary>
    bool IsPlaying(AudioChannel channel);

    /// <summary>The clip the music or voice channel plays, or null.</summary>
    AudioClip? CurrentClip(AudioChannel channel);

    float GetVolume(AudioChannel channel);
    void SetVolume(AudioChannel channel, float volume);

    /// <summary>A muted channel keeps playing (music keeps its place) but is not heard.</summary>
    bool IsMuted(AudioChannel channel);
    void SetMuted(AudioChannel channel, bool muted);

    /// <summary>Called once a frame by the host (streams, finished one-shots).</summary>
    void Update(float deltaSeconds);
}
