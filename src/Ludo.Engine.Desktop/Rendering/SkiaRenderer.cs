/*
 * Replays a DrawList in order onto a CPU canvas. SavePng calls Render, which clears a new surface
 * and hands its canvas to Draw; Draw can also be given a canvas directly. Each shape command
 * replaces the whole matrix, while clips nest on the canvas's save stack, so a PopClip must match
 * an earlier PushClip. Sprite images come from the SpriteRasterizer and glyphs from the
 * TextLayoutEngine, whose layouts TextPlacement then positions in the command's rectangle.
 */
using System.Numerics;
using Ludo.Engine.Desktop.Graphics;
using Ludo.Engine.Desktop.Text;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.Text;
using SkiaSharp;
using Color = Ludo.Engine.Core.Color;

namespace Ludo.Engine.Desktop.Rendering;

/// <summary>Draws a draw list with Skia on the CPU: the screenshot backend, which needs no window or GPU.</summary>
public sealed class SkiaRenderer(SpriteRasterizer? sprites = null, TextLayoutEngine? text = null)
{
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);
    private readonly SpriteRasterizer _sprites = sprites ?? SpriteRasterizer.Shared;
    private readonly TextLayoutEngine _text = text ?? TextLayoutEngine.Shared;

    /// <summary>Renders the list onto a new image of the size given, over <paramref name="background"/>.</summary>
    public SKImage Render(DrawList list, int width, int height, Color background)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(background.ToSk());
        Draw(surface.Canvas, list);
        surface.Canvas.Flush();
        // The snapshot stays valid after the surface is disposed; the caller owns it and disposes
        // it, as SavePng does.
        return surface.Snapshot();
    }

    /// <summary>Renders the list and writes it as a PNG file.</summary>
    public void SavePng(DrawList list, int width, int height, Color background, string path)
    {
        using var image = Render(list, width, height, background);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // GetFullPath comes first so that a bare file name yields the current directory; the
        // folder is null only when the path is a root.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>
    /// Transforms are absolute: a matrix already on the canvas is replaced, not combined, and the
    /// canvas is left with the identity.
    /// </summary>
    public void Draw(SKCanvas canvas, DrawList list)
    {
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    canvas.Save();
                    // The clip rectangle is in canvas pixels, so the last command's matrix must
                    // not move it. Save comes first, so that Restore brings back the enclosing
                    // clip.
                    canvas.ResetMatrix();
                    canvas.ClipRect(c.Rect.ToSk(), SKClipOperation.Intersect, true);
                    break;
                case DrawKind.PopClip:
                    canvas.Restore();
                    break;
                case DrawKind.Quad:
                    canvas.SetMatrix(c.Transform.ToSk());
                    DrawQuad(canvas, c);
                    break;
                case DrawKind.RoundedRect:
                    canvas.SetMatrix(c.Transform.ToSk());
                    using (var p = new SKPaint { Color = c.Color.ToSk(), IsAntialias = true })
                    {
                        // A positive stroke width draws only the outline, centred on the
                        // rectangle's edge; otherwise the shape is filled.
                        if (c.StrokeWidth > 0)
                        {
                            p.Style = SKPaintStyle.Stroke;
                            p.StrokeWidth = c.StrokeWidth;
                        }
                        canvas.DrawRoundRect(c.Rect.ToSk(), c.Radius, c.Radius, p);
                    }
                    break;
                case DrawKind.Triangles:
                    // Vertex positions are used as canvas pixels, so the command's Transform plays
                    // no part here.
                    canvas.ResetMatrix();
                    DrawTriangles(canvas, list, c);
                    break;
                case DrawKind.Text:
                    canvas.SetMatrix(c.Transform.ToSk());
                    DrawText(canvas, c);
                    break;
            }
        }
        canvas.ResetMatrix();
    }

    private void DrawQuad(SKCanvas canvas, in DrawCommand c)
    {
        var dest = c.Rect.ToSk();
        // Edges are smoothed only when the quad is turned: smoothing the shared edges of a nine-slice shows seams.
        var turned = c.Transform.M12 != 0 || c.Transform.M21 != 0;
        if (c.Sprite is null)
        {
            using var fill = new SKPaint { Color = c.Color.ToSk(), IsAntialias = turned };
            canvas.DrawRect(dest, fill);
            return;
        }
        // The resolution follows the part of the sprite that is shown. Half of a 64-pixel-wide
        // sprite (Uv.Width 0.5) drawn 64 pixels wide gives 64 / 32 = 2, so the sprite is painted
        // at twice its size.
        var image = _sprites.Get(c.Sprite, SpriteRasterizer.ScaleFor(ScreenScale(c, c.Sprite.Width * c.Uv.Width, c.Sprite.Height * c.Uv.Height)));
        // Uv holds fractions, scaled by the image's size rather than the sprite's, because the
        // image may be 2 or 4 times larger.
        var src = new SKRect(c.Uv.X * image.Width, c.Uv.Y * image.Height, c.Uv.Right * image.Width, c.Uv.Bottom * image.Height);
        using var paint = TintPaint(c.Color);
        paint.IsAntialias = turned;
        canvas.DrawImage(image, src, dest, Sampling, paint);
    }

    private void DrawTriangles(SKCanvas canvas, DrawList list, in DrawCommand c)
    {
        var positions = new SKPoint[c.VertexCount];
        var uvs = new SKPoint[c.VertexCount];
        SKImage? image = c.Sprite is null ? null : _sprites.Get(c.Sprite);
        for (var i = 0; i < c.VertexCount; i++)
        {
            var v = list.Vertices[c.VertexStart + i];
            positions[i] = new SKPoint(v.Position.X, v.Position.Y);
            // The shader takes texture coordinates in image pixels, not fractions.
            uvs[i] = image is null ? default : new SKPoint(v.Uv.X * image.Width, v.Uv.Y * image.Height);
        }
        using var paint = TintPaint(c.Color);
        paint.IsAntialias = true;
        if (image is null)
        {
            paint.Color = c.Color.ToSk();
            canvas.DrawVertices(SKVertexMode.Triangles, positions, null, null, paint);
            return;
        }
        using var shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, Sampling);
        paint.Shader = shader;
        canvas.DrawVertices(SKVertexMode.Triangles, positions, uvs, null, paint);
    }

    private void DrawText(SKCanvas canvas, in DrawCommand c)
    {
        var block = c.Text!;
        var layout = _text.Layout(block);
        var (x, y) = TextPlacement.TopLeft(layout, block, c.Rect);
        canvas.SetMatrix(TextPlacement.SnapToPixels(c.Transform, new Vector2(x, y)).ToSk());
        // Layouts are cached without colour, so it must come from the block here; the command
        // supplies the alpha.
        var color = block.Color.WithAlpha(c.Color.A).ToSk();
        TextPainter.Draw(canvas, layout, block, x, y, color, _sprites);
    }

    /// <summary>
    /// Modulate multiplies every channel by the tint, alpha included, so a half-transparent tint
    /// also fades the sprite. White would change nothing and gets no filter. The caller disposes
    /// the paint.
    /// </summary>
    private static SKPaint TintPaint(Color tint)
    {
        var paint = new SKPaint { IsAntialias = true };
        if (tint != Color.White) paint.ColorFilter = SKColorFilter.CreateBlendMode(tint.ToSk(), SKBlendMode.Modulate);
        return paint;
    }

    /// <summary>Screen pixels per sprite pixel of a quad.</summary>
    internal static float ScreenScale(in DrawCommand c, float spriteWidth, float spriteHeight)
    {
        // The length of each transformed axis is its scale even when turned: a quarter turn has
        // M11 = 0 but M12 = 1 or -1, still length 1. The floor of 1 avoids dividing by zero for an
        // empty Uv, and the larger axis wins so that neither looks blurred.
        var sx = new Vector2(c.Transform.M11, c.Transform.M12).Length() * c.Rect.Width / Math.Max(1f, spriteWidth);
        var sy = new Vector2(c.Transform.M21, c.Transform.M22).Length() * c.Rect.Height / Math.Max(1f, spriteHeight);
        return Math.Max(sx, sy);
    }
}

