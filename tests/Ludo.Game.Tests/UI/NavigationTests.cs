/*
 * Drives a UIController through screen and window transitions and checks which panels are active,
 * which callbacks ran and what state Game holds at chosen moments. The constructor registers the
 * panels and runs one frame, so each test starts with them closed. A test then requests a
 * transition, steps time with Frame and Advance, and reads the shared _log, the Game statics and
 * the recorded banner and sound calls. The lock Game.tweeningUI rises only on the frame after a
 * request, so the number of frames between two calls decides whether the second is accepted. The
 * last tests cover the back key and the connection and login dialogs.
 */
using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Platform;
using Ludo.Engine.Scenes;
using Ludo.Engine.UI;
using Zorvik;
using ZorvikUiFramework;
using PlayFabManager = Zorvik.PlayFabManager;

namespace Ludo.Game.Tests.UI;

using Game = Zorvik.Game;

public class NavigationTests : UiTest
{
    private readonly TestController _ui;
    /// <summary>
    /// Callbacks and the back key write to this one list, so comparing it checks their order as
    /// well as their number.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>
    /// The controller is created before the panels because Screen and Window add themselves to its
    /// lists. The closing Frame lets the controller initialise with the lists filled; until then
    /// the panels are still open.
    /// </summary>
    public NavigationTests()
    {
        _ui = Root.AddChild(new Node("UI")).AddComponent(new TestController(_log));
        Screen(UIScreens.MainMenuScreen, banner: true);
        Screen(UIScreens.SettingsScreen, banner: false);
        // With neither animation this screen opens and closes at once, which gives the tests a
        // transition that never takes the lock.
        Screen(UIScreens.PauseScreen, entry: false, exit: false);
        Window(UIWindows.ProfileWindow, banner: true);
        Window(UIWindows.FriendsWindow, banner: false);
        var dialogs = Root.AddChild(new Node("Dialogs"));
        dialogs.Stretch();
        dialogs.AddComponent(new DialogBox { template = DialogViewBuilder.Build });
        Frame();
    }

    /// <summary>
    /// A screen enters from the right at x = 1280 and leaves to the left at -1280, resting at zero.
    /// The CanvasGroup carries the opacity that is checked once a screen has landed.
    /// </summary>
    private UIScreen Screen(UIScreens name, bool banner = true, bool entry = true, bool exit = true)
    {
        var node = Root.AddChild(new Node(name.ToString()));
        node.Stretch();
        node.AddComponent<CanvasGroup>();
        var screen = node.AddComponent(new UIScreen
        {
            screenName = name, panelEntryPos = new Vector2(1280, 0), panelExitPos = new Vector2(-1280, 0),
            showBannerAd = banner, hasEntryAnimation = entry, hasExitAnimation = exit,
        });
        _ui.screens.Add(screen);
        return screen;
    }

    /// <summary>
    /// Windows enter from and leave to the same point, y = 800, and are centred with a fixed size
    /// instead of being stretched.
    /// </summary>
    private UIWindow Window(UIWindows name, bool banner)
    {
        var node = Root.AddChild(new Node(name.ToString()));
        node.Place(new Vector2(0.5f), new Vector2(600, 400));
        node.AddComponent<CanvasGroup>();
        var window = node.AddComponent(new UIWindow
        {
            windowName = name, panelEntryPos = new Vector2(0, 800), panelExitPos = new Vector2(0, 800), showBannerAd = banner,
        });
        _ui.windows.Add(window);
        return window;
    }

    /// <summary>
    /// First throws for a name the constructor did not register, so a mistyped panel fails here
    /// instead of as a null later.
    /// </summary>
    private UIScreen S(UIScreens name) => _ui.screens.First(s => s.ScreenName == name);
    private UIWindow W(UIWindows name) => _ui.windows.First(w => w.WindowName == name);

    private void Show(UIScreens name) =>
        _ui.ShowScreen(name, () => _log.Add($"begin {name}"), () => _log.Add($"complete {name}"));

