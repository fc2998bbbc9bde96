using Ludo.Engine.Nodes;

namespace Zorvik;

/// <summary>Keeps <see cref="Target"/> hidden while <see cref="Cover"/> is shown (a busy wheel under a window that waits for the player).</summary>
internal sealed class HideWhileShown : Component
{
    public Node? Target;
    public Node? Cover;

    protected override void Update()
    {
        if (Target is null || Cover is null) return;
        var show = !Cover.ActiveInHierarchy;
        if (Target.ActiveSelf != show) Target.SetActive(show);
    }
}
