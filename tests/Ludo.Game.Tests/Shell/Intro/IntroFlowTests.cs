/*
 * Walks a headless client through the intro: splash, guest login, main menu, windows, dialogs and
 * the start of a match. The flow tests build an IntroHarness, often seed stored preferences before
 * the client starts, pass the splash, and then call the controller's methods or send keys and
 * taps. Game state is read through intro.Run, which enters the client's engine context, and game
 * time moves only as the test runs frames. SettledScreen therefore comes before checks that follow
 * a transition, and Answer waits out a dialog's fades around its press. Tests that log in to the
 * shared backend flush user-data writes before they end.
 */
using Ludo.Game.Tests.Account.Backend;
using Zorvik;
using PlayModes = Zorvik.Ludo.PlayModes;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Shell.Intro;

using Game = Zorvik.Game;
using GameManager = Zorvik.GameManager;

/// <summary>The intro scene driven through its controller's public methods, from the boot scene on.</summary>
public sealed class IntroFlowTests(TestBackendServer server) : IClassFixture<TestBackendServer>
{
    /// <summary>
    /// Goes to the harness as the skin index. Tests with this skin also pass the backend's address,
    /// since the client has to log in there.
    /// </summary>
    private const int ONLINE_SKIN = 0;
    private const int OFFLINE_SKIN = 1;

    /// <summary>An offline-skin client whose player has logged in before, with <paramref name="coins"/> coins.</summary>
    private static IntroHarness ReturningOfflinePlayer(int coins = 500, int launches = 3)
    {
        // With launches at 3 the harness stores a count of 2 and the boot raises it to 3. That is
        // no fifth launch, so the enjoyment question does not disturb tests that run for several
        // seconds. The seed runs after the first-launch setup, so its values are not overwritten
        // by it.
        var intro = new IntroHarness(OFFLINE_SKIN, launches: launches, seed: _ =>
        {
            PlayerPreference.isLoggedIn = true;
            PlayerPreference.playerName = "Meera";
            PlayerPreference.coins = coins;
        }).PassSplash();
        Assert.Equal(UIScreens.MainMenuScreen, intro.SettledScreen());
        return intro;
    }

    [Fact]
    public void Boot_counts_the_launch_selects_the_skin_and_opens_the_intro_after_its_delay()
    {
        // Neither launches nor a seed is given, so the store stays untouched and the boot does a
        // true first launch, ending with a count of 1.
        var intro = new IntroHarness(OFFLINE_SKIN);
        // One frame lasts 1/60 of a second, well inside the harness's boot delay of 0.1 seconds,
        // so the launch is counted and the skin chosen while no intro controller exists yet.
        intro.Frame();
        Assert.Null(intro.Run(() => GameManager.instance?.introScreenUIController));
        Assert.Equal(1, intro.Run(() => PlayerPreference.launchCount));
        Assert.Equal(GameMode.Offline, intro.Run(() => GameSkinData.gameSkin.currentGameData.gameMode));

        intro.OpenIntro();
        Assert.Equal("V " + intro.Platform.App.Version, intro.Run(() => intro.UI.versionLabel!.Text));
        Assert.Equal(UIScreens.SplashScreen, intro.SettledScreen());
    }

    [Fact]
    public void First_offline_launch_goes_from_the_splash_through_the_guest_window_to_the_main_menu()
    {
        var intro = new IntroHarness(OFFLINE_SKIN).PassSplash();
        intro.SettledScreen();
        Assert.True(intro.WindowOpen(UIWindows.GuestLoginWindow));
        Assert.Equal(intro.Run(() => GameSkinData.gameSkin.currentGameData.guestAvatars.Count), intro.Run(() => intro.UI.guestAvatars.Count));
        // The avatar strip glides to its end and back, showing that it scrolls, and rests on the first avatars.
        intro.Advance(1.2f);
        Assert.Equal(0f, intro.Run(() => intro.UI._avatarScrollView!.HorizontalNormalizedPosition), 3);
        // The node is kept in a variable because the same wheel is checked again at the end, when
        // closing the guest window must have made it active once more.
        var splashWheel = intro.Run(() => intro.Client.Stage.Root.Find(UIScreens.SplashScreen.ToString())!.FindChild("Wheel")!);
        Assert.False(splashWheel.ActiveSelf, "the splash's busy wheel hides under the guest window, which waits for the player");

        // Cleaning drops the exclamation mark and leaves "A", which is too short, so the length is
        // judged after cleaning and not on what was typed.
        intro.Run(() => intro.UI.SubmitUserName("A!"));
        Assert.Equal(intro.Text(LKeys.PLAYERNAMEERROR), intro.DialogBody);
        intro.Answer(true);

        // The overload without an argument takes the name from the input field. Here cleaning
        // gives "Abc", and three characters are enough.
        intro.Run(() => intro.UI._guestNameInputField!.Text = "  Ab!!c  ");
        intro.Run(() => intro.UI.SubmitUserName());
        Assert.Equal(UIScreens.MainMenuScreen, intro.SettledScreen());
        Assert.False(intro.WindowOpen(UIWindows.GuestLoginWindow));
        Assert.True(splashWheel.ActiveSelf);
        Assert.Equal("Abc", intro.Run(() => PlayerProfile.playerName));
        Assert.True(intro.Run(() => PlayerPreference.isLoggedIn));
        Assert.Equal("Abc", intro.Run(() => intro.UI.mainMenuProfileNameLabel!.Text));
        // The share button is hidden with the offline skin; the online login test expects it to be
        // active.
        Assert.False(intro.Run(() => intro.UI._shareButton!.ActiveSelf));
    }

