namespace Ludo.Engine.Audio;

/// <summary>Volume and mute of the three channels, shared by the outputs.</summary>
public sealed class AudioChannelState
{
    private readonly float[] _volume = [1f, 1f, 1f];
    private readonly bool[] _muted = new bool[3];

    public float GetVolume(AudioChannel channel) => _volume[(int)channel];

    public void SetVolume(AudioChannel channel, float volume) =>
        _volume[(int)channel] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    public bool IsMuted(AudioChannel channel) => _muted[(int)channel];

    public void SetMuted(AudioChannel channel, bool muted) => _muted[(int)channel] = muted;

    /// <summary>The gain a play at <paramref name="volume"/> gets on the channel.</summary>
    public float Gain(AudioChannel channel, float volume) => IsMuted(channel) ? 0f : GetVolume(channel) * Math.Clamp(volume, 0f, 1f);
}
