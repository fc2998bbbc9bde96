using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Engine.Rendering;

/// <summary>Turns a node tree into the frame's draw commands; it only reads the tree.</summary>
public static class SceneRenderer
{
    /// <summary>Clears <paramref name="list"/> and fills it with the drawing of <paramref name="root"/>'s tree.</summary>
    public static void Build(Node root, DrawList list)
    {
        list.Clear();
        var visitor = new DrawVisitor(list);
        NodeWalker.Walk(root, ref visitor);
    }

    private readonly struct DrawVisitor(DrawList list) : INodeVisitor
    {
        public bool Visit(Node node, float opacity, bool blocksRaycasts)
        {
            if (opacity <= 0) return false;
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Graphic { IsActiveAndEnabled: true } g) g.Draw(list, opacity);
            return true;
        }

        public void PushClip(RectF screenRect) => list.PushClip(screenRect);

        public void PopClip() => list.PopClip();
    }
}
