/*
 * Checks how player preferences are defaulted, encoded, reset on first launch and written to disk.
 * PlayerPreference is static but works on the store of the current EngineContext, so a test enters
 * a context of its own or runs code inside one. Tests about the file open a store in a temporary
 * folder, and a second store on the same path stands for the next run of the app.
 */
using Ludo.Engine.Core;
using Ludo.Engine.Storage;
using Zorvik;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Account;

public sealed class PlayerPreferenceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a folder;
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("prefs-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_store_is_on_disk_each_time_the_app_goes_to_the_background()
    {
        var client = new GameClient(new GameClientOptions { Name = "away", ProfileFolder = _folder });
        // Sets how long the window may be without focus before that counts as going to the
        // background; the frame times below are chosen around these 5 seconds.
        client.Context.Set(new Zorvik.Ludo.OnlineSettings { FocusLossBackgroundSeconds = 5 });
        var file = Path.Combine(_folder, GameClient.PREFERENCES_FILE);
        // Opens the file anew on each call, so it sees what was written and not what the client
        // holds in memory. A key not yet written reads as 0.
        int OnDisk(string key) => PreferenceStore.Open(file).GetInt(key);
        void Frame(float seconds, bool minimized, bool focused)
        {
            client.Tick(seconds);
            client.Context.Run(() => Zorvik.Game.UpdateWindowPresence(minimized, focused));
        }

        client.Context.Run(() => PlayerPreference.coins = 730);
        // Minimizing counts as background at once, so a single short frame is enough.
        Frame(0.1f, minimized: true, focused: false);
        Assert.Equal(730, OnDisk(PlayerPreference.COINS_KEY));

        // Coming back to the foreground first makes the next loss of focus a new one.
        Frame(0.1f, minimized: false, focused: true);
        client.Context.Run(() => PlayerPreference.gamesPlayed = 3);
        Frame(0.1f, minimized: false, focused: false);
        // About 4 seconds without focus is under the limit, so the file still lacks the value. The
        // next 1.5 seconds take it past 5 and the store is written.
        Frame(4f, minimized: false, focused: false);
        Assert.Equal(0, OnDisk(PlayerPreference.GAMES_PLAYED_KEY));
        Frame(1.5f, minimized: false, focused: false);
        Assert.Equal(3, OnDisk(PlayerPreference.GAMES_PLAYED_KEY));
    }

    [Fact]
    public void Absent_keys_read_as_their_defaults()
    {
        using var _ = new EngineContext().Enter();

        Assert.Equal("Player", PlayerPreference.playerName);
        Assert.Equal("", PlayerPreference.playfabID);
        Assert.Equal("", PlayerPreference.gameConfig);
        Assert.Equal(0, PlayerPreference.avatarIndex);
        // -1 tells coins that were never set from a balance of 0.
        Assert.Equal(-1, PlayerPreference.coins);
        Assert.Equal(0, PlayerPreference.playerXP);
        Assert.False(PlayerPreference.isSFXEnabled);
        Assert.True(PlayerPreference.isVoiceSFXEnabled);
        Assert.False(PlayerPreference.isMusicEnabled);
        Assert.False(PlayerPreference.isLoggedIn);
        Assert.Equal(LoginType.None, PlayerPreference.loginType);
        Assert.Equal(LanguageCode.en, PlayerPreference.defaultSelectedLangCode);
    }

    [Fact]
    public void Booleans_are_stored_as_1_or_0_and_only_1_reads_true_and_enumerations_by_name()
    {
        using var context = new EngineContext().Enter();
        var store = EngineContext.Current.Preferences;

        PlayerPreference.didRate = true;
        PlayerPreference.loginType = LoginType.Guest;
        PlayerPreference.defaultSelectedLangCode = LanguageCode.ta;
        Assert.Equal(1, store.GetInt(PlayerPreference.DID_RATE_KEY));
        Assert.Equal("Guest", store.GetString(PlayerPreference.LOGIN_TYPE_KEY));
        Assert.Equal("ta", store.GetString(PlayerPreference.DEFAULT_LANG_CODE_KEY));

        // This key defaults to true when absent, so reading false shows that a stored 2 is taken
        // as a value other than 1 and not as missing.
        store.SetInt(PlayerPreference.VOICE_SFX_ENABLED_KEY, 2);
        // This stored name must read back as None instead of throwing.
        store.SetString(PlayerPreference.LOGIN_TYPE_KEY, "Facebook");
        Assert.False(PlayerPreference.isVoiceSFXEnabled);
        Assert.Equal(LoginType.None, PlayerPreference.loginType);
    }

    [Fact]
    public void First_launch_wipes_the_store_once_and_turns_the_sound_on_with_no_avatar()
    {
        using var _ = new EngineContext().Enter();
        // Stands for data left in the store before the first launch, which the setup has to wipe.
        PlayerPreference.playerName = "left over";

        PlayerPreference.SetupGamePreferenceOnFirstLaunch();

        Assert.Equal("Player", PlayerPreference.playerName);
        Assert.True(PlayerPreference.isSFXEnabled && PlayerPreference.isMusicEnabled && PlayerPreference.isVoiceSFXEnabled);
        // Differs from the default of 0 for an absent key: the setup stores -1 to say that no
        // avatar is chosen.
        Assert.Equal(-1, PlayerPreference.avatarIndex);
        Assert.Equal(1, EngineContext.Current.Preferences.GetInt(PlayerPreference.FIRST_LAUNCH_KEY));

        PlayerPreference.playerName = "Asha";
        PlayerPreference.isMusicEnabled = false;
        // The first-launch key is now 1, so this second call must leave the changed name and music
        // setting alone.
        PlayerPreference.SetupGamePreferenceOnFirstLaunch();

        Assert.Equal("Asha", PlayerPreference.playerName);
        Assert.False(PlayerPreference.isMusicEnabled);
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 1000)]
    public void First_launch_gives_an_offline_player_the_skin_starting_coins(int skinIndex, int expectedCoins)
    {
        using var _ = new EngineContext().Enter();
        // The skin has to be in place before the setup, because the starting coins depend on it.
        // Skin 0 leaves coins at the unset -1, and skin 1 gives 1000.
        GameSkinData.Init(GameSkinsLibrary.Load(skinIndex));

        PlayerPreference.SetupGamePreferenceOnFirstLaunch();

        Assert.Equal(expectedCoins, PlayerPreference.coins);
        Assert.Equal(expectedCoins, PlayerProfile.totalCoins);
    }

    [Fact]
    public void The_stored_file_of_a_run_is_read_back_by_the_next_run_and_saving_again_changes_no_byte()
    {
        var path = Path.Combine(_folder, "prefs.json");

        // Save is needed at the end, as the second run knows only what is in the file.
        new EngineContext("first run", PreferenceStore.Open(path)).Run(() =>
        {
            PlayerPreference.SetupGamePreferenceOnFirstLaunch();
            PlayerPreference.playerName = "Zoë";
            PlayerPreference.coins = 250;
            PlayerPreference.loginType = LoginType.Guest;
            PlayerPreference.isMusicEnabled = false;
            PlayerPreference.gameConfig = """{"_configVersion":3,"_dataSample":7}""";
            PlayerPreference.Save();
        });
        var firstBytes = File.ReadAllBytes(path);

        new EngineContext("second run", PreferenceStore.Open(path)).Run(() =>
        {
            // Must not wipe anything, since the first-launch key was read back from the file.
            PlayerPreference.SetupGamePreferenceOnFirstLaunch();
            Assert.Equal("Zoë", PlayerPreference.playerName);
            Assert.Equal(250, PlayerPreference.coins);
            Assert.Equal(LoginType.Guest, PlayerPreference.loginType);
            Assert.False(PlayerPreference.isMusicEnabled);
            Assert.True(PlayerPreference.isSFXEnabled);
            Assert.Equal(-1, PlayerPreference.avatarIndex);
            // The configuration was stored as JSON text, and the version 3 inside it must come
            // through when the game reads it.
            Assert.Equal(3, Zorvik.Game.config.configVersion);
            PlayerPreference.Save();
        });

        // Holds only if writing unchanged values gives the same key order and text encoding,
        // including the non-ASCII letter in the name.
        Assert.Equal(firstBytes, File.ReadAllBytes(path));
    }
}
