using Ludo.Engine.Core;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// Base of each scene's UI controller: owns the scene's screens and windows, shows and hides them, routes the back
/// key to <see cref="HandleBack"/> and guards online features behind the network and login checks.
/// </summary>
public abstract class UIController : Component
{
    private BackKeyRouter? _backKeyRouter;

    protected int _screensCount;
    protected int _windowsCount;

    /// <summary>The scene's full-screen panels.</summary>
    public List<UIScreen> screens { get; } = new();

    /// <summary>The scene's pop-up panels.</summary>
    public List<UIWindow> windows { get; } = new();

    /// <summary>Runs after every frame in which the back key was released; the scene controllers give it meaning.</summary>
    public virtual void HandleBack()
    {
    }

    /// <summary>Runs after every frame in which Enter was released and no dialog took it: submits the scene's open form.</summary>
    public virtual void HandleConfirm()
    {
    }

    /// <summary>Runs on the controller's first frame: counts the panels, prepares the texts and closes every panel.</summary>
    public virtual void InitApp()
    {
        _screensCount = screens.Count;
        _windowsCount = windows.Count;
        LocalizationManager.Initialize();
        HideAllScreens();
        HideAllWindows(true);
    }

    public void HideAllScreens()
    {
        for (var i = 0; i < _screensCount && i < screens.Count; i++)
            if (screens[i] is { IsActive: true } screen) screen.CloseScreen(true);
    }

    public void HideAllWindows(bool forceClose)
    {
        for (var i = 0; i < _windowsCount && i < windows.Count; i++)
            if (windows[i] is { IsActive: true } window) window.CloseWindow(forceClose);
    }

    /// <summary>Closes the current screen, then shows <paramref name="screenName"/> once the close has finished.</summary>
    public void ShowScreen(UIScreens screenName, ScreenTweenCallback? onBeginCallback = null, ScreenTweenCallback? onCompleteCallback = null,
        bool forceClose = false)
    {
        void Show() => GetScreen(screenName)?.ShowScreen(onBeginCallback, onCompleteCallback);

        if (Game.activeScreen is { } current) current.CloseScreen(forceClose, null, Show);
        else Show();
    }

    protected void HideScreen(UIScreens state, bool forceClose, ScreenTweenCallback? onBeginCallback = null, ScreenTweenCallback? onCompleteCallback = null)
    {
        if (GetScreen(state) is { } screen) screen.CloseScreen(forceClose, onBeginCallback, onCompleteCallback);
        else onCompleteCallback?.Invoke();
    }

    /// <summary>
    /// Closes the last window shown and shows <paramref name="windowName"/>; both slides run at once. The window showing
    /// already stays as it is (its close would end the slide-in and take it away), and the callbacks run at once.
    /// </summary>
    public void ShowWindow(UIWindows windowName, WindowTweenCallback? onBeginCallback = null, WindowTweenCallback? onCompleteCallback = null,
        bool forceClose = false)
    {
        var window = GetWindow(windowName);
        if (window is not null && window == Game.activeWindow && window.IsActive)
        {
            onBeginCallback?.Invoke();
            onCompleteCallback?.Invoke();
            return;
        }
        Game.activeWindow?.CloseWindow(false);
        window?.ShowWindow(onBeginCallback, onCompleteCallback);
    }

    public void HideWindow(UIWindows windowName, WindowTweenCallback? onBeginCallback = null, WindowTweenCallback? onCompleteCallback = null)
    {
        if (GetWindow(windowName) is { } window)
        {
            window.CloseWindow(false, onBeginCallback, onCompleteCallback);
            return;
        }
        onBeginCallback?.Invoke();
        onCompleteCallback?.Invoke();
    }

    protected UIScreen? GetScreen(UIScreens screenName) => screens.FirstOrDefault(s => s is not null && s.ScreenName == screenName);

    protected UIWindow? GetWindow(UIWindows windowName) => windows.FirstOrDefault(w => w is not null && w.WindowName == windowName);

    public bool IsAnyWindowOpen() => windows.Any(w => w is { IsActive: true });

    /// <summary>Whether the device has a network; when not, optionally explains with a dialog whose answer runs <paramref name="noInternetCallback"/>.</summary>
    public bool CheckIfConnectedToInternet(bool showDialog, Action? noInternetCallback = null)
    {
        if (!Game.isConnectedToInternet && showDialog)
        {
            DialogBox.Show(Game.GetLocTxt(LKeys.NONET), Game.GetLocTxt(LKeys.CHECKCONNECTION), Game.GetLocTxt(LKeys.OK),
                (_, _) => noInternetCallback?.Invoke(), false, false, 2f, false);
        }
        return Game.isConnectedToInternet;
    }

    /// <summary>
    /// Whether the player logged in to the backend in this run; when not, optionally explains with a dialog whose OK
    /// reloads the intro scene (to log in again) when the device is online, then runs <paramref name="loginCallback"/>.
    /// </summary>
    public bool CheckIfLoggedInToCurrentSession(bool showDialog, Action? loginCallback = null)
    {
        var loggedIn = PlayFabManager.instance?.loggedInToCurrentSession ?? false;
        if (!loggedIn && showDialog)
        {
            var body = Game.isConnectedToInternet ? LKeys.NOTLOGGEDINMESSAGERETRY : LKeys.NOTLOGGEDINMESSAGE;
            DialogBox.Show(Game.GetLocTxt(LKeys.ALERT), Game.GetLocTxt(body), Game.GetLocTxt(LKeys.OK), (_, _) =>
            {
                if (Game.isConnectedToInternet) SceneManager.Current.LoadAsync(Game.INTROSCENENAME);
                loginCallback?.Invoke();
            }, false, false, 2f, false);
        }
        return loggedIn;
    }

    /// <summary>The base does nothing with screen state changes; scene controllers override it.</summary>
    protected virtual void OnUIStateChanged(UIScreens screen)
    {
    }

    protected override void OnEnable()
    {
        Game.onUIStateChangedEvent += OnUIStateChanged;
        _backKeyRouter = new BackKeyRouter(this);
        Context.AddSystem(_backKeyRouter);
    }

    protected override void OnDisable()
    {
        Game.onUIStateChangedEvent -= OnUIStateChanged;
        if (_backKeyRouter is not null) Context.RemoveSystem(_backKeyRouter);
        _backKeyRouter = null;
    }

    protected override void Start() => InitApp();

    /// <summary>
    /// Checks the back key after the frame's component updates, so the dialog overlay sees it first; a key that
    /// cancelled the loading screen is not passed on, or the scene would also step back (or ask to quit).
    /// </summary>
    private sealed class BackKeyRouter(UIController controller) : IFrameSystem
    {
        public void Update(GameTime time)
        {
            if (!controller.IsActiveAndEnabled) return;
            var input = controller.Context.GetOrCreate<InputState>();
            if (input.GetKeyUp(Key.Escape) && !DialogBox.usedBackKeyThisFrame) controller.HandleBack();
            if (input.GetKeyUp(Key.Enter) && !DialogBox.usedConfirmKeyThisFrame && !DialogBox.showingDialog) controller.HandleConfirm();
        }
    }
}
