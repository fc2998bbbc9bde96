using Ludo.Engine.Audio;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;

namespace Zorvik;

/// <summary>
/// Owner of the game's audio for the whole run: the background music, the effect channel (overlapping one-shots) and
/// the voice channel. Plays honour the player's stored switches at the moment they sound; a switched-off channel is
/// also muted, so what is already playing goes quiet at once.
/// </summary>
public sealed class SoundManager : Component
{
    private readonly Dictionary<AudioClips, AudioClip?> _audioClipsMap = new();
    private IAudioOutput _output = null!;

    /// <summary>Raised with the new muted state when the music or an effect switch flips.</summary>
    public delegate void OnToggle(bool muted);

    /// <summary>The live manager of the current client, or null before one is created.</summary>
    public static SoundManager? instance => EngineContext.CurrentOrNull?.Get<SoundManager>();

    public static event OnToggle? onMusicToggleEvent
    {
        add => Events.MusicToggled += value;
        remove => Events.MusicToggled -= value;
    }

    public static event OnToggle? onFXToggleEvent
    {
        add => Events.FXToggled += value;
        remove => Events.FXToggled -= value;
    }

    /// <summary>Music channel volume applied when the manager is created.</summary>
    public float MusicVolume { get; init; } = 0.5f;

    /// <summary>Effect channel volume applied when the manager is created.</summary>
    public float SfxVolume { get; init; } = 1f;

    /// <summary>The skin's background music.</summary>
    public AudioClip? BackgroundMusicClip { get; set; } = SoundLibrary.BackgroundMusic;

    /// <summary>Finds the asset at a path such as "FX/ButtonTap"; null when there is none.</summary>
    public Func<string, AudioClip?> LoadAsset { get; init; } = SoundLibrary.Load;

    private static SoundEvents Events => EngineContext.Current.GetOrCreate<SoundEvents>();

    protected override void Awake()
    {
        if (Context.Get<SoundManager>() is { } existing && existing != this)
        {
            Node.Destroy();
            return;
        }
        Context.Set(this);
        SceneManager.For(Context).DontDestroyOnLoad(Node);
        _output = Audio.For(Context);
        _output.SetVolume(AudioChannel.Music, MusicVolume);
        _output.SetVolume(AudioChannel.Effects, SfxVolume);
    }

    protected override void Start()
    {
        if (PlayerPreference.isMusicEnabled) PlayBGMusic();
    }

    protected override void OnDestroy()
    {
        if (Context.Get<SoundManager>() == this) Context.Set<SoundManager>(null);
    }

    /// <summary>Plays <paramref name="clip"/> once on the effect channel, over whatever it already plays.</summary>
    public void PlayOneShot(AudioClips clip, float volume = 1f)
    {
        if (!PlayerPreference.isSFXEnabled || LoadAudioClipWithName(clip) is not { } sound) return;
        _output.Play(AudioChannel.Effects, sound, volume);
    }

    /// <summary><see cref="PlayOneShot"/> after <paramref name="delay"/> seconds.</summary>
    public void PlayDelayedOneShot(AudioClips clip, float delay, float volume = 1f) =>
        this.InvokeDelayed(() => PlayOneShot(clip, volume), delay);

    /// <summary>Plays <paramref name="count"/> one-shots, the first at once and the rest <paramref name="delayBetweenLoop"/> seconds apart.</summary>
    public void PlayOneShotRepeated(AudioClips clip, int count, float delayBetweenLoop, float volume = 1f)
    {
        if (count <= 0) return;
        PlayOneShot(clip, volume);
        for (var i = 1; i < count; i++) PlayDelayedOneShot(clip, i * delayBetweenLoop, volume);
    }

    /// <summary>Plays <paramref name="clip"/> on the effect channel in place of what it plays, at <paramref name="volume"/>.</summary>
    public void PlaySound(AudioClips clip, float volume = 1f)
    {
        if (!PlayerPreference.isSFXEnabled || LoadAudioClipWithName(clip) is not { } sound) return;
        PlayAlone(AudioChannel.Effects, sound, volume);
    }

    public void PlayVoiceSFX(AudioClips clip, float volume = 1f)
    {
        if (!PlayerPreference.isVoiceSFXEnabled || LoadAudioClipWithName(clip) is not { } sound) return;
        PlayAlone(AudioChannel.Voice, sound, volume);
    }

    public void PlayDelayedVoiceSFX(AudioClips clip, float delay, float volume = 1f) =>
        this.InvokeDelayed(() => PlayVoiceSFX(clip, volume), delay);

    public void StopAllVoiceSFX() => _output.Stop(AudioChannel.Voice);

    /// <summary>Starts the skin's background music, looping, when music is switched on.</summary>
    public void PlayBGMusic()
    {
        if (!PlayerPreference.isMusicEnabled || BackgroundMusicClip is null) return;
        _output.Play(AudioChannel.Music, BackgroundMusicClip, 1f, loop: true);
    }

    public void PauseBGMusic() => _output.Stop(AudioChannel.Music);

    /// <summary>Plays the background music again (from its start) when music is switched on.</summary>
    public void ResumeBGMusic() => PlayBGMusic();

    public void ToggleMusic()
    {
        var mute = PlayerPreference.isMusicEnabled;
        PlayerPreference.isMusicEnabled = !mute;
        PlayerPreference.Save();
        _output.SetMuted(AudioChannel.Music, mute);
        if (!mute && !_output.IsPlaying(AudioChannel.Music)) PlayBGMusic();
        Events.MusicToggled?.Invoke(mute);
    }

    public void ToggleFX()
    {
        var enabled = PlayerPreference.isSFXEnabled;
        _output.SetMuted(AudioChannel.Effects, enabled);
        PlayerPreference.isSFXEnabled = !enabled;
        PlayerPreference.Save();
        Events.FXToggled?.Invoke(enabled);
    }

    public void ToggleVoiceFX()
    {
        var enabled = PlayerPreference.isVoiceSFXEnabled;
        _output.SetMuted(AudioChannel.Voice, enabled);
        PlayerPreference.isVoiceSFXEnabled = !enabled;
        PlayerPreference.Save();
        Events.FXToggled?.Invoke(enabled);
    }

    /// <summary>The clip of <paramref name="clip"/>, loaded from "FX/{name}" once; a missing asset stays missing.</summary>
    public AudioClip? LoadAudioClipWithName(AudioClips clip)
    {
        if (_audioClipsMap.TryGetValue(clip, out var cached)) return cached;
        var loaded = LoadAsset(string.Format(SoundLibrary.EFFECT_PATH_FORMAT, clip.ToString()));
        _audioClipsMap[clip] = loaded;
        return loaded;
    }

    private void PlayAlone(AudioChannel channel, AudioClip sound, float volume)
    {
        _output.Stop(channel);
        _output.SetVolume(channel, volume);
        _output.Play(channel, sound);
    }

    private sealed class SoundEvents
    {
        public OnToggle? MusicToggled;
        public OnToggle? FXToggled;
    }
}
