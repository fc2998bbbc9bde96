/*
 * Plays audio clips through raylib, by a different route for each kind of channel. Play gives
 * music its own MusicStream, lets a voice replace the voice before it, and turns a play on any
 * other channel into an alias of a cached sound. Volume and mute live in one AudioChannelState;
 * every gain is computed from it and the volume given to Play, so a change of either is pushed
 * again to whatever is live. Update has to be called regularly, because it refills the music
 * stream and frees finished effects.
 */
using Ludo.Engine.Audio;
using Ludo.Engine.Core;
using Raylib_cs;

namespace Ludo.Engine.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Music streams its clip (looping without a gap, and keeping its place while
/// muted); effects play as overlapping aliases of the clip's sound; voice plays one sound at a time.
/// <see cref="TryOpen"/> returns null on a machine without a sound device, so the game falls back to silence.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// Frames per stream buffer, for all channels together: a stereo chunk holds 8192 samples.
    /// Raylib's buffer size, the chunk array and the upload call must agree on it.
    /// </summary>
    private const int STREAM_FRAMES = 4096;

    private readonly AudioChannelState _state = new();
    /// <summary>
    /// Each clip is converted once and kept until Dispose, since aliases play from the cached
    /// sound's sample data.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    /// <summary>
    /// Volume is what the caller passed to Play, not the final gain, so that ApplyGains can
    /// recompute the gain later.
    /// </summary>
    private readonly List<(Sound Alias, float Volume)> _effects = new();
    /// <summary>
    /// Stays set after the sound runs out by itself, which is why the queries below also ask raylib
    /// whether it is still playing.
    /// </summary>
    private (AudioClip Clip, Sound Sound, float Volume)? _voice;
    private MusicStream? _music;

    private RaylibAudioOutput()
    {
    }

    public bool IsAudible => true;

    /// <summary>Opens the sound device, or returns null when there is none.</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        // A missing native library, or one without the expected function, counts as having no
        // sound; other exceptions reach the caller.
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput();
            EngineLog.Info("No sound device: the game runs silently.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            EngineLog.Warning($"Sound is unavailable: {e.Message}");
        }
        return null;
    }

    /// <summary>
    /// Only the music channel uses the loop argument.
    /// </summary>
    public void Play(AudioChannel channel, AudioClip clip, float volume = 1f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        switch (channel)
        {
            case AudioChannel.Music:
                _music?.Dispose();
                _music = new MusicStream(clip, volume, loop);
                // The stream's constructor only stores the volume, so the channel's gain has to be
                // applied here.
                _music.SetGain(_state.Gain(channel, volume));
                break;
            case AudioChannel.Voice:
                // The voice plays the cached sound itself, not an alias, so playing the same clip
                // again restarts it.
                if (_voice is { } old) Raylib.StopSound(old.Sound);
                var sound = SoundOf(clip);
                Raylib.SetSoundVolume(sound, _state.Gain(channel, volume));
                Raylib.PlaySound(sound);
                _voice = (clip, sound, volume);
                break;
            default:
                // An alias shares the samples but has its own playback state, so one clip can
                // overlap itself. Update or Stop must unload it.
                var alias = Raylib.LoadSoundAlias(SoundOf(clip));
                Raylib.SetSoundVolume(alias, _state.Gain(channel, volume));
                Raylib.PlaySound(alias);
                _effects.Add((alias, volume));
                break;
        }
    }

    public void Stop(AudioChannel channel)
    {
        switch (channel)
        {
            case AudioChannel.Music:
                _music?.Dispose();
                _music = null;
                break;
            case AudioChannel.Voice:
                if (_voice is { } v) Raylib.StopSound(v.Sound);
                _voice = null;
                break;
            default:
                foreach (var (alias, _) in _effects)
                {
                    Raylib.StopSound(alias);
                    Raylib.UnloadSoundAlias(alias);
                }
                _effects.Clear();
                break;
        }
    }

    public bool IsPlaying(AudioChannel channel) => channel switch
    {
        AudioChannel.Music => _music is { IsPlaying: true },
        AudioChannel.Voice => _voice is { } v && Raylib.IsSoundPlaying(v.Sound),
        _ => _effects.Exists(e => Raylib.IsSoundPlaying(e.Alias)),
    };

    /// <summary>
    /// Effects report null, as several clips may be sounding at once.
    /// </summary>
    public AudioClip? CurrentClip(AudioChannel channel) => channel switch
    {
        AudioChannel.Music => _music?.Clip,
        AudioChannel.Voice => _voice is { } v && Raylib.IsSoundPlaying(v.Sound) ? v.Clip : null,
        _ => null,
    };

    public float GetVolume(AudioChannel channel) => _state.GetVolume(channel);

    public void SetVolume(AudioChannel channel, float volume)
    {
        _state.SetVolume(channel, volume);
        // Changing the state does not reach raylib by itself, so sounds already playing need their
        // gain set again.
        ApplyGains(channel);
    }

    public bool IsMuted(AudioChannel channel) => _state.IsMuted(channel);

    public void SetMuted(AudioChannel channel, bool muted)
    {
        _state.SetMuted(channel, muted);
        ApplyGains(channel);
    }

    public void Update(float deltaSeconds)
    {
        _music?.Feed();
        // Runs backwards so that RemoveAt shifts only entries already checked.
        for (var i = _effects.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(_effects[i].Alias)) continue;
            Raylib.UnloadSoundAlias(_effects[i].Alias);
            _effects.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        // Aliases must go before the sounds whose samples they share, and the device closes last
        // because the unloading calls need it.
        Stop(AudioChannel.Effects);
        Stop(AudioChannel.Music);
        Stop(AudioChannel.Voice);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private void ApplyGains(AudioChannel channel)
    {
        switch (channel)
        {
            case AudioChannel.Music:
                _music?.SetGain(_state.Gain(channel, _music.Volume));
                break;
            case AudioChannel.Voice:
                if (_voice is { } v) Raylib.SetSoundVolume(v.Sound, _state.Gain(channel, v.Volume));
                break;
            default:
                foreach (var (alias, volume) in _effects) Raylib.SetSoundVolume(alias, _state.Gain(channel, volume));
                break;
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        var pcm = ToPcm16(clip.Samples);
        // Raylib reads the samples through a raw pointer, so the array is pinned during the call;
        // the loaded sound keeps its own copy, so the pin can end afterwards.
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount, // raylib counts frames here
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return sound;
    }

    private static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        // Scales -1..1 to 16 bits, dropping the fraction: 0.5 gives 16383. Louder samples clamp
        // instead of wrapping round, so 1.5 gives 49150 and then 32767.
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)(samples[i] * 32767f), short.MinValue, short.MaxValue);
        return pcm;
    }

    /// <summary>A clip fed to an audio stream in chunks, wrapping around when it loops.</summary>
    private sealed class MusicStream : IDisposable
    {
        private readonly AudioStream _stream;
        private readonly short[] _pcm;
        private readonly short[] _chunk;
        private readonly bool _loop;
        /// <summary>
        /// Index of the next sample to send, counted in single samples across channels, not in
        /// frames.
        /// </summary>
        private int _position;
        /// <summary>
        /// Set once a buffer is free and no samples are left to put in it; Feed does nothing from
        /// then on.
        /// </summary>
        private bool _ended;

        public MusicStream(AudioClip clip, float volume, bool loop)
        {
            Clip = clip;
            Volume = volume;
            _loop = loop;
            _pcm = ToPcm16(clip.Samples);
            _chunk = new short[STREAM_FRAMES * clip.Channels];
            // Must precede LoadAudioStream, which takes its buffer size from this default when the
            // stream is created.
            Raylib.SetAudioStreamBufferSizeDefault(STREAM_FRAMES);
            _stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, (uint)clip.Channels);
            // Fills the free buffers before playback starts, so that the music does not open with
            // silence.
            Feed();
            Raylib.PlayAudioStream(_stream);
        }

        public AudioClip Clip { get; }
        public float Volume { get; }
        public bool IsPlaying => !_ended;

        public void SetGain(float gain) => Raylib.SetAudioStreamVolume(_stream, gain);

        public void Feed()
        {
            // Several buffers may have run dry since the last call, so it goes on until none is
            // free.
            while (!_ended && Raylib.IsAudioStreamProcessed(_stream))
            {
                var written = 0;
                while (written < _chunk.Length)
                {
                    if (_position >= _pcm.Length)
                    {
                        // The length check matters for a looping empty clip, which would otherwise
                        // wrap for ever without writing anything.
                        if (!_loop || _pcm.Length == 0) break;
                        _position = 0;
                    }
                    // Copies up to the end of the chunk or of the clip, whichever is nearer. With
                    // a looping mono clip of 10000 samples, the third chunk takes the last 1808,
                    // wraps, and takes 2288 from the start, so there is no gap.
                    var n = Math.Min(_chunk.Length - written, _pcm.Length - _position);
                    Array.Copy(_pcm, _position, _chunk, written, n);
                    written += n;
                    _position += n;
                }
                if (written == 0)
                {
                    _ended = true;
                    break;
                }
                // Silences the rest of a final, partly filled chunk, which would otherwise repeat
                // samples left from the previous one.
                Array.Clear(_chunk, written, _chunk.Length - written);
                fixed (short* data = _chunk) Raylib.UpdateAudioStream(_stream, data, STREAM_FRAMES);
            }
        }

        public void Dispose()
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
        }
    }
}
