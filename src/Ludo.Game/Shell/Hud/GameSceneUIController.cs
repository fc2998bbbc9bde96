using Ludo.Engine.Scenes;
using Ludo.Engine.Timing;
using Ludo.Engine.UI;
using Ludo.Engine.Nodes;
using ZorvikUiFramework;
using LudoPhotonManager = Zorvik.Ludo.LudoPhotonManager;
using MatchController = Zorvik.Ludo.GameManager;

namespace Zorvik;

/// <summary>
/// The controller of the heads-up display over the board: coin balance, pause screen with the sound switches, quitting
/// to the main menu, the rules and how-to-play windows, invitations during a match, and the count of games played.
/// </summary>
public sealed class GameSceneUIController : UIController
{
    public const int GAME_PLAYED_XP = 100;
    public const float COIN_COUNT_TIME = 1f;
    public const float COIN_COUNT_DELAY = 0.1f;
    public const float LEAVE_DELAY = 1f;
    public const float AD_DELAY = 1f;

    public Label? _gamePlayScreenCoinsLabel;
    public Label? _pingLabel;
    public Node? _chatButton;
    public Node? _toggleMusicTickMark, _toggleSFXTickMark;

    /// <summary>The coin balance and the pause and chat buttons, shown once the board is.</summary>
    public Node? _matchControls;

    private bool _didGoBackToMainMenu;
    private Tween? _coinTween;
    private MatchController? _match;

    /// <summary>The pause screen is up (it covers the board; the match goes on).</summary>
    public bool gamePaused { get; private set; }

    /// <summary>Whether the return to the main menu has begun.</summary>
    public bool didGoBackToMainMenu => _didGoBackToMainMenu;

    public override void InitApp()
    {
        base.InitApp();
        Game.tweeningUI = false;
        ShowScreen(UIScreens.GameplayScreen);
        if (GameManager.instance is { } holder) holder.gameSceneUIController = this;
        SetCoins(PlayerProfile.totalCoins);
        Game.SetUIState(UIScreens.GameplayScreen);
        _match = MatchController.instance;
        if (_match is not null)
        {
            _match.GameOverReached += OnMatchOver;
            _match.MatchReset += OnMatchReset;
            _match.MatchStarted += OnMatchStarted;
            _match.MatchResumed += OnMatchResumed;
        }
        ShowMatchControls(_match is not { gameStarted: false });
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Currency.onPlayerCoinsUpdatedEvent += OnCoinsUpdated;
        PlayerPreference.onPlayerOfflineCoinsUpdatedEvent += OnCoinsUpdated;
        PlayerProfile.onPlayerXPModifiedEvent += OnXPModified;
        Game.onGameNotificationEvent += OnGameNotification;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Currency.onPlayerCoinsUpdatedEvent -= OnCoinsUpdated;
        PlayerPreference.onPlayerOfflineCoinsUpdatedEvent -= OnCoinsUpdated;
        PlayerProfile.onPlayerXPModifiedEvent -= OnXPModified;
        Game.onGameNotificationEvent -= OnGameNotification;
    }

    private static void OnGameNotification(string message) => DialogBox.ShowToastMessage(message, 2f);

    protected override void OnDestroy()
    {
        if (_match is not null)
        {
            _match.GameOverReached -= OnMatchOver;
            _match.MatchReset -= OnMatchReset;
            _match.MatchStarted -= OnMatchStarted;
            _match.MatchResumed -= OnMatchResumed;
        }
        if (GameManager.instance is { } holder && holder.gameSceneUIController == this) holder.gameSceneUIController = null;
    }

    /// <summary>The back key: loading screen, dialog, windows, game over, the match's own screens, else the pause screen.</summary>
    public override void HandleBack()
    {
        base.HandleBack();
        if (DialogBox.showingLoadingScreen) return;
        if (DialogBox.showingDialog)
        {
            DialogBox.CloseDialogWithCancelCallback();
            return;
        }
        if (IsAnyWindowOpen())
        {
            HideAllWindows(false);
            return;
        }
        if (Game.activeScreen?.ScreenName == UIScreens.GameOverScreen)
        {
            QuitGame();
            return;
        }
        if (_match is not null && (_match.GameplayScreen is not { ActiveSelf: true } || _match.ChatScreen is { ActiveSelf: true }))
        {
            _match.HandleBack();
            return;
        }
        TogglePauseScreen();
    }

