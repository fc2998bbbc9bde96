using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;

namespace Zorvik;

/// <summary>Selects the skin, waits a moment, then loads the intro scene in place of the boot scene.</summary>
public sealed class UIBootScene : Component
{
    /// <summary>Seconds before the intro scene is loaded.</summary>
    public float LoadDelay { get; init; } = 1f;

    /// <summary>The skin the app runs.</summary>
    public int SkinIndex { get; init; }

    protected override void Awake()
    {
        this.InvokeDelayed(() => SceneManager.Current.LoadAsync(Game.INTROSCENENAME), LoadDelay);
    }
}