    [Fact]
    public void Enter_sends_the_guest_form_and_answers_its_alert()
    {
        var intro = new IntroHarness(OFFLINE_SKIN).PassSplash();
        intro.SettledScreen();
        // The stroke only puts the key into the input state. The frame after it lets the client
        // react, so each call is one complete press.
        void Enter()
        {
            intro.Run(() => intro.Context.GetOrCreate<Ludo.Engine.Input.InputState>().StrokeKey(Ludo.Engine.Input.Key.Enter));
            intro.Frame();
        }

        // Two letters are refused here, while "Abc" passes in the test above, so the shortest
        // accepted name has three characters.
        intro.Run(() => intro.UI._guestNameInputField!.Text = "Al");
        Enter();
        Assert.Equal(intro.Text(LKeys.PLAYERNAMEERROR), intro.DialogBody);
        // The waits match those in the harness's Answer: 0.6 seconds for the alert to finish
        // opening and 0.7 for it to fade out. The second Enter must reach the alert and not the
        // form behind it, so the alert goes away and the guest window stays open.
        intro.Advance(0.6f);
        Enter();
        intro.Advance(0.7f);
        Assert.Null(intro.DialogBody);
        Assert.True(intro.WindowOpen(UIWindows.GuestLoginWindow));

        // The name field counts towards its limit, and says when it is full.
        var count = intro.Run(() => intro.UI._guestNameInputField!.Node.FindChild("Count")!.GetComponent<Ludo.Engine.UI.Label>()!);
        intro.Run(() => intro.UI._guestNameInputField!.Text = "Alma");
        intro.Frame();
        Assert.Equal("4/" + GuestNameRules.MAX_LENGTH, count.Text);
        intro.Run(() => intro.UI._guestNameInputField!.Text = new string('a', GuestNameRules.MAX_LENGTH));
        intro.Frame();
        // The colour at the limit is remembered and compared after the name gets shorter again, so
        // the test shows that the warning look is taken back without fixing any colour value.
        var full = count.Color;
        Assert.Equal($"{GuestNameRules.MAX_LENGTH}/{GuestNameRules.MAX_LENGTH}", count.Text);
        intro.Run(() => intro.UI._guestNameInputField!.Text = "Alma");
        intro.Frame();
        Assert.NotEqual(full, count.Color);
        Enter();
        Assert.Equal(UIScreens.MainMenuScreen, intro.SettledScreen());
        Assert.Equal("Alma", intro.Run(() => PlayerProfile.playerName));
    }

    /// <summary>
    /// The cases pin down the order of the steps. A tab counts as a space, while other unwanted
    /// characters vanish without leaving one, so "Zoë 99" becomes "Zo 99". In "abc !" the space
    /// turns into a trailing one only once the mark is gone, so trimming has to come after
    /// dropping. A name with nothing usable left becomes an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("  Ab!!c  ", "Abc")]
    [InlineData("A  b", "A b")]
    [InlineData("Ravi\tKumar\n", "Ravi Kumar")]
    [InlineData("Zoë 99", "Zo 99")]
    [InlineData("abc !", "abc")]
    [InlineData("! ! ! !", "")]
    [InlineData("राम", "")]
    public void Names_are_cleaned_to_ascii_letters_digits_and_single_inner_spaces(string typed, string cleaned) =>
        Assert.Equal(cleaned, GuestNameRules.Clean(typed));

