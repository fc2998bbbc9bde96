/*
 * Tests SoundManager through what reaches a recording audio output instead of a sound device. Each
 * test builds a Rig, which stores the switches, installs the output, creates the manager and runs
 * one frame. Requests then go through Do, which enters the client's context, and game time moves
 * only when Frame or Advance is called. Assertions read the output's history, its volumes and
 * mutes, and the stored preferences, so the result doesn't depend on real time.
 */
using Ludo.Engine.Audio;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Zorvik;

namespace Ludo.Game.Tests.Sound;

public class SoundManagerTests
{
    /// <summary>A client with a sound manager on a recording output; the stored switches are set before it starts.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// Delayed and repeated sounds progress only when this loop is ticked.
        /// </summary>
        private readonly GameLoop _loop;

        /// <summary>
        /// The three switches are the stored preferences; missing names a clip for which the loader
        /// returns null, as if its asset did not exist.
        /// </summary>
        public Rig(bool sfx = true, bool music = true, bool voice = true, AudioClips? missing = null)
        {
            Context.Preferences.SetInt(PlayerPreference.SFX_ENABLED_KEY, sfx ? 1 : 0);
            Context.Preferences.SetInt(PlayerPreference.MUSIC_ENABLED_KEY, music ? 1 : 0);
            Context.Preferences.SetInt(PlayerPreference.VOICE_SFX_ENABLED_KEY, voice ? 1 : 0);
            Audio.Install(Context, Output);
            _loop = new GameLoop(Context);
            // Created inside Context.Run because SoundManager.instance is looked up per client.
            // The volumes and the loader are set before AddComponent, so the manager has them from
            // the moment it is attached.
            Manager = Context.Run(() => new Node("SoundManager").AddComponent(new SoundManager
            {
                MusicVolume = 0.4f,
                SfxVolume = 0.9f,
                LoadAsset = path =>
                {
                    // Recorded before the answer is known, so lookups that find nothing are
                    // counted as well.
                    Loads.Add(path);
                    return missing is { } m && path == $"FX/{m}" ? null : SoundLibrary.Load(path);
                },
            }));
            // After this first tick the tests expect the music to be playing already, unless its
            // switch is off.
            Frame();
        }

        public EngineContext Context { get; } = new();
        public SilentAudioOutput Output { get; } = new();
        public SoundManager Manager { get; }
        public List<string> Loads { get; } = new();

        public void Frame(float seconds = 0.02f) => _loop.Tick(seconds);

        /// <summary>
        /// Moves in steps of 0.05 seconds and rounds up to a whole step: 0.12 runs three frames,
        /// 0.15 seconds in all.
        /// </summary>
        public void Advance(float seconds)
        {
            for (var t = 0f; t < seconds; t += 0.05f) Frame(0.05f);
        }

        public void Do(Action<SoundManager> action) => Context.Run(() => action(Manager));

        /// <summary>
        /// Names in the order the plays were requested from the output. This is history: clips that
        /// have ended or been replaced stay in the list.
        /// </summary>
        public List<string> Played(AudioChannel channel) =>
            Output.Played.Where(p => p.Channel == channel).Select(p => p.Clip.Name).ToList();

