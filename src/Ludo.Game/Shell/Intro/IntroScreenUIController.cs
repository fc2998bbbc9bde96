using Ludo.Engine.Animation;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Zorvik.Backend;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// The intro scene's controller: splash, login, guest profile entry, main menu with the play modes, profile and
/// settings, and the prompts the main menu raises by itself. Its public methods are what the scene's buttons call.
/// </summary>
public sealed partial class IntroScreenUIController : UIController, IBackendLoginView
{
    public const string REWARDADENABLEDKEY = "free_chips";
    public const string REWARDADDISABLEDKEY = "free_chips_disable";
    public const string COINADDKEY = "com_coin_add";
    public const string COINSUBTRACTKEY = "com_coin_deduct";

    /// <summary>Coins a coin-staked match needs at least.</summary>
    public const int MIN_COINS_TO_PLAY = 50;

    /// <summary>Characters of the player's name shown on the main menu.</summary>
    public const int MENU_NAME_LENGTH = 6;

    public const float LOGIN_WINDOW_DELAY = 3f;
    public const float AVATAR_STRIP_SCROLL_TIME = 0.3f;
    public const float AVATAR_STRIP_START = 0.3f;

    // Splash
    public float _splashScreenDisplayDuration = 2.5f;
    public Label? splashScreenStatusLabel;
    public UIButton? _splashscreenLangButtonEnglish, _splashscreenLangButtonFrench, _splashscreenLangButtonItalian,
        _splashscreenLangButtondeutsch, _splashscreenLangButtonPortugues, _splashscreenLangButtonSpanish;
    public Node? _selectLangButtons;

    // Main menu
    public Label? mainMenuProfileNameLabel, versionLabel, mainMenuCoinsLabel;
    public Image? _mainMenuProfileImage;
    public Slider? _mainMenuProfileLevelSlider;

    /// <summary>The level number beside the main menu's level bar.</summary>
    public Label? mainMenuLevelLabel;
    public Node? _shareButton, _achievementsButton, _friendsButton, _playerProfileButton, _leaderboardButton;

    /// <summary>The settings' game speed buttons, by <see cref="GameSpeed"/>.</summary>
    public UIButton?[] _gameSpeedButtons { get; } = new UIButton?[2];

    /// <summary>The fortune wheel's and the news' buttons: they need a backend login, so they show only in the online skin.</summary>
    public Node? _fortuneWheelButton, _titleNewsButton;
    public Animator? _freeChipsAnimation, _chipsAnimation;

    /// <summary>The daily rewards window's controller.</summary>
    public DailyRewardsInterface? _dailyRewards;

    /// <summary>The fortune wheel.</summary>
    public FortuneWheelManager? _freeRewardManager;
    public Image? rewardButtonImage;

    // Guest login window
    public Func<Node, UIGuestAvatar>? _guestAvatarPrefab;
    public Node? _guestAvatarParent;
    public readonly List<UIGuestAvatar> guestAvatars = new();
    public UIColorStyle? _guestAvatarSelectedColor, _guestAvatarDeselectedColor;
    public InputField? _guestNameInputField;
    public ScrollView? _avatarScrollView;

    // Update-profile window
    public Node? _updateGuestAvatarParent;
    public InputField? _updateGuestNameInputField;
    public readonly List<UIGuestAvatar> updateGuestAvatars = new();
    public ScrollView? _updateAvatarScrollView;
    public int _selectedUpdatePlayerProfileIndex = -1;
    public int _tmpGuestAvatarIndex;

    // Profile window
    public Image? _profileWindowPlayerProfileSprite;
    public Label? _profileWindowPlayerNameLabel, _profileWindowPlayerLevelLabel, _profileWindowPlayerCoinsLabel;
    public Node? _updateProfileButton, _profileLoader, _profileWindowEditNameButton;
    public Slider? _profileWindowProfileLevelSlider;
    public Label? _profileWindowGamePlayedStatsLabel, _profileWindowGameWonStatsLabel, _profileWindowGameLostStatsLabel;
    public Label? _accountIDLabel;
    public CanvasGroup? _accountIDCopiedHintText;