    [Fact]
    public async Task First_online_launch_logs_in_as_a_guest_with_the_chosen_name_and_avatar()
    {
        var intro = new IntroHarness(ONLINE_SKIN, server.Address).PassSplash();
        intro.SettledScreen();
        Assert.True(intro.WindowOpen(UIWindows.GuestLoginWindow));

        // Refusals come in order: avatar first, then the length, then bad words.
        intro.Run(() => intro.UI.SubmitUserName("Ravi"));
        Assert.Equal(intro.Text(LKeys.CHOOSESUITABLEAVATAR), intro.DialogBody);
        intro.Answer(true);
        // From here on an avatar is chosen, so the next refusals can only come from the name.
        // Index 4 is checked again in the profile after the login.
        intro.Run(() => intro.UI.SelectAvatar(intro.UI.guestAvatars[4].bgSprite, 4));
        // "R !" has three characters as typed but cleans to "R", so it fails on length.
        intro.Run(() => intro.UI.SubmitUserName("R !"));
        Assert.Equal(intro.Text(LKeys.PLAYERNAMEERROR), intro.DialogBody);
        intro.Answer(true);
        // This name is long enough and holds only letters, digits and single spaces, so it gets
        // past the length check and reaches the check for bad words.
        intro.Run(() => intro.UI.SubmitUserName("big Moron 7"));
        Assert.Equal(intro.Text(LKeys.BADWORDINNAME), intro.DialogBody);
        intro.Answer(true);

        // The double space collapses, so the profile must hold "Ravi K" after the login.
        intro.Run(() => intro.UI.SubmitUserName("Ravi  K"));
        intro.WaitFor(() => PlayFabManager.instance!.loggedInToCurrentSession, "the guest login");
        Assert.Equal(UIScreens.MainMenuScreen, intro.SettledScreen());
        Assert.Equal("Ravi K", intro.Run(() => PlayerProfile.playerName));
        Assert.Equal(4, intro.Run(() => PlayerProfile.guestAvatarIndex));
        Assert.True(intro.Run(() => PlayerPreference.isLoggedIn));
        Assert.True(intro.Run(() => intro.UI._shareButton!.ActiveSelf));
        intro.Advance(1.2f);
        Assert.Equal("500", intro.Run(() => intro.UI.mainMenuCoinsLabel!.Text));

        // The player is connected, logged in and has 500 coins, so none of the refusals tested
        // further down applies and the match starts without a dialog.
        intro.Run(() => intro.UI.PlayOnlineRandom());
        Assert.Null(intro.DialogBody);
        Assert.Equal(PlayModes.OnlineRandom, intro.Run(() => Game.playMode));
        Assert.True(intro.Run(() => intro.UI.loadedSceneAlready));
        // The backend is shared by the tests of this class, so writes still waiting are sent
        // before this test ends.
        await intro.Run(() => PlayFabManager.instance!.FlushUserDataWritesAsync());
    }

    [Fact]
    public void A_returning_player_goes_straight_from_the_splash_to_the_main_menu()
    {
        // Four digits are needed to see the label's thousands separator: 1234 must read "1,234".
        var intro = ReturningOfflinePlayer(coins: 1234);
        Assert.Equal("Meera", intro.Run(() => intro.UI.mainMenuProfileNameLabel!.Text));
        Assert.Equal("1,234", intro.Run(() => intro.UI.mainMenuCoinsLabel!.Text));
        Assert.False(intro.WindowOpen(UIWindows.GuestLoginWindow));
    }

    [Fact]
    public void The_rules_page_follows_the_language_and_scrolls_over_its_whole_text()
    {
        var intro = ReturningOfflinePlayer();
        intro.Run(() => intro.UI.ShowGameRulesWindow());
        intro.SettledScreen();
        // The name "Page" alone does not say which window the node belongs to, so its
        // grandparent's name is checked as well.
        var page = intro.Run(() => intro.Client.Stage.Root.SelfAndDescendants()
            .First(n => n.Name == "Page" && n.Parent?.Parent?.Name == nameof(UIWindows.GameRulesWindow)));
        var label = intro.Run(() => page.FindChild("Content")!.FindChild("Text")!.GetComponent<Ludo.Engine.UI.Label>()!);
        Assert.Equal(intro.Run(() => Game.GetLocTxt(GameTexts.RULESTEXT)), intro.Run(() => label.Text));

        // The window stays open during the change, so the label has to take the new text by
        // itself, without being shown again.
        intro.Run(() => intro.UI.ChangeLanguage(LanguageCode.ml));

        Assert.Equal(LocalizationTable.BuiltinGameTexts.Find("RULESTEXT", LanguageCode.ml), intro.Run(() => label.Text));
        // The text's height is measured at the page's width less 40 units. If the content were
        // shorter than that, scrolling could not reach the last lines of a long translation.
        var (content, text) = intro.Run(() => (page.FindChild("Content")!.Size.Y, label.PreferredSize(page.Size.X - 40).Y));
        Assert.True(content >= text, $"The page's content ({content}) is shorter than its text ({text}).");
    }

