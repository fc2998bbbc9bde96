using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;

namespace Ludo.Engine.UI.Layout;

/// <summary>Runs the layout pass over the stage every frame, after the components' updates (none while no controller is active).</summary>
public sealed class LayoutSystem(Stage stage) : IFrameSystem
{
    public void Update(GameTime time)
    {
        if (stage.Context.ActiveLayoutControllers > 0) LayoutRebuilder.Rebuild(stage.Root);
    }
}

/// <summary>Lays out a subtree now: preferred sizes children first, then placement parents first.</summary>
public static class LayoutRebuilder
{
    public static void Rebuild(Node root)
    {
        Calculate(root);
        Apply(root);
    }

    private static void Calculate(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Calculate(children[i]);
        // A size fitter reads what the group or label beside it has just measured, so it goes last.
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController { } c and not ContentSizeFitter && components[i].IsActiveAndEnabled) c.CalculateLayout();
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ContentSizeFitter { IsActiveAndEnabled: true } f) f.CalculateLayout();
    }

    private static void Apply(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController { } c && components[i].IsActiveAndEnabled) c.ApplyLayout();
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Apply(children[i]);
    }
}
