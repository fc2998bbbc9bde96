/*
 * Checks how anchors, pivot, anchored position and size delta become world rectangles, and how
 * scale, rotation and parent changes carry down the tree. Nearly every case hangs a child under
 * the same 400x200 parent and compares world values with figures worked out by hand. Y grows
 * downwards, so an anchor of 1 means the right or bottom edge.
 */
using System.Numerics;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.Tests.Nodes;

public class RectTransformTests : EngineTest
{
    /// <summary>
    /// With anchors and pivot at zero, the anchored position is the top-left corner, so this
    /// rectangle spans x 100 to 500 and y 50 to 250.
    /// </summary>
    private static Node Parent()
    {
        var parent = new Node("parent");
        parent.SetRect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 50), new Vector2(400, 200));
        return parent;
    }

    /// <summary>
    /// Size is the anchor span plus the size delta. In the fourth row 400 - 20 = 380 and 200 - 40 =
    /// 160, centred on (300, 150), which puts the corner at (110, 70). In the last row the anchors
    /// span only the width, so the height is the delta of 30 and the bottom pivot puts the top at
    /// 250 - 30 = 220.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world bounds (parent at 100,50 size 400x200)
        { new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(40, 20), new RectF(280, 140, 40, 20) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 5), new(40, 20), new RectF(110, 55, 40, 20) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(40, 20), new RectF(450, 220, 40, 20) },
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -40), new RectF(110, 70, 380, 160) },
        { new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 30), new RectF(100, 220, 400, 30) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 delta, RectF expected)
    {
        var child = Parent().AddChild(new Node());
        child.SetRect(min, max, pivot, pos, delta);
        AssertRect(expected, child.WorldBounds);
    }

    [Fact]
    public void Stretch_with_margins_follows_the_parent_when_it_resizes()
    {
        var parent = Parent();
        // The margins are left, top, right and bottom: the width is 400 - 10 - 30 = 360 and the
        // height 200 - 20 - 40 = 140. Offsets from the right and bottom are stored as negatives.
        var child = parent.AddChild(new Node()).Stretch(10, 20, 30, 40);
        AssertRect(new RectF(110, 70, 360, 140), child.WorldBounds);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        parent.SizeDelta = new Vector2(200, 100);
        AssertRect(new RectF(110, 70, 160, 40), child.WorldBounds);
    }

    [Fact]
    public void Scale_and_rotation_apply_around_the_pivot_and_compose_down_the_tree()
    {
        var parent = Parent();
        var child = parent.AddChild(new Node()).Place(new Vector2(0.5f), new Vector2(40, 20));
        child.LocalScale = new Vector2(2);
        // The centre stays at (300, 150) while 40x20 doubles to 80x40. The quarter turn below then
        // swaps width and height around the same point.
        AssertRect(new RectF(260, 130, 80, 40), child.WorldBounds);
        child.LocalRotation = 90;
        AssertRect(new RectF(280, 110, 40, 80), child.WorldBounds);
        Span<Vector2> corners = stackalloc Vector2[4];
        child.GetWorldCorners(corners);
        // Clockwise on screen: the top-left corner turns to the top-right.
        AssertNear(new Vector2(320, 110), corners[0]);
        parent.LocalScale = new Vector2(0.5f);
        Assert.Equal(new Vector2(1f), child.LossyScale);
        // The parent's 0.5 cancels the child's 2, so the turned child is 20 wide and 40 high. An
        // offset of (5, 15) is within the half sizes 10 and 20, but (15, 5) is too wide.
        Assert.True(child.ContainsScreenPoint(child.Position + new Vector2(5, 15)));
        Assert.False(child.ContainsScreenPoint(child.Position + new Vector2(15, 5)));
    }

    [Fact]
    public void Setting_the_position_or_size_keeps_the_anchors()
    {
        var parent = Parent();
        var child = parent.AddChild(new Node());
        child.SetRect(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f), Vector2.Zero, new Vector2(-100, 30));
        Assert.Equal(new Vector2(300, 30), child.Size);
        child.Size = new Vector2(100, 10);
        // Setting the size rewrites only the delta: 100 - 400 = -300 across the stretched axis.
        Assert.Equal(new Vector2(-300, 10), child.SizeDelta);
        child.Position = new Vector2(123, 456);
        AssertNear(new Vector2(123, 456), child.Position);
        parent.LocalRotation = 30;
        // With the parent turned, the setter has to convert the world point into the parent's
        // space for it to read back unchanged.
        child.Position = new Vector2(10, 20);
        AssertNear(new Vector2(10, 20), child.Position);
        Assert.Equal(new Vector2(0, 0), child.AnchorMin);
    }

    [Fact]
    public void Moving_to_another_parent_places_the_node_in_the_new_parent()
    {
        var a = Parent();
        var b = new Node("b");
        b.SetRect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1000, 0), new Vector2(100, 100));
        var child = a.AddChild(new Node()).Place(Vector2.Zero, new Vector2(10, 10));
        Assert.Equal(new Vector2(100, 50), child.WorldBounds.Min);
        child.SetParent(b);
        // The node keeps its local placement and not its world position, so it jumps to the new
        // parent's corner.
        Assert.Equal(new Vector2(1000, 0), child.WorldBounds.Min);
    }

    private static void AssertRect(RectF expected, RectF actual)
    {
        AssertNear(expected.Min, actual.Min);
        AssertNear(expected.Size, actual.Size);
    }

    /// <summary>
    /// Rotation goes through float trigonometry, so points are compared by distance and not for
    /// equality.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
