using System.Numerics;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.UI.Layout;

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}

/// <summary>Sizes its node to the preferred size of the node's layout group or label.</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;

    public void CalculateLayout()
    {
        // The group or label on this node has just measured itself; apply now so a parent group sees the new size.
        Fit();
    }

    public void ApplyLayout() => Fit();

    private void Fit()
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        Vector2 preferred;
        if (Node.GetComponent<Label>() is { } label)
            preferred = label.PreferredSize(HorizontalFit == FitMode.Unconstrained && label.Wrap ? Node.Size.X : float.PositiveInfinity);
        else if (Node.GetComponent<ILayoutElement>() is { } element) preferred = element.PreferredSize;
        else return;
        var size = Node.Size;
        Node.Size = new Vector2(
            HorizontalFit == FitMode.PreferredSize ? preferred.X : size.X,
            VerticalFit == FitMode.PreferredSize ? preferred.Y : size.Y);
    }
}