    public void TogglePauseScreen()
    {
        if (Game.tweeningUI) return;
        gamePaused = !gamePaused;
        if (gamePaused)
        {
            _toggleMusicTickMark?.SetActive(PlayerPreference.isMusicEnabled);
            _toggleSFXTickMark?.SetActive(PlayerPreference.isSFXEnabled);
        }
        ShowScreen(gamePaused ? UIScreens.PauseScreen : UIScreens.GameplayScreen);
    }

    public void ToggleMusic()
    {
        SoundManager.instance?.ToggleMusic();
        _toggleMusicTickMark?.SetActive(PlayerPreference.isMusicEnabled);
    }

    public void ToggleSFX()
    {
        SoundManager.instance?.ToggleFX();
        _toggleSFXTickMark?.SetActive(PlayerPreference.isSFXEnabled);
    }

    /// <summary>
    /// Asks whether to quit; yes leaves for the main menu (after an interstitial when one is ready). The rematch waits
    /// for the answer, so a player who quits is not charged for a match started under the question.
    /// </summary>
    public void QuitGame()
    {
        if (DialogBox.showingDialog) return;
        _match?.HoldRematch();
        DialogBox.Show(Game.GetLocTxt(LKeys.QUIT), Game.GetLocTxt(LKeys.QUITCONFIRMATION), Game.GetLocTxt(LKeys.QUIT), Game.GetLocTxt(LKeys.CANCEL),
            (quit, _) =>
            {
                _match?.ReleaseRematch(leaving: quit);
                if (!quit) return;
                // The pause window closes first, so no loading text ("Loading Ad", "Please wait...") sits over its buttons.
                if (Game.activeScreen?.ScreenName == UIScreens.PauseScreen) HideScreen(UIScreens.PauseScreen, false, onCompleteCallback: QuitAfterAd);
                else QuitAfterAd();
            }, destructive: true);
    }

    private void QuitAfterAd()
    {
        if (AdsManager.instance is not { interstitialAdReady: true } ads)
        {
            DoQuit();
            return;
        }
        DialogBox.ShowLoadingScreen(Game.GetLocTxt(GameTexts.LOADINGAD));
        this.InvokeDelayed(() =>
        {
            DialogBox.HideLoadingScreen();
            ads.ShowInterstitial(false, null);
            DoQuit();
        }, AD_DELAY);
    }

    private void DoQuit()
    {
        // Leaving forfeits the match (its stake stays taken): there is nothing to continue later.
        Zorvik.Ludo.MatchSaveStore.For(Context).Discard();
        if (Game.activeScreen?.ScreenName == UIScreens.GameOverScreen)
        {
            DialogBox.ShowLoadingScreen(Game.GetLocTxt(LKeys.PLEASEWAIT));
            HideScreen(UIScreens.GameOverScreen, false, ContinueToMainMenu);
        }
        else
        {
            // From the board: the pause window has gone, or the result screen went while the question was open (an
            // online rematch began under it).
            DialogBox.ShowLoadingScreen(Game.GetLocTxt(LKeys.PLEASEWAIT));
            this.InvokeDelayed(ContinueToMainMenu, LEAVE_DELAY);
        }
    }

    /// <summary>Leaves the room (online) and loads the intro scene a second later; only the first call acts.</summary>
    public void ContinueToMainMenu()
    {
        if (_didGoBackToMainMenu) return;
        _didGoBackToMainMenu = true;
        if (Game.isOnlineGame) LudoPhotonManager.instance?.Disconnect();
        this.InvokeDelayed(ContinueToMenu, LEAVE_DELAY);
    }

    /// <summary>Loads the intro scene at once, without leaving the room.</summary>
    public void ContinueToMenu() => SceneManager.For(Context).LoadAsync(Game.INTROSCENENAME);

