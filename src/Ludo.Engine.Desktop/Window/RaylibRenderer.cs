/*
 * Replays a DrawList in order, turning each command into quads that sample a texture page. Draw
 * dispatches on the command's kind; the drawing methods fetch a region from the TextureCache, bind
 * its page through Use and send premultiplied vertices. The page bound last is remembered so that
 * solid shapes can take their white from it. DesktopHost calls Draw between BeginDrawing and
 * EndDrawing, with the window open.
 */
using System.Numerics;
using Ludo.Engine.Desktop.Graphics;
using Ludo.Engine.Desktop.Rendering;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Raylib_cs;
using Color = Ludo.Engine.Core.Color;

namespace Ludo.Engine.Desktop.Window;

/// <summary>
/// Draws a draw list on the GPU with raylib's batched immediate mode: every quad, triangle and text is a textured
/// polygon in premultiplied alpha; clips are scissor rectangles. Everything is sent as quads (a triangle repeats its
/// last corner), because raylib resets the texture of a batch whenever the primitive mode changes.
/// </summary>
public sealed class RaylibRenderer(TextureCache textures)
{
    private const int RL_QUADS = 0x0007;
    /// <summary>
    /// Each corner gets 9 points, both ends included, so an outline has 36.
    /// </summary>
    private const int CORNER_SEGMENTS = 8;

    /// <summary>
    /// The top rectangle alone is the scissor in force; a push does not intersect it with those
    /// below.
    /// </summary>
    private readonly Stack<RectF> _clips = new();
    /// <summary>
    /// Null until something has been drawn, then kept from one Draw to the next.
    /// </summary>
    private Texture2D? _page;
    /// <summary>
    /// Scratch list, refilled for each rounded rectangle to spare an allocation.
    /// </summary>
    private readonly List<Vector2> _outline = new();

