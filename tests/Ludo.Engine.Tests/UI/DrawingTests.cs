/*
 * Checks what the scene renderer emits for a node tree: the order of commands, clipping, opacity,
 * and the geometry of images and labels. Tests build nodes under Root, call Draw to turn the stage
 * into a fresh DrawList, and compare its commands and vertices with rectangles and colours worked
 * out by hand. No frame is ticked here, so the results depend on the tree as it stands when Draw
 * is called.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;

namespace Ludo.Engine.Tests.UI;

public class DrawingTests : StageTest
{
    /// <summary>
    /// A 30x30 sprite with 10 pixel borders, so the slice lines fall at one and two thirds of the
    /// texture. Its callback does nothing, as these tests look at commands and not at pixels.
    /// </summary>
    private static readonly Sprite Panel = new("panel", 30, 30, _ => { }, new SpriteBorder(10, 10, 10, 10));

    /// <summary>
    /// Starts from an empty list at each call, so a test can change the tree and draw again without
    /// commands left from the previous build.
    /// </summary>
    private DrawList Draw()
    {
        var list = new DrawList();
        SceneRenderer.Build(Stage.Root, list);
        return list;
    }

    /// <summary>
    /// Red channels serve as identities: 0x10 for a, 0x20 for its child and 0x30 for b, turned back
    /// into integers by rounding R x 255. The hidden image would show up as an extra entry if
    /// inactive nodes were drawn.
    /// </summary>
    [Fact]
    public void Nodes_draw_parents_first_then_siblings_in_order_with_sorting_layers_last_and_inactive_nodes_skipped()
    {
        var a = Box(Root, "a", 0, 0, 10, 10);
        a.AddComponent<Image>().Color = Color.FromHex("#100000");
        var a1 = Box(a, "a1", 0, 0, 10, 10);
        a1.AddComponent<Image>().Color = Color.FromHex("#200000");
        var b = Box(Root, "b", 0, 0, 10, 10);
        b.AddComponent<Image>().Color = Color.FromHex("#300000");
        var hidden = Box(Root, "hidden", 0, 0, 10, 10);
        hidden.AddComponent<Image>();
        hidden.SetActive(false);
        // Setting the order lifts a together with its child above b, which otherwise draws later
        // as the younger sibling.
        a.SortingOrder = 1;
        var order = Draw().Commands.Select(c => (int)MathF.Round(c.Color.R * 255)).ToList();
        Assert.Equal([0x30, 0x10, 0x20], order);
        // With b first among its siblings and the override off, plain tree order gives the same
        // sequence, so the second check fails if either change is ignored.
        b.SetAsFirstSibling();
        a.OverrideSorting = false;
        Assert.Equal([0x30, 0x10, 0x20], Draw().Commands.Select(c => (int)MathF.Round(c.Color.R * 255)));
    }

    /// <summary>
    /// The pawn's order of 99 lifts it over the tile within the board, but the hud, a later sibling
    /// of the board with no order of its own, still draws last. Without the scope the pawn would
    /// come out on top of the hud.
    /// </summary>
    [Fact]
    public void Sorting_layers_stay_inside_their_scope()
    {
        var board = Root.AddChild(new Node("board") { IsSortingScope = true });
        var pawn = Box(board, "pawn", 0, 0, 10, 10);
        pawn.AddComponent<Image>().Color = Color.FromHex("#100000");
        pawn.SortingOrder = 99;
        var tile = Box(board, "tile", 0, 0, 10, 10);
        tile.AddComponent<Image>().Color = Color.FromHex("#200000");
        var hud = Box(Root, "hud", 0, 0, 10, 10);
        hud.AddComponent<Image>().Color = Color.FromHex("#300000");
        Assert.Equal([0x20, 0x10, 0x30], Draw().Commands.Select(c => (int)MathF.Round(c.Color.R * 255)));
    }

    /// <summary>
    /// Opacity is the product down the tree: 0.5 x 0.5 x 0.8 = 0.2. The child reaches from 60 to
    /// 260 while the panel ends at 110, so its quad has to lie between the clip's push and pop.
    /// </summary>
    [Fact]
    public void Opacity_groups_multiply_down_the_tree_and_masks_clip_their_children()
    {
        Root.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var panel = Box(Root, "panel", 10, 10, 100, 100);
        panel.AddComponent<RectMask>();
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var child = Box(panel, "child", 50, 50, 200, 200);
        child.AddComponent<Image>().Color = new Color(1, 1, 1, 0.8f);
        var commands = Draw().Commands;
        Assert.Equal([DrawKind.PushClip, DrawKind.Quad, DrawKind.PopClip], commands.Select(c => c.Kind));
        Assert.Equal(new RectF(10, 10, 100, 100), commands[0].Rect);
        Assert.Equal(0.2f, commands[1].Color.A, 1e-5f);

        // At zero opacity the whole subtree is skipped, including the clip commands that would
        // otherwise surround nothing.
        panel.GetComponent<CanvasGroup>()!.Alpha = 0;
        Assert.Empty(Draw().Commands);
    }

    /// <summary>
    /// The nine quads run row by row, so index 0 is the top-left corner at its own 10x10 size and
    /// index 4 the middle, 200 - 20 by 100 - 20. The middle's texture starts at 10 / 30.
    /// </summary>
    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        var node = Box(Root, "panel", 0, 0, 200, 100);
        node.AddComponent(new Image { Sprite = Panel, Type = ImageType.Sliced });
        var quads = Draw().Commands;
        Assert.Equal(9, quads.Count);
        Assert.Equal(new RectF(0, 0, 10, 10), quads[0].Rect);
        Assert.Equal(new RectF(10, 10, 180, 80), quads[4].Rect);
        Assert.Equal(1f / 3, quads[4].Uv.X, 1e-5f);
    }

    [Theory]
    [InlineData(0.25f, true, 100, 0)] // a quarter clockwise from the top: the top-right quadrant
    [InlineData(0.25f, false, 0, 0)]
    [InlineData(0.625f, true, 0, 100)] // areas match the amount at multiples of an eighth
    public void A_radial_fill_covers_the_sector_from_the_top(float amount, bool clockwise, float cornerX, float cornerY)
    {
        var node = Box(Root, "timer", 0, 0, 100, 100);
        node.AddComponent(new Image { Sprite = Panel, Type = ImageType.Filled, FillAmount = amount, FillClockwise = clockwise });
        var list = Draw();
        var cmd = Assert.Single(list.Commands);
        Assert.Equal(DrawKind.Triangles, cmd.Kind);
        var verts = list.Vertices.Skip(cmd.VertexStart).Take(cmd.VertexCount).ToList();
        var area = 0f;
        for (var i = 0; i < verts.Count; i += 3)
        {
            var (p, q, r) = (verts[i].Position, verts[i + 1].Position, verts[i + 2].Position);
            // Half the cross product of two edges is the triangle's area, and Abs makes the sum
            // independent of winding. The total should equal the filled share of the 100x100 box,
            // for example 2500 at 0.25.
            area += Math.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2;
        }
        Assert.Equal(10000 * amount, area, 1f);
        // Area alone cannot tell a clockwise fill from its mirror image; the expected corner can.
        // At 0.625 clockwise the sweep ends exactly on the bottom-left corner.
        Assert.Contains(verts, v => Vector2.Distance(v.Position, new Vector2(cornerX, cornerY)) < 0.01f);
        // Texture coordinates follow position over the full box, so a partial fill cuts the sprite
        // instead of squeezing it into the sector.
        Assert.All(verts, v => Assert.Equal(v.Position / 100, v.Uv));
    }

    /// <summary>
    /// The rectangle and the texture shrink by the same quarter, 200 to 50 and 1 to 0.25, so the
    /// visible piece is not distorted.
    /// </summary>
    [Fact]
    public void Horizontal_fill_shows_the_left_part_of_the_sprite()
    {
        var node = Box(Root, "bar", 0, 0, 200, 20);
        node.AddComponent(new Image { Sprite = Panel, Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0.25f });
        var cmd = Assert.Single(Draw().Commands);
        Assert.Equal(new RectF(0, 0, 50, 20), cmd.Rect);
        Assert.Equal(new RectF(0, 0, 0.25f, 1), cmd.Uv);
    }

    /// <summary>
    /// The label's alpha is split off: the text object carries opaque red and the command a white
    /// tint with alpha 0.5. The margins leave 200 - 10 by 50 - 10.
    /// </summary>
    [Fact]
    public void Label_draws_its_text_inside_its_margins_and_tints_only_by_opacity()
    {
        var node = Box(Root, "label", 0, 0, 200, 50);
        var label = node.AddComponent(new Label { Text = "Hi", Color = new Color(1, 0, 0, 0.5f), Margins = new Thickness(5) });
        var cmd = Assert.Single(Draw().Commands);
        Assert.Equal(DrawKind.Text, cmd.Kind);
        Assert.Equal(new RectF(5, 5, 190, 40), cmd.Rect);
        Assert.Equal(new Color(1, 0, 0), cmd.Text!.Color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), cmd.Color);
        // Two builds without a change must share one text object, while changing Text must be
        // visible in the next build.
        Assert.Same(cmd.Text, Draw().Commands[0].Text);
        label.Text = "Ho";
        Assert.Equal("Ho", Draw().Commands[0].Text!.Content);
    }
}
