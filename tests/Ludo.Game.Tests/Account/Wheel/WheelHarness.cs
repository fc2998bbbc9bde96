using Ludo.Engine.Nodes;
using Ludo.Engine.Platform;
using Microsoft.Extensions.Time.Testing;
using Zorvik;
using ZorvikUiFramework;
using Ludo.Game.Tests.Account.Ads;

namespace Ludo.Game.Tests.Account.Wheel;

/// <summary>
/// One game client (online skin, logged in, a known coin balance) with the fortune wheel window built as the main
/// menu builds it, a fake device clock and a seeded draw. Time passes only when the test runs frames.
/// </summary>
public sealed class WheelHarness
{
    public const float FRAME = 1f / 60f;
    public static readonly DateTimeOffset START = new(2026, 12, 24, 18, 30, 0, TimeSpan.Zero);

    public WheelHarness(int coins, bool videoReady = false, int seed = 1)
    {
        Client = new GameClient(new GameClientOptions
        {
            Name = "wheel",
            Platform = PlatformServices.Headless("wheel-device") with { Clock = Clock },
        });
        (Wheel, Controller) = Run(() =>
        {
            GameSkinData.Init(GameSkinsLibrary.Load(0));
            PlayerPreference.SetupGamePreferenceOnFirstLaunch();
            var root = Client.Stage.Root;
            root.AddChild(new Node("backend")).AddComponent(new PlayFabManager { loggedInToCurrentSession = true });
            PlayerProfile.InitCurrency(coins);
            if (videoReady) AddReadyVideo();
            root.AddChild(new Node("Dialogs")).AddComponent(new DialogBox { template = DialogViewBuilder.Build });
            var ui = root.AddChild(new Node("UI"));
            var controller = ui.AddComponent(new MenuController());
            var wheel = FortuneWheelWindowBuilder.Build(ui, controller);
            wheel.random = new Random(seed);
            return (wheel, controller);
        });
        Frame();
    }

    /// <summary>An ad manager with a rewarded video ready.</summary>
    public void AddReadyVideo() => Run(() =>
    {
        var videos = new FakeAdProvider("main");
        Client.Stage.Root.AddChild(new Node("Ads")).AddComponent(new AdsManager { providers = (videos, new FakeAdProvider("fallback")) }).StartAdManager();
        videos.SetReady(AdKind.Rewarded, true);
    });

    public GameClient Client { get; }
    public FakeTimeProvider Clock { get; } = new(START);
    public FortuneWheelManager Wheel { get; }
    public UIController Controller { get; }

    public T Run<T>(Func<T> f) => Client.Context.Run(f);

    public void Run(Action a) => Client.Context.Run(a);

    public void Frame() => Client.Tick(FRAME);

    /// <summary>Runs 60 Hz frames for <paramref name="seconds"/> of game time.</summary>
    public void Advance(float seconds)
    {
        for (var t = 0f; t < seconds; t += FRAME) Frame();
    }

    /// <summary>Opens the window as the main menu does and lets it settle.</summary>
    public WheelHarness Open()
    {
        Run(() =>
        {
            Controller.ShowWindow(UIWindows.FortuneWheelWindow);
            Wheel.Init();
        });
        Advance(0.6f);
        return this;
    }

    public int Coins => Run(() => PlayerProfile.totalCoins);

    /// <summary>Presses the showing dialog's OK (or yes) once it is in place, and lets its fade finish.</summary>
    public void Answer()
    {
        Advance(0.6f);
        Run(() =>
        {
            var view = View;
            (view.okButton!.Node.ActiveSelf ? view.okButton : view.yesButton!).onButtonPressAction!.Invoke();
        });
        Advance(0.7f);
    }

    /// <summary>The body of the dialog showing now, or null.</summary>
    public string? DialogBody => Run(() => DialogBox.showingDialog ? View.body!.Text : null);

    private Dialog View => Client.Stage.Root.SelfAndDescendants().Select(n => n.GetComponent<Dialog>()).First(d => d is not null)!;

    public string Text(Func<FortuneWheelManager, Ludo.Engine.UI.Label?> label) => Run(() => label(Wheel)!.Text);

    /// <summary>The value of the sector the pointer at the top of the wheel points at.</summary>
    public int ValueUnderPointer() => Run(() =>
    {
        var count = Wheel.Sectors.Length;
        var step = 360f / count;
        // A sector drawn at angle a (clockwise from the top) is under the pointer when the wheel has turned by -a.
        var slot = ((int)MathF.Round(-Wheel.Circle!.LocalRotation / step) % count + count) % count;
        return Wheel.Sectors.Single(s => ((int)MathF.Round(SectorSlot(s) / step) % count + count) % count == slot).RewardValue;
    });

    /// <summary>The angle at which a sector's label sits on the wheel, clockwise from the top.</summary>
    private static float SectorSlot(FortuneWheelSector sector)
    {
        var at = sector.ValueTextObject!.Node.AnchoredPosition;
        return MathF.Atan2(at.X, -at.Y) * 180f / MathF.PI;
    }

    /// <summary>What the player can press: the free button, the paid one, or none; and what the paid one reads.</summary>
    public (bool Free, bool Paid, string PaidLabel, string PaidPrice) Buttons() => Run(() =>
    (
        Pressable(Wheel.FreeTurnButton!, Wheel.freeTurnButtonObject!),
        Pressable(Wheel.PaidTurnButton!, Wheel.paidTurnButtonObject!),
        Wheel.paidSpinLabel!.Text,
        Wheel.paidTurnText!.Text
    ));

    private static bool Pressable(UIButton button, Node shown) =>
        button.Node.ActiveInHierarchy && shown.ActiveInHierarchy && button.state == ButtonState.Enabled;

    private sealed class MenuController : UIController;
}
