/*
 * Builds small node trees under the shared Root, attaches layout components and compares the
 * resulting rectangles, texts and sizes with worked values. The snapshot tests share one path:
 * Panel makes a tree, LayoutSnapshot.Capture or CopyTransform turns it into text, and Snapshot
 * wraps that text for a UITransformGroup to apply to another tree. The remaining tests choose a
 * stage size or aspect and check the reference height, table settings or anchors that follow from
 * it. Where a component acts as it is added, the stage and sibling components must be prepared
 * first; the others need a Frame before their result can be read.
 */
using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Engine.UI;
using Ludo.Engine.UI.Layout;
using Zorvik;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.UI;

using Game = Zorvik.Game;

public class LayoutTests : UiTest
{
    /// <summary>
    /// Gives nearly every property a value of its own, so a snapshot that swaps two of them or
    /// skips a node shows up in the comparisons. The tree is three deep, Panel, Child, Grandchild,
    /// and no value needs more than two decimals, the precision of the snapshot text.
    /// </summary>
    private Node Panel()
    {
        var panel = Root.AddChild(new Node("Panel"));
        panel.SetRect(new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.8f), new Vector2(0.5f, 0f), new Vector2(12.5f, -3), new Vector2(-20, 10));
        var child = panel.AddChild(new Node("Child"));
        child.Place(new Vector2(1, 0), new Vector2(64, 32), new Vector2(-8, 8));
        child.LocalScale = new Vector2(1.5f, 0.5f);
        child.LocalRotation = 45;
        child.AddChild(new Node("Grandchild")).Stretch(4, 4, 4, 4);
        return panel;
    }

    /// <summary>
    /// Wraps the text as the only entry of styles, so a test can feed a group any text, including a
    /// malformed one.
    /// </summary>
    private static UITransformStyle Snapshot(string text) => new() { styles = [new TransformStyle { _transformJson = text }] };

    [Fact]
    public void A_snapshot_lists_every_rectangle_depth_first_with_two_decimal_vectors()
    {
        var text = LayoutSnapshot.Capture(Panel().SelfAndDescendants().ToList());

        // The prefix fixes the order of the properties and shows that the parent comes before its
        // child. It stops after the child's first property; the checks below look for the child's
        // scale and rotation anywhere in the text.
        Assert.StartsWith("[{\"anchoredPosition\":\"(12.50, -3.00)\",\"anchorMax\":\"(0.90, 0.80)\",\"anchorMin\":\"(0.10, 0.20)\"," +
                          "\"localScale\":\"(1.00, 1.00, 1.00)\",\"sizeDelta\":\"(-20.00, 10.00)\",\"pivot\":\"(0.50, 0.00)\"," +
                          "\"eulerAngles\":\"(0.00, 0.00, 0.00)\"},{\"anchoredPosition\":\"(-8.00, 8.00)\"", text);
        // Node scale has two components but the text has three: z is written as 1. The rotation of
        // 45 likewise appears as the z angle, with x and y zero.
        Assert.Contains("\"localScale\":\"(1.50, 0.50, 1.00)\"", text);
        Assert.Contains("\"eulerAngles\":\"(0.00, 0.00, 45.00)\"", text);
        Assert.Equal(3, System.Text.Json.JsonDocument.Parse(text).RootElement.GetArrayLength());
    }

    [Fact]
    public void A_captured_skin_layout_is_restored_when_the_panel_starts()
    {
        // The source tree stays in place as the expected result, while its text goes to a second
        // tree with the same shape and default rectangles.
        var original = Panel();
        var group = original.AddComponent(new UITransformGroup { _style = new UITransformStyle() });
        group.CopyTransform();
        var text = group._style!.currentStyle!._transformJson;

        var moved = Root.AddChild(new Node("Panel"));
        moved.AddChild(new Node("Child")).AddChild(new Node("Grandchild"));
        moved.AddComponent(new UITransformGroup { _style = Snapshot(text) });
        // The restore happens during this frame; without it the second tree would still have its
        // default layout.
        Frame();

        // Zip pairs the nodes by depth-first position and would stop at the shorter tree; both
        // have three nodes here. Exact equality holds because two decimals lose nothing of the
        // values set in Panel.
        foreach (var (a, b) in original.SelfAndDescendants().Zip(moved.SelfAndDescendants()))
        {
            Assert.Equal(a.AnchoredPosition, b.AnchoredPosition);
            Assert.Equal((a.AnchorMin, a.AnchorMax, a.Pivot, a.SizeDelta), (b.AnchorMin, b.AnchorMax, b.Pivot, b.SizeDelta));
            Assert.Equal((a.LocalScale, a.LocalRotation), (b.LocalScale, b.LocalRotation));
        }
    }

    /// <summary>
    /// The text holds three rectangles but the target is a single node: the first one is applied,
    /// the other two are ignored, and no children are created for them.
    /// </summary>
    [Fact]
    public void A_snapshot_with_more_objects_than_rectangles_places_only_those_that_exist()
    {
        var text = LayoutSnapshot.Capture(Panel().SelfAndDescendants().ToList());
        var small = Root.AddChild(new Node("Small"));

        small.AddComponent(new UITransformGroup { _style = Snapshot(text) });
        Frame();

        Assert.Equal(new Vector2(12.5f, -3), small.AnchoredPosition);
        Assert.Empty(small.Children);
    }

    [Fact]
    public void Editing_suspends_restoring_and_an_unreadable_snapshot_changes_nothing()
    {
        var panel = Root.AddChild(new Node("Panel"));
        panel.AnchoredPosition = new Vector2(5, 5);
        // The snapshot is readable and would move the panel to (1, 2), so staying at (5, 5) proves
        // that editTransform held the restore back.
        var group = panel.AddComponent(new UITransformGroup { _style = Snapshot("[{\"anchoredPosition\":\"(1, 2)\"}]"), editTransform = true });
        Frame();
        Assert.Equal(new Vector2(5, 5), panel.AnchoredPosition);

        group._style = Snapshot("not json");
        // Editing is switched off so that only the unreadable text can keep the panel in place.
        // RestoreTransform is called directly, and it must neither throw nor reset the position.
        group.editTransform = false;
        group.RestoreTransform();
        Assert.Equal(new Vector2(5, 5), panel.AnchoredPosition);
    }

    /// <summary>
    /// Components are read by position: the unreadable x in the second case becomes 0 and the 2
    /// stays in z instead of moving up. Missing components are 0 too, as in (7). Outer spaces,
    /// exponents and a leading point are accepted, and -0 compares equal to 0.
    /// </summary>
    [Theory]
    [InlineData("(12.50, -3.00)", 12.5f, -3f, 0f)]
    [InlineData("(1.00, x, 2)", 1f, 0f, 2f)]
    [InlineData("", 0f, 0f, 0f)]
    [InlineData("(7)", 7f, 0f, 0f)]
    [InlineData(" (1e1, .5, -0) ", 10f, 0.5f, 0f)]
    public void Vector_texts_read_every_number_they_can_and_zero_for_the_rest(string text, float x, float y, float z)
    {
        Assert.Equal(new Vector3(x, y, z), LayoutSnapshot.ParseVector(text));
    }

    /// <summary>
    /// The aspect is width divided by height, so 0.5625 is 9:16 in portrait and 1.7778 is 16:9 in
    /// landscape, both giving 1600. The portrait aspect 0.4615 matches none of the five named
    /// ratios and is expected to give the Sixteen_X_Nine height as well.
    /// </summary>
    [Theory]
    [InlineData(Orientation.portrait, 0.5625f, 1600)]
    [InlineData(Orientation.portrait, 0.4615f, 1600)]
    [InlineData(Orientation.portrait, 0.5f, 1920)]
    [InlineData(Orientation.portrait, 0.75f, 1200)]
    [InlineData(Orientation.portrait, 0.625f, 1500)]
    [InlineData(Orientation.portrait, 0.6667f, 1400)]
    [InlineData(Orientation.Landscape, 2f, 1920)]
    [InlineData(Orientation.Landscape, 1.7778f, 1600)]
    [InlineData(Orientation.Landscape, 1.6f, 1500)]
    [InlineData(Orientation.Landscape, 1.5f, 1400)]
    [InlineData(Orientation.Landscape, 1.3333f, 1200)]
    public void The_reference_height_follows_the_aspect_table(Orientation orientation, float aspect, int height)
    {
        // Five different heights make the result tell which field was chosen.
        var scaler = new UIRootScaler
        {
            orientation = orientation, Eighteen_X_Nine = 1920, Sixteen_X_Nine = 1600, Sixteen_X_Ten = 1500, Three_X_Two = 1400, Four_X_Three = 1200,
        };

        Assert.Equal(height, scaler.ReferenceHeight(aspect));
    }

    /// <summary>
    /// Truncation separates 1.3399, which gives 1.33, and 16/9, which gives 1.77, from rounding to
    /// 1.34 and 1.78. Trailing zeros are dropped, so 2 has no decimal point.
    /// </summary>
    [Fact]
    public void The_aspect_text_is_truncated_and_as_short_as_possible()
    {
        Assert.Equal(["0.56", "0.46", "2", "1.33", "0.5", "1.77"],
            new[] { 0.5625f, 0.4615f, 2f, 1.3399f, 0.5f, 16f / 9f }.Select(UIRootScaler.AspectText));
    }

    [Fact]
    public void When_enabled_the_root_scaler_sets_the_canvas_reference_height_with_the_safe_area_extra()
    {
        // The size and the CanvasScaler must be in place before the UIRootScaler is added, because
        // the result is read without a frame in between. 1080 / 2160 is 0.5, which selects the
        // height 1920.
        Stage.For(Context).Resize(1080, 2160);
        var canvas = Root.AddChild(new Node("Canvas"));
        var scaler = canvas.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(1080, 1000) });
        canvas.AddComponent(new UIRootScaler { orientation = Orientation.portrait, Eighteen_X_Nine = 1920, addSafeAreaMultiplier = true });

        // The old height of 1000 is replaced and the width of 1080 kept. Of the 2120, 1920 comes
        // from the aspect and 200 from addSafeAreaMultiplier.
        Assert.Equal(new Vector2(1080, 2120), scaler.ReferenceResolution);
    }

    [Theory]
    [InlineData(720, 1280, new[] { 300f }, 4f)]
    [InlineData(1280, 720, new[] { 200f, 200f }, 8f)]
    public void The_duel_table_takes_the_settings_of_the_screens_orientation(float width, float height, float[] columns, float spacing)
    {
        // Resizing comes first, since the orientation decides which setting is copied to the
        // table; the table component must also exist before the layout that fills it.
        Stage.For(Context).Resize(width, height);
        var node = Root.AddChild(new Node("Table"));
        var table = node.AddComponent<TableLayoutGroup>();
        node.AddComponent(new TableLayoutGroupDuelLayout
        {
            portraitSetting = new TableValues { columnSizes = [300], columnSpace = 4, rowSpace = 6, rowHeight = 90 },
            landscapeSetting = new TableValues { columnSizes = [200, 200], columnSpace = 8, rowSpace = 10, rowHeight = 70 },
        });

        Assert.Equal(columns, table.ColumnWidths);
        Assert.Equal(spacing, table.ColumnSpacing);
        // Row spacing and height are not in the test data, so the expected pair is picked by
        // Game.isPortrait: 6 and 90 for 720 by 1280, 10 and 70 for 1280 by 720.
        Assert.Equal(Game.isPortrait ? (6f, 90f) : (10f, 70f), (table.RowSpacing, table.RowHeight));
    }

    [Fact]
    public void The_safe_area_sets_the_panels_anchors_and_follows_changes()
    {
        var stage = Stage.For(Context);
        var panel = Root.AddChild(new Node("Safe"));
        var safe = panel.AddComponent<SafeArea>();
        Assert.Equal((Vector2.Zero, Vector2.One), (panel.AnchorMin, panel.AnchorMax));

        // Anchors are fractions of the stage, here 1280 by 720: 128 / 1280 and 72 / 720 give 0.1,
        // and (128 + 1024) / 1280 and (72 + 576) / 720 give 0.9.
        stage.SafeArea = new RectF(128, 72, 1024, 576);
        Frame();
        Assert.Equal((new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f)), (panel.AnchorMin, panel.AnchorMax));

        // With _conformY off the y anchors go back to the full 0 to 1, although the new area is
        // shorter than the stage; x still follows at 0.1 to 0.9.
        safe._conformY = false;
        stage.SafeArea = new RectF(128, 72, 1024, 500);
        Frame();
        Assert.Equal((new Vector2(0.1f, 0f), new Vector2(0.9f, 1f)), (panel.AnchorMin, panel.AnchorMax));
    }
}