    [Fact]
    public void The_rules_page_opens_at_the_top_each_time_with_a_bar_that_follows_the_scroll()
    {
        var intro = ReturningOfflinePlayer();
        intro.Run(() => intro.UI.ShowGameRulesWindow());
        intro.SettledScreen();
        var page = intro.Run(() => intro.Client.Stage.Root.SelfAndDescendants()
            .First(n => n.Name == "Page" && n.Parent?.Parent?.Name == nameof(UIWindows.GameRulesWindow)));
        var (scroll, view) = intro.Run(() => (page.GetComponent<Ludo.Engine.UI.ScrollView>()!, page.GetComponent<ScrollingPage>()!));
        intro.Frame();
        // InView gives the visible part as fractions counted from the top: 0 is the start of the
        // text and 1 its end.
        var (top, bottom) = intro.Run(() => view.InView);
        Assert.Equal(0f, top, 3);
        Assert.True(bottom < 1f, "the rules are longer than the page, so the bar shows a part");
        Assert.True(intro.Run(() => page.FindChild("ScrollBar")!.ActiveSelf));

        // The scroll position counts the other way round, with 1 at the top and 0 at the bottom,
        // so setting it to 0 must bring InView.Bottom to 1.
        intro.Run(() => scroll.VerticalNormalizedPosition = 0f);
        intro.Frame();
        Assert.Equal(1f, intro.Run(() => view.InView.Bottom), 3);

        // The window is closed while scrolled to the bottom. A position of 1 after reopening
        // therefore shows that opening resets it, and not that it had never moved.
        intro.PressBack();
        intro.SettledScreen();
        intro.Run(() => intro.UI.ShowGameRulesWindow());
        intro.SettledScreen();
        Assert.Equal(1f, intro.Run(() => scroll.VerticalNormalizedPosition), 3);
    }

    [Fact]
    public void The_free_coins_button_keeps_its_dim_look_after_saying_no_videos_are_available()
    {
        var intro = ReturningOfflinePlayer();
        var image = intro.Run(() => intro.UI.rewardButtonImage!);
        var dim = new Ludo.Engine.Core.Color(0.5f, 0.5f, 0.5f, 1f);
        Assert.Equal(dim, intro.Run(() => image.Color));
        // The tap goes through the input state instead of calling the handler, so a tint that the
        // button applies when pressed would take part. The second that follows gives it time to
        // end before the colour is compared.
        intro.Run(() => intro.Context.GetOrCreate<Ludo.Engine.Input.InputState>().Tap(image.Node));
        intro.Advance(1f);
        Assert.Equal(intro.Text(LKeys.NOADSTOSHOW), intro.Run(() => intro.DialogView.toastText!.Text));
        Assert.Equal(dim, intro.Run(() => image.Color));
    }

    [Fact]
    public void Back_on_the_main_menu_closes_an_open_window_first_and_then_asks_to_quit()
    {
        var intro = ReturningOfflinePlayer();
        intro.Run(() => intro.UI.ShowGameRulesWindow());
        intro.SettledScreen();
        Assert.True(intro.WindowOpen(UIWindows.GameRulesWindow));

        // With a window open, Back only closes it. The null dialog body shows that the same press
        // does not also ask to quit.
        intro.PressBack();
        intro.SettledScreen();
        Assert.False(intro.WindowOpen(UIWindows.GameRulesWindow));
        Assert.Null(intro.DialogBody);

        intro.PressBack();
        Assert.Equal(intro.Text(LKeys.QUITCONFIRMATION), intro.DialogBody);
        // Back while the question is showing counts as a no: the dialog fades out and no quit is
        // requested.
        intro.PressBack();
        intro.Advance(0.6f);
        Assert.Null(intro.DialogBody);
        Assert.Equal(0, intro.QuitRequests);

        // The question can be asked again after a refusal. The harness replaces the platform's
        // quit with a counter, so a yes raises QuitRequests to 1 and the test goes on.
        intro.PressBack();
        intro.Answer(true);
        Assert.Equal(1, intro.QuitRequests);
    }

