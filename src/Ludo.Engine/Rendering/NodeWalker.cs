using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Engine.Rendering;

/// <summary>What a walk over the tree does at each node, in drawing order.</summary>
public interface INodeVisitor
{
    /// <summary>
    /// Visits an active node with the opacity of the groups above it (and its own) and whether those groups let the
    /// pointer hit it. Returns whether to walk into its children.
    /// </summary>
    bool Visit(Node node, float opacity, bool blocksRaycasts);

    void PushClip(RectF screenRect);
    void PopClip();
}

/// <summary>
/// Walks the active tree in drawing order: a node before its children, siblings in order, and nodes that override
/// sorting afterwards in layers by their sorting order, at the end of their sorting scope (or of the whole tree).
/// Drawing and pointer hit tests share this order.
/// </summary>
public static class NodeWalker
{
    public static void Walk<TVisitor>(Node root, ref TVisitor visitor) where TVisitor : INodeVisitor
    {
        var layers = new List<(Node Node, float Opacity, bool Blocks)>();
        WalkNode(root, 1f, true, ref visitor, layers, isLayerRoot: true);
        DrawLayers(layers, ref visitor);
    }

    private static void DrawLayers<TVisitor>(List<(Node Node, float Opacity, bool Blocks)> layers, ref TVisitor visitor)
        where TVisitor : INodeVisitor
    {
        if (layers.Count == 0) return;
        // A stable sort keeps tree order among equal orders.
        var ordered = layers.Select((l, i) => (l, i)).OrderBy(x => x.l.Node.SortingOrder).ThenBy(x => x.i).Select(x => x.l).ToList();
        foreach (var (node, opacity, blocks) in ordered)
        {
            var nested = new List<(Node, float, bool)>();
            WalkNode(node, opacity, blocks, ref visitor, nested, isLayerRoot: true);
            DrawLayers(nested, ref visitor);
        }
    }

    private static void WalkNode<TVisitor>(Node node, float opacity, bool blocks, ref TVisitor visitor,
        List<(Node, float, bool)> layers, bool isLayerRoot) where TVisitor : INodeVisitor
    {
        if (!node.ActiveInHierarchy) return;
        if (node.OverrideSorting && !isLayerRoot)
        {
            layers.Add((node, opacity, blocks));
            return;
        }
        RectMask? mask = null;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    opacity = group.IgnoreParentGroups ? group.Alpha : opacity * group.Alpha;
                    blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                    break;
                case RectMask { IsActiveAndEnabled: true } m:
                    mask = m;
                    break;
            }
        }
        if (!visitor.Visit(node, opacity, blocks)) return;
        var children = node.Children;
        if (children.Count == 0) return;
        var scoped = node.IsSortingScope && !isLayerRoot ? new List<(Node, float, bool)>() : null;
        if (mask is not null) visitor.PushClip(mask.ClipRect());
        for (var i = 0; i < children.Count; i++) WalkNode(children[i], opacity, blocks, ref visitor, scoped ?? layers, false);
        if (mask is not null) visitor.PopClip();
        if (scoped is not null) DrawLayers(scoped, ref visitor);
    }
}
