/*
 * Runs the main menu: its labels and prompts, the play buttons, rewarded videos, news, promotion,
 * store links, sharing and invitations. ContinueToMainMenu fills and shows the menu, then either
 * joins a private game or offers a saved match. Staked modes pass through PlayWithStake, and each
 * way into a match ends in LoadGameScene, where loadedSceneAlready blocks a second start. Dialogs
 * and downloads answer later through callbacks, so these check again whatever may have changed
 * meanwhile. Flags on Game limit prompts to once per run, while PlayerPreference keeps the answers
 * that must outlast it.
 */
using System.Globalization;
using System.Text.Json;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Ludo.Engine.Scenes;
using Ludo.Engine.Timing;
using Zorvik.Ludo;
using ZorvikUiFramework;

namespace Zorvik;

public sealed partial class IntroScreenUIController
{
    /// <summary>The body of the fixed English dialog a coin-staked play button shows below <see cref="MIN_COINS_TO_PLAY"/>.</summary>
    public static string NOT_ENOUGH_COINS_TITLE => Game.GetLocTxt(GameTexts.NOTENOUGHCOINSTITLE);
    public static string NOT_ENOUGH_COINS_BODY => Game.GetLocTxt(GameTexts.NOTENOUGHCOINSBODY);

    private static readonly Color RewardReadyTint = new(1, 1, 1, 1);
    private static readonly Color RewardNotReadyTint = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// Comparing with true makes a missing ads manager count as not ready.
    /// </summary>
    private static bool RewardedVideoReady => AdsManager.instance?.rewardVideoReady == true;

    /// <summary>Shows the main menu with the player's name, picture, coins and level, and runs its once-per-run prompts.</summary>
    public void ContinueToMainMenu()
    {
        RefreshMenuPicture();
        AdsManager.instance?.StartAdManager();
        // The prompts are timed from the moment the screen has finished showing. News comes after
        // 1 second and the rating question after 3, and Rate gives way if a window is open by
        // then.
        ShowScreen(UIScreens.MainMenuScreen, onCompleteCallback: () =>
        {
            this.InvokeDelayed(Rate, 3f);
            RefreshRewardButton();
            this.InvokeDelayed(ShowTitleNewsOnce, 1f);
        });
        // These buttons lead to online features, so an offline skin hides them.
        var online = IsOnlineSkin;
        foreach (var button in new[] { _shareButton, _achievementsButton, _friendsButton, _playerProfileButton, _leaderboardButton, _fortuneWheelButton, _titleNewsButton })
            button?.SetActive(online);
        if (mainMenuProfileNameLabel is not null) mainMenuProfileNameLabel.Text = ExtensionUtils.Ellipsize(PlayerProfile.playerName, MENU_NAME_LENGTH);
        if (mainMenuCoinsLabel is not null) mainMenuCoinsLabel.Text = CoinText(PlayerProfile.totalCoins);
        OnPlayerXPModified(PlayerProfile.playerXP);
        Game.SetUIState(UIScreens.MainMenuScreen);
        UiAds.SetBanner(false);
        // Must be cleared before the branch below, because PlayOnlinePrivate goes through
        // PlayWithStake, which does nothing while this flag is set.
        Game.tweeningUI = false;
        if (Game.onJoiningNewGame)
        {
            // Reset before the call, so the next return to the menu does not join again. A player
            // who is joining is not offered the saved match this time.
            Game.onJoiningNewGame = false;
            PlayOnlinePrivate();
        }
        else OfferSavedMatch();
    }

