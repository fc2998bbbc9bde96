/*
 * Names the string keys used with the backend and exposes the remotely set switches as static
 * properties. The properties store nothing themselves: each getter and setter goes through Remote
 * to one RemoteSwitches object held by the current engine context. A value written through a
 * property is therefore seen by later reads under the same context, while a context without that
 * object starts from the field defaults.
 */
using Ludo.Engine.Core;

namespace Zorvik;

/// <summary>Backend keys and the remote switches the login's title data sets.</summary>
public static partial class Game
{
    public const string STATS_WEEKLY_LEADERBOARD = "WeeklyLeaderboard";
    public const string STATS_HIGHSCORE_LEADERBOARD = "HighScoreLeaderboard";
    public const string CURRENCY_COINS = "CN";

    /// <summary>
    /// Title data arrives as a string dictionary, so a key has to match the server's spelling
    /// exactly, including uneven casing such as "useadaptiveBanner".
    /// </summary>
    public const string TD_GAME_REDIRECT_CONFIG = "gameredirectconfig";
    public const string TD_PHOTON_GAME_VERSION = "photongameversion";
    public const string TD_CROSS_PROMOTION_DATA = "crosspromotiondata";
    public const string TD_APP_SHARE_URLS = "shareurl";
    public const string TD_GAME_CONFIG = "gameconfig";
    public const string TD_AD_CONFIG = "adconfig";
    public const string USE_VIVOX_CHAT = "usevivoxchat";
    public const string USEADAPTIVEBANNER = "useadaptiveBanner";

    /// <summary>How well the bots that fill online seats play: "easy", "normal" (the default) or "hard".</summary>
    public const string TD_ONLINE_BOT_LEVEL = "onlinebotlevel";

    /// <summary>
    /// Names of per-player user data entries. PlayFabManager writes lastReward and lastRewardTime
    /// under these names, so renaming a key would leave values already stored under the old one
    /// unread.
    /// </summary>
    public const string PTD_PLAYER_XP = "playerXP";
    public const string PTD_GAMES_PLAYED_COUNT = "gamesPlayed";
    public const string PTD_GAMES_WON_COUNT = "gamesWon";
    public const string PTD_GAMES_LOST_COUNT = "gamesLost";
    public const string PTD_ACHIEVEMENTS = "achievements";
    public const string PTD_LASTREWARDTIME = "lastRewardTime";
    public const string PTD_LASTREWARD = "lastReward";
    public const string PTD_PUSHID = "pushid";

    /// <summary>The lowest game version allowed online ("photongameversion"); -1 until a login delivers it.</summary>
    public static int photonRemoteGameVersion { get => Remote.PhotonRemoteGameVersion; set => Remote.PhotonRemoteGameVersion = value; }

    public static int admobPriority { get => Remote.AdmobPriority; set => Remote.AdmobPriority = value; }
    public static int admobBannerPriority { get => Remote.AdmobBannerPriority; set => Remote.AdmobBannerPriority = value; }
    public static bool showBanner { get => Remote.ShowBanner; set => Remote.ShowBanner = value; }
    public static bool showInterstial { get => Remote.ShowInterstial; set => Remote.ShowInterstial = value; }
    public static bool useAdaptiveBanner { get => Remote.UseAdaptiveBanner; set => Remote.UseAdaptiveBanner = value; }
    public static bool showInterstitialOnLaunch { get => Remote.ShowInterstitialOnLaunch; set => Remote.ShowInterstitialOnLaunch = value; }
    public static int interstitialLaunchFrequncy { get => Remote.InterstitialLaunchFrequncy; set => Remote.InterstitialLaunchFrequncy = value; }

    public static Zorvik.Ludo.BotLevel onlineBotLevel { get => Remote.OnlineBotLevel; set => Remote.OnlineBotLevel = value; }

    /// <summary>
    /// Looked up on every access rather than cached in a static field, which would keep serving one
    /// context's switches after Current had changed.
    /// </summary>
    private static RemoteSwitches Remote => EngineContext.Current.GetOrCreate<RemoteSwitches>();

    /// <summary>
    /// The initial values are what callers read until something assigns a switch.
    /// </summary>
    private sealed class RemoteSwitches
    {
        public int PhotonRemoteGameVersion = -1;
        public int AdmobPriority = -1;
        public int AdmobBannerPriority = -1;
        public bool ShowBanner = true;
        public bool ShowInterstial = true;
        public bool UseAdaptiveBanner = true;
        /// <summary>
        /// Has no initialiser, so it starts false, unlike the other bool switches, which start
        /// true.
        /// </summary>
        public bool ShowInterstitialOnLaunch;
        public int InterstitialLaunchFrequncy = 1;
        public Zorvik.Ludo.BotLevel OnlineBotLevel = Zorvik.Ludo.BotLevel.Normal;
    }
}