        public bool Stored(string key) => Context.Preferences.GetInt(key) == 1;
    }

    [Fact]
    public void Creation_sets_the_channel_volumes_and_starts_the_music_looping()
    {
        var rig = new Rig();

        Assert.Same(rig.Manager, rig.Context.Run(() => SoundManager.instance));
        Assert.Equal(0.4f, rig.Output.GetVolume(AudioChannel.Music));
        Assert.Equal(0.9f, rig.Output.GetVolume(AudioChannel.Effects));
        // The clip itself plays at volume 1; the 0.4 set in the rig belongs to the channel, so the
        // two are checked apart.
        var music = Assert.Single(rig.Output.Played);
        Assert.Equal((AudioChannel.Music, SoundLibrary.BackgroundMusic, 1f, true), music);
    }

    [Fact]
    public void A_second_manager_destroys_itself()
    {
        // The second manager is added in the same context as the first. It must be destroyed by
        // the time AddComponent returns, since no frame runs before the assertions.
        var rig = new Rig();
        var second = rig.Context.Run(() => new Node("Copy").AddComponent(new SoundManager()));

        Assert.True(second.IsDestroyed);
        Assert.Same(rig.Manager, rig.Context.Run(() => SoundManager.instance));
    }

    [Fact]
    public void With_music_off_nothing_starts()
    {
        var rig = new Rig(music: false);
        // An explicit resume must respect the switch too, not only the automatic start.
        rig.Do(m => m.ResumeBGMusic());
        Assert.Empty(rig.Output.Played);
    }

    [Fact]
    public void One_shots_overlap_and_play_sound_replaces()
    {
        var rig = new Rig();
        rig.Do(m =>
        {
            m.PlayOneShot(AudioClips.CoinTick, 0.5f);
            m.PlayOneShot(AudioClips.CoinJingle, 1f);
        });
        Assert.Equal(["CoinTick", "CoinJingle"], rig.Played(AudioChannel.Effects));
        // The second entry from the end is CoinTick. A one-shot carries its volume with the play,
        // so overlapping sounds can differ in loudness.
        Assert.Equal(0.5f, rig.Output.Played[^2].Volume);

        // PlaySound, unlike a one-shot, sets the volume of the whole effects channel. Waiting just
        // past the clip's length then shows that it doesn't loop.
        rig.Do(m => m.PlaySound(AudioClips.Slide, 0.3f));
        Assert.Equal(0.3f, rig.Output.GetVolume(AudioChannel.Effects));
        Assert.Equal("Slide", rig.Played(AudioChannel.Effects)[^1]);
        rig.Advance(SoundLibrary.Effect(AudioClips.Slide).Length + 0.1f);
        Assert.False(rig.Output.IsPlaying(AudioChannel.Effects));
    }

    [Fact]
    public void Delayed_and_repeated_one_shots_follow_game_time()
    {
        var rig = new Rig();
        // The count includes the first play, which is immediate: three ticks fall at 0, 0.2 and
        // 0.4 seconds, and the ping at 0.5. So there are two plays after 0.25 seconds and four
        // after 0.65. A count of 0 plays nothing.
        rig.Do(m =>
        {
            m.PlayDelayedOneShot(AudioClips.MessagePing, 0.5f, 1f);
            m.PlayOneShotRepeated(AudioClips.CoinTick, 3, 0.2f, 1f);
            m.PlayOneShotRepeated(AudioClips.ButtonTap, 0, 0.2f, 1f);
        });
        Assert.Equal(["CoinTick"], rig.Played(AudioChannel.Effects));
        rig.Advance(0.25f);
        Assert.Equal(["CoinTick", "CoinTick"], rig.Played(AudioChannel.Effects));
        rig.Advance(0.4f);
        Assert.Equal(["CoinTick", "CoinTick", "CoinTick", "MessagePing"], rig.Played(AudioChannel.Effects));
        rig.Advance(1f);
        Assert.Equal(4, rig.Played(AudioChannel.Effects).Count);
    }

    /// <summary>
    /// Requests made while the switch is off are dropped, not queued. The delayed and repeated ones
    /// would have been due before the switch comes back on, and the last request proves that
    /// effects work again afterwards.
    /// </summary>
    [Fact]
    public void With_effects_off_every_effect_request_is_silent_and_not_replayed_later()
    {
        var rig = new Rig(sfx: false);
        rig.Do(m =>
        {
            m.PlayOneShot(AudioClips.ButtonTap, 1f);
            m.PlayDelayedOneShot(AudioClips.ButtonTap, 0.1f, 1f);
            m.PlayOneShotRepeated(AudioClips.ButtonTap, 3, 0.1f, 1f);
            m.PlaySound(AudioClips.ButtonTap, 1f);
        });
        rig.Advance(0.5f);
        rig.Do(m => m.ToggleFX());
        rig.Advance(0.5f);

        Assert.Empty(rig.Played(AudioChannel.Effects));
        rig.Do(m => m.PlayOneShot(AudioClips.ButtonTap, 1f));
        Assert.Equal(["ButtonTap"], rig.Played(AudioChannel.Effects));
    }

    [Fact]
    public void A_delayed_play_checks_the_switch_when_it_fires()
    {
        // The request is accepted while effects are on, and the switch goes off before the 0.3
        // seconds are up. Checking only at request time would let the sound through.
        var rig = new Rig();
        rig.Do(m => m.PlayDelayedOneShot(AudioClips.LevelWin, 0.3f, 1f));
        rig.Do(m => m.ToggleFX());
        rig.Advance(0.5f);
        Assert.Empty(rig.Played(AudioChannel.Effects));
    }

    [Fact]
    public void A_missing_clip_is_looked_up_once_and_then_skipped()
    {
        var rig = new Rig(missing: AudioClips.PawnMove);
        rig.Do(m =>
        {
            m.PlayOneShot(AudioClips.PawnMove, 1f);
            m.PlaySound(AudioClips.PawnMove, 1f);
            m.PlayVoiceSFX(AudioClips.PawnMove, 1f);
            m.PlayOneShot(AudioClips.PawnMove, 1f);
            m.PlayOneShot(AudioClips.Dice_Roll, 1f);
            m.PlayOneShot(AudioClips.Dice_Roll, 1f);
        });

        // Six requests cause two loads: the result is kept per clip, the null included, and shared
        // by one-shots, PlaySound and voice. Without remembering the null, PawnMove would be
        // looked up four times.
        Assert.Equal(["FX/PawnMove", "FX/Dice_Roll"], rig.Loads);
        Assert.Equal(["Dice_Roll", "Dice_Roll"], rig.Played(AudioChannel.Effects));
        Assert.Empty(rig.Played(AudioChannel.Voice));
    }

    [Fact]
    public void Voice_plays_alone_on_its_channel_under_its_own_switch()
    {
        var rig = new Rig();
        // The second voice replaces the first instead of overlapping it, and its 0.6 becomes the
        // volume of the channel.
        rig.Do(m =>
        {
            m.PlayVoiceSFX(AudioClips.LevelLose, 0.7f);
            m.PlayVoiceSFX(AudioClips.LevelWin, 0.6f);
        });
        Assert.Equal("LevelWin", rig.Output.CurrentClip(AudioChannel.Voice)?.Name);
        Assert.Equal(0.6f, rig.Output.GetVolume(AudioChannel.Voice));

        rig.Do(m => m.StopAllVoiceSFX());
        Assert.False(rig.Output.IsPlaying(AudioChannel.Voice));

        rig.Do(m => m.PlayDelayedVoiceSFX(AudioClips.Level_Win, 0.2f, 1f));
        rig.Advance(0.3f);
        Assert.Equal("Level_Win", rig.Output.CurrentClip(AudioChannel.Voice)?.Name);

        rig.Do(m => m.ToggleVoiceFX());
        rig.Do(m => m.PlayVoiceSFX(AudioClips.LevelLose, 1f));
        // The last LevelLose, requested after the switch went off, is not in the list; the
        // LevelLose at the front is the first request, which stays in the history after being
        // replaced.
        Assert.Equal(["LevelLose", "LevelWin", "Level_Win"], rig.Played(AudioChannel.Voice));
        Assert.True(rig.Output.IsMuted(AudioChannel.Voice));
        Assert.False(rig.Stored(PlayerPreference.VOICE_SFX_ENABLED_KEY));
    }

    [Fact]
    public void Toggles_store_the_switch_mute_the_channel_and_tell_subscribers()
    {
        var rig = new Rig();
        var music = new List<bool>();
        var fx = new List<bool>();
        // Subscribed inside the client's context, like every other use of SoundManager's static
        // members here.
        rig.Context.Run(() =>
        {
            SoundManager.onMusicToggleEvent += music.Add;
            SoundManager.onFXToggleEvent += fx.Add;
        });

        rig.Do(m => m.ToggleMusic());
        Assert.True(rig.Output.IsMuted(AudioChannel.Music));
        Assert.False(rig.Stored(PlayerPreference.MUSIC_ENABLED_KEY));
        rig.Do(m => m.ToggleFX());
        Assert.True(rig.Output.IsMuted(AudioChannel.Effects));
        Assert.False(rig.Stored(PlayerPreference.SFX_ENABLED_KEY));
        rig.Do(m => m.ToggleVoiceFX());

        rig.Do(m => m.ToggleMusic());
        rig.Do(m => m.ToggleFX());
        rig.Do(m => m.ToggleVoiceFX());
        Assert.False(rig.Output.IsMuted(AudioChannel.Music));
        Assert.False(rig.Output.IsMuted(AudioChannel.Effects));
        Assert.False(rig.Output.IsMuted(AudioChannel.Voice));
        Assert.True(rig.Stored(PlayerPreference.MUSIC_ENABLED_KEY));

        Assert.Equal([true, false], music);
        // The events carry the muted state, so true means switched off. The voice toggle raises
        // the effects event as well, which makes four entries: effects off, voice off, effects on,
        // voice on.
        Assert.Equal([true, true, false, false], fx);
        // The music kept playing while muted, so switching it on did not start it again.
        Assert.Single(rig.Played(AudioChannel.Music));
    }

    [Fact]
    public void Switching_music_on_while_it_is_not_playing_starts_the_skin_music_again()
    {
        var rig = new Rig();
        var tune = new AudioClip("SkinTune", new float[44100]);
        // The order matters: pausing leaves the channel with nothing playing, so the second toggle
        // has to start a clip and not just unmute, and it must take the clip assigned in between.
        // If the music had kept playing, the toggle would not restart it.
        rig.Do(m =>
        {
            m.ToggleMusic();
            m.PauseBGMusic();
            m.BackgroundMusicClip = tune;
            m.ToggleMusic();
        });
        Assert.Equal(tune, rig.Output.CurrentClip(AudioChannel.Music));
        Assert.True(rig.Output.Played[^1].Loop);

        rig.Do(m => m.PauseBGMusic());
        Assert.False(rig.Output.IsPlaying(AudioChannel.Music));
        rig.Do(m => m.ResumeBGMusic());
        Assert.True(rig.Output.IsPlaying(AudioChannel.Music));
    }

    [Fact]
    public void Each_client_has_its_own_manager_and_switches()
    {
        // Both clients live in one process, so a switch or an instance held in an ordinary static
        // would leak from one to the other and fail here.
        var loud = new Rig();
        var quiet = new Rig(sfx: false);
        loud.Do(m => m.PlayOneShot(AudioClips.CashRegister, 1f));
        quiet.Do(m => m.PlayOneShot(AudioClips.CashRegister, 1f));

        Assert.Single(loud.Played(AudioChannel.Effects));
        Assert.Empty(quiet.Played(AudioChannel.Effects));
        Assert.NotSame(loud.Context.Run(() => SoundManager.instance), quiet.Context.Run(() => SoundManager.instance));
    }
}
