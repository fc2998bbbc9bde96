/*
 * Stages two screens and a window in a clipped area, steered by a column of buttons that call a
 * GalleryController. Build registers the screens and the window in the controller's lists, then
 * puts a BannerLabel into the context as the IBannerAds service, so that banner requests become
 * visible as text. The controller's InitApp opens the main menu without a button press.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>Gallery page: two screens that slide over each other, a window over them, and the banner they ask for.</summary>
internal static class ScreensPage
{
    private static readonly Vector2 StageSize = new(944, 600);

    public static void Build(Node page)
    {
        var controller = page.AddComponent(new GalleryController());
        var stage = page.AddChild(new Node("Stage")).PlaceTopLeft(new Vector2(320, 16), StageSize);
        // Clips to the stage; without it, a screen waiting one stage width to the left or right
        // would draw over the buttons beside it.
        stage.AddComponent(new RectMask());

        controller.screens.Add(Screen(stage, UIScreens.MainMenuScreen, "Main menu (banner)", UiSkinPalette.ForSkin(0).Secondary, banner: true));
        controller.screens.Add(Screen(stage, UIScreens.SettingsScreen, "Settings (no banner)", UiSkinPalette.ForSkin(0).Primary, banner: false));
        // The two offsets are equal, so the window leaves the way it came, and 700 is more than
        // the stage's height of 600.
        var window = UiFactory.Window(stage, UIWindows.ProfileWindow, new Vector2(520, 320), new Vector2(0, 700), new Vector2(0, 700));
        UiFactory.Label(window.Node, "Title", "A window (banner)", UiStyles.BodyText(32f)).Node.Stretch();
        controller.windows.Add(window);

        var banner = UiFactory.Label(page, "Banner", "", UiStyles.LightText(22f));
        banner.Node.PlaceTopLeft(new Vector2(16, 560), new Vector2(288, 48));
        var ads = new BannerLabel(banner);
        // Registered under the interface type, which is how code asking this context for
        // IBannerAds gets the label version.
        page.Context.Set<IBannerAds>(ads);
        // The label was created empty, so this gives it its first text.
        ads.HideBanner();

        Button(page, "ShowMenu", "Main menu", 0, UiSpriteNames.ButtonPrimary).onButtonPressAction += () => controller.ShowScreen(UIScreens.MainMenuScreen);
        Button(page, "ShowSettings", "Settings", 1, UiSpriteNames.ButtonPrimary).onButtonPressAction += () => controller.ShowScreen(UIScreens.SettingsScreen);
        Button(page, "OpenWindow", "Open window", 2, UiSpriteNames.ButtonSecondary).onButtonPressAction += () => controller.ShowWindow(UIWindows.ProfileWindow);
        Button(page, "CloseWindow", "Close window", 3, UiSpriteNames.ButtonSecondary).onButtonPressAction += () => controller.HideWindow(UIWindows.ProfileWindow);
    }

    private static UIButton Button(Node page, string name, string text, int row, string sprite)
    {
        var button = UiFactory.Button(page, name, text, sprite, 288);
        // Rows are 80 apart, so row 3 sits at y = 256. The column ends at 16 + 288 = 304, which
        // leaves 16 before the stage at 320.
        button.Node.PlaceTopLeft(new Vector2(16, 16 + row * 80), button.Node.Size);
        return button;
    }

    private static UIScreen Screen(Node stage, UIScreens name, string title, Color color, bool banner)
    {
        // The offsets are one full stage width, 944 to the right and 944 to the left, so a screen
        // at either one lies wholly outside the mask.
        var screen = UiFactory.Screen(stage, name, new Vector2(StageSize.X, 0), new Vector2(-StageSize.X, 0), banner);
        screen.Node.AddComponent(new Image { Color = color, CornerRadius = 24 });
        UiFactory.Label(screen.Node, "Title", title, UiStyles.LightText(44f)).Node.PlaceTopLeft(new Vector2(0, 260), new Vector2(StageSize.X, 80));
        return screen;
    }

    private sealed class GalleryController : UIController
    {
        /// <summary>
        /// Asks for the main menu by its UIScreens value, so Build must have added that screen to
        /// the list before this runs.
        /// </summary>
        public override void InitApp()
        {
            base.InitApp();
            ShowScreen(UIScreens.MainMenuScreen);
        }
    }

    /// <summary>Shows the banner's state as text, in place of an advertising manager.</summary>
    private sealed class BannerLabel(Label label) : IBannerAds
    {
        public void ShowBanner() => label.Text = "Banner: shown";
        public void HideBanner() => label.Text = "Banner: hidden";
    }
}