    [Fact]
    public void Back_on_the_guest_window_asks_to_quit_over_the_splash_and_offers_the_languages_over_the_login_screen()
    {
        var intro = new IntroHarness(OFFLINE_SKIN).PassSplash();
        intro.SettledScreen();
        Assert.True(intro.WindowOpen(UIWindows.GuestLoginWindow));
        intro.PressBack();
        Assert.Equal(intro.Text(LKeys.QUITCONFIRMATION), intro.DialogBody);
        intro.Answer(false);
        Assert.True(intro.WindowOpen(UIWindows.GuestLoginWindow));

        // The guest window stays open while the screen behind it changes from the splash to the
        // login screen. That screen alone decides what Back does: over the splash it asks to quit,
        // over the login screen it closes the window and shows the language buttons.
        intro.Run(() => intro.UI.ShowScreen(UIScreens.LoginScreen));
        Assert.Equal(UIScreens.LoginScreen, intro.SettledScreen());
        intro.PressBack();
        intro.SettledScreen();
        Assert.False(intro.WindowOpen(UIWindows.GuestLoginWindow));
        Assert.True(intro.Run(() => intro.UI._selectLangButtons!.ActiveSelf));
        Assert.Null(intro.DialogBody);
    }

    [Fact]
    public void Back_on_the_settings_screen_returns_to_the_main_menu()
    {
        var intro = ReturningOfflinePlayer();
        intro.Run(() => intro.UI.ShowSettingsScreen());
        Assert.Equal(UIScreens.SettingsScreen, intro.SettledScreen());
        // The setting is read before the toggle, so the test holds whether music starts on or off.
        var musicOn = intro.Run(() => PlayerPreference.isMusicEnabled);
        intro.Run(() => intro.UI.ToggleMusic());
        Assert.Equal(!musicOn, intro.Run(() => intro.UI._toggleMusicTickMark!.ActiveSelf));

        intro.PressBack();
        Assert.Equal(UIScreens.MainMenuScreen, intro.SettledScreen());
    }

    [Fact]
    public void Below_fifty_coins_the_staked_modes_refuse_with_the_english_dialog_but_pass_and_play_starts()
    {
        // 49 is the highest amount that is still refused. This client is not logged in either, yet
        // the online modes answer with the coins dialog, so the coins are checked before the
        // login.
        var intro = ReturningOfflinePlayer(coins: 49);
        foreach (var play in new Action[] { intro.UI.PlayOfflineGame, intro.UI.PlayOnlineRandom, intro.UI.PlayOnlinePrivate })
        {
            intro.Run(play);
            // The texts are written out instead of being looked up by key, since this dialog is
            // expected in English.
            Assert.Equal(("NOT ENOUGH COINS", "You don't have enough Coins to start the game."), (intro.DialogTitle, intro.DialogBody));
            intro.Answer(true);
            Assert.False(intro.Run(() => intro.UI.loadedSceneAlready));
        }

        // Pass-and-play has no stake, so the same 49 coins do not hold it back.
        intro.Run(() => intro.UI.PlayLocalMultiplayer());
        Assert.True(intro.Run(() => intro.UI.loadedSceneAlready));
        Assert.Equal(PlayModes.LocalMultiplayer, intro.Run(() => Game.playMode));
        intro.WaitFor(() => intro.Client.Scenes.GetScene(Game.GAMESCENEHUDNAME) is not null, "the match scenes");
        Assert.Null(intro.Client.Scenes.GetScene(Game.INTROSCENENAME));
    }

