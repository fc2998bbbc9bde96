using System.Numerics;

namespace Ludo.Engine.UI.Layout;

/// <summary>
/// A component that sizes or places nodes. Each layout pass first asks every controller, children before parents,
/// to work out its preferred size, then lets them place their children, parents before children.
/// </summary>
public interface ILayoutController
{
    /// <summary>Works out the preferred size (children already did theirs).</summary>
    void CalculateLayout();

    /// <summary>Sizes and places what it controls (the parent already placed this node).</summary>
    void ApplyLayout();
}

/// <summary>A component that knows how big its node would like to be.</summary>
public interface ILayoutElement
{
    /// <summary>Preferred width and height; NaN for an axis it has no opinion on.</summary>
    Vector2 PreferredSize { get; }
}
