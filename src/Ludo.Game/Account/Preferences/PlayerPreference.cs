using Ludo.Engine.Core;
using Ludo.Engine.Storage;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// Typed access to the preference store of the current game client, one property per key. Booleans are stored as 1
/// and 0 (only 1 reads as true); enumerations as their member names.
/// </summary>
public static class PlayerPreference
{
    /// <summary>Present (value 1) once the first-launch setup has run.</summary>
    public const string FIRST_LAUNCH_KEY = "1";
    public const string PLAYER_NAME_KEY = "playerName";
    public const string PLAYFAB_ID_KEY = "playfabID";
    public const string PUSH_ID_KEY = "pushID";
    public const string GAME_CONFIG_KEY = "gameConfig";
    public const string SHARE_MESSAGE_KEY = "shareUrlAvailablePlatformsMessage";
    public const string AVATAR_INDEX_KEY = "avatarIndex";
    public const string COINS_KEY = "coins";
    public const string PLAYER_XP_KEY = "playerXP";
    public const string GAMES_PLAYED_KEY = "gamesPlayed";
    public const string GAMES_WON_KEY = "gamesWon";
    public const string GAMES_LOST_KEY = "gamesLost";
    public const string LAUNCH_COUNT_KEY = "launchCount";
    public const string ENJOYING_THE_GAME_KEY = "enjoyingTheGame";
    public const string ASKED_ONCE_IF_ENJOYING_KEY = "askedOnceIfEnjoyingTheGame";
    public const string DID_RATE_KEY = "didRate";
    public const string DEFAULT_LANG_SELECTED_KEY = "defaultLangSelected";
    public const string DEFAULT_LANG_CODE_KEY = "defaultSelectedLangCode";
    public const string SFX_ENABLED_KEY = "isSFXEnabled";
    public const string VOICE_SFX_ENABLED_KEY = "isVoiceSFXEnabled";
    public const string MUSIC_ENABLED_KEY = "isMusicEnabled";
    public const string LOGGED_IN_KEY = "isLoggedIn";
    public const string LOGIN_TYPE_KEY = "loginType";
    public const string BOT_LEVEL_KEY = "botLevel";
    public const string GAME_SPEED_KEY = "gameSpeed";

    /// <summary>The stored local coin balance when no balance exists yet.</summary>
    public const int NO_COINS = -1;

    /// <summary>The stored avatar index when no avatar is chosen.</summary>
    public const int NO_AVATAR = -1;

    public const string DEFAULT_PLAYER_NAME = "Player";

    private static PreferenceStore Store => EngineContext.Current.Preferences;

    /// <summary>Raised with (previous, new) when the stored coins change while the backend balance is not in charge.</summary>
    public static event Action<int, int>? onPlayerOfflineCoinsUpdatedEvent
    {
        add => State.OfflineCoinsUpdated += value;
        remove => State.OfflineCoinsUpdated -= value;
    }

    /// <summary>
    /// On the first launch only: wipes the store, marks it set up and turns sound, voice and music on. In the offline
    /// skin the player gets the skin's starting coins, since no backend grants a first balance there.
    /// </summary>
    public static void SetupGamePreferenceOnFirstLaunch()
    {
        var store = Store;
        if (store.HasKey(FIRST_LAUNCH_KEY)) return;
        store.DeleteAll();
        store.Save();
        store.SetInt(FIRST_LAUNCH_KEY, 1);
        isSFXEnabled = true;
        isMusicEnabled = true;
        isVoiceSFXEnabled = true;
        avatarIndex = NO_AVATAR;
        var skin = GameSkinData.gameSkin.currentGameData;
        if (skin is { gameMode: GameMode.Offline, offlineStartingCoins: > 0 }) store.SetInt(COINS_KEY, skin.offlineStartingCoins);
        store.Save();
    }

    /// <summary>Writes the store to disk (on quit and when the app goes to the background).</summary>
    public static void Save() => Store.Save();

    public static string playerName
    {
        get => Store.GetString(PLAYER_NAME_KEY, DEFAULT_PLAYER_NAME);
        set => Store.SetString(PLAYER_NAME_KEY, value);
    }

    public static string playfabID
    {
        get => Store.GetString(PLAYFAB_ID_KEY);
        set => Store.SetString(PLAYFAB_ID_KEY, value);
    }

    public static string pushID
    {
        get => Store.GetString(PUSH_ID_KEY);
        set => Store.SetString(PUSH_ID_KEY, value);
    }

    public static string gameConfig
    {
        get => Store.GetString(GAME_CONFIG_KEY);
        set => Store.SetString(GAME_CONFIG_KEY, value);
    }

    public static string shareUrlAvailablePlatformsMessage
    {
        get => Store.GetString(SHARE_MESSAGE_KEY);
        set => Store.SetString(SHARE_MESSAGE_KEY, value);
    }

    /// <summary>The chosen guest avatar, or <see cref="NO_AVATAR"/>.</summary>
    public static int avatarIndex
    {
        get => Store.GetInt(AVATAR_INDEX_KEY, 0);
        set => Store.SetInt(AVATAR_INDEX_KEY, value);
    }

