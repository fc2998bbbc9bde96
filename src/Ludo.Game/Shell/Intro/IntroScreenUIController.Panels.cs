/*
 * Opens the profile, settings, reward, social and help panels of the intro scene, and handles
 * language, game speed, sound, log out, Back, Enter and quitting. A button calls a public method,
 * which checks connection and login where the panel needs them, shows the window or screen, then
 * fills it from the player's profile and preferences. Slow data such as the picture and the level
 * arrives later through callbacks. Toggles and choices change the stored setting first and then
 * redraw the buttons from it, so the settings and not the widgets hold the state. Back and Enter
 * pick their action from the screen, window or dialog that is open at that moment.
 */
using System.Globalization;
using Ludo.Engine.Timing;
using Zorvik.Ludo;
using ZorvikUiFramework;

namespace Zorvik;

public sealed partial class IntroScreenUIController
{
    /// <summary>The player's profile: picture, name, coins, level and game counters, and the backend account id.</summary>
    public void ShowPlayerProfileWindow()
    {
        if (!CheckIfConnectedToInternet(true) || !CheckIfLoggedInToCurrentSession(true)) return;
        ShowWindow(UIWindows.ProfileWindow);
        _updateProfileButton?.SetActive(true);
        _profileWindowEditNameButton?.SetActive(true);
        SetText(_profileWindowPlayerNameLabel, PlayerProfile.playerName);
        SetText(_profileWindowPlayerCoinsLabel, CoinText(PlayerProfile.totalCoins));
        SetText(_profileWindowGamePlayedStatsLabel, PlayerProfile.gamesPlayed.ToString(CultureInfo.InvariantCulture));
        SetText(_profileWindowGameWonStatsLabel, PlayerProfile.gamesWon.ToString(CultureInfo.InvariantCulture));
        SetText(_profileWindowGameLostStatsLabel, PlayerProfile.gamesLost.ToString(CultureInfo.InvariantCulture));
        // Turned on before the picture is requested, because the callback is what turns it off; in
        // the other order a callback that ran at once would leave the loader showing.
        _profileLoader?.SetActive(true);
        PlayerProfile.GetLocalPlayerProfileImage(sprite =>
        {
            // Without a sprite the picture already on the window stays, and the loader is still
            // hidden below.
            if (_profileWindowPlayerProfileSprite is not null && sprite is not null) _profileWindowPlayerProfileSprite.Sprite = sprite;
            _profileLoader?.SetActive(false);
        });
        if (_accountIDCopiedHintText is not null) _accountIDCopiedHintText.Alpha = 0f;
        // Blank until the level callback fills it, so a level from an earlier opening is not shown
        // meanwhile.
        SetText(_profileWindowPlayerLevelLabel, "");
        SetText(_accountIDLabel, Game.GetLocTxt(LKeys.PROFILEID) + ": " + PlayerProfile.playFabID);
        Game.GetPlayerLevel((level, normalized, _, xp, nextLevelXP) =>
        {
            // Level 5 with 120 XP and 200 for the next level gives ": 5" after the localized word,
            // then "XP: 120/200" on a second line.
            SetText(_profileWindowPlayerLevelLabel, Game.GetLocTxt(LKeys.LEVEL)
                + string.Format(CultureInfo.InvariantCulture, ": {0}", level)
                + string.Format(CultureInfo.InvariantCulture, "\nXP: {0}", xp) + "/" + nextLevelXP.ToString(CultureInfo.InvariantCulture));
            AnimateLevel(_profileWindowProfileLevelSlider, normalized);
        });
    }

    /// <summary>Copies the backend account id and flashes the copied hint.</summary>
    public void CopyUserID()
    {
        ExtensionUtils.CopyStringToClipboard(PlayerProfile.playFabID);
        if (_accountIDCopiedHintText is not { } hint) return;
        hint.Alpha = 1f;
        // Alpha runs from 1 to 0, which leaves the hint invisible again, as opening the profile
        // window sets it.
        Context.Tweens.To(1f, 0f, 1f, v => hint.Alpha = v).SetOwner(hint.Node);
    }

