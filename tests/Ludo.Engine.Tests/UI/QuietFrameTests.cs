/*
 * Guards the loop against shortcuts that go too far: a layout group that is switched off and on
 * again, and a component whose Update throws. Both tests compare behaviour over several frames,
 * using child bounds or a shared log as evidence.
 */
using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI.Layout;

namespace Ludo.Engine.Tests.UI;

/// <summary>Frames skip the work nobody asked for (layout without controllers, input without events) and still do it once asked.</summary>
public class QuietFrameTests : StageTest
{
    [Fact]
    public void Layout_stops_while_its_only_group_is_disabled_and_resumes_when_it_is_enabled_again()
    {
        var group = Box(Root, "group", 0, 0, 200, 100);
        var layout = group.AddComponent(new VerticalLayoutGroup { ChildControlHeight = false });
        var child = Box(group, "child", 0, 0, 50, 20);
        Frame();
        Assert.Equal(new RectF(0, 0, 50, 20), child.WorldBounds);

        layout.Enabled = false;
        // Moves the child while the group is off. If layout still ran, the next frame would pull
        // it back to the corner.
        child.SetRect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(30, 40), new Vector2(50, 20));
        Frame();
        Assert.Equal(new RectF(30, 40, 50, 20), child.WorldBounds);

        // Nothing else changes before the next frame, so enabling the group must itself be enough
        // to have layout run again.
        layout.Enabled = true;
        Frame();
        Assert.Equal(new RectF(0, 0, 50, 20), child.WorldBounds);
    }

    /// <summary>
    /// The second frame shows that the failing component is neither dropped nor allowed to stop the
    /// loop, and that updates keep the order in which the components were added. The exception must
    /// also not escape from the tick, or the test would end there.
    /// </summary>
    [Fact]
    public void A_component_that_fails_does_not_keep_the_later_ones_from_their_update()
    {
        var log = new List<string>();
        Root.AddComponent(new Probe("a", log));
        Root.AddComponent(new Probe("boom", log));
        Root.AddComponent(new Probe("c", log));
        Frame();
        Frame();
        Assert.Equal(["a", "boom", "c", "a", "boom", "c"], log);
    }

    /// <summary>
    /// Logs its name before it throws, so the failing probe's own turn appears in the shared log as
    /// well.
    /// </summary>
    private sealed class Probe(string name, List<string> log) : Component
    {
        protected internal override void Update()
        {
            log.Add(name);
            if (name == "boom") throw new InvalidOperationException(name);
        }
    }
}
