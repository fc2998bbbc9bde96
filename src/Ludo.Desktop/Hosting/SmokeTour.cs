using Ludo.Engine.Core;
using Zorvik;
using static Ludo.Desktop.Hosting.IntroTourSteps;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// A scripted walk through the intro for smoke tests (--smoke-tour FOLDER): splash, guest login, main menu, settings,
/// the rules window and, in the online skin, the profile windows, each saved as a PNG of the live scene, then the app
/// quits. A step that never comes fails the run after <see cref="TIMEOUT_SECONDS"/>.
/// </summary>
public sealed class SmokeTour(string folder) : IDesktopTour, IFrameSystem
{
    public const float TIMEOUT_SECONDS = 60f;

    private TourSteps? _steps;

    public bool Failed => _steps?.Failed == true;

    public void Attach(GameClient client)
    {
        var steps = _steps = new TourSteps(client.Context, "Smoke tour", folder, TIMEOUT_SECONDS, "intro-failed");
        AddGuestLogin(steps, "Tester", avatar: 2, picturePrefix: "intro-");
        steps.Add("menu", () => OnScreen(UIScreens.MainMenuScreen), () => Intro!.ShowSettingsScreen(), "intro-menu");
        steps.Add("settings", () => OnScreen(UIScreens.SettingsScreen), () => Intro!.HandleBack(), "intro-settings");
        steps.Add("rules-ready", () => OnScreen(UIScreens.MainMenuScreen), () => Intro!.ShowGameRulesWindow());
        if (GameSkinData.gameSkin.currentGameData.gameMode == GameMode.Online)
        {
            steps.Add("rules", () => WindowShown(UIWindows.GameRulesWindow), () => Intro!.ShowPlayerProfileWindow(), "intro-rules");
            steps.Add("profile", () => WindowShown(UIWindows.ProfileWindow), () => Intro!.ShowUpdateProfileWindow(), "intro-profile");
            steps.Add("update-profile", () => WindowShown(UIWindows.UpdateProfileWindow), () => Intro!.SoftQuit(), "intro-update-profile");
        }
        else
        {
            steps.Add("rules", () => WindowShown(UIWindows.GameRulesWindow), () => Intro!.SoftQuit(), "intro-rules");
        }
        Directory.CreateDirectory(folder);
        client.Context.AddSystem(this);
    }

    public void Update(GameTime time) => _steps?.Update(time);
}
