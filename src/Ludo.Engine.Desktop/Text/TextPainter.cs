/*
 * Paints the lines of a finished layout one after another, measuring nothing itself. Within a line
 * the glyph runs come first, gathered into one blob, then the sprites, then the underline, which
 * therefore crosses sprites too. All three share the line's left edge and baseline.
 */
using Ludo.Engine.Desktop.Graphics;
using Ludo.Engine.Text;
using SkiaSharp;

namespace Ludo.Engine.Desktop.Text;

/// <summary>Draws a laid-out text with its top-left corner at (x, y).</summary>
public static class TextPainter
{
    public static void Draw(SKCanvas canvas, TextLayout layout, TextBlock block, float x, float y, SKColor color, SpriteRasterizer sprites)
    {
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        foreach (var line in layout.Lines)
        {
            var left = x + line.Left;
            var baseline = y + line.Baseline;
            if (line.Runs.Count > 0)
            {
                using var builder = new SKTextBlobBuilder();
                foreach (var run in line.Runs)
                {
                    using var font = new SKFont(run.Typeface, run.Size) { Subpixel = true, Edging = SKFontEdging.Antialias };
                    // Bold is faked only when the run's typeface is not already bold, or its
                    // strokes would be thickened twice; italic follows the same rule.
                    if (block.Bold && !run.Typeface.IsBold) font.Embolden = true;
                    if (block.Italic && !run.Typeface.IsItalic) font.SkewX = -0.2f;
                    var points = new SKPoint[run.Positions.Length];
                    // Points are relative to the line's left edge and baseline, which DrawText
                    // adds later.
                    for (var i = 0; i < points.Length; i++) points[i] = new SKPoint(run.X + run.Positions[i].X, run.Positions[i].Y);
                    builder.AddPositionedRun(run.Glyphs, font, points);
                }
                using var blob = builder.Build();
                // Build gives null when no glyphs were added.
                if (blob is not null) canvas.DrawText(blob, left, baseline, paint);
            }
            foreach (var s in line.Sprites)
            {
                var image = sprites.Get(s.Sprite, SpriteRasterizer.ScaleFor(s.Size / Math.Max(s.Sprite.Width, s.Sprite.Height)));
                // Four fifths of a sprite stand above the baseline: size 20 on baseline 100 covers
                // 84 to 104.
                var top = baseline - s.Size * 0.8f;
                using var spritePaint = new SKPaint { IsAntialias = true };
                canvas.DrawImage(image, new SKRect(left + s.X, top, left + s.X + s.Size, top + s.Size),
                    new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), spritePaint);
            }
            if (block.Underline && line.Width > 0)
            {
                using var under = new SKPaint { Color = color, IsAntialias = true, StrokeWidth = layout.UnderlineThickness, Style = SKPaintStyle.Stroke };
                var uy = baseline + Math.Max(1.5f, line.Descent * 0.35f);
                canvas.DrawLine(left, uy, left + line.Width, uy, under);
            }
        }
    }
}
