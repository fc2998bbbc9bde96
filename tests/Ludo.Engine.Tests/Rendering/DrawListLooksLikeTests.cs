/*
 * Compares draw lists recorded from one small scene to find out which differences count as
 * visible. Each case records the scene twice, once plain and once with a single change, and asks
 * the second list whether it looks like the first. The sprite and title are shared static objects,
 * so unchanged scenes refer to the same pictures.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.Text;

namespace Ludo.Engine.Tests.Rendering;

/// <summary>The desktop draws a frame only when its list looks different from the one on screen.</summary>
public class DrawListLooksLikeTests
{
    private const float TOLERANCE = 1f;
    private static readonly Sprite Pawn = new("pawn", 16, 16, _ => { });
    private static readonly TextBlock Title = new("Ludo", TextBlock.DEFAULT_FAMILY, 20, Color.White);

    /// <summary>
    /// The board's corners lie about 141 pixels from its centre, so a turn of 0.3 degrees moves
    /// them about 0.74 pixels and a turn of 3 degrees about 7.4. A move of (0.6, 0.6) is 0.85
    /// pixels long. An alpha drop of 0.001 is about a quarter of one 8-bit step, while 0.03 is more
    /// than seven steps.
    /// </summary>
    public static TheoryData<string, Action<DrawList>, bool> Changes => new()
    {
        { "nothing", l => Scene(l), true },
        { "a sub-pixel turn", l => Scene(l, rotation: 0.3f), true },
        { "a turn of several pixels", l => Scene(l, rotation: 3f), false },
        { "a move within the tolerance", l => Scene(l, offset: new Vector2(0.6f, 0.6f)), true },
        { "a move of two pixels", l => Scene(l, offset: new Vector2(2, 0)), false },
        { "a fade below one step of 8 bits", l => Scene(l, alpha: 1f - 0.001f), true },
        { "a fade of a few steps", l => Scene(l, alpha: 0.97f), false },
        { "another text", l => Scene(l, text: Title with { Content = "Ludo!" }), false },
        { "one command more", l => { Scene(l); l.AddQuad(Matrix3x2.Identity, new RectF(0, 0, 4, 4), null, Color.White); }, false },
        { "fill triangles moved", l => Scene(l, fillShift: 3), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_looks_like_the_last_unless_something_visibly_changed(string change, Action<DrawList> build, bool same)
    {
        var shown = new DrawList();
        Scene(shown);
        var next = new DrawList();
        build(next);
        Assert.True(same == next.LooksLike(shown, TOLERANCE), change);
    }

    [Fact]
    public void A_repainted_sprite_is_a_new_picture()
    {
        var shown = new DrawList();
        Scene(shown);
        // Both lists hold the same sprite object, so the first list must have noted the sprite's
        // state when it was recorded for the two to differ.
        Pawn.Invalidate();
        var next = new DrawList();
        Scene(next);
        Assert.False(next.LooksLike(shown, TOLERANCE));
    }

    /// <summary>
    /// Records one quad, one text and one triangle, and each parameter alters just one of them.
    /// </summary>
    private static void Scene(DrawList list, float rotation = 0, Vector2 offset = default, float alpha = 1, TextBlock? text = null, float fillShift = 0)
    {
        // Rotation comes before translation, so the board turns around its own centre and not
        // around the screen's origin.
        var board = Matrix3x2.CreateRotation(rotation * MathF.PI / 180) * Matrix3x2.CreateTranslation(new Vector2(400, 300) + offset);
        list.AddQuad(board, new RectF(-100, -100, 200, 200), Pawn, new Color(1, 1, 1, alpha));
        list.AddText(Matrix3x2.Identity, new RectF(10, 10, 100, 30), text ?? Title, Color.White);
        list.AddTriangles([new Vertex(new(0 + fillShift, 0), Vector2.Zero), new Vertex(new(10, 0), Vector2.UnitX), new Vertex(new(0, 10), Vector2.UnitY)], null, Color.White);
    }
}