    public void ShowGameRulesWindow() => ShowWindow(UIWindows.GameRulesWindow);

    public void ShowHowToPlayWindow() => ShowWindow(UIWindows.HowToPlayWindow);

    public void ShowChatWindow() => ShowWindow(UIWindows.ChatWindow);

    public void CloseChatWindow() => HideWindow(UIWindows.ChatWindow);

    /// <summary>The friends list as the invite panel of the private room being waited in.</summary>
    public void ShowFriendsWindow() => ShowWindow(UIWindows.FriendsWindow);

    /// <summary>An invitation to another private game arrived by push during the match.</summary>
    public void ShowInvite(string pushID, string roomCode, string playerName, int playerID, bool flag) =>
        DialogBox.Show(Game.GetLocTxt(GameTexts.INVITATION), MatchController.Format(GameTexts.WANTSTOPLAY, playerName), Game.GetLocTxt(LKeys.JOIN), Game.GetLocTxt(LKeys.CANCEL),
            (join, _) =>
            {
                var push = PushNotificationManager.instance;
                if (!join)
                {
                    push?.AnswerInvitation(pushID, accepted: false);
                    return;
                }
                if (!Game.isConnectedToInternet)
                {
                    DialogBox.ShowToastMessage(Game.GetLocTxt(LKeys.CHECKCONNECTION), 2f);
                    return;
                }
                push?.AnswerInvitation(pushID, accepted: true);
                Game.isInvitationMode = true;
                Game.invitedRoomCode = roomCode;
                Game.onJoiningNewGame = true;
                ContinueToMainMenu();
            });

    private void CountGamePlayed()
    {
        PlayerProfile.gamesPlayed += 1;
        PlayerProfile.UpdatePlayerXP(GAME_PLAYED_XP, true);
        CountPlayAchievements();
    }

    private static void CountPlayAchievements()
    {
        var achievements = PlayFabManager.instance?.achievements;
        achievements?.IncrementAchievement(AchievementID.play1game, 1);
        achievements?.IncrementAchievement(AchievementID.play25games, 1);
        achievements?.IncrementAchievement(AchievementID.play50games, 1);
    }

    private void OnCoinsUpdated(int previous, int current)
    {
        _coinTween?.Kill();
        _coinTween = Context.Tweens.To(previous, current, COIN_COUNT_TIME, v => SetCoins((int)v))
            .SetDelay(COIN_COUNT_DELAY).SetEase(Ease.OutCubic).SetOwner(Node);
    }

    private static void OnXPModified(int xp) => Game.GetPlayerLevel(null);

    private void SetCoins(int coins)
    {
        // A profile that never held coins reports a negative balance; it has none.
        if (_gamePlayScreenCoinsLabel is not null) _gamePlayScreenCoinsLabel.Text = Math.Max(0, coins).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // A game counts when its match starts: opening a set-up screen and leaving it is no game.
    private void OnMatchStarted()
    {
        ShowMatchControls(true);
        CountGamePlayed();
    }

    // A continued match was counted when it began.
    private void OnMatchResumed() => ShowMatchControls(true);

    private void ShowMatchControls(bool shown)
    {
        _matchControls?.SetActive(shown);
        // The match's own chat button sends lines to the room; this window only confirms a pick on this device, so its
        // button is not shown beside that one (two identical chat buttons confused players).
        _chatButton?.SetActive(false);
    }

    private void OnMatchOver(Ludo.Player loser)
    {
        // A replay ends on its board; there is nothing to collect and no rematch.
        if (_match is not null && Ludo.ReplayViewer.IsReplaying(_match)) return;
        gamePaused = false;
        ShowScreen(UIScreens.GameOverScreen);
    }

    // A rematch is another game played (the match counts it in gamesPlayed), so it counts for the play achievements too.
    private void OnMatchReset()
    {
        CountPlayAchievements();
        gamePaused = false;
        ShowScreen(UIScreens.GameplayScreen);
    }
}