    /// <summary>
    /// The tick marks are set at once from the preferences, while the language and speed buttons
    /// are recoloured only when the screen has finished opening.
    /// </summary>
    public void ShowSettingsScreen()
    {
        ShowScreen(UIScreens.SettingsScreen, onCompleteCallback: () =>
        {
            RefreshLanguageButtons();
            RefreshGameSpeedButtons();
        });
        _toggleMusicTickMark?.SetActive(PlayerPreference.isMusicEnabled);
        _toggleSFXTickMark?.SetActive(PlayerPreference.isSFXEnabled);
    }

    /// <summary>How fast matches on this device alone run from now on; remembered as a preference.</summary>
    public void SetGameSpeed(GameSpeed speed)
    {
        PlayerPreference.gameSpeed = speed;
        RefreshGameSpeedButtons();
    }

    private void RefreshGameSpeedButtons()
    {
        // The enum's number is the button's index, so the order of _gameSpeedButtons must follow
        // GameSpeed. A missing button or one without a text is skipped, and a value outside the
        // array selects none.
        var current = (int)PlayerPreference.gameSpeed;
        for (var i = 0; i < _gameSpeedButtons.Length; i++)
            if (_gameSpeedButtons[i]?.Node.GetComponentInChildren<UIText>() is { } text)
                text.SetTextColorState(i == current ? TextColorState.selected : TextColorState.normal);
    }

    public void ToggleMusic()
    {
        SoundManager.instance?.ToggleMusic();
        // Read back after the toggle instead of being flipped here, so the tick follows the stored
        // preference even when there is no sound manager.
        _toggleMusicTickMark?.SetActive(PlayerPreference.isMusicEnabled);
    }

    public void ToggleSFX()
    {
        SoundManager.instance?.ToggleFX();
        _toggleSFXTickMark?.SetActive(PlayerPreference.isSFXEnabled);
    }

    /// <summary>Makes <paramref name="langCode"/> the language of the app and remembers the choice.</summary>
    public void ChangeLanguage(LanguageCode langCode)
    {
        SoundManager.instance?.PlayOneShot(AudioClips.ButtonTap, 1f);
        LocalizationManager.ChooseLanguage(langCode);
        // Must follow ChooseLanguage, since the colours are taken from the manager's current
        // language.
        RefreshLanguageButtons();
        Backend?.LogEvent(GameEvents.ChangeLanguage, new EventBody(nameof(GameEvents.ChangeLanguage), langCode.ToString()));
        if (Game.uiScreen == UIScreens.LoginScreen)
            DialogBox.ShowToastMessage(ExtensionUtils.AddLineBreakAfterWords(Game.GetLocTxt(LKeys.TIPSELECTLANG), 4), 2f);
    }

    /// <summary>The language buttons' texts in their normal colour; the current language's in the selected colour.</summary>
    private void RefreshLanguageButtons()
    {
        var current = LocalizationManager.CurrentLanguage;
        foreach (var (button, code) in LanguageButtons())
            if (button?.Node.GetComponentInChildren<UIText>() is { } text)
                text.SetTextColorState(code == current ? TextColorState.selected : TextColorState.normal);
    }

    /// <summary>
    /// Pairs the settings screen's six buttons, then the splash screen's six, with their codes.
    /// Each code appears twice so that both sets show the same selection. The code in the pair
    /// decides the language, not the field's name. Buttons may be null and callers must skip those.
    /// </summary>
    private IEnumerable<(UIButton?, LanguageCode)> LanguageButtons() =>
    [
        (_langButtonEnglish, LanguageCode.en), (_langButtonFrench, LanguageCode.hi), (_langButtonItalian, LanguageCode.kn),
        (_langButtondeutsch, LanguageCode.ta), (_langButtonPortugues, LanguageCode.te), (_langButtonSpanish, LanguageCode.ml),
        (_splashscreenLangButtonEnglish, LanguageCode.en), (_splashscreenLangButtonFrench, LanguageCode.hi),
        (_splashscreenLangButtonItalian, LanguageCode.kn), (_splashscreenLangButtondeutsch, LanguageCode.ta),
        (_splashscreenLangButtonPortugues, LanguageCode.te), (_splashscreenLangButtonSpanish, LanguageCode.ml),
    ];

