using Zorvik;

namespace Ludo.Desktop.Hosting;

/// <summary>Steps through the intro that several tours share.</summary>
public static class IntroTourSteps
{
    /// <summary>The intro's controller while the intro scene runs.</summary>
    public static IntroScreenUIController? Intro => GameManager.instance?.introScreenUIController as IntroScreenUIController;

    /// <summary>Whether the intro runs and shows <paramref name="screen"/>.</summary>
    public static bool OnScreen(UIScreens screen) => Intro is not null && Game.uiScreen == screen;

    public static bool WindowShown(UIWindows window) => Intro is { } ui && ui.windows.Any(w => w.WindowName == window && w.IsActive);

    /// <summary>
    /// Waits for the splash, then logs in: a new player chooses avatar <paramref name="avatar"/> and types
    /// <paramref name="name"/> in the guest window; a returning one lands on the main menu by itself. With a
    /// <paramref name="picturePrefix"/>, both screens are saved (prefix + "splash", prefix + "login").
    /// </summary>
    public static void AddGuestLogin(TourSteps steps, string name, int avatar, string? picturePrefix = null)
    {
        string? Picture(string screen) => picturePrefix is null ? null : picturePrefix + screen;
        steps.Add("splash", () => OnScreen(UIScreens.SplashScreen), () => { }, Picture("splash"));
        steps.Add("login", () => WindowShown(UIWindows.GuestLoginWindow) || OnScreen(UIScreens.MainMenuScreen), () =>
        {
            if (!WindowShown(UIWindows.GuestLoginWindow) || Intro is not { } ui) return;
            ui.SelectAvatar(ui.guestAvatars[avatar].bgSprite, avatar);
            ui._guestNameInputField!.Text = name;
            ui.SubmitUserName();
        }, Picture("login"));
    }
}
