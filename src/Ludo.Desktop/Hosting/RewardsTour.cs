using Ludo.Engine.Core;
using Zorvik;
using static Ludo.Desktop.Hosting.IntroTourSteps;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// A scripted walk through the daily rewards and the fortune wheel (--rewards-tour FOLDER): the calendar, a claim and
/// its countdown, then the wheel and a spin, each saved as a PNG of the live scene; then the app quits.
/// </summary>
public sealed class RewardsTour(string folder) : IDesktopTour, IFrameSystem
{
    public const float TIMEOUT_SECONDS = 60f;

    private TourSteps? _steps;

    public bool Failed => _steps?.Failed == true;

    private static DailyRewardsInterface DailyRewards => Intro!._dailyRewards!;

    public void Attach(GameClient client)
    {
        var steps = _steps = new TourSteps(client.Context, "Rewards tour", folder, TIMEOUT_SECONDS, "rewards-failed");
        AddGuestLogin(steps, "Tester", avatar: 3);
        steps.Add("menu", () => OnScreen(UIScreens.MainMenuScreen), () => Intro!.ShowDailyRewardsWindow(), "rewards-menu");
        steps.Add("calendar", () => WindowShown(UIWindows.DailyRewardsWindow), () => DailyRewards.OnClaimClick(), "rewards-calendar");
        steps.Add("claimed", () => DailyRewards.panelReward!.ActiveSelf || DialogBox.showingDialog, () =>
        {
            if (DialogBox.showingDialog) DialogBox.ForceCloseDialogWithCancelCallback();
            else DailyRewards.buttonCloseReward!.onButtonPressAction?.Invoke();
        }, "rewards-claimed");
        steps.Add("countdown", () => !DailyRewards.panelReward!.ActiveSelf, () => Intro!.SoftQuit(), "rewards-countdown");
        Directory.CreateDirectory(folder);
        client.Context.AddSystem(this);
    }

    public void Update(GameTime time) => _steps?.Update(time);
}
