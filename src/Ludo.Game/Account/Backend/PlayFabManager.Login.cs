/*
 * Runs the guest login from the request to the end of setup. Login checks the network, then
 * GuestLogin sends the shortened device id and its answer goes to a success or an error handler.
 * Both raise the Login event, through which OnLogin, subscribed while the component is enabled,
 * sets the _loggedIn flag that guarded calls need. On success the combined information is then
 * copied into the profile, achievements, rewards and configuration, and SetupComplete(true)
 * follows once those values are in place.
 */
using System.Globalization;
using Ludo.Engine.Core;
using Zorvik.Backend;
using ZorvikUiFramework;

namespace Zorvik;

public sealed partial class PlayFabManager
{
    /// <summary>Logs in; without a network it shows the no-connection dialog, whose answer quits the app.</summary>
    public void Login(LoginType loginType)
    {
        if (!IsReachable)
        {
            DialogBox.Show(Game.GetLocTxt(LKeys.NONET), Game.GetLocTxt(LKeys.CHECKCONNECTION), Game.GetLocTxt(LKeys.OK),
                (_, _) => Context.Platform.Quit());
            return;
        }
        // Any other login type sends nothing and raises no event.
        if (loginType == LoginType.Guest)
            GuestLogin();
    }

    /// <summary>The device identifier as the account's custom id: its first <see cref="MAX_CUSTOM_ID_LENGTH"/> characters.</summary>
    public static string CustomIdOf(string deviceId) => deviceId.Length > MAX_CUSTOM_ID_LENGTH ? deviceId[..MAX_CUSTOM_ID_LENGTH] : deviceId;

    private void GuestLogin()
    {
        Context.Get<IBackendLoginView>()?.SetSplashStatus(Game.GetLocTxt(LKeys.LOGGINGIN));
        var customId = CustomIdOf(Context.Platform.DeviceId);
        // Uses Send rather than SendGuarded, because _loggedIn is still false before the first
        // login and the guard would drop the request.
        Send(backend => backend.LoginWithCustomIdAsync(customId, createAccount: true), result =>
        {
            if (result.Value is { } login)
                OnGuestLoginSuccess(login);
            else
                OnGuestLoginError(result.Error!);
        });
    }

    private void OnGuestLoginSuccess(LoginResult login)
    {
        PlayerProfile.playFabID = login.PlayFabId;
        PlayerPreference.loginType = LoginType.Guest;
        // Must come before the updates below: OnLogin runs inside this call and sets _loggedIn,
        // without which guarded calls are dropped.
        Events.Login?.Invoke(true, LoginType.Guest, login.NewlyCreated, null);
        UpdateUserTitleDisplayName(PlayerProfile.playerName);
        // An index of -1 means no local choice yet, so nothing is sent and
        // ProcessPlayerDataPayLoad takes the account's avatar instead.
        if (PlayerProfile.guestAvatarIndex != -1)
            UpdateUserAvatarURL(PlayerProfile.guestAvatarIndex.ToString(CultureInfo.InvariantCulture));
        ProcessPlayerDataPayLoad(login.Info);
        GetPlayerTitleData(login.PlayFabId, Game.PTD_PUSHID, (success, value) =>
        {
            if (success && value is not null)
                oneSignalID = value;
        });
    }

    private void OnGuestLoginError(BackendError error)
    {
        Events.Login?.Invoke(false, LoginType.None, false, error);
        // OnLogin leaves this stored flag alone on failure, so it still tells whether an earlier
        // login succeeded.
        if (PlayerPreference.isLoggedIn)
        {
            // A returning player continues on local data.
            Events.SetupComplete?.Invoke(false);
            return;
        }
        if (error.ErrorCode != BackendError.SERVICE_UNAVAILABLE)
            return;
        if (DialogBox.showingLoadingScreen)
            DialogBox.HideLoadingScreen();
        DialogBox.Show(Game.GetLocTxt(LKeys.NETWORKERROR), Game.GetLocTxt(LKeys.CONNECTFAILED), Game.GetLocTxt(LKeys.OK), (_, _) =>
        {
            // Read when the player answers, since the network may have changed meanwhile, and only
            // once so that the screen shown and the decision to quit agree.
            var reachable = IsReachable;
            Context.Get<IBackendLoginView>()?.ShowLoginScreen(withGuestLoginWindow: reachable);
            if (!reachable)
                Context.Platform.Quit();
        });
    }

    /// <summary>The manager's own login handler.</summary>
    private void OnLogin(bool success, LoginType type, bool newAccount, BackendError? error)
    {
        // A failed login also clears the flag of an earlier one, which stops guarded calls.
        _loggedIn = success;
        if (!success)
            return;
        PlayerPreference.loginType = type;
        PlayerPreference.isLoggedIn = true;
        isNewAccount = newAccount;
        Context.Get<IBackendLoginView>()?.SetSplashStatus(Game.GetLocTxt(LKeys.FETCHINGUSERDATA));
        FetchAndCacheTitleNews();
    }

