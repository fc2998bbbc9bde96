/*
 * Rasterises sprites through SkiaTestCanvas and arranges them in PNG pictures. Write and
 * WriteStretched build whole sheets by themselves, while Draw and Text are building blocks for a
 * caller that composes its own bitmap and then passes it to Save. The pictures end up in one
 * folder under the system's temporary directory, and the path comes back to the caller.
 */
using Ludo.Engine.Graphics;
using SkiaSharp;

namespace Ludo.Game.Tests.Art;

/// <summary>Lays sprites out on a labelled grid and writes it as a PNG, for a person to look at.</summary>
internal static class ContactSheet
{
    public static string Folder => Path.Combine(Path.GetTempPath(), "art");

    public static string Write(string name, IEnumerable<Sprite> sprites, int cell = 160, int columns = 8, SKColor? background = null)
    {
        var list = sprites.ToList();
        // Rounds up, so 9 sprites in 8 columns take 2 rows; the minimum of 1 keeps the bitmap from
        // having no height when there are no sprites.
        var rows = Math.Max(1, (list.Count + columns - 1) / columns);
        const int label = 18;
        using var sheet = new SKBitmap(columns * cell, rows * (cell + label));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(background ?? new SKColor(0x6E, 0x6A, 0x78));
        using var font = new SKFont(SKTypeface.Default, 12);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        for (var i = 0; i < list.Count; i++)
        {
            var sprite = list[i];
            var x = i % columns * cell;
            var y = i / columns * (cell + label);
            // Shrinks a large sprite to leave 4 pixels free on each side but never enlarges a
            // small one, so its real size stays visible.
            var scale = Math.Min(1f, (cell - 8f) / Math.Max(sprite.Width, sprite.Height));
            var w = sprite.Width * scale;
            var h = sprite.Height * scale;
            using var bitmap = SkiaTestCanvas.Render(sprite);
            using var image = SKImage.FromBitmap(bitmap);
            canvas.DrawImage(image, SKRect.Create(x + (cell - w) / 2, y + (cell - h) / 2, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            canvas.DrawText(sprite.Name, x + 4, y + cell + 13, SKTextAlign.Left, font, ink);
        }
        return Save(name, sheet);
    }

    /// <summary>Each nine-slice sprite stretched wide and tall, to check that its borders hold.</summary>
    public static string WriteStretched(string name, IEnumerable<Sprite> sprites)
    {
        // A sprite without a border has no nine-slice to test and is left out.
        var list = sprites.Where(s => !s.Border.IsEmpty).ToList();
        const int cellW = 420, cellH = 200;
        using var sheet = new SKBitmap(2 * cellW, (list.Count + 1) / 2 * cellH);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0x6E, 0x6A, 0x78));
        for (var i = 0; i < list.Count; i++)
        {
            var sprite = list[i];
            using var bitmap = SkiaTestCanvas.Render(sprite);
            using var image = SKImage.FromBitmap(bitmap);
            var b = sprite.Border;
            // The part between the borders is what stretches; the corners keep their source size,
            // which is what the sheet lets one judge.
            var center = new SKRectI((int)b.Left, (int)b.Top, sprite.Width - (int)b.Right, sprite.Height - (int)b.Bottom);
            // Three times the width and one and a half times the height, capped at 400 by 180 so
            // that neighbours in the 420 by 200 cells do not touch.
            var w = Math.Min(cellW - 20, sprite.Width * 3);
            var h = Math.Min(cellH - 20, (int)(sprite.Height * 1.5f));
            var x = i % 2 * cellW + 10;
            var y = i / 2 * cellH + 10;
            canvas.DrawImageNinePatch(image, center, SKRect.Create(x, y, w, h), SKFilterMode.Linear);
        }
        return Save(name, sheet);
    }

    /// <summary>Draws a sprite into a rectangle, by nine-slice when it has a border.</summary>
    public static void Draw(SKCanvas canvas, Sprite sprite, float x, float y, float width, float height, float alpha = 1f)
    {
        using var bitmap = SkiaTestCanvas.Render(sprite);
        using var image = SKImage.FromBitmap(bitmap);
        // Alpha runs from 0 to 1 and scales the whole sprite's opacity through the paint; 0.7
        // becomes 178 of 255.
        using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)(alpha * 255)) };
        var b = sprite.Border;
        if (b.IsEmpty)
            canvas.DrawImage(image, SKRect.Create(x, y, width, height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        else
            canvas.DrawImageNinePatch(image, new SKRectI((int)b.Left, (int)b.Top, sprite.Width - (int)b.Right, sprite.Height - (int)b.Bottom), SKRect.Create(x, y, width, height), SKFilterMode.Linear, paint);
    }

    public static void Text(SKCanvas canvas, string text, float cx, float cy, float size, SKColor color)
    {
        using var typeface = SKTypeface.FromFamilyName(null, SKFontStyle.Bold);
        using var font = new SKFont(typeface, size);
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        // DrawText places the baseline, not the middle, so the text is lowered by about a third of
        // its size to look centred on cy.
        canvas.DrawText(text, cx, cy + size * 0.35f, SKTextAlign.Center, font, paint);
    }

    /// <summary>
    /// Creates the folder when needed and overwrites an existing picture of the same name, so two
    /// sheets with one name would leave only the later.
    /// </summary>
    public static string Save(string name, SKBitmap bitmap)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name + ".png");
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
        return path;
    }
}
