using System.Collections.Concurrent;
using Ludo.Engine.Graphics;
using SkiaSharp;

namespace Ludo.Engine.Desktop.Graphics;

/// <summary>
/// Paints sprites once into Skia images, at a resolution of 1, 2 or 4 times their size so that sprites drawn large
/// stay sharp, and paints them again when the sprite says its picture changed.
/// </summary>
public sealed class SpriteRasterizer
{
    public const int MAX_SCALE = 4;

    private readonly ConcurrentDictionary<(Sprite Sprite, int Scale), (int Version, SKImage Image)> _images = new();
    private readonly object _paintGate = new();

    public static SpriteRasterizer Shared { get; } = new();

    /// <summary>The resolution step for a sprite drawn at <paramref name="drawScale"/> screen pixels per sprite pixel.</summary>
    public static int ScaleFor(float drawScale) => drawScale <= 1.01f ? 1 : drawScale <= 2.01f ? 2 : MAX_SCALE;

    public SKImage Get(Sprite sprite, int scale, out bool repainted)
    {
        // Pictures have the pixels they have: painting them larger gains nothing.
        if (sprite.Pixels is not null) scale = 1;
        repainted = false;
        if (_images.TryGetValue((sprite, scale), out var entry) && entry.Version == sprite.Version) return entry.Image;
        // Painted once even when several threads (parallel tests) ask; a replaced image is left to the collector,
        // since another caller may still be drawing it.
        lock (_paintGate)
        {
            if (_images.TryGetValue((sprite, scale), out entry) && entry.Version == sprite.Version) return entry.Image;
            var version = sprite.Version;
            var image = Paint(sprite, scale);
            _images[(sprite, scale)] = (version, image);
            repainted = true;
            return image;
        }
    }

    public SKImage Get(Sprite sprite, int scale = 1) => Get(sprite, scale, out _);

    private SKImage Paint(Sprite sprite, int scale)
    {
        if (sprite.Pixels is { } pixels)
        {
            var source = new SKImageInfo(sprite.Width, sprite.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var straight = SKImage.FromPixelCopy(source, pixels);
            using var premultiplied = SKSurface.Create(new SKImageInfo(sprite.Width, sprite.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            premultiplied.Canvas.Clear(SKColors.Transparent);
            premultiplied.Canvas.DrawImage(straight, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), null);
            return premultiplied.Snapshot().ToRasterImage(true);
        }
        var info = new SKImageInfo(sprite.Width * scale, sprite.Height * scale, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(scale);
        try
        {
            sprite.Paint(new SkiaCanvas(canvas, sprite.Width, sprite.Height, this));
        }
        catch (Exception e)
        {
            Core.EngineLog.Error($"Painting {sprite} failed: {e}");
        }
        canvas.Flush();
        return surface.Snapshot().ToRasterImage(true);
    }
}
