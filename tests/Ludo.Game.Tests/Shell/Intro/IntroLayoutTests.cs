using Ludo.Engine.Desktop.Text;
using Ludo.Engine.Text;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Engine.UI;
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
            intro.UI._guestNameInputField!.Text = "Meera";
            intro.UI.SubmitUserName();
        });
        Assert.Equal(UIScreens.MainMenuScreen, intro.SettledScreen());
        Whole(intro, width, height, "menu");
        intro.Run(intro.UI.ShowSettingsScreen);
        intro.SettledScreen();
        Whole(intro, width, height, "settings");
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
        var intro = new IntroHarness(skin: 1, launches: 3, seed: c =>
        {
            c.Set<ITextMeasurer>(TextLayoutEngine.Shared);
            PlayerPreference.isLoggedIn = true;
            PlayerPreference.playerName = "Meera";
        });
        ScreenFitCheck.Resize(intro.Context, 1280, 720);
        intro.PassSplash();
        Assert.Equal(UIScreens.MainMenuScreen, intro.SettledScreen());
        intro.Run(() => intro.UI.ChangeLanguage(language));
        intro.Advance(1.2f);
        LabelsFit(intro, UIScreens.MainMenuScreen);
        intro.Run(intro.UI.ShowSettingsScreen);
        intro.SettledScreen();
        intro.Advance(1.2f);
        LabelsFit(intro, UIScreens.SettingsScreen);
    }

    // Each shown label on a button of the screen: its text, at the size it shrank to, fits the label, and the label lies on the button.
    private static void LabelsFit(IntroHarness intro, UIScreens screen) => intro.Run(() =>
    {
        var root = Stage.For(intro.Context).Root;
        var measurer = TextMeasure.For(intro.Context);
        var checkedLabels = 0;
        foreach (var node in root.SelfAndDescendants())
        {
            if (!node.ActiveInHierarchy || node.GetComponent<Label>() is not { Text.Length: > 0 } label) continue;
            var button = node;
            while (button is not null && button.GetComponent<UIButton>() is null) button = button.Parent;
            if (button is null) continue;
            var block = label.CurrentBlock();
            var size = measurer.Measure(block with { MaxHeight = float.PositiveInfinity });
            var inner = node.Rect.Inset(label.Margins.Left, label.Margins.Top, label.Margins.Right, label.Margins.Bottom);
            Assert.True(size.X <= inner.Width + 1 && size.Y <= inner.Height + 1,
                $"{screen} '{label.Text}' takes {size} in a label of {inner.Size}");
            ScreenFitCheck.AssertInside(button.WorldBounds, node.WorldBounds, $"{screen} label '{label.Text}'");
            checkedLabels++;
        }
        Assert.True(checkedLabels >= 4, $"{screen}: only {checkedLabels} button labels found");
    });

    private static void Whole(IntroHarness intro, int width, int height, string name)
    {
        intro.Advance(1.2f);
        ScreenFitCheck.AssertDrawnWhole(intro.Context, width, height, $"introfit-{width}x{height}-{name}");
    }
}