    /// <summary>
    /// Offers to continue an offline match that was interrupted (closed or killed mid-way). Declining forfeits it as
    /// leaving it would: its stake was taken when it began and stays taken.
    /// </summary>
    public void OfferSavedMatch()
    {
        var store = MatchSaveStore.For(Context);
        if (store.Load() is not { } saved) return;
        DialogBox.Show(Game.GetLocTxt(GameTexts.CONTINUEMATCH), Game.GetLocTxt(GameTexts.CONTINUEMATCHBODY),
            Game.GetLocTxt(GameTexts.CONTINUEMATCH), Game.GetLocTxt(GameTexts.DISCARDMATCH), (resume, _) =>
            {
                // Any answer other than continuing discards the save.
                if (resume) ContinueSavedMatch(saved);
                else store.Discard();
            });
    }

    /// <summary>Opens the match scene on a saved match, which it continues where it stopped.</summary>
    public void ContinueSavedMatch(SavedMatch saved)
    {
        if (loadedSceneAlready) return;
        SoundManager.instance?.PlayOneShot(AudioClips.ButtonTap, 1f);
        // The saved match and its mode are put in place before the scene loads, since that scene
        // picks up from them. Coins are not checked, as the stake was taken when the match began.
        MatchSaveStore.For(Context).Pending = saved;
        Game.SetGameMode(saved.Mode);
        LoadGameScene();
    }

    private void ShowTitleNewsOnce()
    {
        if (Game.showedTitleNewsOnlaunch) return;
        // Set before looking for news, so a run that had none at this point does not ask again on
        // later visits to the menu.
        Game.showedTitleNewsOnlaunch = true;
        if (Backend is { titleNewsTitle.Length: > 0, titleNewsBody.Length: > 0 } backend)
            DialogBox.Show(backend.titleNewsTitle, backend.titleNewsBody, Game.GetLocTxt(LKeys.OK), null);
    }

    private void RefreshMenuPicture() => PlayerProfile.GetLocalPlayerProfileImage(sprite =>
    {
        // A null sprite leaves the picture already shown in place.
        if (sprite is not null && _mainMenuProfileImage is not null) _mainMenuProfileImage.Sprite = sprite;
    });

    private void OnPlayerXPModified(int xp) => Game.GetPlayerLevel((level, normalized, _, _, _) =>
    {
        SetText(mainMenuLevelLabel, level.ToString(CultureInfo.InvariantCulture));
        AnimateLevel(_mainMenuProfileLevelSlider, normalized);
    });

    private void AnimateLevel(global::Ludo.Engine.UI.Slider? slider, float normalized)
    {
        if (slider is null) return;
        var from = slider.Value;
        // A rise takes a full second. A fall, as after a new level when the bar goes from 0.9 to
        // 0.2, takes a tenth, so it reads as a reset and not as lost progress.
        var duration = normalized >= from ? 1f : 0.1f;
        Context.Tweens.To(from, normalized, duration, v => slider.SetValueWithoutNotify(v))
            .SetDelay(0.5f).SetEase(Ease.InCubic).SetOwner(slider.Node);
    }

    private void OnPlayerNameUpdated(string name)
    {
        if (mainMenuProfileNameLabel is not null) mainMenuProfileNameLabel.Text = ExtensionUtils.Ellipsize(name, MENU_NAME_LENGTH);
    }

    private void OnPlayerPictureUpdated(int avatarIndex)
    {
        if (PlayerProfile.GuestAvatar(avatarIndex) is { } sprite && _mainMenuProfileImage is not null) _mainMenuProfileImage.Sprite = sprite;
    }

    /// <summary>
    /// The label counts from the old balance to the new one over a second, rounded to whole coins
    /// at each step. The chip animation plays only for a real change and is not restarted while it
    /// is still running.
    /// </summary>
    private void OnCoinsUpdated(int previous, int current)
    {
        if (mainMenuCoinsLabel is { } label)
        {
            Context.Tweens.To(previous, current, 1f, v => label.Text = CoinText((int)MathF.Round(v)))
                .SetDelay(0.1f).SetEase(Ease.OutCubic).SetOwner(label.Node);
        }
        if (previous != current && _chipsAnimation is { IsPlaying: false } chips)
            chips.Play(current > previous ? COINADDKEY : COINSUBTRACTKEY);
    }

