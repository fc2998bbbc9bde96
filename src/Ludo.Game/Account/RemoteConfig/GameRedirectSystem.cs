using Ludo.Engine.Core;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.Timing;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// Suspends the app and sends the player to another app in the store when title data "gameredirectconfig" says so:
/// a blocking dialog when the update is forced, a dismissable offer otherwise. Acts at every successful backend setup
/// while it is enabled, with the configuration then held.
/// </summary>
public sealed class GameRedirectSystem : Component
{
    /// <summary>Delay of the back key's handling after the frame that saw it.</summary>
    public const float BACK_KEY_DELAY = 0.01f;

    private string _targetAppID = "";
    private bool _forceupdate;
    private bool _suspended;
    private TimerHandle _backKeyHandling;
    private BackKeyWatch? _backKeyWatch;

    /// <summary>True from the moment the redirect dialog is shown until it is answered (or the back key clears it, when not forced).</summary>
    public static bool showingRedirectDilaog
    {
        get => EngineContext.Current.GetOrCreate<RedirectState>().Showing;
        private set => EngineContext.Current.GetOrCreate<RedirectState>().Showing = value;
    }

    /// <summary>Clears the flag and opens the target app's store page.</summary>
    public void DownloadNow()
    {
        showingRedirectDilaog = false;
        var links = Context.Get<StoreLinks>() ?? StoreLinks.Default;
        Context.Platform.UrlOpener.Open(links.AppPage(_targetAppID));
    }

    public void DownloadLater() => showingRedirectDilaog = false;

    protected override void OnEnable()
    {
        PlayFabManager.onPlayfabSetupCompleteEvent += OnPlayfabSetupComplete;
        _backKeyWatch = new BackKeyWatch(this);
        Context.AddSystem(_backKeyWatch);
    }

    protected override void OnDisable()
    {
        PlayFabManager.onPlayfabSetupCompleteEvent -= OnPlayfabSetupComplete;
        if (_backKeyWatch is not null) Context.RemoveSystem(_backKeyWatch);
        _backKeyWatch = null;
        _backKeyHandling.Cancel();
    }

    private void OnPlayfabSetupComplete(bool success)
    {
        if (!success || PlayFabManager.instance is not { gameRedirectConfig: { Length: > 0 } config }) return;
        var redirect = RedirectConfig.ForSkin(config, GameSkinData.gameSkin.currentSkinIndex);
        _suspended = redirect.Suspended;
        _forceupdate = redirect.ForceUpdate;
        _targetAppID = redirect.TargetApp;
        if (!_suspended || _targetAppID.Length == 0) return;

        showingRedirectDilaog = true;
        var title = Game.GetLocTxt(LKeys.UPDATEGAMETITLE);
        var body = Game.GetLocTxt(LKeys.DOWNLOADMESSAGE);
        var download = Game.GetLocTxt(LKeys.DOWNLOAD);
        if (_forceupdate)
        {
            DialogBox.Show(title, body, download, (ok, _) =>
            {
                if (ok) DownloadNow();
            }, keepDialog: true);
            return;
        }
        DialogBox.Show(title, body, download, Game.GetLocTxt(LKeys.LATER), (ok, cancelled) =>
        {
            if (ok && !cancelled) DownloadNow();
            else DownloadLater();
        });
    }

    private void OnBackKey()
    {
        if (_forceupdate) return;
        _backKeyHandling.Cancel();
        _backKeyHandling = Context.Timers.Schedule(Node, BACK_KEY_DELAY, () =>
        {
            if (showingRedirectDilaog) showingRedirectDilaog = false;
        });
    }

    /// <summary>Looks at the back key after the frame's component updates.</summary>
    private sealed class BackKeyWatch(GameRedirectSystem owner) : IFrameSystem
    {
        public void Update(GameTime time)
        {
            if (owner.IsActiveAndEnabled && owner.Context.GetOrCreate<InputState>().GetKeyUp(Key.Escape)) owner.OnBackKey();
        }
    }

    private sealed class RedirectState
    {
        public bool Showing;
    }
}
