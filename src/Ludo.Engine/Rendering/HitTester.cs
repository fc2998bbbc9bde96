/*
 * Walks the node tree once through NodeWalker, gathering candidate graphics together with the clip
 * rectangle in force at their node, then tests that list from its end. Later entries are drawn
 * later, so the first match is the topmost one. The collector's clip stack follows the walker's
 * paired PushClip and PopClip calls.
 */
using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Engine.Rendering;

/// <summary>Finds what the pointer touches: the topmost pointer-catching graphic, in drawing order.</summary>
public static class HitTester
{
    /// <summary>The topmost raycast target under <paramref name="screenPoint"/>, or null.</summary>
    public static Graphic? Hit(Node root, Vector2 screenPoint)
    {
        var visitor = new Collector(new List<(Graphic, RectF?)>(), new Stack<RectF>());
        NodeWalker.Walk(root, ref visitor);
        var targets = visitor.Targets;
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var (graphic, clip) = targets[i];
            if (clip is { } c && !c.Contains(screenPoint)) continue;
            if (graphic.HitTest(screenPoint)) return graphic;
        }
        return null;
    }

    private readonly struct Collector(List<(Graphic, RectF?)> targets, Stack<RectF> clips) : INodeVisitor
    {
        public List<(Graphic, RectF?)> Targets => targets;

        public bool Visit(Node node, float opacity, bool blocksRaycasts)
        {
            // Children are still walked, because a CanvasGroup below with IgnoreParentGroups can
            // turn blocking back on.
            if (!blocksRaycasts) return true;
            var components = node.Components;
            RectF? clip = clips.Count > 0 ? clips.Peek() : null;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g) targets.Add((g, clip));
            return true;
        }

        /// <summary>
        /// Intersecting with the enclosing clip makes the stack's top the overlap of the open
        /// masks, so Visit needs only Peek.
        /// </summary>
        public void PushClip(RectF screenRect) => clips.Push(clips.Count > 0 ? clips.Peek().Intersect(screenRect) : screenRect);

        public void PopClip() => clips.Pop();
    }
}