    public void ShowTermsOfUse() => OpenConfigured(Data.privacyPolicyURL);

    public void ShowFacebookPage() => OpenConfigured(Data.facebookPageURL);

    private void OpenConfigured(string url)
    {
        // An address that is not valid does nothing; checking it first also keeps the Uri
        // constructor from throwing on it.
        if (!CheckIfConnectedToInternet(true) || !ExtensionUtils.IsValidURL(url)) return;
        Open(new Uri(url));
    }

    public void ShowFriendsWindow() => ShowOnlineWindow(UIWindows.FriendsWindow);

    public void ShowLeaderboardWindow() => ShowOnlineWindow(UIWindows.LeaderboardWindow);

    public void ShowAchievementsWindow() => ShowOnlineWindow(UIWindows.AchievementsWindow);

    public void ShowFortuneWheelWindow()
    {
        if (!CheckIfConnectedToInternet(true) || !CheckIfLoggedInToCurrentSession(true)) return;
        SoundManager.instance?.PlayOneShot(AudioClips.ButtonTap, 1f);
        ShowWindow(UIWindows.FortuneWheelWindow);
        _freeRewardManager?.Init();
    }

    /// <summary>The daily rewards: the window opens once the web time is known.</summary>
    public void ShowDailyRewardsWindow()
    {
        // A tap during a UI transition is dropped before the sound plays.
        if (Game.tweeningUI) return;
        SoundManager.instance?.PlayOneShot(AudioClips.ButtonTap, 1f);
        _dailyRewards?.Open();
    }

    public void ShowGameRulesWindow() => ShowWindow(UIWindows.GameRulesWindow);

    public void ShowHowToPlayWindow() => ShowWindow(UIWindows.HowToPlayWindow);

    public void ShowUserReportingWindow()
    {
        if (!CheckIfConnectedToInternet(true)) return;
        ShowWindow(UIWindows.FeebackWindow);
    }

    /// <summary>Closes whichever window the close button sits on.</summary>
    public void CloseAllWindows() => HideAllWindows(false);

    /// <summary>
    /// Shared gate for windows that need both a connection and a session login; the login check
    /// runs only if the connection check passes.
    /// </summary>
    private void ShowOnlineWindow(UIWindows window)
    {
        if (!CheckIfConnectedToInternet(true) || !CheckIfLoggedInToCurrentSession(true)) return;
        ShowWindow(window);
    }

    /// <summary>Asks, then forgets the login on this device and returns to the login screen.</summary>
    public void LogOutFromPlayfab() =>
        DialogBox.Show(Game.GetLocTxt(LKeys.ALERT), Game.GetLocTxt(LKeys.AREYOUSURETOLOGOUT), Game.GetLocTxt(LKeys.LOGOUT), Game.GetLocTxt(LKeys.CANCEL),
            (logout, _) =>
            {
                if (!logout) return;
                _guestNameInputField?.SetTextWithoutNotify("");
                PlayerPreference.isLoggedIn = false;
                PlayerProfile.guestAvatarIndex = PlayerPreference.NO_AVATAR;
                PlayerPreference.Save();
                // The setup handler unsubscribes itself once it has run, so the next login needs
                // it subscribed again. Removing it first keeps it to a single subscription if it
                // was still attached.
                PlayFabManager.onPlayfabSetupCompleteEvent -= OnPlayfabSetupComplete;
                PlayFabManager.onPlayfabSetupCompleteEvent += OnPlayfabSetupComplete;
                // The steps are chained through callbacks: the profile window closes, the login
                // screen opens, and only then are the avatars deselected and either the language
                // buttons or the guest login window shown.
                HideWindow(UIWindows.ProfileWindow, onCompleteCallback: () =>
                    ShowScreen(UIScreens.LoginScreen, onCompleteCallback: () =>
                    {
                        DeselectAll(guestAvatars);
                        ShowLoginScreenButtons(false);
                    }));
            }, destructive: true);