    /// <summary>
    /// The local coin balance, or <see cref="NO_COINS"/>. Setting it raises <see cref="onPlayerOfflineCoinsUpdatedEvent"/>
    /// in the offline skin or while the app is not logged in to the backend.
    /// </summary>
    public static int coins
    {
        get => Store.GetInt(COINS_KEY, NO_COINS);
        set
        {
            var previous = coins;
            Store.SetInt(COINS_KEY, value);
            if (GameSkinData.gameSkin.currentGameData.gameMode == GameMode.Offline || !PlayerProfile.loggedInToCurrentSession)
                State.OfflineCoinsUpdated?.Invoke(previous, value);
        }
    }

    public static int playerXP
    {
        get => Store.GetInt(PLAYER_XP_KEY);
        set => Store.SetInt(PLAYER_XP_KEY, value);
    }

    public static int gamesPlayed
    {
        get => Store.GetInt(GAMES_PLAYED_KEY);
        set => Store.SetInt(GAMES_PLAYED_KEY, value);
    }

    public static int gamesWon
    {
        get => Store.GetInt(GAMES_WON_KEY);
        set => Store.SetInt(GAMES_WON_KEY, value);
    }

    public static int gamesLost
    {
        get => Store.GetInt(GAMES_LOST_KEY);
        set => Store.SetInt(GAMES_LOST_KEY, value);
    }

    public static int launchCount
    {
        get => Store.GetInt(LAUNCH_COUNT_KEY);
        set => Store.SetInt(LAUNCH_COUNT_KEY, value);
    }

    public static bool enjoyingTheGame
    {
        get => GetBool(ENJOYING_THE_GAME_KEY, false);
        set => SetBool(ENJOYING_THE_GAME_KEY, value);
    }

    public static bool askedOnceIfEnjoyingTheGame
    {
        get => GetBool(ASKED_ONCE_IF_ENJOYING_KEY, false);
        set => SetBool(ASKED_ONCE_IF_ENJOYING_KEY, value);
    }

    public static bool didRate
    {
        get => GetBool(DID_RATE_KEY, false);
        set => SetBool(DID_RATE_KEY, value);
    }

    public static bool defaultLangSelected
    {
        get => GetBool(DEFAULT_LANG_SELECTED_KEY, false);
        set => SetBool(DEFAULT_LANG_SELECTED_KEY, value);
    }

    public static LanguageCode defaultSelectedLangCode
    {
        get => GetEnum(DEFAULT_LANG_CODE_KEY, LanguageCode.en);
        set => Store.SetString(DEFAULT_LANG_CODE_KEY, value.ToString());
    }

    public static bool isSFXEnabled
    {
        get => GetBool(SFX_ENABLED_KEY, false);
        set => SetBool(SFX_ENABLED_KEY, value);
    }

    public static bool isVoiceSFXEnabled
    {
        get => GetBool(VOICE_SFX_ENABLED_KEY, true);
        set => SetBool(VOICE_SFX_ENABLED_KEY, value);
    }

    public static bool isMusicEnabled
    {
        get => GetBool(MUSIC_ENABLED_KEY, false);
        set => SetBool(MUSIC_ENABLED_KEY, value);
    }

    public static bool isLoggedIn
    {
        get => GetBool(LOGGED_IN_KEY, false);
        set => SetBool(LOGGED_IN_KEY, value);
    }

    public static LoginType loginType
    {
        get => GetEnum(LOGIN_TYPE_KEY, LoginType.None);
        set => Store.SetString(LOGIN_TYPE_KEY, value.ToString());
    }

    /// <summary>How well the offline bots play (stored as the level's name).</summary>
    public static Zorvik.Ludo.BotLevel botLevel
    {
        get => GetEnum(BOT_LEVEL_KEY, Zorvik.Ludo.BotLevel.Normal);
        set => Store.SetString(BOT_LEVEL_KEY, value.ToString());
    }

    /// <summary>How fast offline matches run (stored as the speed's name).</summary>
    public static Zorvik.Ludo.GameSpeed gameSpeed
    {
        get => GetEnum(GAME_SPEED_KEY, Zorvik.Ludo.GameSpeed.Normal);
        set => Store.SetString(GAME_SPEED_KEY, value.ToString());
    }

    private static bool GetBool(string key, bool defaultValue) => Store.GetInt(key, defaultValue ? 1 : 0) == 1;

    private static void SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    private static T GetEnum<T>(string key, T defaultValue) where T : struct, Enum =>
        Enum.TryParse<T>(Store.GetString(key, defaultValue.ToString()), ignoreCase: false, out var value) && Enum.IsDefined(value)
            ? value
            : defaultValue;

    private static PlayerPreferenceState State => EngineContext.Current.GetOrCreate<PlayerPreferenceState>();

    private sealed class PlayerPreferenceState
    {
        public Action<int, int>? OfflineCoinsUpdated;
    }
}