    [Fact]
    public void Online_modes_need_a_connection_and_a_login_while_the_offline_mode_needs_neither()
    {
        var intro = ReturningOfflinePlayer();
        // The player is both unconnected and not logged in here. The dialog speaks of the
        // connection, so that check comes first; with the network back, the login check answers
        // instead.
        intro.Reachability.IsReachable = false;
        intro.Run(() => intro.UI.PlayOnlineRandom());
        Assert.Equal(intro.Text(LKeys.CHECKCONNECTION), intro.DialogBody);
        intro.Answer(true);

        intro.Reachability.IsReachable = true;
        intro.Run(() => intro.UI.PlayOnlinePrivate());
        Assert.Equal(intro.Text(LKeys.NOTLOGGEDINMESSAGERETRY), intro.DialogBody);
        Assert.False(intro.Run(() => intro.UI.loadedSceneAlready));

        // Accepting the retry reloads the intro with a new controller. The old one is kept for
        // comparison, because waiting only for a controller to exist would end at once with the
        // old one.
        var before = intro.UI;
        intro.Answer(true);
        intro.WaitFor(() => GameManager.instance!.introScreenUIController is { } c && c != before, "the intro to reload");
        intro.SettledScreen();
        intro.Run(() => intro.UI.PlayOfflineGame());
        Assert.Equal(PlayModes.Offline, intro.Run(() => Game.playMode));
        Assert.True(intro.Run(() => intro.UI.loadedSceneAlready));
        // A match is already starting, so this second request must change nothing, and the play
        // mode stays Offline.
        intro.Run(() => intro.UI.PlayLocalMultiplayer());
        Assert.Equal(PlayModes.Offline, intro.Run(() => Game.playMode));
    }

    [Fact]
    public void A_published_version_newer_than_the_skin_asks_for_an_update()
    {
        var intro = ReturningOfflinePlayer();
        // Without a published version there is no update to offer. An equal version is not enough
        // either: only the skin's version plus 1 brings up the dialog.
        Assert.False(intro.Run(() => intro.UI.CheckForNewVersion()));
        intro.Run(() => Game.photonRemoteGameVersion = GameSkinData.gameSkin.currentGameData.gameVersion);
        Assert.False(intro.Run(() => intro.UI.CheckForNewVersion()));

        intro.Run(() => Game.photonRemoteGameVersion = GameSkinData.gameSkin.currentGameData.gameVersion + 1);
        Assert.True(intro.Run(() => intro.UI.CheckForNewVersion()));
        Assert.Equal(intro.Text(LKeys.UPDATEGAME), intro.DialogBody);
        intro.Answer(true);
        // The headless platform records addresses instead of opening them. Assert.Single also
        // makes sure that the store page was asked for just once.
        var opened = Assert.Single(((Ludo.Engine.Platform.RecordingUrlOpener)intro.Platform.UrlOpener).Opened);
        Assert.Equal("https://play.google.com/store/apps/details?id=" + intro.Platform.App.Identifier, opened.ToString());
    }

    [Fact]
    public void The_enjoyment_question_comes_three_seconds_after_the_menu_on_every_fifth_launch_once_per_run()
    {
        var intro = new IntroHarness(OFFLINE_SKIN, launches: 5, seed: _ => PlayerPreference.isLoggedIn = true).PassSplash();
        // This waits for the screen value and not for SettledScreen, which runs more than 30 quiet
        // frames of its own. Those would use up part of the three seconds being measured.
        intro.WaitFor(() => Game.uiScreen == UIScreens.MainMenuScreen, "the main menu");
        intro.Advance(3f);
        Assert.Null(intro.DialogBody);
        intro.Advance(1f);
        Assert.Equal(intro.Text(LKeys.AREYOUENJOYING), intro.DialogBody);
        intro.Answer(false);
        Assert.True(intro.Run(() => PlayerPreference.askedOnceIfEnjoyingTheGame));
        Assert.False(intro.Run(() => PlayerPreference.enjoyingTheGame));

        intro.Run(() => intro.UI.ShowSettingsScreen());
        intro.SettledScreen();
        intro.PressBack();
        intro.SettledScreen();
        // Entering the main menu again would be the chance for a second question. Four seconds go
        // past its delay, so the null body shows that it is asked once per run.
        intro.Run(() => intro.UI.ContinueToMainMenu());
        intro.Advance(4f);
        Assert.Null(intro.DialogBody);
    }

