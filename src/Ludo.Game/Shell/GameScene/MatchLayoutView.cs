using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI.Layout;

namespace Zorvik.Ludo;

/// <summary>
/// Places the nodes bound to it where the <see cref="MatchLayout"/> of its own node's size says, each time that size
/// changes (the window was resized). Its node fills the canvas, so the layout pass gives it the canvas size.
/// </summary>
public sealed class MatchLayoutView : Component, ILayoutController
{
    private readonly List<(Node Node, Func<MatchLayout, Placement> Where)> _bound = [];
    private Vector2 _laidOutFor;

    /// <summary>The layout applied last.</summary>
    public MatchLayout? Current { get; private set; }

    /// <summary>Keeps <paramref name="node"/> centred where <paramref name="where"/> picks from the layout.</summary>
    public MatchLayoutView Bind(Node? node, Func<MatchLayout, Placement> where)
    {
        if (node is null) return this;
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(0.5f);
        _bound.Add((node, where));
        _laidOutFor = default;
        return this;
    }

    public void CalculateLayout()
    {
    }

    public void ApplyLayout()
    {
        var size = Node.Size;
        if (size == _laidOutFor || size.X <= 0 || size.Y <= 0) return;
        _laidOutFor = size;
        var layout = MatchLayout.For(size);
        Current = layout;
        foreach (var (node, where) in _bound)
        {
            var placement = where(layout);
            node.AnchoredPosition = placement.Center;
            node.LocalScale = new Vector2(placement.Scale);
        }
    }
}
