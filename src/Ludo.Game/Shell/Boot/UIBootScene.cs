using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// Selects the skin, creates the services that live for the whole run, waits a moment (and for a game server the host
/// is still starting), then loads the intro scene in place of the boot scene.
/// </summary>
public sealed class UIBootScene : Component
{
    /// <summary>Seconds between looks at a game server that is still starting.</summary>
    public const float SERVER_POLL_SECONDS = 0.05f;

    /// <summary>Seconds before the intro scene is loaded.</summary>
    public float _loadDelay { get; init; } = 1f;

    /// <summary>The skin collection the app runs with.</summary>
    public GameSkins? _gameSkinAsset { get; init; }

    protected override void Awake()
    {
        GameSkinData.Init(_gameSkinAsset);
        UiSprites.SkinIndex = GameSkinData.gameSkin.currentSkinIndex;
        AppServices.Create(Stage.For(Context).Persistent);
        this.InvokeDelayed(LoadIntro, _loadDelay);
    }

    private void LoadIntro()
    {
        if (Context.Get<GameClient>() is { IsServerSettled: false })
        {
            this.InvokeDelayed(LoadIntro, SERVER_POLL_SECONDS);
            return;
        }
        SceneManager.Current.LoadAsync(Game.INTROSCENENAME);
    }
}
