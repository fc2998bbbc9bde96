/*
 * Builds a screen, a window, a button and a dialog box with UiFactory under the test Root and
 * checks the components and values other code relies on, such as the canvas groups, the style's
 * button height and the localized label.
 */
using System.Numerics;
using Ludo.Engine.UI;
using Zorvik;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.UI;

using Game = Zorvik.Game;

public class UiFactoryTests : UiTest
{
    [Fact]
    public void The_factory_pieces_carry_what_navigation_styles_and_localization_need()
    {
        var screen = UiFactory.Screen(Root, UIScreens.MainMenuScreen, new Vector2(1280, 0), new Vector2(-1280, 0), showBannerAd: false);
        var window = UiFactory.Window(Root, UIWindows.FriendsWindow, new Vector2(600, 400), new Vector2(0, 800), new Vector2(0, 800));
        var button = UiFactory.Button(window.Node, "Play", LKeys.OK);
        var box = UiFactory.DialogBox(Root);
        var label = button.Node.FindChild("Label")!.GetComponent<Label>()!;

        // Anchors from zero to one make the screen fill its parent, whereas the window keeps the
        // fixed size it was given.
        Assert.Equal((Vector2.Zero, Vector2.One), (screen.Node.AnchorMin, screen.Node.AnchorMax));
        Assert.NotNull(screen.Node.GetComponent<CanvasGroup>());
        Assert.False(screen.showBannerAd);
        Assert.Equal(new Vector2(600, 400), window.Node.Size);
        Assert.NotNull(window.Node.GetComponent<CanvasGroup>());
        Assert.Equal(UiStyles.BUTTON_HEIGHT, button.Node.Height);
        Assert.Equal(Game.GetLocTxt(LKeys.OK), label.Text);
        Assert.NotNull(box.messageBox);

        // The button was built before this switch, so its label has to be listening.
        LocalizationManager.SetLanguage(LanguageCode.ml);
        Assert.Equal(Game.GetLocTxt(LKeys.OK), label.Text);
        Assert.Equal(LocalizationManager.Fonts.Malayalam, label.FontFamily);
    }
}
