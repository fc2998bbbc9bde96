using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Text;

namespace Ludo.Engine.UI.Layout;

/// <summary>Base of the groups that place their active children (those not marked to be ignored).</summary>
public abstract class LayoutGroup : Component, ILayoutController, ILayoutElement
{
    public Thickness Padding { get; set; }
    public HorizontalAlignment ChildHorizontalAlignment { get; set; } = HorizontalAlignment.Left;
    public VerticalAlignment ChildVerticalAlignment { get; set; } = VerticalAlignment.Top;

    /// <summary>The size the group needs for its children, padding included.</summary>
    public Vector2 PreferredSize { get; protected set; }

    public abstract void CalculateLayout();
    public abstract void ApplyLayout();

    /// <summary>The children the group lays out, in order.</summary>
    protected List<Node> LaidOutChildren()
    {
        var list = new List<Node>();
        foreach (var c in Node.Children)
            if (!LayoutSizes.Ignored(c)) list.Add(c);
        return list;
    }

    /// <summary>Puts a child's rectangle at (x, y) from the group's top-left corner with the size given.</summary>
    protected void Place(Node child, float x, float y, float width, float height)
    {
        var pivot = child.Pivot;
        // Anchor the child at the group's top-left corner, so the placement does not depend on the group's size.
        child.SetRect(Vector2.Zero, Vector2.Zero, pivot,
            new Vector2(x + width * pivot.X, y + height * pivot.Y), new Vector2(width, height));
    }

    protected static float Align(float free, HorizontalAlignment a) =>
        a switch { HorizontalAlignment.Center => free / 2, HorizontalAlignment.Right => free, _ => 0 };

    protected static float Align(float free, VerticalAlignment a) =>
        a switch { VerticalAlignment.Middle => free / 2, VerticalAlignment.Bottom => free, _ => 0 };
}
