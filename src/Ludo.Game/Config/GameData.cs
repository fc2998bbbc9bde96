using System.Text.Json.Serialization;
using Ludo.Engine.Graphics;

namespace Zorvik;

/// <summary>
/// Everything that differs between branded variants of the app: service identifiers, advertising, store and publishing
/// data, avatars, bot identities, chat presets, music and art. Authored per skin (Content/Skins) and read-only at run
/// time, except <see cref="skinIndex"/>. Values that only the build pipeline consumes are plain settings here.
/// </summary>
public sealed record GameData
{
    /// <summary>Placeholder of the voice-chat settings until the service's developer portal supplies them.</summary>
    public const string VIVOX_PLACEHOLDER = "Get this value from the Vivox developer portal";

    public int skinIndex { get; set; }
    public int gameVersion { get; init; }
    public int localNotificationReward { get; init; }
    public GameMode gameMode { get; init; }
    public bool useLogs { get; init; }
    public bool useGameSkinCleaner { get; init; }

    public bool usePlayfab { get; init; }
    public string playfabID { get; init; } = "";
    public bool usePhoton { get; init; }
    public string photonID { get; init; } = "";
    public string photonChatID { get; init; } = "";
    public bool useOneSignal { get; init; }
    public string oneSignalID { get; init; } = "";

    public bool useAds { get; init; }
    public string androidAdmobAppID { get; init; } = "";
    public string androidBannerID { get; init; } = "";
    public string androidInterstitialID { get; init; } = "";
    public string androidExitInterstitialID { get; init; } = "";
    public string androidRewardID { get; init; } = "";
    public string iosAdmobAppID { get; init; } = "";
    public string iosBannerID { get; init; } = "";
    public string iosInterstitialID { get; init; } = "";
    public string iosRewardID { get; init; } = "";
    public bool useFallbackAds { get; init; }
    public string fallbackAdGameIDAndroid { get; init; } = "";
    public string fallbackAdGameIDiOS { get; init; } = "";
    public int rewardAdCoins { get; init; }

    /// <summary>Coins an offline-skin player starts with (the online skin's come from the backend's starting balance).</summary>
    public int offlineStartingCoins { get; init; }
    public bool useTestAds { get; init; }
    public bool useAnalytics { get; init; }

    /// <summary>Resource path of the background music, loaded through the sound library.</summary>
    public string backgroundMusicClip { get; init; } = "";

    /// <summary>The avatars a guest can pick; an avatar is identified everywhere by its index here.</summary>
    [JsonIgnore] public IReadOnlyList<Sprite?> guestAvatars { get; init; } = [];

    /// <summary>Avatars of bots that stand in for online opponents.</summary>
    [JsonIgnore] public IReadOnlyList<Sprite?> onlineFakePlayerAvatars { get; init; } = [];

    /// <summary>Bot identities for offline matches; avatar ids index <see cref="guestAvatars"/>. Null entries are empty slots.</summary>
    public IReadOnlyList<AIPlayerProfile?> aiPlayerProfiles { get; init; } = [];

    /// <summary>Bot identities that fill empty seats of online matches; avatar ids index <see cref="onlineFakePlayerAvatars"/>.</summary>
    public IReadOnlyList<AIPlayerProfile?> onlineAIPlayerProfiles { get; init; } = [];

    public IReadOnlyList<string> chatPresets { get; init; } = [];

    public string privacyPolicyURL { get; init; } = "";
    public string androidDeveloperID { get; init; } = "";
    public BaseGoogleLink baseGoogleLink { get; init; }
    public string iosAPPID { get; init; } = "";
    public string macAPPID { get; init; } = "";
    public string uwpAPPID { get; init; } = "";
    public string facebookPageURL { get; init; } = "";

    public string gameTitleAndroid { get; init; } = "";

    /// <summary>The app's title, the same on every platform.</summary>
    [JsonIgnore] public string gameTitle => gameTitleAndroid;

    // Publishing data, consumed by the build pipeline only.
    public string publisherNameAndroid { get; init; } = "";
    public string bundleIdentifierAndroid { get; init; } = "";
    public string bundleVersionAndroid { get; init; } = "";
    public int bundleCodeAndroid { get; init; }
    public string gameTitleIos { get; init; } = "";
    public string publisherNameIos { get; init; } = "";
    public string bundleIdentifierIos { get; init; } = "";
    public string bundleVersionIos { get; init; } = "";
    public int bundleCodeIos { get; init; }
    public string storeAppIDIos { get; init; } = "";
    public string gameTitleMac { get; init; } = "";
    public string publisherNameMac { get; init; } = "";
    public string bundleIdentifierMac { get; init; } = "";
    public string bundleVersionMac { get; init; } = "";
    public int bundleCodeMac { get; init; }
    public string gameTitleUWP { get; init; } = "";

    // Icon files for the build pipeline, as paths.
    public string appIconOneK { get; init; } = "";
    public string appIcon { get; init; } = "";
    public IReadOnlyList<string> icons { get; init; } = [];
    public string androidAdaptiveIconBG { get; init; } = "";
    public string androidAdaptiveIconForground { get; init; } = "";

    // Signing: the file and alias names are authored; the passwords come from protected settings only.
    public string keystoreFileName { get; init; } = "";
    [JsonIgnore] public string keystorePass { get; init; } = "";
    public string keyaliasName { get; init; } = "";
    [JsonIgnore] public string keyaliasPass { get; init; } = "";

    public string uiAssetsPath { get; init; } = "";

    public string vivoxServer { get; init; } = VIVOX_PLACEHOLDER;
    public string vivoxDomain { get; init; } = VIVOX_PLACEHOLDER;
    public string vivoxtokenIssuer { get; init; } = VIVOX_PLACEHOLDER;

    /// <summary>The voice-chat signing key; comes from protected settings only.</summary>
    [JsonIgnore] public string vivoxTokenKey { get; init; } = VIVOX_PLACEHOLDER;

    [JsonIgnore] public AssetsCollection assetsCollection { get; init; } = new();
}