    /// <summary>Coins as shown on the menu: a balance not yet known shows 0.</summary>
    private static string CoinText(int coins) => Math.Max(0, coins).ToString("N0", CultureInfo.InvariantCulture);

    private void RefreshRewardButton()
    {
        // The animation needs both a ready video and a connection, while the tint follows the
        // video alone.
        var ready = RewardedVideoReady && Game.isConnectedToInternet;
        if (rewardButtonImage is not null) rewardButtonImage.Color = RewardedVideoReady ? RewardReadyTint : RewardNotReadyTint;
        _freeChipsAnimation?.Play(ready ? REWARDADENABLEDKEY : REWARDADDISABLEDKEY);
    }

    /// <summary>The free-coins button: a rewarded video for coins, when one is ready.</summary>
    public void ShowRewardAd()
    {
        if (!CheckIfConnectedToInternet(true))
        {
            // The button may still show an older state, so it is brought up to date whenever the
            // request is turned down.
            RefreshRewardButton();
            return;
        }
        SoundManager.instance?.PlayOneShot(AudioClips.ButtonTap, 1f);
        if (!RewardedVideoReady)
        {
            RefreshRewardButton();
            DialogBox.ShowToastMessage(Game.GetLocTxt(LKeys.NOADSTOSHOW), 2f);
            return;
        }
        // This figure, from the skin's data, only fills the question. What is paid is the amount
        // the ads manager reports to OnRewardVideoDone.
        var reward = GameSkinData.gameSkin.currentGameData.rewardAdCoins;
        var body = string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}.", Game.GetLocTxt(LKeys.VIEWADTOGET), reward, Game.GetLocTxt(LKeys.COINS));
        DialogBox.Show(Game.GetLocTxt(LKeys.FREECOINS), body, Game.GetLocTxt(LKeys.WATCH), Game.GetLocTxt(LKeys.CANCEL), (watch, _) =>
        {
            if (watch) AdsManager.instance?.ShowRewardVideo(OnRewardVideoDone);
        });
    }

    // A video watched to the end: say what it earned; the coins arrive when the player confirms.
    private void OnRewardVideoDone(bool completed, int amount)
    {
        // Refreshed whether or not the video was watched to its end, since either way another may
        // not be ready yet.
        RefreshRewardButton();
        if (!completed) return;
        var body = Game.GetLocTxt(LKeys.YOUGOT)
            + string.Format(CultureInfo.InvariantCulture, " {0}", amount)
            + string.Format(CultureInfo.InvariantCulture, " {0}.", Game.GetLocTxt(LKeys.COINS))
            + string.Format(CultureInfo.InvariantCulture, "\n {0}", Game.GetLocTxt(LKeys.WATCHGAINANDGETMOREREAWRDS));
        // Read now and kept for the callback, so the coins are booked under this video even if
        // another one is shown before the player confirms.
        var view = AdsManager.instance?.lastRewardedViewId;
        DialogBox.Show(Game.GetLocTxt(LKeys.FREECOINS), body, Game.GetLocTxt(LKeys.OK), (_, _) => PlayerProfile.AddCoins(amount, CoinReason.RewardedVideo(view)));
    }

    /// <summary>The rewarded-ad readiness event: the free-coins button follows it while the main menu shows.</summary>
    private void OnRewardAdLoaded(bool loaded)
    {
        // On other screens the event can be ignored, because ContinueToMainMenu refreshes the
        // button when the menu returns.
        if (Game.uiScreen == UIScreens.MainMenuScreen) RefreshRewardButton();
    }

    public void PlayOfflineGame() => PlayWithStake(PlayModes.Offline);

    public void PlayOnlineRandom() => PlayWithStake(PlayModes.OnlineRandom);

    public void PlayOnlinePrivate() => PlayWithStake(PlayModes.OnlinePrivate);

    /// <summary>Pass-and-play: no stake and no network needed.</summary>
    public void PlayLocalMultiplayer()
    {
        // A second click, or one during a screen transition, is dropped.
        if (loadedSceneAlready || Game.tweeningUI) return;
        Game.SetGameMode(PlayModes.LocalMultiplayer);
        LoadGameScene();
    }

    /// <summary>
    /// Checks run from the coins to the scene guard to the online conditions, and the first that
    /// fails ends the attempt. Nothing is deducted here; the balance is only compared with the
    /// minimum.
    /// </summary>
    private void PlayWithStake(PlayModes mode)
    {
        SoundManager.instance?.PlayOneShot(AudioClips.ButtonTap, 1f);
        if (PlayerProfile.totalCoins < MIN_COINS_TO_PLAY)
        {
            DialogBox.Show(NOT_ENOUGH_COINS_TITLE, NOT_ENOUGH_COINS_BODY, Game.GetLocTxt(LKeys.OK), null);
            return;
        }
        if (loadedSceneAlready || Game.tweeningUI) return;
        if (mode.IsOnline())
        {
            // The order matters, as the later checks run only if the earlier ones pass. The player
            // therefore gets one message at a time, and the version is compared last.
            if (!CheckIfConnectedToInternet(true) || !CheckIfLoggedInToCurrentSession(true) || CheckForNewVersion()) return;
        }
        Game.SetGameMode(mode);
        LoadGameScene();
    }

    /// <summary>Loads the match scene in place of this one and its HUD on top.</summary>
    public void LoadGameScene()
    {
        var scenes = SceneManager.For(Context);
        // Both scenes are checked before either is loaded, so a match never opens without its HUD.
        if (!scenes.IsRegistered(Game.GAMESCENENAME) || !scenes.IsRegistered(Game.GAMESCENEHUDNAME))
        {
            EngineLog.Error("The match scenes are not part of this build.");
            Alert(LKeys.SOMETHINGWENTWRONG);
            return;
        }
        // Set only after the check above, so a failed attempt leaves the play buttons working.
        loadedSceneAlready = true;
        scenes.LoadAsync(Game.GAMESCENENAME);
        // Additive, and requested second, because the load before it replaces the current scene.
        scenes.LoadAsync(Game.GAMESCENEHUDNAME, LoadSceneMode.Additive);
        Game.GCCollect();
    }

    /// <summary>Whether the published game version is newer than this one; when it is, the player is asked to update.</summary>
    public bool CheckForNewVersion()
    {
        // A negative number means the published version is not known, and play is not held up for
        // that.
        if (Game.photonRemoteGameVersion < 0) return false;
        // With 12 here and 13 published the player is asked to update; equal or lower published
        // numbers pass.
        if (Data.gameVersion >= Game.photonRemoteGameVersion) return false;
        DialogBox.Show(Game.GetLocTxt(LKeys.ALERT), Game.GetLocTxt(LKeys.UPDATEGAME), Game.GetLocTxt(LKeys.UPDATE), Game.GetLocTxt(LKeys.CANCEL),
            (ok, _) =>
            {
                if (ok) OpenStore();
            });
        // Returned at once, before the dialog is answered, so the match does not start even if the
        // player then cancels.
        return true;
    }

    public void OpenStore() => Open(storeLinks.AppPage(Context.Platform.App.Identifier));

    public void ShowMoreGamesWindow()
    {
        if (!CheckIfConnectedToInternet(true)) return;
        Open(storeLinks.DeveloperPage(Data.baseGoogleLink, Data.androidDeveloperID));
    }

    /// <summary>Looks up the developer page on the other store; errors leave <see cref="_iosDeveloperUrl"/> as it was.</summary>
    private void StartCoroutineGetIosDeveloperUrl(bool openLink)
    {
        if (storeLinks.Lookup(Data.iosAPPID) is not { } request) return;
        // Taken before the task starts, so the background work does not read the component's
        // property.
        var context = Context;
        _ = Task.Run(async () =>
        {
            try
            {
                using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
                using var json = JsonDocument.Parse(await http.GetStringAsync(request));
                // An empty result list or a missing property throws here and ends in the empty
                // catch below, as do network errors and the 10 second timeout.
                var url = json.RootElement.GetProperty("results")[0].GetProperty("artistViewUrl").GetString() ?? "";
                // The result goes back through the dispatcher, so the field is set and the link
                // opened there and not on the worker thread.
                context.Dispatcher.Post(() =>
                {
                    _iosDeveloperUrl = url;
                    if (openLink && ExtensionUtils.IsValidURL(url)) Open(new Uri(url));
                });
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or KeyNotFoundException
                                          or IndexOutOfRangeException or InvalidOperationException)
            {
            }
        });
    }

    private void Open(Uri address) => Context.Platform.UrlOpener.Open(address);

    /// <summary>The rate-us prompt, 3 seconds after the main menu is shown.</summary>
    public void Rate()
    {
        if (IsAnyWindowOpen()) return;
        var launches = PlayerPreference.launchCount;
        // On every twentieth launch a player who once answered no may be asked again. After a no
        // on launch 5, launches 10 and 15 stay quiet, and launch 20 clears the flag and asks.
        if (launches > 1 && launches % 20 == 0 && PlayerPreference.askedOnceIfEnjoyingTheGame && !PlayerPreference.didRate && !PlayerPreference.enjoyingTheGame)
            PlayerPreference.askedOnceIfEnjoyingTheGame = false;
        // Only launches 5, 10, 15 and so on get through. The lower bound also keeps out a count of
        // 0, which is divisible by 5 as well.
        if (launches < 2 || launches % 5 != 0 || !Game.isConnectedToInternet || PlayerPreference.didRate) return;
        if (Game.didShowRateUsDialog) return;
        Game.didShowRateUsDialog = true;

        // Someone who already said yes but has not rated skips the first question and goes
        // straight to the request.
        if (PlayerPreference.enjoyingTheGame)
        {
            ShowRateRequest();
            return;
        }
        if (PlayerPreference.askedOnceIfEnjoyingTheGame) return;
        DialogBox.Show(Context.Platform.App.ProductName, Game.GetLocTxt(LKeys.AREYOUENJOYING), Game.GetLocTxt(LKeys.YES), Game.GetLocTxt(LKeys.NO),
            (yes, cancelled) =>
            {
                // Closing the dialog without an answer stores nothing, so the question can return
                // in a later run.
                if (cancelled) return;
                PlayerPreference.askedOnceIfEnjoyingTheGame = true;
                PlayerPreference.enjoyingTheGame = yes;
                PlayerPreference.Save();
                Backend?.LogEvent(GameEvents.EnjoyingTheGame, new EventBody("enjoying", yes));
                if (yes) this.InvokeDelayed(ShowRateRequest, 1f);
            });
    }

    private void ShowRateRequest() =>
        DialogBox.Show(Context.Platform.App.ProductName, Game.GetLocTxt(LKeys.RATEUSREQUEST), Game.GetLocTxt(LKeys.RATENOW), Game.GetLocTxt(LKeys.LATER),
            (rateNow, _) =>
            {
                Backend?.LogEvent(GameEvents.RateUs, new EventBody("RateUs", rateNow ? "True" : "False"));
                if (rateNow) RateNow();
            });

    public void RateNow()
    {
        // Without a connection the store is not opened and didRate stays unset, which lets the
        // prompt come back.
        if (!Game.isConnectedToInternet) return;
        // Records that the player was sent to the store, not that a rating was given. It is saved
        // before the store opens.
        PlayerPreference.didRate = true;
        PlayerPreference.Save();
        OpenStore();
    }

    /// <summary>The news window: loading screen, then the backend's news, or inside the window the word that there is none.</summary>
    public void ShowTitleNewsWindow()
    {
        if (!CheckIfConnectedToInternet(true) || !CheckIfLoggedInToCurrentSession(true)) return;
        // Cancelling the loading screen also closes the window behind it.
        DialogBox.ShowLoadingScreen(Game.GetLocTxt(LKeys.FETCHINGNEWS), true, () => HideWindow(UIWindows.TitleNewsWindow));
        ShowWindow(UIWindows.TitleNewsWindow,
            onBeginCallback: () =>
            {
                // Blanks the text of an earlier visit, which would otherwise show while the new
                // news is being fetched.
                if (_titleNewsTitleText is not null) _titleNewsTitleText.Text = "";
                if (_titleNewsBodyText is not null) _titleNewsBodyText.Text = "";
            },
            onCompleteCallback: () => Backend?.FetchTitleNews((success, title, body) =>
            {
                // An alert over the window said the same as an empty window can: the window itself tells there is none.
                if (_titleNewsTitleText is not null) _titleNewsTitleText.Text = success ? title : "";
                if (_titleNewsBodyText is not null) _titleNewsBodyText.Text = success ? body : Game.GetLocTxt(LKeys.NONEWS);
                // Reached for a failed fetch too, so the loading screen does not stay over the
                // window.
                DialogBox.HideLoadingScreen();
            }));
    }

    /// <summary>The cross-promotion window, at most once per run and only on every seventh launch.</summary>
    public void CheckForCrossPromoAds()
    {
        var launches = PlayerPreference.launchCount;
        // Launches 7, 14, 21 and so on qualify, and the lower bound rules out 0.
        if (IsAnyWindowOpen() || launches < 2 || launches % 7 != 0 || !Game.isConnectedToInternet) return;
        if (Game.showedCrossPromoAds) return;
        Game.showedCrossPromoAds = true;
        // The once-per-run flag above keeps this from being attached twice in a run; the handler
        // removes itself when tapped.
        if (_checkOutButton is not null) _checkOutButton.onButtonPressAction += OnVisitCrossPromoAdsButtonTap;
        if (Backend is { crossPromotionDataJSON.Length: > 0 } backend) FetchCrossPromoAdData(backend.crossPromotionDataJSON);
    }

    /// <summary>Reads this skin's promotion; when it is switched on, its picture is downloaded and the window opens with it. Download errors show nothing.</summary>
    private void FetchCrossPromoAdData(string json)
    {
        string? picture;
        try
        {
            using var document = JsonDocument.Parse(json);
            // The data is an array with one entry per skin. An index outside it throws and is
            // caught below like malformed text.
            var entry = document.RootElement[Data.skinIndex];
            _downloadURL = entry.TryGetProperty("androidappurl", out var url) ? url.GetString() ?? "" : "";
            picture = entry.TryGetProperty("picurlandroid", out var pic) ? pic.GetString() : null;
            // Only a JSON true switches the promotion on; a missing flag or the text "true" does
            // not.
            if (!entry.TryGetProperty("showad", out var flag) || flag.ValueKind != JsonValueKind.True) return;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IndexOutOfRangeException)
        {
            // Malformed promotion data shows nothing.
            return;
        }
        PictureDownload.For(Context).Fetch(Context, picture, sprite =>
        {
            // The download may finish after the scene has gone, and then nothing here may be
            // touched.
            if (sprite is null || IsDestroyed) return;
            if (_adBannerImage is not null) _adBannerImage.Sprite = sprite;
            // Looked at again because a window, dialog or loading screen may have opened during
            // the download. The picture is already in place by then, but the window stays closed.
            if (IsAnyWindowOpen() || DialogBox.showingDialog || DialogBox.showingLoadingScreen || _downloadURL.Length == 0) return;
            Backend?.LogEvent(GameEvents.ShowCrossPromoAdLink, new EventBody("ShowCrossPromoAdLink", _downloadURL));
            ShowWindow(UIWindows.CrossPromoAdsWindow);
        });
    }

    private void OnVisitCrossPromoAdsButtonTap()
    {
        // Detached first, so further taps neither log the visit nor open the link a second time.
        if (_checkOutButton is not null) _checkOutButton.onButtonPressAction -= OnVisitCrossPromoAdsButtonTap;
        Backend?.LogEvent(GameEvents.VisitCrossPromoAdLink, new EventBody(nameof(GameEvents.VisitCrossPromoAdLink), _downloadURL));
        if (ExtensionUtils.IsValidURL(_downloadURL)) Open(new Uri(_downloadURL));
        HideWindow(UIWindows.CrossPromoAdsWindow);
    }

    public void ShowCrossPromoWindow() => ShowWindow(UIWindows.CrossPromoAdsWindow);

    /// <summary>Shares an invitation to the game. The desktop's share sheet is the clipboard.</summary>
    public void ShareTheGame()
    {
        if (!CheckIfConnectedToInternet(true)) return;
        Backend?.LogEvent(GameEvents.ShareGame, new EventBody("ShareGame", "true"));
        var title = Data.gameTitle;
        var message = Backend?.shareUrlAvailablePlatformsMessage ?? PlayerPreference.shareUrlAvailablePlatformsMessage;
        Share("Hi there,\nI want to play " + title + " with you! \n Please download and install the game.\n" + message + "\n\nThanks.");
    }

    /// <summary>Shares the private room code with the way to join it.</summary>
    public void SharePrivateRoomCode()
    {
        if (!CheckIfConnectedToInternet(true)) return;
        var title = Data.gameTitle;
        // An empty message counts as missing here, so the text kept in the preferences is used
        // instead.
        var message = Backend?.shareUrlAvailablePlatformsMessage is { Length: > 0 } m ? m : PlayerPreference.shareUrlAvailablePlatformsMessage;
        Share("Hi there,\nI want to play " + title + " with you!\n Please download and install the game.\n" + message
              + "\nAfter installing the game, tap on Play with Friends button and tap Join button and enter this Room code: " + Game.roomName + "\n\nThanks.");
    }

    private static void Share(string text)
    {
        // The text goes to the clipboard without a window of its own, so the toast is the only
        // sign that something happened.
        ExtensionUtils.CopyStringToClipboard(text);
        DialogBox.ShowToastMessage(Game.GetLocTxt(GameTexts.COPIEDTOCLIPBOARD), 2f);
    }

    /// <summary>A push invitation that arrived while the intro scene is open.</summary>
    public void ShowInvite(string pushID, string roomCode, string playerName, int playerID, bool flag) =>
        DialogBox.Show(Game.GetLocTxt(GameTexts.INVITATION), string.Format(CultureInfo.InvariantCulture, Game.GetLocTxt(GameTexts.INVITEDYOU), playerName), Game.GetLocTxt(LKeys.JOIN), Game.GetLocTxt(LKeys.CANCEL),
            (join, _) =>
            {
                var push = PushNotificationManager.instance;
                if (!join)
                {
                    push?.AnswerInvitation(pushID, accepted: false);
                    return;
                }
                // Offline, the invitation is neither accepted nor declined, and the player stays
                // where they are.
                if (!Game.isConnectedToInternet)
                {
                    DialogBox.ShowToastMessage(Game.GetLocTxt(LKeys.CHECKCONNECTION), 2f);
                    return;
                }
                push?.AnswerInvitation(pushID, accepted: true);
                // Brings up the menu first, which also clears the transition flag that would make
                // PlayOnlinePrivate return early.
                ContinueToMainMenu();
                // The mode and room code are set before PlayOnlinePrivate, because that call can
                // start loading the match at once.
                Game.isInvitationMode = true;
                Game.invitedRoomCode = roomCode;
                PlayOnlinePrivate();
            });
}
