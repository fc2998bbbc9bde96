using Ludo.Engine.Nodes;
using Zorvik;

namespace ZorvikUiFramework;

/// <summary>Base of the styled components: each takes its look from the current skin's entry of its style asset.</summary>
public abstract class UIFramework : Component
{
    /// <summary>Restyles the element from its style, when <see cref="Game.modifyUIWhilePlaying"/> allows it.</summary>
    public void UpdateUI()
    {
        if (Game.modifyUIWhilePlaying) ApplyStyle();
    }

    protected override void Awake() => OnCreated();

    /// <summary>Runs once when the component is created; styles the element.</summary>
    protected virtual void OnCreated() => ApplyStyle();

    /// <summary>Applies the current style entry; an element without one is left unchanged.</summary>
    protected abstract void ApplyStyle();
}
