using Ludo.Game.Tests.Account.Backend;
using Zorvik;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Shell.Intro;

using Game = Zorvik.Game;

/// <summary>The title news against a server that has some: shown once on the first main menu of a run, and on demand.</summary>
public sealed class IntroNewsTests(TestBackendServer server) : IClassFixture<TestBackendServer>
{
    [Fact]
    public async Task The_news_shows_once_after_the_login_and_again_in_its_window()
    {
        await server.AddNewsAsync("Spring Cup", "Play three matches this week.");
        var intro = new IntroHarness(0, server.Address, seed: _ =>
        {
            PlayerPreference.isLoggedIn = true;
            PlayerPreference.loginType = LoginType.Guest;
            PlayerPreference.playerName = "Lena";
            PlayerProfile.guestAvatarIndex = 0;
        }).PassSplash();
        // The menu shows the news only if it has arrived by the time the menu's one-second delay runs out.
        intro.WaitForAnswer(() => PlayFabManager.instance!.titleNewsBody.Length > 0, "the news to arrive");
        intro.WaitFor(() => DialogBox.showingDialog, "the news dialog");
        Assert.Equal(("SPRING CUP", "Play three matches this week."), (intro.DialogTitle, intro.DialogBody));
        intro.Answer(true);

        intro.Run(() => intro.UI.ContinueToMainMenu());
        intro.Advance(2f);
        Assert.Null(intro.DialogBody);

        intro.SettledScreen();
        intro.Run(() => intro.UI.ShowTitleNewsWindow());
        intro.WaitFor(() => intro.UI._titleNewsBodyText!.Text.Length > 0, "the news window");
        Assert.Equal("Spring Cup", intro.Run(() => intro.UI._titleNewsTitleText!.Text));
        intro.Advance(0.6f);
        Assert.False(intro.Run(() => DialogBox.showingLoadingScreen));
        Assert.True(intro.WindowOpen(UIWindows.TitleNewsWindow));
        await intro.Run(() => PlayFabManager.instance!.FlushUserDataWritesAsync());
    }
}
