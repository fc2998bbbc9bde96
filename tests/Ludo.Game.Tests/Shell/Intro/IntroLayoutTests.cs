/*
 * Walks a headless intro client through its screens and checks the drawn result at different
 * window sizes and languages. Both tests build an IntroHarness, resize it before passing the
 * splash, and then navigate through the UI's own methods, so each check depends on the steps
 * before it having reached the right screen. Whole lets the picture settle before ScreenFitCheck
 * inspects it.
 */
using Ludo.Engine.Desktop.Text;
using Ludo.Engine.Text;
using Ludo.Game.Tests.UI;
using Zorvik;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Shell.Intro;

/// <summary>The intro's screens and windows at window shapes from the smallest up: each shows whole (drawn to /tmp/introfit-*.png).</summary>
public class IntroLayoutTests
{
    [Theory]
    [MemberData(nameof(ScreenFitCheck.Extremes), MemberType = typeof(ScreenFitCheck))]
    public void Every_intro_screen_shows_whole(int width, int height)
    {
        var intro = new IntroHarness(skin: 1, seed: c => c.Set<ITextMeasurer>(TextLayoutEngine.Shared));
        ScreenFitCheck.Resize(intro.Context, width, height);
        intro.PassSplash();
        intro.WaitFor(() => intro.WindowOpen(UIWindows.GuestLoginWindow), "the guest login");
        Whole(intro, width, height, "guest-login");
        intro.Run(() =>
        {
            // A name has to be in the field before it is submitted; the main menu asserted next is
            // reached through this guest login.
            intro.UI._guestNameInputField!.Text = "Meera";
            intro.UI.SubmitUserName();
        });
        Assert.Equal(UIScreens.MainMenuScreen, intro.SettledScreen());
        Whole(intro, width, height, "menu");
        intro.Run(intro.UI.ShowSettingsScreen);
        intro.SettledScreen();
        Whole(intro, width, height, "settings");
        // Going back first leaves settings, so the rules window is checked over the screen behind
        // it and not over settings.
        intro.Run(intro.UI.HandleBack);
        intro.SettledScreen();
        intro.Run(intro.UI.ShowGameRulesWindow);
        Whole(intro, width, height, "rules");
    }

    [Theory]
    [InlineData(LanguageCode.en)]
    [InlineData(LanguageCode.hi)]
    [InlineData(LanguageCode.kn)]
    [InlineData(LanguageCode.ta)]
    [InlineData(LanguageCode.te)]
    [InlineData(LanguageCode.ml)]
    public void Settings_and_menu_button_labels_fit_their_buttons_in_every_language(LanguageCode language)
    {
        // The seeded login takes this test from the splash straight to the main menu, without the
        // guest login window the other test passes through.
        var intro = new IntroHarness(skin: 1, launches: 3, seed: c =>
        {
            c.Set<ITextMeasurer>(TextLayoutEngine.Shared);
            PlayerPreference.isLoggedIn = true;
            PlayerPreference.playerName = "Meera";
        });
        ScreenFitCheck.Resize(intro.Context, 1280, 720);
        intro.PassSplash();
        Assert.Equal(UIScreens.MainMenuScreen, intro.SettledScreen());
        // The language changes while the menu is showing, so its existing labels must update in
        // place; settings is opened only afterwards.
        intro.Run(() => intro.UI.ChangeLanguage(language));
        intro.Advance(1.2f);
        ScreenFitCheck.AssertButtonLabelsFit(intro.Context, "main menu");
        intro.Run(intro.UI.ShowSettingsScreen);
        intro.SettledScreen();
        intro.Advance(1.2f);
        ScreenFitCheck.AssertButtonLabelsFit(intro.Context, "settings");
    }

    /// <summary>
    /// The name becomes part of the picture's name: 1280, 720 and "menu" give
    /// introfit-1280x720-menu.
    /// </summary>
    private static void Whole(IntroHarness intro, int width, int height, string name)
    {
        intro.Advance(1.2f);
        ScreenFitCheck.AssertDrawnWhole(intro.Context, width, height, $"introfit-{width}x{height}-{name}");
    }
}