    [Fact]
    public void After_InitApp_every_panel_is_closed_and_the_screen_state_is_unchanged()
    {
        Assert.All(_ui.screens, s => Assert.False(s.IsActive));
        Assert.All(_ui.windows, w => Assert.False(w.IsActive));
        // Closing the panels must not count as navigation: the state is still SplashScreen, for
        // which no panel is registered.
        Assert.Equal(UIScreens.SplashScreen, Game.uiScreen);
        Assert.False(Game.tweeningUI);
    }

    [Fact]
    public void A_screen_slides_in_with_the_lock_held_and_sets_the_state_when_it_lands()
    {
        Show(UIScreens.MainMenuScreen);
        var menu = S(UIScreens.MainMenuScreen);

        // Between the request and the first frame the screen is already active, current and at its
        // entry position, and the sound has played, but the lock is still open.
        Assert.True(menu.IsActive);
        Assert.Same(menu, Game.activeScreen);
        Assert.Equal(new Vector2(1280, 0), menu.Node.AnchoredPosition);
        Assert.False(Game.tweeningUI);
        Assert.Equal(["Slide"], Sounds);

        Frame();
        // The first frame of the slide takes the lock, runs the begin callback and switches the
        // banner.
        Assert.True(Game.tweeningUI);
        Assert.Equal(["begin MainMenuScreen"], _log);
        Assert.Equal(true, Banner.Shown);

        // The two steps bracket the landing: after 0.35 s the state is still the old one, after
        // 0.45 s it is the new one. Code that reads Game.uiScreen during a slide therefore sees
        // the previous screen.
        Advance(0.35f);
        Assert.Equal(UIScreens.SplashScreen, Game.uiScreen);
        Advance(0.1f);
        Assert.Equal(UIScreens.MainMenuScreen, Game.uiScreen);
        Assert.Equal(Vector2.Zero, menu.Node.AnchoredPosition);
        Assert.Equal(1f, menu.Node.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(Game.tweeningUI);
        Assert.Equal(["begin MainMenuScreen", "complete MainMenuScreen"], _log);
    }

    [Fact]
    public void A_request_in_the_frame_after_a_transition_started_is_dropped_but_two_in_one_frame_both_run()
    {
        Show(UIScreens.PauseScreen);
        Show(UIScreens.SettingsScreen);
        // PauseScreen has no entry animation, so it completes inside the call and its begin
        // callback is not run. The lock is still open, so SettingsScreen is accepted in the same
        // frame.
        Assert.Equal(["complete PauseScreen"], _log);
        Frame();
        Assert.True(Game.tweeningUI);

        // Both requests meet the lock and are dropped, not queued: even a full second later none
        // of their callbacks has run.
        _ui.ShowWindow(UIWindows.ProfileWindow, onCompleteCallback: () => _log.Add("window"));
        Show(UIScreens.MainMenuScreen);
        Advance(1f);

        Assert.Equal(["complete PauseScreen", "begin SettingsScreen", "complete SettingsScreen"], _log);
        Assert.False(W(UIWindows.ProfileWindow).IsActive);
        Assert.Equal(UIScreens.SettingsScreen, Game.uiScreen);
    }

    [Fact]
    public void Showing_a_screen_closes_the_current_one_first()
    {
        Show(UIScreens.MainMenuScreen);
        Advance(0.5f);
        _log.Clear();

        Show(UIScreens.SettingsScreen);
        // The old screen's exit ends between 0.15 s and 0.25 s, and only then does the new one
        // become active; the two are not shown together.
        Advance(0.15f);
        Assert.True(S(UIScreens.MainMenuScreen).IsActive);
        Assert.False(S(UIScreens.SettingsScreen).IsActive);
        Advance(0.1f);
        Assert.False(S(UIScreens.MainMenuScreen).IsActive);
        Assert.True(S(UIScreens.SettingsScreen).IsActive);
        Advance(0.45f);

        Assert.Equal(["begin SettingsScreen", "complete SettingsScreen"], _log);
        Assert.Equal(UIScreens.SettingsScreen, Game.uiScreen);
        // The previous screen is recorded as the new state is set, and the banner goes off because
        // SettingsScreen has showBannerAd false.
        Assert.Equal(UIScreens.MainMenuScreen, Game.prevUIScreen);
        Assert.Equal(false, Banner.Shown);
    }

    [Fact]
    public void Showing_the_current_screen_again_slides_it_out_and_in()
    {
        Show(UIScreens.MainMenuScreen);
        Advance(0.5f);
        _log.Clear();

        Show(UIScreens.MainMenuScreen);
        Advance(0.15f);
        // The callbacks belong to the entry, so nothing is logged while the screen slides out.
        // Begin comes by 0.25 s, and complete between 0.6 s and 0.7 s, the length of an exit plus
        // an entry.
        Assert.Empty(_log);
        Advance(0.1f);
        Assert.Equal(["begin MainMenuScreen"], _log);
        Advance(0.35f);
        Assert.Single(_log);
        Advance(0.1f);
        Assert.Equal(["begin MainMenuScreen", "complete MainMenuScreen"], _log);
        Assert.True(S(UIScreens.MainMenuScreen).IsActive);
    }

    [Fact]
    public void A_current_screen_that_is_already_closed_does_not_delay_the_next()
    {
        Show(UIScreens.MainMenuScreen);
        Advance(0.5f);
        // Deactivating the node directly leaves MainMenuScreen as the current state with nothing
        // left to slide out. The next screen must then open within the call and land in 0.45 s,
        // the time of an entry alone.
        S(UIScreens.MainMenuScreen).Node.SetActive(false);

        Show(UIScreens.SettingsScreen);

        Assert.True(S(UIScreens.SettingsScreen).IsActive);
        Advance(0.45f);
        Assert.Equal(UIScreens.SettingsScreen, Game.uiScreen);
    }

    [Fact]
    public void A_screen_of_a_destroyed_scene_does_not_block_the_next_show()
    {
        Show(UIScreens.MainMenuScreen);
        Advance(0.5f);
        // The node goes away without a hide, so no exit could finish. Landing within 0.45 s shows
        // that the next show does not wait for one.
        S(UIScreens.MainMenuScreen).Node.Destroy();

        Show(UIScreens.SettingsScreen);
        Advance(0.45f);

        Assert.Equal(UIScreens.SettingsScreen, Game.uiScreen);
    }

    [Fact]
    public void Opening_a_window_over_another_runs_both_slides_at_once()
    {
        var profile = W(UIWindows.ProfileWindow);
        var friends = W(UIWindows.FriendsWindow);
        _ui.ShowWindow(UIWindows.ProfileWindow);
        // A window counts as open from the next frame, not from the call that shows it.
        Assert.False(_ui.IsAnyWindowOpen());
        Frame();
        Assert.True(_ui.IsAnyWindowOpen());
        Advance(0.55f);

        _ui.ShowWindow(UIWindows.FriendsWindow);
        // The new window becomes the active one at once, while the old one is still visible and
        // sliding out. Unlike screens, which take turns, windows overlap during the change.
        Assert.Same(friends, Game.activeWindow);
        Frame();
        Assert.True(profile.IsActive);
        Assert.True(friends.IsActive);
        Advance(0.5f);

        Assert.False(profile.IsActive);
        Assert.True(friends.IsActive);
        Assert.Equal(Vector2.Zero, friends.Node.AnchoredPosition);
        // Windows leave the screen state untouched.
        Assert.Equal(UIScreens.SplashScreen, Game.uiScreen);
    }

    /// <summary>
    /// The window to close and the window to open are the same one here; it must end up open at its
    /// resting place, with each callback run once.
    /// </summary>
    [Fact]
    public void Showing_the_open_window_again_keeps_it_open_and_runs_the_callbacks()
    {
        var friends = W(UIWindows.FriendsWindow);
        _ui.ShowWindow(UIWindows.FriendsWindow);
        Advance(0.55f);

        _ui.ShowWindow(UIWindows.FriendsWindow, () => _log.Add("begin"), () => _log.Add("complete"));
        Advance(0.55f);

        Assert.True(friends.IsActive);
        Assert.Equal(Vector2.Zero, friends.Node.AnchoredPosition);
        Assert.Equal(["begin", "complete"], _log);
    }

    [Fact]
    public void The_banner_follows_the_window_and_returns_to_the_screen_when_it_closes()
    {
        Show(UIScreens.SettingsScreen);
        Advance(0.5f);
        Assert.Equal(false, Banner.Shown);
        _log.Clear();

        _ui.ShowWindow(UIWindows.ProfileWindow);
        Advance(0.55f);
        Assert.Equal(true, Banner.Shown);

        _ui.HideWindow(UIWindows.ProfileWindow, () => _log.Add("begin"), () => _log.Add("complete"));
        // The banner returns to the screen's setting on the first frame of the hide, while the
        // window still counts as open until its slide has ended.
        Frame();
        Assert.Equal(false, Banner.Shown);
        Assert.True(_ui.IsAnyWindowOpen());
        Advance(0.5f);
        Assert.False(_ui.IsAnyWindowOpen());
        Assert.Equal(["begin", "complete"], _log);
    }

    [Fact]
    public void A_screen_without_entry_animation_leaves_the_banner_alone()
    {
        // Calls made before the show are cleared, so the null below speaks for the show alone.
        // Without a slide there is also no sound.
        Banner.Calls.Clear();
        Show(UIScreens.PauseScreen);

        Assert.Null(Banner.Shown);
        Assert.Equal(UIScreens.PauseScreen, Game.uiScreen);
        Assert.Empty(Sounds);
    }

    /// <summary>
    /// Neither GameOverScreen nor ChatWindow is registered, and each method answers that
    /// differently: both show methods run no callback, hiding a screen runs only complete, and
    /// hiding a window runs both. The wait at the end would catch a callback that came late.
    /// </summary>
    [Fact]
    public void Names_without_a_panel_show_nothing_and_run_the_documented_callbacks()
    {
        _ui.ShowScreen(UIScreens.GameOverScreen, () => _log.Add("show begin"), () => _log.Add("show complete"));
        _ui.Hide(UIScreens.GameOverScreen, () => _log.Add("hide screen begin"), () => _log.Add("hide screen complete"));
        _ui.HideWindow(UIWindows.ChatWindow, () => _log.Add("hide window begin"), () => _log.Add("hide window complete"));
        _ui.ShowWindow(UIWindows.ChatWindow, () => _log.Add("window begin"), () => _log.Add("window complete"));
        Advance(0.6f);

        Assert.Equal(["hide screen complete", "hide window begin", "hide window complete"], _log);
    }

    [Fact]
    public void SetUIState_raises_the_event_even_for_an_unchanged_state()
    {
        var seen = new List<UIScreens>();
        Game.onUIStateChangedEvent += seen.Add;
        Game.SetUIState(UIScreens.GameplayScreen);
        Game.SetUIState(UIScreens.GameplayScreen);
        // The event is static and would keep calling this list in later tests. Removing works
        // although seen.Add is written anew, because delegates with the same target and method are
        // equal.
        Game.onUIStateChangedEvent -= seen.Add;

        Assert.Equal([UIScreens.GameplayScreen, UIScreens.GameplayScreen], seen);
        // The second call copies the current state to the previous one without comparing them, so
        // both are now GameplayScreen.
        Assert.Equal(UIScreens.GameplayScreen, Game.prevUIScreen);
        Assert.Equal([UIScreens.GameplayScreen, UIScreens.GameplayScreen], _ui.StateChanges);
    }

    [Fact]
    public void The_back_key_reaches_the_scene_controller_after_the_frame()
    {
        PressBack();
        Assert.Equal(["back"], _log);
        // A further frame must not deliver the same key press again.
        Frame();
        Assert.Equal(["back"], _log);
    }

    /// <summary>
    /// A cancellable loading screen uses up the back key and closes. One that cannot be cancelled
    /// stays open, and the key goes on to the scene.
    /// </summary>
    [Theory]
    [InlineData(true, new string[0])]
    [InlineData(false, new[] { "back" })]
    public void A_back_key_that_cancels_the_loading_screen_does_not_reach_the_scene(bool cancellable, string[] expected)
    {
        DialogBox.ShowLoadingScreen("Searching", canCancel: cancellable, cancelCallback: () => { });
        // Gives the loading screen time to open before the key is pressed.
        Advance(0.6f);
        PressBack();

        Assert.Equal(expected, _log);
        Assert.Equal(!cancellable, DialogBox.showingLoadingScreen);
    }

    [Fact]
    public void No_network_is_explained_by_a_dialog_whose_answer_runs_the_callback()
    {
        Context.Platform = Context.Platform with { Reachability = new FixedReachability(false) };

        // The answer false comes back at once, while the callback waits until the player has
        // closed the dialog, so a caller must not take the return for the end of the exchange.
        var connected = _ui.CheckIfConnectedToInternet(true, () => _log.Add("no internet"));
        Advance(0.6f);

        Assert.False(connected);
        Assert.True(DialogBox.showingDialog);
        var view = Root.GetComponentInChildren<Dialog>()!;
        // The title is shown in upper case, the body as translated.
        Assert.Equal(Game.GetLocTxt(LKeys.NONET).ToUpperInvariant(), view.title!.Text);
        Assert.Equal(Game.GetLocTxt(LKeys.CHECKCONNECTION), view.body!.Text);
        Tap(view.okButton!);
        Advance(0.7f);
        Assert.Equal(["no internet"], _log);
    }

    [Theory]
    [InlineData(false, LKeys.NOTLOGGEDINMESSAGE, false)]
    [InlineData(true, LKeys.NOTLOGGEDINMESSAGERETRY, true)]
    public void Not_logged_in_is_explained_and_OK_reloads_the_intro_scene_only_when_online(bool online, LKeys body, bool reloads)
    {
        Context.Platform = Context.Platform with { Reachability = new FixedReachability(online) };
        PlayFabManager.instance = new PlayFabManager { loggedInToCurrentSession = false };
        var scenes = SceneManager.For(Context);
        var introLoads = 0;
        // Registering a counting loader under the intro scene's name makes a reload visible as a
        // number without building the real scene.
        scenes.Register(Game.INTROSCENENAME, _ => introLoads++);

        Assert.False(_ui.CheckIfLoggedInToCurrentSession(true, () => _log.Add("login callback")));
        Advance(0.6f);
        var view = Root.GetComponentInChildren<Dialog>()!;
        Assert.Equal(Game.GetLocTxt(body), view.body!.Text);
        Tap(view.okButton!);
        Advance(0.7f);

        // The callback runs in both cases; only the online case also loads the intro scene, once.
        Assert.Equal(["login callback"], _log);
        Assert.Equal(reloads ? 1 : 0, introLoads);
    }

    [Fact]
    public void A_logged_in_player_passes_the_check_without_a_dialog()
    {
        // The login flag is read from the static instance, so the test sets its own instead of
        // relying on what an earlier test left there.
        PlayFabManager.instance = new PlayFabManager { loggedInToCurrentSession = true };

        Assert.True(_ui.CheckIfLoggedInToCurrentSession(true));
        Assert.False(DialogBox.showingDialog);
    }

    /// <summary>
    /// Replaces the scene-specific parts of UIController with recording, so the tests run the real
    /// transition code and can see what it reports.
    /// </summary>
    private sealed class TestController(List<string> log) : UIController
    {
        public List<UIScreens> StateChanges { get; } = new();

        public override void HandleBack() => log.Add("back");

        /// <summary>
        /// Makes the inherited HideScreen callable from the tests, with its second argument fixed
        /// to false.
        /// </summary>
        public void Hide(UIScreens screen, ScreenTweenCallback begin, ScreenTweenCallback complete) => HideScreen(screen, false, begin, complete);

        protected override void OnUIStateChanged(UIScreens screen) => StateChanges.Add(screen);
    }
}