    /// <summary>
    /// A player never asked before gets the question on launch 5 but not on 6. Having rated
    /// silences it, as on launch 10. Once it has been asked, a multiple of five is no longer
    /// enough: launch 20 asks again and launch 25 does not.
    /// </summary>
    [Theory]
    [InlineData(5, false, false, true)]
    [InlineData(6, false, false, false)]
    [InlineData(10, false, true, false)]
    [InlineData(20, true, false, true)]
    [InlineData(25, true, false, false)]
    public void The_enjoyment_question_follows_the_launch_count_and_the_earlier_answer(int launch, bool askedBefore, bool rated, bool asks)
    {
        var intro = new IntroHarness(OFFLINE_SKIN, launches: launch, seed: _ =>
        {
            PlayerPreference.isLoggedIn = true;
            PlayerPreference.askedOnceIfEnjoyingTheGame = askedBefore;
            PlayerPreference.didRate = rated;
        }).PassSplash();
        intro.SettledScreen();
        intro.Advance(3.5f);
        // In the silent cases the body must be null, so no other dialog may be open either.
        Assert.Equal(asks ? intro.Text(LKeys.AREYOUENJOYING) : null, intro.DialogBody);
    }

    [Fact]
    public void A_chosen_language_is_kept_by_later_intro_starts()
    {
        var intro = ReturningOfflinePlayer();
        intro.Run(() => intro.UI.ChangeLanguage(LanguageCode.ta));
        intro.Run(() => intro.UI.PlayLocalMultiplayer());
        intro.WaitFor(() => intro.Client.Scenes.GetScene(Game.GAMESCENENAME) is not null, "the match scene");
        // The intro is loaded again within the same run, without the boot scene. The language must
        // survive this, and the launch count must stay at 3 because only the boot raises it.
        intro.Run(() => intro.Client.Scenes.LoadAsync(Game.INTROSCENENAME));
        intro.WaitFor(() => intro.Client.Scenes.GetScene(Game.INTROSCENENAME) is not null, "the intro scene");
        intro.SettledScreen();
        Assert.Equal(LanguageCode.ta, intro.Run(() => LocalizationManager.CurrentLanguage));
        Assert.Equal(3, intro.Run(() => PlayerPreference.launchCount));
    }

    [Fact]
    public void The_update_window_takes_a_new_avatar_only_with_a_good_name_and_restores_it_when_closed()
    {
        var intro = new IntroHarness(OFFLINE_SKIN, seed: _ =>
        {
            PlayerPreference.isLoggedIn = true;
            PlayerPreference.playerName = "Meera";
            PlayerProfile.guestAvatarIndex = 1;
        }).PassSplash();
        intro.SettledScreen();
        intro.Run(() => intro.UI.ShowUpdateProfileWindow());
        intro.SettledScreen();
        Assert.Equal("Meera", intro.Run(() => intro.UI._updateGuestNameInputField!.Text));
        var selected = intro.Run(() => intro.UI._guestAvatarSelectedColor!.currentStyle!._color);
        Assert.Equal(selected, intro.Run(() => intro.UI.updateGuestAvatars[1].bgSprite!.Color));

        // Pressing an avatar in this window only marks it. The stored index stays 1 until a valid
        // name is submitted.
        intro.Run(() => intro.UI.updateGuestAvatars[5].button!.onButtonPressAction!.Invoke());
        Assert.Equal(1, intro.Run(() => PlayerProfile.guestAvatarIndex));
        // "M!" cleans to "M" and is refused, and the avatar marked with it is not stored.
        intro.Run(() => intro.UI.UpdateProfile("M!"));
        Assert.Equal(intro.Text(LKeys.PLAYERNAMEERROR), intro.DialogBody);
        intro.Answer(true);
        intro.Run(() => intro.UI.CloseUpdateProfileWindow());
        Assert.Equal(1, intro.Run(() => PlayerProfile.guestAvatarIndex));
        Assert.Equal("Meera", intro.Run(() => PlayerProfile.playerName));

        intro.SettledScreen();
        intro.Run(() => intro.UI.ShowUpdateProfileWindow());
        intro.SettledScreen();
        // The avatar has to be picked again, since closing the window dropped the earlier choice.
        // This time the name is good, so name and avatar are stored together.
        intro.Run(() => intro.UI.updateGuestAvatars[5].button!.onButtonPressAction!.Invoke());
        intro.Run(() => intro.UI.UpdateProfile(" Meera  Devi "));
        Assert.Equal(5, intro.Run(() => PlayerProfile.guestAvatarIndex));
        Assert.Equal("Meera Devi", intro.Run(() => PlayerProfile.playerName));
        // The main menu shortens the name on its label only; the profile keeps "Meera Devi" in
        // full.
        Assert.Equal("Meera\u2026", intro.Run(() => intro.UI.mainMenuProfileNameLabel!.Text));
    }

