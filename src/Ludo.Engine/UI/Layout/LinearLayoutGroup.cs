/*
 * Stacks child rectangles along one axis, computing once in terms of a main and a cross axis and
 * letting two small helpers pick the X or Y part. The measuring pass sums the children's preferred
 * sizes into PreferredSize, which a parent group or a size fitter can read. The placing pass then
 * takes the node's actual size, shares out or aligns the room left over, and places each child. It
 * measures the children again instead of keeping sizes between the passes.
 */
using System.Numerics;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.UI.Layout;

/// <summary>Places the children one after another along an axis, with <see cref="Spacing"/> between them.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    protected LinearLayoutGroup(bool vertical) => IsVertical = vertical;

    public bool IsVertical { get; }
    public float Spacing { get; set; }

    /// <summary>The group sets the children's widths (else keeps them).</summary>
    public bool ChildControlWidth { get; set; } = true;

    /// <summary>The group sets the children's heights (else keeps them).</summary>
    public bool ChildControlHeight { get; set; } = true;

    /// <summary>Children share the room left over in width (or fill the width across a vertical group).</summary>
    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    /// <summary>Last child first.</summary>
    public bool ReverseArrangement { get; set; }

    public override void CalculateLayout()
    {
        var main = 0f;
        var cross = 0f;
        var children = LaidOutChildren();
        foreach (var c in children)
        {
            var s = LayoutSizes.Of(c).Preferred;
            main += Main(s);
            cross = Math.Max(cross, Cross(s));
        }
        // Spacing counts only between neighbours: three children add two spacings, none or one
        // adds nothing.
        if (children.Count > 1) main += Spacing * (children.Count - 1);
        PreferredSize = IsVertical
            ? new Vector2(cross + Padding.Horizontal, main + Padding.Vertical)
            : new Vector2(main + Padding.Horizontal, cross + Padding.Vertical);
    }

    public override void ApplyLayout()
    {
        var children = LaidOutChildren();
        // The list is built anew on each call, so reversing it leaves the node's own child order
        // alone.
        if (ReverseArrangement) children.Reverse();
        if (children.Count == 0) return;
        var size = Node.Size;
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        var controlMain = IsVertical ? ChildControlHeight : ChildControlWidth;
        var controlCross = IsVertical ? ChildControlWidth : ChildControlHeight;
        var expandMain = IsVertical ? ChildForceExpandHeight : ChildForceExpandWidth;
        var expandCross = IsVertical ? ChildForceExpandWidth : ChildForceExpandHeight;

        var sizes = new LayoutSizes[children.Count];
        var totalPreferred = Spacing * (children.Count - 1);
        var totalFlexible = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            sizes[i] = LayoutSizes.Of(children[i]);
            var flexible = Main(sizes[i].Flexible);
            // Under forced expansion, a child with no flexible size counts as 1, so it gets a
            // share too.
            if (expandMain && flexible <= 0) flexible = 1;
            totalFlexible += flexible;
            totalPreferred += controlMain ? Main(sizes[i].Preferred) : Main(children[i].Size);
        }
        // Never below zero: children that need more than the inner length keep their sizes and run
        // past the end.
        var free = Math.Max(0, Main(inner) - totalPreferred);
        // Left-over room goes to flexible children when the group sets sizes; otherwise it spreads them out or aligns them.
        var gap = !controlMain && expandMain && children.Count > 0 ? free / children.Count : 0f;
        // Alignment gets the free room only if neither flexible children nor gaps have used it up.
        var start = controlMain && totalFlexible > 0 || gap > 0 ? 0 : free;
        var pos = Main(new Vector2(Padding.Left, Padding.Top)) + (IsVertical ? Align(start, ChildVerticalAlignment) : Align(start, ChildHorizontalAlignment));
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var flexible = Main(sizes[i].Flexible);
            // Must match the rule in the summing loop above, or the shares would not add up to the
            // free room.
            if (expandMain && flexible <= 0) flexible = 1;
            // Example: inner length 300, spacing 10, preferred 50 and 100 leave 140 free. Flexible
            // sizes 1 and 3 add 35 and 105, giving 85 and 205, which with the spacing fill 300.
            var mainSize = controlMain
                ? Main(sizes[i].Preferred) + (totalFlexible > 0 ? free * flexible / totalFlexible : 0)
                : Main(child.Size);
            var crossSize = controlCross
                ? (expandCross || Cross(sizes[i].Flexible) > 0 ? Cross(inner) : Math.Min(Cross(inner), Cross(sizes[i].Preferred)))
                : Cross(child.Size);
            // Negative when a child that keeps its own size is larger than the group; centring
            // then lets it stick out equally on both sides.
            var crossFree = Cross(inner) - crossSize;
            var crossPos = IsVertical
                ? Padding.Left + Align(crossFree, ChildHorizontalAlignment)
                : Padding.Top + Align(crossFree, ChildVerticalAlignment);
            var slot = mainSize + gap;
            // Half the gap goes before the child and half after it, so the outer margins are half
            // as wide as the extra room between two children.
            var mainPos = pos + (gap > 0 ? gap / 2 : 0);
            if (IsVertical) Place(child, crossPos, mainPos, crossSize, mainSize);
            else Place(child, mainPos, crossPos, mainSize, crossSize);
            pos += slot + Spacing;
        }
    }

    private float Main(Vector2 v) => IsVertical ? v.Y : v.X;
    private float Cross(Vector2 v) => IsVertical ? v.X : v.Y;
}

public sealed class HorizontalLayoutGroup() : LinearLayoutGroup(vertical: false);

public sealed class VerticalLayoutGroup() : LinearLayoutGroup(vertical: true);
