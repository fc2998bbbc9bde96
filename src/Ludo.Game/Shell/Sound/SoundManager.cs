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
    public const string MUSIC_ENABLED_KEY = "isMusicEnabled";
    public const string SFX_ENABLED_KEY = "isSFXEnabled";
    public const string VOICE_SFX_ENABLED_KEY = "isVoiceSFXEnabled";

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

    private static bool IsEnabled(string key, bool fallback) => EngineContext.Current.Preferences.GetInt(key, fallback ? 1 : 0) == 1;

    private static bool isMusicEnabled => IsEnabled(MUSIC_ENABLED_KEY, false);
    private static bool isSFXEnabled => IsEnabled(SFX_ENABLED_KEY, false);
    private static bool isVoiceSFXEnabled => IsEnabled(VOICE_SFX_ENABLED_KEY, true);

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
        if (isMusicEnabled) PlayBGMusic();
    }

    protected override void OnDestroy()
    {
        if (Context.Get<SoundManager>() == this) Context.Set<SoundManager>(null);
    }

    /// <summary>Plays <paramref name="clip"/> once on the effect channel, over whatever it already plays.</summary>
    public void PlayOneShot(AudioClips clip, float volume = 1f)
    {
        if (!isSFXEnabled || LoadAudioClipWithName(clip) is not { } sound) return;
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
        if (!isSFXEnabled || LoadAudioClipWithName(clip) is not { } sound) return;
        PlayAlone(AudioChannel.Effects, sound, volume);
    }

    public void PlayVoiceSFX(AudioClips clip, float volume = 1f)
    {
        if (!isVoiceSFXEnabled || LoadAudioClipWithName(clip) is not { } sound) return;
        PlayAlone(AudioChannel.Voice, sound, volume);
    }

    public void PlayDelayedVoiceSFX(AudioClips clip, float delay, float volume = 1f) =>
        this.InvokeDelayed(() => PlayVoiceSFX(clip, volume), delay);

    public void StopAllVoiceSFX() => _output.Stop(AudioChannel.Voice);

    /// <summary>Starts the skin's background music, looping, when music is switched on.</summary>
    public void PlayBGMusic()
    {
        if (!isMusicEnabled || BackgroundMusicClip is null) return;
        _output.Play(AudioChannel.Music, BackgroundMusicClip, 1f, loop: true);
    }

    public void PauseBGMusic() => _output.Stop(AudioChannel.Music);

    /// <summary>Plays the background music again (from its start) when music is switched on.</summary>
    public void ResumeBGMusic() => PlayBGMusic();

    public void ToggleMusic()
    {
        var mute = isMusicEnabled;
        Store(MUSIC_ENABLED_KEY, !mute);
        _output.SetMuted(AudioChannel.Music, mute);
        if (!mute && !_output.IsPlaying(AudioChannel.Music)) PlayBGMusic();
        Events.MusicToggled?.Invoke(mute);
    }

    public void ToggleFX() => Toggle(AudioChannel.Effects, SFX_ENABLED_KEY, isSFXEnabled);

    public void ToggleVoiceFX() => Toggle(AudioChannel.Voice, VOICE_SFX_ENABLED_KEY, isVoiceSFXEnabled);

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

    private void Toggle(AudioChannel channel, string key, bool enabled)
    {
        _output.SetMuted(channel, enabled);
        Store(key, !enabled);
        Events.FXToggled?.Invoke(enabled);
    }

    private static void Store(string key, bool value)
    {
        var preferences = EngineContext.Current.Preferences;
        preferences.SetInt(key, value ? 1 : 0);
        preferences.Save();
    }

    private sealed class SoundEvents
    {
        public OnToggle? MusicToggled;
        public OnToggle? FXToggled;
    }
}
