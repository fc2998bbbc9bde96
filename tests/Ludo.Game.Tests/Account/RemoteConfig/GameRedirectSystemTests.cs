/*
 * Checks when the redirect dialog appears after a login, what its buttons do and how the showing
 * flag follows. A test stores the configuration as title data on the server, logs a returning
 * player in through the real client and looks at the dialog and the recorded links. The server is
 * shared by the class, so tests that depend on the configuration set their own before logging in.
 * Tests that log in finish by flushing pending user data writes.
 */
using Ludo.Engine.Desktop.Text;
using Ludo.Engine.Platform;
using Ludo.Engine.Text;
using Ludo.Game.Tests.Account.Backend;
using Ludo.Game.Tests.Shell.Intro;
using Ludo.TestSupport;
using Zorvik;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Account.RemoteConfig;

using Game = Zorvik.Game;

/// <summary>The redirect dialog after a real login against a server holding "gameredirectconfig".</summary>
public sealed class GameRedirectSystemTests(TestBackendServer server) : IClassFixture<TestBackendServer>
{
    /// <summary>
    /// The app id put into the configuration; the store page below is the link expected to be built
    /// from it.
    /// </summary>
    private const string TARGET = "com.example.next";
    private const string STORE_PAGE = "https://play.google.com/store/apps/details?id=" + TARGET;

    /// <summary>
    /// Builds the title data: an array with one object, whose settings sit under "android". An
    /// empty target gives a configuration that names no app to go to.
    /// </summary>
    private static string Redirect(bool suspended, bool forced, string target = TARGET) =>
        "[{\"android\":{\"suspended\":" + Bool(suspended) + ",\"forceupdate\":" + Bool(forced) + ",\"targetapp\":\"" + target + "\"}}]";

    /// <summary>
    /// JSON needs lower-case words, while bool.ToString gives "True" and "False".
    /// </summary>
    private static string Bool(bool value) => value ? "true" : "false";

    /// <summary>A returning online player whose login has completed.</summary>
    private static IntroHarness LoggedIn(Uri server) =>
        IntroHarness.ReturningOnlinePlayer(server, "Omar", 2, context => context.Set<ITextMeasurer>(TextLayoutEngine.Shared)).LogIn();

    private static bool Flag(IntroHarness intro) => intro.Run(() => GameRedirectSystem.showingRedirectDilaog);

    /// <summary>
    /// The harness platform records links instead of opening them, so the tests can count and
    /// compare them.
    /// </summary>
    private static IReadOnlyList<Uri> Opened(IntroHarness intro) => ((RecordingUrlOpener)intro.Platform.UrlOpener).Opened;

    /// <summary>
    /// Usable only when no dialog is up and the login will bring one: with a dialog already
    /// showing, the wait would end at once.
    /// </summary>
    private static void LogInAgain(IntroHarness intro)
    {
        intro.Run(() => PlayFabManager.instance!.Login(LoginType.Guest));
        intro.WaitFor(() => DialogBox.showingDialog, "the dialog of the second login");
    }

    [Fact]
    public async Task A_forced_redirect_blocks_the_app_with_one_button_that_only_opens_the_store()
    {
        // Has to be stored before the login, which is when the client reads it.
        await server.SetTitleDataAsync(Game.TD_GAME_REDIRECT_CONFIG, Redirect(suspended: true, forced: true));
        var intro = LoggedIn(server.Address);

        Assert.True(Flag(intro));
        Assert.Equal(intro.Text(LKeys.DOWNLOADMESSAGE), intro.DialogBody);
        Assert.Equal(intro.Text(LKeys.UPDATEGAMETITLE).ToUpperInvariant(), intro.DialogTitle!.ToUpperInvariant());
        Assert.True(intro.Run(() => intro.DialogView.okButton!.Node.ActiveSelf && !intro.DialogView.yesButton!.Node.ActiveSelf));

        // The back key must neither close a forced dialog nor clear its flag.
        intro.PressBack();
        intro.Advance(0.5f);
        intro.Screenshot("intro-redirect-forced");
        Assert.True(Flag(intro));
        Assert.NotNull(intro.DialogBody);

        intro.Answer(true);
        Assert.Equal(STORE_PAGE, Assert.Single(Opened(intro)).ToString());
        // The flag drops with the first press although the dialog stays up, so the flag alone does
        // not tell whether the app is blocked.
        Assert.False(Flag(intro));
        // Gives the dialog time to go away if it were going to; it must remain, and a second press
        // opens the store again.
        intro.Advance(3f);
        Assert.Equal(intro.Text(LKeys.DOWNLOADMESSAGE), intro.DialogBody);
        intro.Answer(true);
        Assert.Equal(2, Opened(intro).Count);
        Assert.NotNull(intro.DialogBody);
        // Waits for writes started by the login, so that none is still under way when the test
        // ends.
        await intro.Run(() => PlayFabManager.instance!.FlushUserDataWritesAsync());
    }

