/*
 * Simulates playback without producing sound: Play logs the request and starts an elapsed-time
 * counter, and Update advances the counters and drops finished clips. Time moves only by the
 * deltas given to Update, which the updater in Audio takes from unscaled time. Volume and mute are
 * stored but do not affect what counts as playing.
 */
namespace Ludo.Engine.Audio;

/// <summary>
/// The output of headless runs and machines without a sound device: it keeps track of what would be playing, on game
/// time, so tests can check which clips were played.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly AudioChannelState _state = new();
    /// <summary>
    /// Indexed by the AudioChannel value; the Effects slot stays null because effects go to the
    /// list.
    /// </summary>
    private readonly Playing?[] _single = new Playing?[3];
    private readonly List<Playing> _effects = new();
    /// <summary>
    /// Stop and Update leave this log alone, so it also holds clips that have ended.
    /// </summary>
    private readonly List<(AudioChannel Channel, AudioClip Clip, float Volume, bool Loop)> _played = new();

    public bool IsAudible => false;

    /// <summary>Every play request, in order.</summary>
    public IReadOnlyList<(AudioChannel Channel, AudioClip Clip, float Volume, bool Loop)> Played => _played;

    public void Play(AudioChannel channel, AudioClip clip, float volume = 1f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _played.Add((channel, clip, volume, loop));
        var playing = new Playing(clip, loop);
        if (channel == AudioChannel.Effects) _effects.Add(playing);
        else _single[(int)channel] = playing;
    }

    public void Stop(AudioChannel channel)
    {
        if (channel == AudioChannel.Effects) _effects.Clear();
        else _single[(int)channel] = null;
    }

    public bool IsPlaying(AudioChannel channel) => channel == AudioChannel.Effects ? _effects.Count > 0 : _single[(int)channel] is not null;

    public AudioClip? CurrentClip(AudioChannel channel) => channel == AudioChannel.Effects ? null : _single[(int)channel]?.Clip;

    public float GetVolume(AudioChannel channel) => _state.GetVolume(channel);

    public void SetVolume(AudioChannel channel, float volume) => _state.SetVolume(channel, volume);

    public bool IsMuted(AudioChannel channel) => _state.IsMuted(channel);

    public void SetMuted(AudioChannel channel, bool muted) => _state.SetMuted(channel, muted);

    public void Update(float deltaSeconds)
    {
        for (var i = 0; i < _single.Length; i++)
            if (_single[i] is { } p && !p.Advance(deltaSeconds)) _single[i] = null;
        // The predicate also advances each effect, so it must run exactly once per effect and
        // update.
        _effects.RemoveAll(p => !p.Advance(deltaSeconds));
    }

    private sealed class Playing(AudioClip clip, bool loop)
    {
        private float _elapsed;

        public AudioClip Clip { get; } = clip;

        public bool Advance(float delta)
        {
            _elapsed += delta;
            // A 0.5 s clip under steps of 0.2 ends on the third (0.6). One of zero length still
            // counts as playing until the next Update.
            return loop || _elapsed < Clip.Length;
        }
    }
}
