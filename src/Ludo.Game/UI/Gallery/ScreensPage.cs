using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>Gallery page: two screens that slide over each other, a window over them, and the banner they ask for.</summary>
internal static class ScreensPage
{
    public static void Build(Node page)
    {
        var controller = page.AddComponent(new GalleryController());
        var stage = page.AddChild(new Node("Stage"));
        stage.SetRect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(320, 16), new Vector2(944, 600));
        stage.AddComponent(new RectMask());

        controller.screens.Add(Screen(stage, UIScreens.MainMenuScreen, "Main menu (banner)", UiSkinPalette.ForSkin(0).Secondary, banner: true));
        controller.screens.Add(Screen(stage, UIScreens.SettingsScreen, "Settings (no banner)", UiSkinPalette.ForSkin(0).Primary, banner: false));
        controller.windows.Add(Window(stage));

        var banner = GalleryWidgets.Label(page, "Banner", "", new Vector2(16, 560), new Vector2(288, 48), UiStyles.LightText(22f));
        var ads = new BannerLabel(banner);
        page.Context.Set<IBannerAds>(ads);
        ads.HideBanner();

        GalleryWidgets.Button(page, "ShowMenu", "Main menu", new Vector2(16, 16), 288).onButtonPressAction +=
            () => controller.ShowScreen(UIScreens.MainMenuScreen);
        GalleryWidgets.Button(page, "ShowSettings", "Settings", new Vector2(16, 96), 288).onButtonPressAction +=
            () => controller.ShowScreen(UIScreens.SettingsScreen);
        GalleryWidgets.Button(page, "OpenWindow", "Open window", new Vector2(16, 176), 288, UiSpriteNames.ButtonSecondary).onButtonPressAction +=
            () => controller.ShowWindow(UIWindows.ProfileWindow);
        GalleryWidgets.Button(page, "CloseWindow", "Close window", new Vector2(16, 256), 288, UiSpriteNames.ButtonSecondary).onButtonPressAction +=
            () => controller.HideWindow(UIWindows.ProfileWindow);
    }

    private static UIScreen Screen(Node stage, UIScreens name, string title, Color color, bool banner)
    {
        var node = stage.AddChild(new Node(name.ToString()));
        node.Stretch();
        node.AddComponent(new Image { Color = color, CornerRadius = 24 });
        node.AddComponent<CanvasGroup>();
        GalleryWidgets.Label(node, "Title", title, new Vector2(0, 260), new Vector2(944, 80), UiStyles.LightText(44f));
        return node.AddComponent(new UIScreen
        {
            screenName = name, panelEntryPos = new Vector2(944, 0), panelExitPos = new Vector2(-944, 0), showBannerAd = banner,
        });
    }

    private static UIWindow Window(Node stage)
    {
        var node = GalleryWidgets.Panel(stage, "ProfileWindow", Vector2.Zero, new Vector2(520, 320));
        node.SetRect(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(520, 320));
        node.AddComponent<CanvasGroup>();
        GalleryWidgets.Label(node, "Title", "A window (banner)", new Vector2(0, 130), new Vector2(520, 60), UiStyles.BodyText(32f));
        return node.AddComponent(new UIWindow
        {
            windowName = UIWindows.ProfileWindow, panelEntryPos = new Vector2(0, 700), panelExitPos = new Vector2(0, 700), showBannerAd = true,
        });
    }

    private sealed class GalleryController : UIController
    {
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
