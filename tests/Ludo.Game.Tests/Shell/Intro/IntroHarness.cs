using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Platform;
using Ludo.Engine.Scenes;
using Zorvik;
using GameManager = Zorvik.GameManager;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Shell.Intro;

using Game = Zorvik.Game;

/// <summary>A complete headless game client from its boot scene on, with the match scenes replaced by empty ones unless asked for.</summary>
public sealed class IntroHarness
{
    public const float FRAME = 1f / 60f;

    public IntroHarness(int skin, Uri? server = null, Action<EngineContext>? seed = null, int launches = 0, bool realMatchScenes = false,
        string deviceId = "headless-device")
    {
        Reachability = new FixedReachability(true);
        Platform = PlatformServices.Headless(deviceId) with { Reachability = Reachability, Quit = () => QuitRequests++ };
        Client = new GameClient(new GameClientOptions { Name = $"intro-{skin}", SkinIndex = skin, ServerAddress = server, BootDelay = 0.1f, Platform = Platform });
        using (Client.Context.Enter())
        {
            // A seeded store is one of an earlier run: its first-launch setup has happened.
            if (launches > 0 || seed is not null)
            {
                PlayerPreference.SetupGamePreferenceOnFirstLaunch();
                PlayerPreference.launchCount = Math.Max(0, launches - 1);
            }
            seed?.Invoke(Client.Context);
        }
        Client.Start();
        if (!realMatchScenes)
            Run(() =>
            {
                Client.Scenes.Register(Game.GAMESCENENAME, scene => scene.Root.AddChild(new Node("Board")));
                Client.Scenes.Register(Game.GAMESCENEHUDNAME, scene => scene.Root.AddChild(new Node("Hud")));
            });
    }

    public GameClient Client { get; }
    public PlatformServices Platform { get; }
    public FixedReachability Reachability { get; }
    public int QuitRequests { get; private set; }

    public EngineContext Context => Client.Context;

    public IntroScreenUIController UI => Run(() => GameManager.instance?.introScreenUIController as IntroScreenUIController)
                                         ?? throw new InvalidOperationException("The intro scene is not open.");

    public T Run<T>(Func<T> f) => Context.Run(f);

    public void Run(Action a) => Context.Run(a);

    public void Frame() => Client.Tick(FRAME);

    /// <summary>Runs 60 Hz frames for <paramref name="seconds"/> of game time.</summary>
    public void Advance(float seconds)
    {
        for (var t = 0f; t < seconds; t += FRAME) Frame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, giving background requests real time to answer.</summary>
    public void WaitFor(Func<bool> done, string what, float timeoutSeconds = 20f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!Run(done))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"Waited in vain for {what}.");
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Runs frames that take no game time until <paramref name="done"/> holds: a background answer arrives while no
    /// timer or transition moves on, however long the machine takes to deliver it.
    /// </summary>
    public void WaitForAnswer(Func<bool> done, string what, float timeoutSeconds = 20f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!Run(done))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"Waited in vain for {what}.");
            Client.Tick(0);
            Thread.Sleep(1);
        }
    }

    /// <summary>A client of an online player who has logged in before (call <see cref="LogIn"/> to start it).</summary>
    public static IntroHarness ReturningOnlinePlayer(Uri server, string name, int avatar, Action<EngineContext>? setup = null, int launches = 0) =>
        new(0, server, launches: launches, seed: context =>
        {
            PlayerPreference.isLoggedIn = true;
            PlayerPreference.loginType = LoginType.Guest;
            PlayerPreference.playerName = name;
            PlayerProfile.guestAvatarIndex = avatar;
            setup?.Invoke(context);
        });

    /// <summary>Passes the splash and waits for the login and the main menu.</summary>
    public IntroHarness LogIn()
    {
        PassSplash();
        WaitFor(() => PlayFabManager.instance!.loggedInToCurrentSession, "the login");
        SettledScreen();
        return this;
    }

    /// <summary>Runs the boot scene until the intro controller exists.</summary>
    public IntroHarness OpenIntro()
    {
        WaitFor(() => GameManager.instance?.introScreenUIController is not null, "the intro scene");
        Frame();
        return this;
    }

    /// <summary>Opens the intro and lets the splash run its time.</summary>
    public IntroHarness PassSplash()
    {
        OpenIntro();
        Advance(Run(() => UI._splashScreenDisplayDuration) + 0.1f);
        return this;
    }

    /// <summary>The screen state once no transition has run for half a second (a scene may clear the lock mid-slide).</summary>
    public UIScreens SettledScreen()
    {
        var quiet = 0;
        WaitFor(() => (quiet = Game.tweeningUI ? 0 : quiet + 1) > 30, "the transitions to end");
        return Run(() => Game.uiScreen);
    }

    public bool WindowOpen(UIWindows window) =>
        Run(() => UI.windows.Any(w => w.WindowName == window && w.IsActive));

    public Dialog DialogView => Run(() => Client.Stage.Root.SelfAndDescendants().Select(n => n.GetComponent<Dialog>()).First(d => d is not null)!);

    /// <summary>The body of the dialog showing now, or null.</summary>
    public string? DialogBody => Run(() => DialogBox.showingDialog ? DialogView.body!.Text : null);

    public string? DialogTitle => Run(() => DialogBox.showingDialog ? DialogView.title!.Text : null);

    /// <summary>Presses the dialog's first button (OK or yes) or its second (no), then lets its fade finish.</summary>
    public void Answer(bool yes)
    {
        Advance(0.6f);
        Run(() =>
        {
            var view = DialogView;
            var button = yes ? (view.okButton!.Node.ActiveSelf ? view.okButton : view.yesButton!) : view.noButton!;
            button.onButtonPressAction!.Invoke();
        });
        Advance(0.7f);
    }

    public string Text(LKeys key) => Run(() => Game.GetLocTxt(key));

    /// <summary>Draws the stage to /tmp/NAME.png with the desktop's raster backend and returns the file.</summary>
    public string Screenshot(string name) => Run(() => Ludo.Game.Tests.UI.ScenePng.Save(Context, name));

    public void PressBack()
    {
        Run(() => Context.GetOrCreate<Ludo.Engine.Input.InputState>().StrokeKey(Ludo.Engine.Input.Key.Escape));
        Frame();
    }
}