    // Settings screen
    public Node? _toggleMusicTickMark, _toggleSFXTickMark;
    public UIButton? _langButtonEnglish, _langButtonFrench, _langButtonItalian, _langButtondeutsch, _langButtonPortugues, _langButtonSpanish;

    // News and cross-promotion windows
    public Label? _titleNewsTitleText, _titleNewsBodyText;
    public Image? _adBannerImage;
    public UIButton? _checkOutButton;
    public string _downloadURL = "";

    /// <summary>The developer page found by the app-store lookup.</summary>
    public string _iosDeveloperUrl = "";

    /// <summary>Set once a match scene load has started; blocks further play buttons.</summary>
    public bool loadedSceneAlready;

    /// <summary>The store addresses; the scene builder sets them from the client's settings.</summary>
    public StoreLinks storeLinks { get; set; } = StoreLinks.Default;

    private static GameData Data => GameSkinData.gameSkin.currentGameData;

    private static bool IsOnlineSkin => Data.gameMode == GameMode.Online;

    private static PlayFabManager? Backend => PlayFabManager.instance;

    public override void InitApp()
    {
        base.InitApp();
        if (versionLabel is not null) versionLabel.Text = "V " + Context.Platform.App.Version;
        if (GameManager.instance is { } holder) holder.introScreenUIController = this;
        Game.GCCollect();

        if (CheckIfLoggedInToCurrentSession(false))
        {
            ContinueToMainMenu();
        }
        else
        {
            ShowScreen(UIScreens.SplashScreen);
            this.InvokeDelayed(CloseSplashScreen, _splashScreenDisplayDuration);
        }
        SetupGuestAvatars();
        StartCoroutineGetIosDeveloperUrl(openLink: false);
        // A language the player chose stays chosen; the first start picks English.
        ChangeLanguage(LocalizationManager.StoredLanguage() ?? LanguageCode.en);
    }

    public void CloseSplashScreen()
    {
        if (IsOnlineSkin)
        {
            if (!Game.isConnectedToInternet)
            {
                if (!PlayerPreference.isLoggedIn)
                {
                    DialogBox.Show(Game.GetLocTxt(LKeys.NONET), Game.GetLocTxt(LKeys.CHECKCONNECTION), Game.GetLocTxt(LKeys.OK), (_, _) => SoftQuit());
                    return;
                }
                ContinueToMainMenu();
                return;
            }
            PlayFabManager.onPlayfabSetupCompleteEvent -= OnPlayfabSetupComplete;
            PlayFabManager.onPlayfabSetupCompleteEvent += OnPlayfabSetupComplete;
            if (CheckIfLoggedInToCurrentSession(false))
            {
                ContinueToMainMenu();
            }
            else if (PlayerPreference.isLoggedIn && Backend is { } backend)
            {
                backend.Login(PlayerPreference.loginType);
            }
            else if (PlayerPreference.defaultLangSelected)
            {
                ShowGuestLoginWindow();
            }
            else
            {
                ShowScreen(UIScreens.LoginScreen, onCompleteCallback: () =>
                {
                    DeselectAll(guestAvatars);
                    ShowLoginScreenButtons(false);
                });
            }
            return;
        }

        if (!PlayerPreference.isLoggedIn)
        {
            ShowWindow(UIWindows.GuestLoginWindow, onCompleteCallback: () =>
            {
                DeselectAll(guestAvatars);
                ScrollAvatarStrip(_avatarScrollView);
            });
            return;
        }
        ContinueToMainMenu();
    }

    public void ShowLoginScreenButtons(bool addDelayToShowToast)
    {
        if (!PlayerPreference.defaultLangSelected)
        {
            _selectLangButtons?.SetActive(true);
            return;
        }
        _selectLangButtons?.SetActive(false);
        if (addDelayToShowToast) this.InvokeDelayed(ShowGuestLoginWindow, LOGIN_WINDOW_DELAY);
        else ShowGuestLoginWindow();
    }

    public void ShowGuestLoginWindow()
    {
        if (!CheckIfConnectedToInternet(true, SoftQuit)) return;
        _selectLangButtons?.SetActive(false);
        ShowWindow(UIWindows.GuestLoginWindow, onCompleteCallback: () => ScrollAvatarStrip(_avatarScrollView));
    }

