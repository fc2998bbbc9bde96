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

    private static FortuneWheelManager Wheel => Intro!._freeRewardManager!;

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
        steps.Add("countdown", () => !DailyRewards.panelReward!.ActiveSelf, () => Intro!.CloseAllWindows(), "rewards-countdown");
        steps.Add("menu-again", () => !WindowShown(UIWindows.DailyRewardsWindow), () => Intro!.ShowFortuneWheelWindow());
        steps.Add("wheel", () => WindowShown(UIWindows.FortuneWheelWindow), () => Wheel.TurnWheelButtonClick(), "wheel-paid");
        // With a rewarded video ready the paid button plays it: watched to the end, it buys the spin.
        steps.Add("video", () => Wheel.isSpinning || AdsManager.instance?.view is { showingFullScreen: true, canClose: true, secondsLeft: <= 0 },
            () =>
            {
                if (AdsManager.instance is { showingFullScreenAd: true } ads) ads.view.Close();
            }, "wheel-video");
        steps.Add("spinning", () => Wheel.isSpinning, () => { }, "wheel-spinning");
        steps.Add("paid-won", () => !Wheel.isSpinning, () =>
        {
            // The last free spin five hours ago: the next one is due.
            client.Context.Preferences.SetString(FortuneWheelManager.LAST_FREE_TURN_TIME_NAME,
                DateTime.UtcNow.AddHours(-5).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Wheel.Init();
        }, "wheel-paid-won");
        steps.Add("free", () => Wheel.isFreeTurnAvailable, () => Wheel.TurnWheelButtonClick(), "wheel-free");
        steps.Add("free-won", () => !Wheel.isSpinning && !Wheel.isFreeTurnAvailable, () => Intro!.SoftQuit(), "wheel-free-won");
        Directory.CreateDirectory(folder);
        client.Context.AddSystem(this);
    }

    public void Update(GameTime time) => _steps?.Update(time);
}
