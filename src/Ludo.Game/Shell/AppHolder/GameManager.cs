using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;

namespace Zorvik;

/// <summary>
/// The app-wide holder, one per run: counts the launch when it is first created and keeps the current scene
/// controllers so that services can reach them. Survives scene loads; a second copy destroys its own node. The log is
/// process-wide, so the desktop program (not this per-client holder) quiets its diagnostics.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>The holder of the current client, or null before the boot scene created it.</summary>
    public static GameManager? instance => EngineContext.CurrentOrNull?.Get<GameManager>();

    /// <summary>The intro scene's controller while that scene is open.</summary>
    public UIController? introScreenUIController { get; set; }

    /// <summary>The match HUD's controller while the match scenes are open.</summary>
    public UIController? gameSceneUIController { get; set; }

    protected override void Awake()
    {
        if (Context.Get<GameManager>() is { } existing && existing != this)
        {
            Node.Destroy();
            return;
        }
        Context.Set(this);
        SceneManager.For(Context).DontDestroyOnLoad(Node);
        // The first-launch setup wipes the store, so it runs before the launch is counted or the first launch would count 0.
        PlayerPreference.SetupGamePreferenceOnFirstLaunch();
        PlayerPreference.launchCount++;
        PlayerPreference.Save();
    }

    protected override void OnDestroy()
    {
        if (Context.Get<GameManager>() == this) Context.Set<GameManager>(null);
    }
}