    /// <summary>The backend's login event: a failed first login goes back to the login screen.</summary>
    public void OnLogin(bool success, LoginType type, bool isNewAccount, BackendError? error)
    {
        if (!success && !PlayerPreference.isLoggedIn) ShowScreen(UIScreens.LoginScreen, onCompleteCallback: () => ShowLoginScreenButtons(false));
    }

    /// <summary>The backend's setup-complete event: the account is ready (or, on failure, the app goes on with local data).</summary>
    public void OnPlayfabSetupComplete(bool success)
    {
        PlayFabManager.onPlayfabSetupCompleteEvent -= OnPlayfabSetupComplete;
        PushNotificationManager.instance?.InitOneSignal();
        Backend?.FetchFriends();
        ContinueToMainMenu();
        SetupGameSpecificStats();
        if (success) this.InvokeDelayed(CheckForCrossPromoAds, 3f);
        this.InvokeDelayed(() => CheckForNewVersion(), 2f);
    }

    /// <summary>Reads the game counters stored on the backend into the profile; a missing one starts at 0.</summary>
    public void SetupGameSpecificStats()
    {
        if (Backend is not { } backend) return;
        ReadCounter(backend, Game.PTD_GAMES_PLAYED_COUNT, v => PlayerProfile.gamesPlayed = v);
        ReadCounter(backend, Game.PTD_GAMES_LOST_COUNT, v => PlayerProfile.gamesLost = v);
        ReadCounter(backend, Game.PTD_GAMES_WON_COUNT, v => PlayerProfile.gamesWon = v);
    }

    private static void ReadCounter(PlayFabManager backend, string key, Action<int> store) =>
        backend.GetLocalPlayerTitleData(key, (success, value) =>
        {
            if (success)
            {
                store(int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0);
                return;
            }
            // The setter writes the 0 back under the same key.
            store(0);
        });

    void IBackendLoginView.SetSplashStatus(string text)
    {
        if (splashScreenStatusLabel is not null) splashScreenStatusLabel.Text = text;
    }

    void IBackendLoginView.ShowLoginScreen(bool withGuestLoginWindow) =>
        ShowScreen(UIScreens.LoginScreen, onCompleteCallback: () =>
        {
            DeselectAll(guestAvatars);
            if (withGuestLoginWindow) ShowGuestLoginWindow();
            else ShowLoginScreenButtons(false);
        });

    protected override void Awake() => Context.Set<IBackendLoginView>(this);

    protected override void OnEnable()
    {
        base.OnEnable();
        PlayerProfile.onPlayerXPModifiedEvent += OnPlayerXPModified;
        PlayerProfile.onPlayerNameUpdatedEvent += OnPlayerNameUpdated;
        PlayerProfile.onPlayerPictureUpdatedEvent += OnPlayerPictureUpdated;
        Currency.onPlayerCoinsUpdatedEvent += OnCoinsUpdated;
        PlayerPreference.onPlayerOfflineCoinsUpdatedEvent += OnCoinsUpdated;
        PlayFabManager.onLoginEvent += OnLogin;
        AdsManager.onRewardAdLoadedEvent += OnRewardAdLoaded;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        PlayerProfile.onPlayerXPModifiedEvent -= OnPlayerXPModified;
        PlayerProfile.onPlayerNameUpdatedEvent -= OnPlayerNameUpdated;
        PlayerProfile.onPlayerPictureUpdatedEvent -= OnPlayerPictureUpdated;
        Currency.onPlayerCoinsUpdatedEvent -= OnCoinsUpdated;
        PlayerPreference.onPlayerOfflineCoinsUpdatedEvent -= OnCoinsUpdated;
        PlayFabManager.onLoginEvent -= OnLogin;
        PlayFabManager.onPlayfabSetupCompleteEvent -= OnPlayfabSetupComplete;
        AdsManager.onRewardAdLoadedEvent -= OnRewardAdLoaded;
    }

    protected override void OnDestroy()
    {
        if (Context.Get<IBackendLoginView>() == this) Context.Set<IBackendLoginView>(null);
        if (GameManager.instance is { } holder && holder.introScreenUIController == this) holder.introScreenUIController = null;
    }
}