    /// <summary>
    /// Undoes one layer per press: an open dialog first, then windows, then the screen, and on the
    /// main menu or below it ends in the quit prompt.
    /// </summary>
    public override void HandleBack()
    {
        base.HandleBack();
        // Also covers the wait before an interstitial, when the loading screen is up, so a second
        // press cannot queue another ad and quit dialog.
        if (Game.tweeningUI || DialogBox.showingLoadingScreen) return;
        if (DialogBox.showingDialog)
        {
            DialogBox.CloseDialogWithCancelCallback();
            return;
        }

        // Relies on the order of UIScreens: a screen above the main menu goes back to the value
        // just below its own. With a window open, the first press closes the window and the next
        // one changes the screen.
        if (Game.uiScreen > UIScreens.MainMenuScreen)
        {
            if (!IsAnyWindowOpen()) ShowScreen(Game.uiScreen - 1);
            else HideAllWindows(false);
            return;
        }

        if (GetWindow(UIWindows.GuestLoginWindow) is { IsActive: true })
        {
            // Outside the online skin the guest login opens over the splash screen, with nothing
            // behind it to return to, so Back offers to quit. Over the login screen it brings back
            // the language buttons that opening the window hid.
            if (GetScreen(UIScreens.SplashScreen) is { IsActive: true })
            {
                ShowQuitDialog();
                return;
            }
            _selectLangButtons?.SetActive(true);
            HideWindow(UIWindows.GuestLoginWindow);
        }
        else if (GetWindow(UIWindows.UpdateProfileWindow) is { IsActive: true })
        {
            CloseUpdateProfileWindow();
        }
        else if (IsAnyWindowOpen())
        {
            HideAllWindows(false);
        }
        else if (AdsManager.instance is { interstitialAdReady: true } ads)
        {
            DialogBox.ShowLoadingScreen(Game.GetLocTxt(GameTexts.LOADINGAD));
            this.InvokeDelayed(() =>
            {
                DialogBox.HideLoadingScreen();
                ads.ShowInterstitial(false, null);
            }, 1f);
            // Both delays start now, so the quit dialog comes 0.5 after the ad is requested at 1,
            // once the loading screen is gone.
            this.InvokeDelayed(ShowQuitDialog, 1.5f);
        }
        else
        {
            ShowQuitDialog();
        }
    }

    /// <summary>Enter sends the open name form: the guest login's or the profile update's.</summary>
    public override void HandleConfirm()
    {
        if (Game.tweeningUI || DialogBox.showingLoadingScreen) return;
        if (GetWindow(UIWindows.GuestLoginWindow) is { IsActive: true }) SubmitUserName();
        else if (GetWindow(UIWindows.UpdateProfileWindow) is { IsActive: true }) SubmitUpdateUserName();
    }

    private void ShowQuitDialog() =>
        DialogBox.Show(Game.GetLocTxt(LKeys.QUIT), Game.GetLocTxt(LKeys.QUITCONFIRMATION), Game.GetLocTxt(LKeys.QUIT), Game.GetLocTxt(LKeys.CANCEL),
            (quit, _) =>
            {
                if (quit) SoftQuit();
            }, skipCallbackDelay: true, destructive: true);

    /// <summary>Saves the preferences and ends the app.</summary>
    public void SoftQuit()
    {
        // Saved before quitting, as code after the quit call cannot be relied on to run.
        PlayerPreference.Save();
        Context.Platform.Quit();
    }

    public void QuitNow() => SoftQuit();

    /// <summary>
    /// Lets callers fill labels the scene may not have; a null label is skipped.
    /// </summary>
    private static void SetText(global::Ludo.Engine.UI.Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