    [Fact]
    public void An_invitation_accepted_without_a_network_only_shows_a_toast()
    {
        var intro = ReturningOfflinePlayer();
        intro.Run(() => intro.UI.ShowInvite("push-1", "4821", "Asha", 7, false));
        Assert.Equal("Asha has invited you to a game. Do you want to join?", intro.DialogBody);
        // The network goes away after the invitation is shown and before it is accepted, so the
        // connection has to be checked at the moment of the answer.
        intro.Reachability.IsReachable = false;
        intro.Answer(true);

        Assert.Equal(intro.Text(LKeys.CHECKCONNECTION), intro.Run(() => intro.DialogView.toastText!.Text));
        Assert.Null(intro.DialogBody);
        Assert.False(intro.Run(() => Game.isInvitationMode));
        Assert.False(intro.Run(() => intro.UI.loadedSceneAlready));
    }

    [Fact]
    public async Task Without_news_the_news_window_says_so_itself_without_an_alert_over_it()
    {
        // The seed describes a guest who has logged in before, with name and avatar, so the client
        // logs in by itself after the splash.
        var intro = new IntroHarness(ONLINE_SKIN, server.Address, seed: _ =>
        {
            PlayerPreference.isLoggedIn = true;
            PlayerPreference.loginType = LoginType.Guest;
            PlayerPreference.playerName = "Ines";
            PlayerProfile.guestAvatarIndex = 2;
        }).PassSplash();
        intro.WaitFor(() => PlayFabManager.instance!.loggedInToCurrentSession, "the returning player's login");
        intro.SettledScreen();
        intro.Run(() => intro.UI.ShowTitleNewsWindow());
        // The answer comes from the backend in real time, so the test waits for the body to get
        // some text before comparing it.
        intro.WaitFor(() => intro.UI._titleNewsBodyText!.Text.Length > 0, "the news window's answer");
        Assert.Equal(intro.Text(LKeys.NONEWS), intro.Run(() => intro.UI._titleNewsBodyText!.Text));
        // An alert would need a moment to appear, so frames run before the test checks that there
        // is none and that the loading screen has gone.
        intro.Advance(0.6f);
        Assert.Null(intro.DialogBody);
        Assert.False(intro.Run(() => DialogBox.showingLoadingScreen));
        Assert.True(intro.WindowOpen(UIWindows.TitleNewsWindow));
        await intro.Run(() => PlayFabManager.instance!.FlushUserDataWritesAsync());
    }

    [Fact]
    public async Task Logging_out_forgets_the_login_and_returns_to_the_guest_login()
    {
        var intro = new IntroHarness(ONLINE_SKIN, server.Address, seed: _ =>
        {
            PlayerPreference.isLoggedIn = true;
            PlayerPreference.loginType = LoginType.Guest;
            PlayerPreference.playerName = "Kofi";
            PlayerProfile.guestAvatarIndex = 3;
        }).PassSplash();
        intro.WaitFor(() => PlayFabManager.instance!.loggedInToCurrentSession, "the returning player's login");
        Assert.Equal(UIScreens.MainMenuScreen, intro.SettledScreen());
        // The avatar on the main menu opens the profile.
        intro.Run(() => intro.Context.GetOrCreate<Ludo.Engine.Input.InputState>().Tap(intro.UI._playerProfileButton!));
        intro.Advance(0.3f);
        intro.SettledScreen();
        Assert.True(intro.WindowOpen(UIWindows.ProfileWindow));
        Assert.Equal(intro.Text(LKeys.PROFILEID) + ": " + intro.Run(() => PlayerProfile.playFabID), intro.Run(() => intro.UI._accountIDLabel!.Text));

        intro.Run(() => intro.UI.LogOutFromPlayfab());
        Assert.Equal(intro.Text(LKeys.AREYOUSURETOLOGOUT), intro.DialogBody);
        intro.Answer(true);
        // A yes clears the stored login and the chosen avatar, so the next start would not log in
        // by itself.
        Assert.False(intro.Run(() => PlayerPreference.isLoggedIn));
        Assert.Equal(PlayerPreference.NO_AVATAR, intro.Run(() => PlayerProfile.guestAvatarIndex));
        // The slide to the login screen has to end before the screen and its guest window are
        // checked.
        intro.SettledScreen();
        Assert.Equal(UIScreens.LoginScreen, intro.Run(() => Game.uiScreen));
        Assert.True(intro.WindowOpen(UIWindows.GuestLoginWindow));
        await intro.Run(() => PlayFabManager.instance!.FlushUserDataWritesAsync());
    }
}
