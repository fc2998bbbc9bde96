/*
 * Builds a small tree with one inactive branch and checks component searches downwards and
 * upwards.
 */
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Engine.Tests.Nodes;

public class NodeQueryTests : EngineTest
{
    [Fact]
    public void Components_are_found_down_the_subtree_and_up_the_parents()
    {
        var root = new Node("root");
        var group = root.AddComponent<CanvasGroup>();
        var a = root.AddChild(new Node("a"));
        var hidden = a.AddChild(new Node("hidden"));
        var b = root.AddChild(new Node("b"));
        var imageA = a.AddComponent<Image>();
        var imageHidden = hidden.AddComponent<Image>();
        var imageB = b.AddComponent<Image>();
        hidden.SetActive(false);
        Assert.Equal([imageA, imageB], root.GetComponentsInChildren<Image>());
        // The hidden node's image comes between its siblings' images because the walk finishes a's
        // subtree before it moves on to b.
        Assert.Equal([imageA, imageHidden, imageB], root.GetComponentsInChildren<Image>(includeInactive: true));
        // The upward search works from an inactive node and passes a, which has no group.
        Assert.Same(group, hidden.GetComponentInParent<CanvasGroup>());
        Assert.Null(root.GetComponentInParent<Label>());
    }
}
