using Ludo.Engine.Desktop.Graphics;
using Ludo.Engine.Graphics;
using SkiaSharp;

namespace Ludo.Game.Tests.Art;

/// <summary>Paints sprites with the desktop's Skia backend into bitmaps the tests can read.</summary>
internal sealed class SkiaTestCanvas : IDisposable
{
    private readonly SpriteRasterizer _sprites = new();

    public SkiaTestCanvas(int width, int height)
    {
        Bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Surface = new SKCanvas(Bitmap);
        Surface.Clear(SKColors.Transparent);
        Canvas = new SkiaCanvas(Surface, width, height, _sprites);
    }

    public SKBitmap Bitmap { get; }

    /// <summary>The Skia canvas underneath, for drawing what sprites do not (labels, nine-slice previews).</summary>
    public SKCanvas Surface { get; }

    /// <summary>The engine's drawing interface over the bitmap.</summary>
    public ICanvas Canvas { get; }

    /// <summary>Draws a sprite, rasterised by the backend, into a rectangle of the bitmap.</summary>
    public void DrawSprite(Sprite sprite, float x, float y, float width, float height) => Canvas.DrawSprite(sprite, x, y, width, height);

    /// <summary>A sprite painted once at its own size.</summary>
    public static SKBitmap Render(Sprite sprite)
    {
        using var raster = new SkiaTestCanvas(sprite.Width, sprite.Height);
        sprite.Paint(raster.Canvas);
        raster.Surface.Flush();
        return raster.Bitmap.Copy();
    }

    public void Dispose()
    {
        Surface.Dispose();
        Bitmap.Dispose();
    }
}