    /// <summary>Spreads the login's combined information, in a fixed order, then raises setup complete.</summary>
    private void ProcessPlayerDataPayLoad(CombinedPlayerInfo info)
    {
        // Without a currency table the balance stays untouched; a table lacking coins sets it to
        // 0.
        if (info.VirtualCurrency is { } balances)
            PlayerProfile.InitCurrency(balances.GetValueOrDefault(Game.CURRENCY_COINS));

        completeUserData = info.UserData ?? [];
        userAccountInfo = info.AccountInfo;
        completeTitleData = info.TitleData ?? [];

        if (completeUserData.TryGetValue(Game.PTD_ACHIEVEMENTS, out var progress) && !string.IsNullOrEmpty(progress.Value))
            achievements.LoadAchievementsData(progress.Value);
        else
            achievements.CreateNewAchievementsData();

        // A missing time keeps the previous lastRewardTime, while a missing reward resets
        // lastReward to 0.
        if (completeUserData.TryGetValue(Game.PTD_LASTREWARDTIME, out var rewardTime))
            lastRewardTime = ReadClaimTime(rewardTime.Value);
        lastReward = completeUserData.TryGetValue(Game.PTD_LASTREWARD, out var reward) ? ParseInt(reward.Value) : 0;

        if (PlayerProfile.guestAvatarIndex == -1)
        {
            // The avatar URL field carries an index as text: "7" gives 7, and a missing or
            // non-numeric value gives 0, which a guest then writes back to the account.
            var index = ParseInt(userAccountInfo?.TitleInfo?.AvatarUrl);
            PlayerProfile.guestAvatarIndex = index;
            if (PlayerPreference.loginType == LoginType.Guest)
                UpdateUserAvatarURL(index.ToString(CultureInfo.InvariantCulture));
        }

        // An account without stored XP gets "0" written to the server; the local playerXP is not
        // changed here.
        if (completeUserData.TryGetValue(Game.PTD_PLAYER_XP, out var xp))
            PlayerProfile.playerXP = ParseInt(xp.Value);
        else
            UpdateUserData(Game.PTD_PLAYER_XP, "0", isPrivateUserData: true);

        ProcessTitleData(completeTitleData);
        Events.SetupComplete?.Invoke(true);
    }

    /// <summary>The title data texts, in order; missing keys are skipped.</summary>
    private void ProcessTitleData(IReadOnlyDictionary<string, string> titleData)
    {
        if (titleData.TryGetValue(Game.TD_PHOTON_GAME_VERSION, out var version))
            Game.photonRemoteGameVersion = TitleDataReader.PhotonGameVersion(version);
        if (titleData.TryGetValue(Game.TD_CROSS_PROMOTION_DATA, out var crossPromotion))
            crossPromotionDataJSON = crossPromotion;
        // Empty text is skipped because ApplyAdConfig would read every member as missing and reset
        // all switches to 0 or false.
        if (titleData.TryGetValue(Game.TD_AD_CONFIG, out var adConfig) && !string.IsNullOrEmpty(adConfig))
            TitleDataReader.ApplyAdConfig(adConfig);
        if (titleData.TryGetValue(Game.TD_GAME_CONFIG, out var gameConfig) && !string.IsNullOrEmpty(gameConfig))
            Game.ProcessGameConfig(gameConfig);
        if (titleData.TryGetValue(Game.TD_APP_SHARE_URLS, out var share) && TitleDataReader.ShareMessage(share) is { } message)
        {
            // The field serves this run; the stored preference is what
            // shareUrlAvailablePlatformsMessage falls back to in a later one.
            _shareUrlAvailablePlatformsMessage = message;
            PlayerPreference.shareUrlAvailablePlatformsMessage = message;
        }
        if (titleData.TryGetValue(Game.TD_GAME_REDIRECT_CONFIG, out var redirect))
            gameRedirectConfig = redirect;
        if (titleData.TryGetValue(Game.USE_VIVOX_CHAT, out var vivox))
            useVivoxChat = TitleDataReader.UseVivoxChat(vivox);
        // Unrecognised text selects Normal, whereas a missing key keeps the current level.
        if (titleData.TryGetValue(Game.TD_ONLINE_BOT_LEVEL, out var botLevel))
            Game.onlineBotLevel = Zorvik.Ludo.Bots.TryParseLevel(botLevel, out var level) ? level : Zorvik.Ludo.BotLevel.Normal;
    }

    /// <summary>
    /// Null, non-numeric or overflowing text gives 0: "12" gives 12, "1.5" and "3000000000" give 0.
    /// </summary>
    private static int ParseInt(string? text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
