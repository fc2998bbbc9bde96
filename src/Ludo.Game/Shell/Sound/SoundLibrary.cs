using Ludo.Engine.Audio;
using Zorvik.Sound.Synthesis;

namespace Zorvik;

/// <summary>
/// The game's sound assets, synthesised on first use and then kept for the whole process (they never change, so every
/// client shares them). Effects are found by the path "FX/{clip name}", the music by <see cref="MUSIC_PATH"/>.
/// </summary>
public static class SoundLibrary
{
    public const string EFFECT_PATH_FORMAT = "FX/{0}";
    public const string MUSIC_PATH = "Music/Background";

    private const string EFFECT_PATH_PREFIX = "FX/";

    private static readonly Lazy<AudioClip>[] s_effects = Enum.GetValues<AudioClips>()
        .Select(clip => new Lazy<AudioClip>(() => new AudioClip(clip.ToString(), EffectSynthesizer.Render(clip), PcmBuilder.SAMPLE_RATE)))
        .ToArray();

    private static readonly Lazy<AudioClip> s_music = new(() => new AudioClip("BackgroundMusic", MusicSynthesizer.Render(), PcmBuilder.SAMPLE_RATE));

    /// <summary>Synthesises every clip now (a host calls it off the main thread at start-up, so no first play waits).</summary>
    public static void Prepare()
    {
        _ = s_music.Value;
        foreach (var effect in s_effects) _ = effect.Value;
    }

    /// <summary>The looping background tune.</summary>
    public static AudioClip BackgroundMusic => s_music.Value;

    /// <summary>The clip of an effect.</summary>
    public static AudioClip Effect(AudioClips clip) => s_effects[(int)clip].Value;

    /// <summary>The asset at <paramref name="path"/> (for example "FX/ButtonTap"), or null when there is none.</summary>
    public static AudioClip? Load(string path)
    {
        if (path == MUSIC_PATH) return BackgroundMusic;
        if (!path.StartsWith(EFFECT_PATH_PREFIX, StringComparison.Ordinal)) return null;
        var name = path[EFFECT_PATH_PREFIX.Length..];
        return Enum.TryParse<AudioClips>(name, out var clip) && clip.ToString() == name ? Effect(clip) : null;
    }
}
