using Ludo.Engine.Core;
using Ludo.Engine.Desktop.Rendering;
using Ludo.Engine.Rendering;
using Ludo.Engine.Scenes;
using Zorvik;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// A scripted walk through the intro for smoke tests (--smoke-tour FOLDER): splash, guest login, main menu, settings,
/// the rules window and, in the online skin, the profile windows, each saved as a PNG of the live scene, then the app quits. A step that never comes fails the
/// run after <see cref="TIMEOUT_SECONDS"/>.
/// </summary>
public sealed class SmokeTour(string folder) : IFrameSystem
{
    public const float TIMEOUT_SECONDS = 60f;

    /// <summary>Seconds a screen is left to settle before its picture is taken.</summary>
    private const float SETTLE_SECONDS = 0.8f;

    private readonly Queue<(string Name, Func<IntroScreenUIController, bool> Ready, Action<IntroScreenUIController> Then)> _steps = new();
    private GameClient? _client;
    private float _readyFor;
    private float _elapsed;

    /// <summary>Whether a step timed out.</summary>
    public bool Failed { get; private set; }

    public void Attach(GameClient client)
    {
        _client = client;
        _steps.Enqueue(("splash", _ => Game.uiScreen == UIScreens.SplashScreen, _ => { }));
        _steps.Enqueue(("login", ui => Window(ui, UIWindows.GuestLoginWindow) || Game.uiScreen == UIScreens.MainMenuScreen, ui =>
        {
            if (!Window(ui, UIWindows.GuestLoginWindow)) return;
            ui.SelectAvatar(ui.guestAvatars[2].bgSprite, 2);
            ui._guestNameInputField!.Text = "Tester";
            ui.SubmitUserName();
        }));
        _steps.Enqueue(("menu", _ => Game.uiScreen == UIScreens.MainMenuScreen, ui => ui.ShowSettingsScreen()));
        _steps.Enqueue(("settings", _ => Game.uiScreen == UIScreens.SettingsScreen, ui => ui.HandleBack()));
        _steps.Enqueue(("rules-ready", _ => Game.uiScreen == UIScreens.MainMenuScreen, ui => ui.ShowGameRulesWindow()));
        if (GameSkinData.gameSkin.currentGameData.gameMode == GameMode.Online)
        {
            _steps.Enqueue(("rules", ui => Window(ui, UIWindows.GameRulesWindow), ui => ui.ShowPlayerProfileWindow()));
            _steps.Enqueue(("profile", ui => Window(ui, UIWindows.ProfileWindow), ui => ui.ShowUpdateProfileWindow()));
            _steps.Enqueue(("update-profile", ui => Window(ui, UIWindows.UpdateProfileWindow), ui => ui.SoftQuit()));
        }
        else
        {
            _steps.Enqueue(("rules", ui => Window(ui, UIWindows.GameRulesWindow), ui => ui.SoftQuit()));
        }
        Directory.CreateDirectory(folder);
        client.Context.AddSystem(this);
    }

    public void Update(GameTime time)
    {
        if (_client is null || _steps.Count == 0) return;
        _elapsed += time.UnscaledDeltaTime;
        if (_elapsed > TIMEOUT_SECONDS)
        {
            EngineLog.Error($"Smoke tour: the step '{_steps.Peek().Name}' never came.");
            Failed = true;
            _steps.Clear();
            _client.Context.Platform.Quit();
            return;
        }
        if (GameManager.instance?.introScreenUIController is not IntroScreenUIController ui) return;
        var (name, ready, then) = _steps.Peek();
        if (!ready(ui) || Game.tweeningUI || DialogBox.showingLoadingScreen)
        {
            _readyFor = 0;
            return;
        }
        _readyFor += time.UnscaledDeltaTime;
        if (_readyFor < SETTLE_SECONDS) return;
        _steps.Dequeue();
        _readyFor = 0;
        if (!name.EndsWith("-ready", StringComparison.Ordinal)) Snapshot(name);
        then(ui);
    }

    private static bool Window(IntroScreenUIController ui, UIWindows window) => ui.windows.Any(w => w.WindowName == window && w.IsActive);

    private void Snapshot(string name)
    {
        var stage = Stage.For(_client!.Context);
        var list = new DrawList();
        SceneRenderer.Build(stage.Root, list);
        var path = Path.Combine(folder, $"intro-{name}.png");
        new SkiaRenderer().SavePng(list, (int)stage.ScreenSize.X, (int)stage.ScreenSize.Y, Color.Black, path);
        Console.Out.WriteLine($"Smoke tour: saved {path}");
    }
}