/// <summary>Where a laid-out text sits in its rectangle.</summary>
public static class TextPlacement
{
    /// <summary>Moves an unrotated transform so that <paramref name="local"/> lands on a whole pixel (sharp text).</summary>
    public static Matrix3x2 SnapToPixels(Matrix3x2 m, Vector2 local)
    {
        if (m.M12 != 0 || m.M21 != 0) return m;
        var p = Vector2.Transform(local, m);
        // A point landing at (10.3, 20.6) should land at (10, 21), so the translation changes by
        // (-0.3, +0.4). Scale is untouched, so only this one point is sure to be on a whole pixel.
        m.Translation += new Vector2(MathF.Round(p.X), MathF.Round(p.Y)) - p;
        return m;
    }

    /// <summary>
    /// Places the layout as one block; the alignment of lines among themselves is already in
    /// TextLine.Left. Text larger than the rectangle sticks out: centred, a width of 120 in 100
    /// starts 10 to the left of it.
    /// </summary>
    public static (float X, float Y) TopLeft(TextLayout layout, TextBlock block, RectF rect)
    {
        var x = block.Horizontal switch
        {
            HorizontalAlignment.Center => rect.X + (rect.Width - layout.Width) / 2,
            HorizontalAlignment.Right => rect.Right - layout.Width,
            _ => rect.X,
        };
        var y = block.Vertical switch
        {
            VerticalAlignment.Middle => rect.Y + (rect.Height - layout.Height) / 2,
            VerticalAlignment.Bottom => rect.Bottom - layout.Height,
            _ => rect.Y,
        };
        return (x, y);
    }
}