    [Fact]
    public async Task A_dismissable_redirect_offers_later_and_every_new_login_reads_the_configuration_again()
    {
        await server.SetTitleDataAsync(Game.TD_GAME_REDIRECT_CONFIG, Redirect(suspended: true, forced: false));
        var intro = LoggedIn(server.Address);
        Assert.True(Flag(intro));
        Assert.True(intro.Run(() => intro.DialogView.yesButton!.Node.ActiveSelf && intro.DialogView.noButton!.Node.ActiveSelf));
        Assert.Equal(intro.Text(LKeys.LATER), intro.Run(() => intro.DialogView.noButtonText!.Text));
        // Choosing later closes the dialog and clears the flag without opening a link.
        intro.Answer(false);
        Assert.False(Flag(intro));
        Assert.Null(intro.DialogBody);
        Assert.Empty(Opened(intro));

        LogInAgain(intro);
        Assert.True(Flag(intro));
        // Accepting opens the store once and, unlike the forced case, also closes the dialog.
        intro.Answer(true);
        Assert.Equal(STORE_PAGE, Assert.Single(Opened(intro)).ToString());
        Assert.False(Flag(intro));
        Assert.Null(intro.DialogBody);

        // The back key clears the flag of an offer, even one the dialog service dropped behind another dialog.
        intro.Run(() => DialogBox.Show("Busy", "Another dialog", "OK", null, keepDialog: true));
        intro.Run(() => PlayFabManager.instance!.Login(LoginType.Guest));
        // Waits for the flag and not for a dialog, because "Another dialog" is already showing and
        // stays in front.
        intro.WaitFor(() => Flag(intro), "the flag of the third login");
        Assert.Equal("Another dialog", intro.DialogBody);
        intro.PressBack();
        intro.Advance(0.1f);
        Assert.False(Flag(intro));

        // A configuration that no longer suspends shows nothing at the next login.
        intro.Run(() => DialogBox.ForceCloseDialogWithCancelCallback());
        // The entry still says suspended; it is the empty target that keeps the dialog from
        // showing.
        await server.SetTitleDataAsync(Game.TD_GAME_REDIRECT_CONFIG, Redirect(suspended: true, forced: false, target: ""));
        var logins = 0;
        // With no dialog to wait for, the end of the login is taken from the setup event. The half
        // second after it would let a late dialog appear.
        intro.Run(() => PlayFabManager.onPlayfabSetupCompleteEvent += _ => logins++);
        intro.Run(() => PlayFabManager.instance!.Login(LoginType.Guest));
        intro.WaitFor(() => logins == 1, "the fourth login");
        intro.Advance(0.5f);
        Assert.False(Flag(intro));
        Assert.Null(intro.DialogBody);
        await intro.Run(() => PlayFabManager.instance!.FlushUserDataWritesAsync());
    }

    [Fact]
    public async Task A_redirect_an_operator_forces_in_the_console_blocks_the_next_login()
    {
        // Starts from an empty list, so the redirect can come only from what the operator saves
        // and not from another test's configuration.
        await server.SetTitleDataAsync(Game.TD_GAME_REDIRECT_CONFIG, "[]");
        using (var console = new ConsoleTestClient(server.Address))
        {
            await console.SignInOrFailAsync(TestBackendServer.OPERATOR, TestBackendServer.OPERATOR_CREDENTIAL);
            var saved = await console.SetTitleDataAsync(Game.TD_GAME_REDIRECT_CONFIG, Redirect(suspended: true, forced: true));
            // A saved form is answered with a redirect status, which the test takes as the sign of
            // success.
            Assert.Equal(System.Net.HttpStatusCode.Redirect, saved.Status);
        }
        var intro = LoggedIn(server.Address);
        Assert.True(Flag(intro));
        // keepDialog is what makes the dialog stay after a press, so it marks the redirect as
        // forced.
        Assert.True(intro.Run(() => DialogBox.showingDialog && intro.DialogView.keepDialog));
        await intro.Run(() => PlayFabManager.instance!.FlushUserDataWritesAsync());
    }

    [Fact]
    public void A_failed_setup_shows_no_redirect()
    {
        // Nothing listens on this port: the returning player's login fails and the app goes on with local data.
        var intro = new IntroHarness(0, new Uri("http://127.0.0.1:9"), seed: _ =>
        {
            // Seeds a guest who has logged in before, so the app tries to log in by itself at
            // start.
            PlayerPreference.isLoggedIn = true;
            PlayerPreference.loginType = LoginType.Guest;
            PlayerPreference.playerName = "Omar";
        }).PassSplash();
        intro.WaitFor(() => Game.uiScreen == UIScreens.MainMenuScreen, "the main menu on local data");
        // Another second after the menu appears gives a late dialog the chance to show before its
        // absence is checked.
        intro.Advance(1f);
        Assert.False(Flag(intro));
        Assert.Null(intro.DialogBody);
    }
}
