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
