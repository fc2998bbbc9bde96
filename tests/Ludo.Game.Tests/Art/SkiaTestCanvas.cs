using System.Numerics;
using Ludo.Engine.Graphics;
using SkiaSharp;
using EngineColor = Ludo.Engine.Core.Color;

namespace Ludo.Game.Tests.Art;

/// <summary>
/// A small Skia raster canvas so the art tests can look at real pixels without the desktop project.
/// </summary>
internal sealed class SkiaTestCanvas : ICanvas, IDisposable
{
    private readonly SKCanvas _canvas;

    public SkiaTestCanvas(int width, int height)
    {
        Bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        _canvas = new SKCanvas(Bitmap);
        _canvas.Clear(SKColors.Transparent);
    }

    public SKBitmap Bitmap { get; }
    public int Width => Bitmap.Width;
    public int Height => Bitmap.Height;

    /// <summary>Paints a sprite into a new bitmap of its own size.</summary>
    public static SKBitmap Render(Sprite sprite)
    {
        using var canvas = new SkiaTestCanvas(sprite.Width, sprite.Height);
        sprite.Paint(canvas);
        return canvas.Bitmap.Copy();
    }

    public void Dispose()
    {
        _canvas.Dispose();
        Bitmap.Dispose();
    }

    private static SKColor C(EngineColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    private static SKPaint Fill(EngineColor c) => new() { Color = C(c), IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(EngineColor c, float t) =>
        new() { Color = C(c), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = t, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    public void Clear(EngineColor color) => _canvas.Clear(C(color));

    public void FillRect(float x, float y, float width, float height, EngineColor color)
    {
        using var p = Fill(color);
        _canvas.DrawRect(x, y, width, height, p);
    }

    public void FillRoundedRect(float x, float y, float width, float height, float radius, EngineColor color)
    {
        using var p = Fill(color);
        _canvas.DrawRoundRect(x, y, width, height, radius, radius, p);
    }

    public void StrokeRoundedRect(float x, float y, float width, float height, float radius, float thickness, EngineColor color)
    {
        using var p = Stroke(color, thickness);
        _canvas.DrawRoundRect(x, y, width, height, radius, radius, p);
    }

    public void FillRoundedRectGradient(float x, float y, float width, float height, float radius, EngineColor top, EngineColor bottom)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(x, y), new SKPoint(x, y + height), [C(top), C(bottom)], SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader, IsAntialias = true };
        _canvas.DrawRoundRect(x, y, width, height, radius, radius, p);
    }

    public void FillCircle(float cx, float cy, float radius, EngineColor color)
    {
        using var p = Fill(color);
        _canvas.DrawCircle(cx, cy, radius, p);
    }

    public void StrokeCircle(float cx, float cy, float radius, float thickness, EngineColor color)
    {
        using var p = Stroke(color, thickness);
        _canvas.DrawCircle(cx, cy, radius, p);
    }

    public void FillCircleGradient(float cx, float cy, float radius, EngineColor inner, EngineColor outer)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), Math.Max(radius, 0.01f), [C(inner), C(outer)], SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader, IsAntialias = true };
        _canvas.DrawCircle(cx, cy, radius, p);
    }

    public void FillEllipse(float cx, float cy, float rx, float ry, EngineColor color)
    {
        using var p = Fill(color);
        _canvas.DrawOval(cx, cy, rx, ry, p);
    }

    public void FillPie(float cx, float cy, float radius, float startDegrees, float sweepDegrees, EngineColor color)
    {
        using var p = Fill(color);
        using var builder = new SKPathBuilder();
        builder.MoveTo(cx, cy);
        builder.ArcTo(new SKRect(cx - radius, cy - radius, cx + radius, cy + radius), startDegrees, sweepDegrees, false);
        builder.Close();
        using var path = builder.Detach();
        _canvas.DrawPath(path, p);
    }

    public void StrokeArc(float cx, float cy, float radius, float startDegrees, float sweepDegrees, float thickness, EngineColor color)
    {
        using var p = Stroke(color, thickness);
        using var builder = new SKPathBuilder();
        builder.AddArc(new SKRect(cx - radius, cy - radius, cx + radius, cy + radius), startDegrees, sweepDegrees);
        using var path = builder.Detach();
        _canvas.DrawPath(path, p);
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, EngineColor color)
    {
        if (points.Length < 3) return;
        using var p = Fill(color);
        using var path = Polyline(points, true);
        _canvas.DrawPath(path, p);
    }

    public void StrokePolyline(ReadOnlySpan<Vector2> points, float thickness, EngineColor color, bool closed = false)
    {
        if (points.Length < 2) return;
        using var p = Stroke(color, thickness);
        using var path = Polyline(points, closed);
        _canvas.DrawPath(path, p);
    }

    private static SKPath Polyline(ReadOnlySpan<Vector2> points, bool closed)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(points[0].X, points[0].Y);
        for (var i = 1; i < points.Length; i++) builder.LineTo(points[i].X, points[i].Y);
        if (closed) builder.Close();
        return builder.Detach();
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, EngineColor color)
    {
        using var p = Stroke(color, thickness);
        _canvas.DrawLine(from.X, from.Y, to.X, to.Y, p);
    }

    public void DrawTextCentered(string text, float cx, float cy, float size, EngineColor color, bool bold = false)
    {
        using var typeface = SKTypeface.FromFamilyName(null, bold ? SKFontStyle.Bold : SKFontStyle.Normal);
        using var font = new SKFont(typeface, size);
        using var p = Fill(color);
        var width = font.MeasureText(text);
        _canvas.DrawText(text, cx - width / 2, cy + size * 0.35f, SKTextAlign.Left, font, p);
    }

    public void DrawSprite(Sprite sprite, float x, float y, float width, float height)
    {
        using var bitmap = Render(sprite);
        using var image = SKImage.FromBitmap(bitmap);
        _canvas.DrawImage(image, new SKRect(x, y, x + width, y + height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
    }

    public void Save() => _canvas.Save();
    public void Restore() => _canvas.Restore();
    public void Translate(float dx, float dy) => _canvas.Translate(dx, dy);
    public void Rotate(float degrees) => _canvas.RotateDegrees(degrees);
    public void Scale(float sx, float sy) => _canvas.Scale(sx, sy);
}
