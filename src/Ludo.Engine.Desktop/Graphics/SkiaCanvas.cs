/*
 * Draws shapes, text and sprites on a Skia canvas that the caller owns; it is not disposed here.
 * Each shape call builds a short-lived paint through Fill or Stroke, draws and releases it, so no
 * paint settings carry over between calls. What does carry over is the canvas's transform, which
 * affects all later drawing until Restore. Text is laid out by the shared text engine before
 * painting, and sprites are turned into images by the rasterizer. Width and height are only
 * reported to the drawing code and do not clip anything.
 */
using System.Numerics;
using Ludo.Engine.Desktop.Text;
using Ludo.Engine.Graphics;
using Ludo.Engine.Text;
using SkiaSharp;
using Color = Ludo.Engine.Core.Color;

namespace Ludo.Engine.Desktop.Graphics;

/// <summary>The procedural-art canvas over a Skia canvas; everything is anti-aliased.</summary>
public sealed class SkiaCanvas(SKCanvas canvas, int width, int height, SpriteRasterizer sprites) : ICanvas
{
    public int Width => width;
    public int Height => height;

    public void Clear(Color color) => canvas.Clear(color.ToSk());

    public void FillRect(float x, float y, float w, float h, Color color)
    {
        using var p = Fill(color);
        canvas.DrawRect(x, y, w, h, p);
    }

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color color)
    {
        using var p = Fill(color);
        canvas.DrawRoundRect(x, y, w, h, radius, radius, p);
    }

    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Color color)
    {
        using var p = Stroke(color, thickness);
        canvas.DrawRoundRect(x, y, w, h, radius, radius, p);
    }

    public void FillRoundedRectGradient(float x, float y, float w, float h, float radius, Color top, Color bottom)
    {
        // The shader supplies the colours; the paint is white so that its alpha leaves them
        // unchanged.
        using var p = Fill(Color.White);
        using var shader = SKShader.CreateLinearGradient(new SKPoint(x, y), new SKPoint(x, y + h), [top.ToSk(), bottom.ToSk()], SKShaderTileMode.Clamp);
        p.Shader = shader;
        canvas.DrawRoundRect(x, y, w, h, radius, radius, p);
    }

    public void FillCircle(float cx, float cy, float radius, Color color)
    {
        using var p = Fill(color);
        canvas.DrawCircle(cx, cy, radius, p);
    }

    public void StrokeCircle(float cx, float cy, float radius, float thickness, Color color)
    {
        using var p = Stroke(color, thickness);
        canvas.DrawCircle(cx, cy, radius, p);
    }

    public void FillCircleGradient(float cx, float cy, float radius, Color inner, Color outer)
    {
        using var p = Fill(Color.White);
        // Keeps the gradient's radius above zero, which Skia needs, while the circle itself is
        // drawn with the radius as given.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), Math.Max(radius, 1e-3f), [inner.ToSk(), outer.ToSk()], SKShaderTileMode.Clamp);
        p.Shader = shader;
        canvas.DrawCircle(cx, cy, radius, p);
    }

    public void FillEllipse(float cx, float cy, float rx, float ry, Color color)
    {
        using var p = Fill(color);
        canvas.DrawOval(cx, cy, rx, ry, p);
    }

    /// <summary>
    /// Angles run clockwise from the positive X axis, as Y points down: start 0 and sweep 90 fill
    /// the lower right quarter.
    /// </summary>
    public void FillPie(float cx, float cy, float radius, float startDegrees, float sweepDegrees, Color color)
    {
        using var p = Fill(color);
        using var builder = new SKPathBuilder();
        builder.MoveTo(cx, cy);
        // With false, the arc joins on to the centre point by a straight line; Close then draws
        // the other edge back to the centre.
        builder.ArcTo(new SKRect(cx - radius, cy - radius, cx + radius, cy + radius), startDegrees, sweepDegrees, false);
        builder.Close();
        using var path = builder.Detach();
        canvas.DrawPath(path, p);
    }

    public void StrokeArc(float cx, float cy, float radius, float startDegrees, float sweepDegrees, float thickness, Color color)
    {
        using var p = Stroke(color, thickness);
        using var builder = new SKPathBuilder();
        // With true, the arc starts a contour of its own, so no line leads into it and only the
        // curve is stroked.
        builder.ArcTo(new SKRect(cx - radius, cy - radius, cx + radius, cy + radius), startDegrees, sweepDegrees, true);
        using var path = builder.Detach();
        canvas.DrawPath(path, p);
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        // Fewer than three points enclose no area; the check also keeps an empty span from Path,
        // which reads the first point.
        if (points.Length < 3) return;
        using var p = Fill(color);
        using var path = Path(points, closed: true);
        canvas.DrawPath(path, p);
    }

    public void StrokePolyline(ReadOnlySpan<Vector2> points, float thickness, Color color, bool closed = false)
    {
        // A line needs two points, so a single point draws nothing, not even a round dot.
        if (points.Length < 2) return;
        using var p = Stroke(color, thickness);
        p.StrokeJoin = SKStrokeJoin.Round;
        p.StrokeCap = SKStrokeCap.Round;
        using var path = Path(points, closed);
        canvas.DrawPath(path, p);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        using var p = Stroke(color, thickness);
        p.StrokeCap = SKStrokeCap.Round;
        canvas.DrawLine(from.X, from.Y, to.X, to.Y, p);
    }

    public void DrawTextCentered(string text, float cx, float cy, float size, Color color, bool bold = false)
    {
        var block = new TextBlock(text, TextBlock.DEFAULT_FAMILY, size, color, HorizontalAlignment.Center, Wrap: false, Bold: bold, RichText: false);
        var layout = TextLayoutEngine.Shared.Layout(block);
        // Centres by the measured layout, not by the font size: a layout of 80 by 20 centred on
        // (100, 50) is placed at (60, 40).
        TextPainter.Draw(canvas, layout, block, cx - layout.Width / 2, cy - layout.Height / 2, color.ToSk(), sprites);
    }

    public void DrawSprite(Sprite sprite, float x, float y, float w, float h)
    {
        // The larger of the two stretches sets the image's scale, so neither direction runs short
        // of pixels: a 100 by 50 sprite drawn at 200 by 150 asks for 3, not 2. Only w and h count
        // here, not the canvas's current transform.
        var image = sprites.Get(sprite, SpriteRasterizer.ScaleFor(Math.Max(w / sprite.Width, h / sprite.Height)));
        using var p = new SKPaint { IsAntialias = true };
        canvas.DrawImage(image, new SKRect(x, y, x + w, y + h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), p);
    }

    /// <summary>
    /// Calls to Save and Restore nest and must be paired, or a transform leaks into later drawing.
    /// </summary>
    public void Save() => canvas.Save();
    public void Restore() => canvas.Restore();
    public void Translate(float dx, float dy) => canvas.Translate(dx, dy);
    public void Rotate(float degrees) => canvas.RotateDegrees(degrees);
    public void Scale(float sx, float sy) => canvas.Scale(sx, sy);

    /// <summary>
    /// The caller must dispose the paint, as with Stroke.
    /// </summary>
    private static SKPaint Fill(Color c) => new() { Color = c.ToSk(), IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(Color c, float thickness) =>
        new() { Color = c.ToSk(), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = thickness };

    /// <summary>
    /// Needs at least one point, which both callers check first; the caller disposes the returned
    /// path.
    /// </summary>
    private static SKPath Path(ReadOnlySpan<Vector2> points, bool closed)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(points[0].X, points[0].Y);
        for (var i = 1; i < points.Length; i++) builder.LineTo(points[i].X, points[i].Y);
        if (closed) builder.Close();
        return builder.Detach();
    }
}
