using Ludo.Engine.Desktop.Graphics;
using Ludo.Engine.Desktop.Text;
using Ludo.Engine.Graphics;
using Ludo.Engine.Text;
using Raylib_cs;
using SkiaSharp;

namespace Ludo.Engine.Desktop.Window;

/// <summary>
/// GPU textures of sprites and texts, uploaded from Skia images (premultiplied alpha). Textures not drawn for a
/// while are freed.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private const int EVICT_AFTER_FRAMES = 600;
    private const int TEXT_PADDING = 2;

    private readonly SpriteRasterizer _sprites;
    private readonly TextLayoutEngine _text;
    private readonly Dictionary<(Sprite, int), Entry> _spriteTextures = new();
    private readonly Dictionary<(TextBlock, int), TextEntry> _textTextures = new();
    private long _frame;

    public TextureCache(SpriteRasterizer sprites, TextLayoutEngine text)
    {
        _sprites = sprites;
        _text = text;
    }

    public int Count => _spriteTextures.Count + _textTextures.Count;

    public Texture2D Sprite(Sprite sprite, int scale)
    {
        var key = (sprite, scale);
        if (_spriteTextures.TryGetValue(key, out var entry) && entry.Version == sprite.Version)
        {
            entry.LastUsed = _frame;
            return entry.Texture;
        }
        if (entry is not null) Raylib.UnloadTexture(entry.Texture);
        var texture = Upload(_sprites.Get(sprite, scale));
        _spriteTextures[key] = new Entry(texture, sprite.Version) { LastUsed = _frame };
        return texture;
    }

    /// <summary>The texture of a text at <paramref name="scale"/> texture pixels per unit, with where it sits (in units) from the layout's top-left corner.</summary>
    public (Texture2D Texture, float Left, float Top, float Width, float Height, TextLayout Layout) Text(TextBlock block, int scaleQuarters)
    {
        var key = (block, scaleQuarters);
        if (_textTextures.TryGetValue(key, out var entry))
        {
            entry.LastUsed = _frame;
            return (entry.Texture, entry.Left, entry.Top, entry.Width, entry.Height, entry.Layout);
        }
        var scale = scaleQuarters / 4f;
        var layout = _text.Layout(block);
        var w = Math.Max(1, (int)MathF.Ceiling(layout.Width * scale) + 2 * TEXT_PADDING);
        var h = Math.Max(1, (int)MathF.Ceiling(layout.Height * scale) + 2 * TEXT_PADDING);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.Translate(TEXT_PADDING, TEXT_PADDING);
        surface.Canvas.Scale(scale);
        TextPainter.Draw(surface.Canvas, layout, block, 0, 0, block.Color.WithAlpha(1f).ToSk(), _sprites);
        using var image = surface.Snapshot().ToRasterImage(true);
        var texture = Upload(image);
        var added = new TextEntry(texture, layout, -TEXT_PADDING / scale, -TEXT_PADDING / scale, w / scale, h / scale) { LastUsed = _frame };
        _textTextures[key] = added;
        return (texture, added.Left, added.Top, added.Width, added.Height, layout);
    }

    /// <summary>Frees the textures not drawn in the last frames; call once a frame.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (key, e) in _spriteTextures.ToArray())
        {
            if (_frame - e.LastUsed < EVICT_AFTER_FRAMES) continue;
            Raylib.UnloadTexture(e.Texture);
            _spriteTextures.Remove(key);
        }
        foreach (var (key, e) in _textTextures.ToArray())
        {
            if (_frame - e.LastUsed < EVICT_AFTER_FRAMES) continue;
            Raylib.UnloadTexture(e.Texture);
            _textTextures.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var e in _spriteTextures.Values) Raylib.UnloadTexture(e.Texture);
        foreach (var e in _textTextures.Values) Raylib.UnloadTexture(e.Texture);
        _spriteTextures.Clear();
        _textTextures.Clear();
    }

    private static unsafe Texture2D Upload(SKImage image)
    {
        // Our images are premultiplied RGBA already; anything else is converted first.
        using var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var pixmap = bitmap.PeekPixels();
        image.ReadPixels(pixmap);
        var raylibImage = new Image
        {
            Data = (void*)pixmap.GetPixels(),
            Width = pixmap.Width,
            Height = pixmap.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(raylibImage);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private class Entry(Texture2D texture, int version)
    {
        public Texture2D Texture { get; } = texture;
        public int Version { get; } = version;
        public long LastUsed { get; set; }
    }

    private sealed class TextEntry(Texture2D texture, TextLayout layout, float left, float top, float width, float height) : Entry(texture, 0)
    {
        public TextLayout Layout { get; } = layout;
        public float Left { get; } = left;
        public float Top { get; } = top;
        public float Width { get; } = width;
        public float Height { get; } = height;
    }
}