    public void Draw(DrawList list)
    {
        _clips.Clear();
        // A mirroring transform reverses the order of a quad's corners, and culling would then
        // drop it.
        Rlgl.DisableBackfaceCulling();
        // This blend mode adds the source colour as it is, so vertex colours have to go through
        // Premultiplied first.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    DrawQuad(c);
                    break;
                case DrawKind.Triangles:
                    DrawTriangles(list, c);
                    break;
                case DrawKind.RoundedRect:
                    DrawRoundedRect(c);
                    break;
                case DrawKind.Text:
                    DrawText(c);
                    break;
                case DrawKind.PushClip:
                    _clips.Push(c.Rect);
                    Scissor(c.Rect);
                    break;
                case DrawKind.PopClip:
                    _clips.Pop();
                    // Going back to the enclosing clip means setting it again, as raylib keeps
                    // only one scissor.
                    if (_clips.Count > 0) Scissor(_clips.Peek());
                    else Raylib.EndScissorMode();
                    break;
            }
        }
        // Clips left open by the list must not cut what is drawn afterwards.
        if (_clips.Count > 0) Raylib.EndScissorMode();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    private static void Scissor(RectF r)
    {
        // Rounds outward to whole pixels so partly covered ones are kept: 10.4 to 20.2 becomes 10
        // to 21, a height of 11. An inverted rectangle gets size 0.
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.Right) - x), Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y));
    }

    private void DrawQuad(in DrawCommand c)
    {
        AtlasRegion region;
        if (c.Sprite is null) region = White();
        else
        {
            // Only the part of the sprite selected by Uv is compared with its size on screen: half
            // of a 64-wide sprite counts as 32.
            var scale = SpriteRasterizer.ScaleFor(SkiaRenderer.ScreenScale(c, c.Sprite.Width * c.Uv.Width, c.Sprite.Height * c.Uv.Height));
            region = textures.Sprite(c.Sprite, scale);
        }
        Quad(region.Texture, c.Transform, c.Rect, region.Map(c.Uv), c.Color);
    }

    /// <summary>The white block of the page drawn last, so solid colours do not switch textures.</summary>
    private AtlasRegion White() => textures.Atlas.White(_page);

    private void DrawText(in DrawCommand c)
    {
        var block = c.Text!;
        // The lengths of the transformed x and y axes are the scales along them, whatever the
        // rotation. The larger one is used, so unevenly stretched text is rasterised finely enough
        // for both.
        var scale = new Vector2(c.Transform.M11, c.Transform.M12).Length();
        scale = Math.Max(scale, new Vector2(c.Transform.M21, c.Transform.M22).Length());
        // Rasterised at the screen's scale, in quarter steps, so scaled text stays sharp without a texture per frame of a zoom.
        var quarters = Math.Clamp((int)MathF.Ceiling(scale * 4f - 0.01f), 1, 32);
        // Scale 1 gives ceil(3.99) = 4 quarters and scale 1.1 gives ceil(4.39) = 5. The 0.01 keeps
        // a rounding error just above 1 from costing a step, and the cap of 32 is eight times the
        // size.
        var (region, placement, layout) = textures.Text(block, quarters);
        var (x, y) = TextPlacement.TopLeft(layout, block, c.Rect);
        var rect = new RectF(x + placement.X, y + placement.Y, placement.Width, placement.Height);
        // Unrotated text lands on whole pixels, or filtering blurs it.
        var m = TextPlacement.SnapToPixels(c.Transform, new Vector2(x, y));
        // White leaves the texture's own colours alone; only the command's alpha fades it.
        Quad(region.Texture, m, rect, region.Uv, new Color(1, 1, 1, c.Color.A));
    }

    /// <summary>
    /// Vertex positions are sent as they are, without the command's transform.
    /// </summary>
    private void DrawTriangles(DrawList list, in DrawCommand c)
    {
        var region = c.Sprite is null ? White() : textures.Sprite(c.Sprite, 1);
        Use(region.Texture);
        var (cr, cg, cb, ca) = Premultiplied(c.Color);
        Rlgl.Begin(RL_QUADS);
        Rlgl.Color4ub(cr, cg, cb, ca);
        // One or two vertices left over after the last whole triangle are ignored.
        for (var i = 0; i + 2 < c.VertexCount; i += 3)
        {
            // Makes room for four vertices before each quad, so a full batch is flushed between
            // quads and not inside one.
            Rlgl.CheckRenderBatchLimit(4);
            for (var k = 0; k < 4; k++)
            {
                // Corners 0, 1, 2, 3 read vertices 0, 1, 2, 2, which makes the quad's second half
                // empty.
                var v = list.Vertices[c.VertexStart + i + Math.Min(k, 2)];
                var uv = region.Map(new RectF(v.Uv.X, v.Uv.Y, 0, 0));
                Vertex(v.Position, uv.X, uv.Y);
            }
        }
        Rlgl.End();
    }

    private void DrawRoundedRect(in DrawCommand c)
    {
        var r = c.Rect;
        // A 100 by 40 rectangle with radius 30 is drawn with 20, or its corner arcs would overlap.
        var radius = Math.Min(c.Radius, Math.Min(r.Width, r.Height) / 2);
        Outline(r, radius, _outline);
        var white = White();
        Use(white.Texture);
        var (wu, wv) = (white.Uv.X, white.Uv.Y);
        var (cr, cg, cb, ca) = Premultiplied(c.Color);
        if (c.StrokeWidth <= 0)
        {
            // The fill is a fan around the centre, which works because the shape is convex; the
            // modulo below closes it from the last point to the first.
            var center = Vector2.Transform(r.Center, c.Transform);
            Rlgl.Begin(RL_QUADS);
            Rlgl.Color4ub(cr, cg, cb, ca);
            for (var i = 0; i < _outline.Count; i++)
            {
                Rlgl.CheckRenderBatchLimit(4);
                var a = Vector2.Transform(_outline[i], c.Transform);
                var b = Vector2.Transform(_outline[(i + 1) % _outline.Count], c.Transform);
                Vertex(center, wu, wv);
                Vertex(a, wu, wv);
                Vertex(b, wu, wv);
                Vertex(b, wu, wv);
            }
            Rlgl.End();
            return;
        }
        var inner = new List<Vector2>(_outline.Count);
        // The stroke straddles the edge: width 4 on radius 10 runs from radius 12 outside to 8
        // inside. If half the width exceeds the radius, the inner corners become square.
        var half = c.StrokeWidth / 2;
        var outer = new List<Vector2>(_outline.Count);
        Outline(r.Inset(-half, -half, -half, -half), radius + half, outer);
        Outline(r.Inset(half, half, half, half), Math.Max(0, radius - half), inner);
        Rlgl.Begin(RL_QUADS);
        Rlgl.Color4ub(cr, cg, cb, ca);
        // Joins point i of both outlines into a ring of quads, which needs the two to have equally
        // many points in the same order.
        for (var i = 0; i < outer.Count; i++)
        {
            Rlgl.CheckRenderBatchLimit(4);
            var j = (i + 1) % outer.Count;
            Vertex(Vector2.Transform(outer[i], c.Transform), wu, wv);
            Vertex(Vector2.Transform(inner[i], c.Transform), wu, wv);
            Vertex(Vector2.Transform(inner[j], c.Transform), wu, wv);
            Vertex(Vector2.Transform(outer[j], c.Transform), wu, wv);
        }
        Rlgl.End();
    }

    /// <summary>The outline of a rounded rectangle, the same number of points for any radius.</summary>
    private static void Outline(RectF r, float radius, List<Vector2> points)
    {
        points.Clear();
        // Clockwise on screen from the top right, matching the angles below.
        Span<Vector2> centers =
        [
            new(r.Right - radius, r.Y + radius), new(r.Right - radius, r.Bottom - radius),
            new(r.X + radius, r.Bottom - radius), new(r.X + radius, r.Y + radius),
        ];
        for (var corner = 0; corner < 4; corner++)
        {
            // With y pointing down, -90 degrees is up: the first corner sweeps from the top edge
            // to the right edge, and each later one starts 90 degrees further on.
            var start = -MathF.PI / 2 + corner * MathF.PI / 2;
            for (var s = 0; s <= CORNER_SEGMENTS; s++)
            {
                var a = start + s * (MathF.PI / 2) / CORNER_SEGMENTS;
                points.Add(centers[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
    }

    /// <summary>
    /// Pages are bound only through here, so _page stays true to what is set.
    /// </summary>
    private void Use(Texture2D texture)
    {
        _page = texture;
        Rlgl.SetTexture(texture.Id);
    }

    private void Quad(Texture2D texture, in Matrix3x2 m, RectF r, RectF uv, Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Use(texture);
        Rlgl.Begin(RL_QUADS);
        var (cr, cg, cb, ca) = Premultiplied(color);
        Rlgl.Color4ub(cr, cg, cb, ca);
        // Top left, bottom left, bottom right, top right, with texture corners in the same order.
        Vertex(Vector2.Transform(new Vector2(r.X, r.Y), m), uv.X, uv.Y);
        Vertex(Vector2.Transform(new Vector2(r.X, r.Bottom), m), uv.X, uv.Bottom);
        Vertex(Vector2.Transform(new Vector2(r.Right, r.Bottom), m), uv.Right, uv.Bottom);
        Vertex(Vector2.Transform(new Vector2(r.Right, r.Y), m), uv.Right, uv.Y);
        Rlgl.End();
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        // The texture coordinate must be set first, because Vertex2f stores the current one with
        // the vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Colour (1, 0.5, 0) at alpha 0.5 becomes the bytes 128, 64, 0, 128. Alpha is clamped before
    /// multiplying, so values above 1 do not brighten the colour.
    /// </summary>
    private static (byte, byte, byte, byte) Premultiplied(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return (Byte(c.R * a), Byte(c.G * a), Byte(c.B * a), Byte(a));
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
