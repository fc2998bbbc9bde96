using Zorvik;

namespace ZorvikUiFramework;

/// <summary>The UI's one-shots, played at full volume through the sound manager when it exists.</summary>
internal static class UiSound
{
    public static void PlayOneShot(AudioClips clip) => SoundManager.instance?.PlayOneShot(clip, 1f);
}
