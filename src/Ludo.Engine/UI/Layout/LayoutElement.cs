using System.Numerics;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.UI.Layout;

/// <summary>Overrides what a layout group uses for this node: minimum, preferred and flexible sizes, or leave it out.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Minimum size; negative = none.</summary>
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;

    /// <summary>Preferred size; negative = the node's own.</summary>
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;

    /// <summary>Share of the space left over; 0 or negative takes none.</summary>
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;

    /// <summary>The group neither sizes nor places this node.</summary>
    public bool IgnoreLayout { get; set; }
}

/// <summary>The sizes a layout group reads from a child.</summary>
public readonly record struct LayoutSizes(Vector2 Min, Vector2 Preferred, Vector2 Flexible)
{
    /// <summary>Reads a node's sizes: a <see cref="LayoutElement"/> wins, then an element's preferred size, then the node's size.</summary>
    public static LayoutSizes Of(Node node)
    {
        var size = node.Size;
        var preferred = size;
        foreach (var c in node.Components)
        {
            if (c is ILayoutElement { } e && c.IsActiveAndEnabled)
            {
                var p = e.PreferredSize;
                preferred = new Vector2(float.IsNaN(p.X) ? preferred.X : p.X, float.IsNaN(p.Y) ? preferred.Y : p.Y);
                break;
            }
        }
        var min = Vector2.Zero;
        var flexible = Vector2.Zero;
        if (node.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } le)
        {
            if (le.PreferredWidth >= 0) preferred.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) preferred.Y = le.PreferredHeight;
            if (le.MinWidth >= 0) min.X = le.MinWidth;
            if (le.MinHeight >= 0) min.Y = le.MinHeight;
            if (le.FlexibleWidth > 0) flexible.X = le.FlexibleWidth;
            if (le.FlexibleHeight > 0) flexible.Y = le.FlexibleHeight;
        }
        return new LayoutSizes(min, Vector2.Max(min, preferred), flexible);
    }

    public static bool Ignored(Node node) =>
        !node.ActiveInHierarchy || node.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true };
}
