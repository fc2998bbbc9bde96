using Ludo.Engine.Nodes;

namespace Ludo.Engine.UI;

/// <summary>
/// Opacity group: multiplies the opacity of everything drawn in its subtree, and can make the subtree ignore the
/// pointer (<see cref="BlocksRaycasts"/>) or stop its controls from reacting (<see cref="Interactable"/>).
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>When false, pointer hits pass through the subtree to whatever lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When false, the subtree's controls still block the pointer but do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When set, groups above this one are not applied to the subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether every group from <paramref name="node"/> up allows interaction.</summary>
    public static bool AllowsInteraction(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
