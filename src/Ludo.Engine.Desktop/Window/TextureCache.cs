/*
 * Looks up or builds the GPU image of a sprite or text and hands back the region to draw. A hit
 * needs a matching key and a valid entry, and for sprites an unchanged Version; a miss rasterises
 * with Skia and goes through Upload, which picks the shared atlas or a texture of its own. Atlas
 * entries carry the generation they were packed in, so a restart of the atlas invalidates them
 * without touching the dictionaries. EndFrame advances the frame counter that stamps each use and
 * drives eviction.
 */
using Ludo.Engine.Desktop.Graphics;
using Ludo.Engine.Desktop.Text;
using Ludo.Engine.Graphics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Text;
using Raylib_cs;
using SkiaSharp;

namespace Ludo.Engine.Desktop.Window;

/// <summary>
/// GPU copies of sprites and texts (premultiplied alpha): small ones packed in a <see cref="TextureAtlas"/>, large ones
/// in textures of their own. Entries not drawn for a while are dropped.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private const int EVICT_AFTER_FRAMES = 600;
    private const int TEXT_PADDING = 2;

    private readonly SpriteRasterizer _sprites;
    private readonly TextLayoutEngine _text;
    private readonly TextureAtlas _atlas = new();
    private readonly Dictionary<(Sprite, int), Entry> _spriteEntries = new();
    private readonly Dictionary<(TextBlock, int), TextEntry> _textEntries = new();
    /// <summary>
    /// Counts EndFrame calls; entries copy it into LastUsed, so ages are in frames, not seconds.
    /// </summary>
    private long _frame;

    public TextureCache(SpriteRasterizer sprites, TextLayoutEngine text)
    {
        _sprites = sprites;
        _text = text;
    }

    public int Count => _spriteEntries.Count + _textEntries.Count;

    /// <summary>
    /// A later Sprite or Text call may restart the atlas and make regions obtained earlier stale,
    /// which shows as a change of its Generation.
    /// </summary>
    public TextureAtlas Atlas => _atlas;

    public AtlasRegion Sprite(Sprite sprite, int scale)
    {
        // A sprite with Pixels ignores the requested scale, so one entry serves all scales instead
        // of one upload for each.
        if (sprite.Pixels is not null) scale = 1;
        var key = (sprite, scale);
        if (_spriteEntries.TryGetValue(key, out var entry) && entry.Version == sprite.Version && Valid(entry))
        {
            entry.LastUsed = _frame;
            return entry.Region;
        }
        // An entry found here is outdated, so its own texture, if it has one, is released before
        // the dictionary slot is overwritten.
        if (entry is not null) entry.Free();
        var image = _sprites.Get(sprite, scale);
        entry = Upload(image, sprite.Version);
        _spriteEntries[key] = entry;
        return entry.Region;
    }

    /// <summary>The texture of a text rasterised at <paramref name="scaleQuarters"/>/4 pixels per unit, and where it sits from the layout's top-left corner, in units.</summary>
    public (AtlasRegion Region, RectF Placement, TextLayout Layout) Text(TextBlock block, int scaleQuarters)
    {
        var key = (block, scaleQuarters);
        if (_textEntries.TryGetValue(key, out var entry) && Valid(entry))
        {
            entry.LastUsed = _frame;
            return (entry.Region, entry.Placement, entry.Layout);
        }
        // Only a stale atlas entry gets here, as one with its own texture is valid regardless of
        // generation.
        entry?.Free();
        var scale = scaleQuarters / 4f;
        var layout = _text.Layout(block);
        // At scaleQuarters 6 the scale is 1.5, so a layout 10 units wide takes 15 + 2 * 2 = 19
        // pixels. The padding leaves room for ink just outside the layout box.
        var w = Math.Max(1, (int)MathF.Ceiling(layout.Width * scale) + 2 * TEXT_PADDING);
        var h = Math.Max(1, (int)MathF.Ceiling(layout.Height * scale) + 2 * TEXT_PADDING);
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.Translate(TEXT_PADDING, TEXT_PADDING);
        surface.Canvas.Scale(scale);
        // The colour is passed with alpha 1, so this argument does not carry the block's own
        // transparency into the pixels.
        TextPainter.Draw(surface.Canvas, layout, block, 0, 0, block.Color.WithAlpha(1f).ToSk(), _sprites);
        using var image = surface.Snapshot();
        var uploaded = Upload(image, 0);
        // Converts the padded bitmap back to units, so scaleQuarters must be above zero. At scale
        // 1.5 and 19 pixels, x is -1.33 and the width 12.67.
        var placement = new RectF(-TEXT_PADDING / scale, -TEXT_PADDING / scale, w / scale, h / scale);
        var added = new TextEntry(uploaded, layout, placement) { LastUsed = _frame };
        _textEntries[key] = added;
        return (added.Region, placement, layout);
    }

    /// <summary>Drops the entries not drawn in the last frames; call once a frame.</summary>
    public void EndFrame()
    {
        _frame++;
        // Sweeps run every 60 frames, so an entry last used at frame 5 survives the sweep at 600
        // (age 595) and goes at 660.
        if (_frame % 60 != 0) return;
        Evict(_spriteEntries);
        Evict(_textEntries);
    }

    public void Dispose()
    {
        // Own textures are unloaded one by one, atlas pages by the atlas. The rasterizer and
        // layout engine came from the caller and are left alone.
        foreach (var e in _spriteEntries.Values) e.Free();
        foreach (var e in _textEntries.Values) e.Free();
        _spriteEntries.Clear();
        _textEntries.Clear();
        _atlas.Dispose();
    }

    private void Evict<TKey, TEntry>(Dictionary<TKey, TEntry> entries) where TKey : notnull where TEntry : Entry
    {
        // Iterates over a copy, so removing from the dictionary does not disturb the loop.
        foreach (var (key, e) in entries.ToArray())
        {
            if (_frame - e.LastUsed < EVICT_AFTER_FRAMES) continue;
            // For an atlas entry this releases nothing: its place in the page is reused only after
            // the atlas restarts.
            e.Free();
            entries.Remove(key);
        }
    }

    private bool Valid(Entry e) => e.Own is not null || e.Generation == _atlas.Generation;

    private Entry Upload(SKImage image, int version)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var pixmap = bitmap.PeekPixels();
        // Reads into premultiplied RGBA, the 4-byte layout that both the atlas and OwnTexture
        // upload.
        image.ReadPixels(pixmap);
        // Add must run before Generation is read, as it may restart the atlas; arguments evaluate
        // left to right, so the entry gets the new generation.
        if (TextureAtlas.Fits(image.Width, image.Height))
            return new Entry(_atlas.Add(pixmap), version, _atlas.Generation, null) { LastUsed = _frame };
        var own = OwnTexture(pixmap);
        return new Entry(new AtlasRegion(own, new RectF(0, 0, 1, 1)), version, 0, own) { LastUsed = _frame };
    }

    private static unsafe Texture2D OwnTexture(SKPixmap pixmap)
    {
        var texture = Raylib.LoadTextureFromImage(new Image
        {
            Data = (void*)pixmap.GetPixels(), Width = pixmap.Width, Height = pixmap.Height, Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        });
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Raylib repeats textures by default: filtering at one edge would blend in the opposite one.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private class Entry(AtlasRegion region, int version, int generation, Texture2D? own)
    {
        public AtlasRegion Region { get; } = region;
        public int Version { get; } = version;
        public int Generation { get; } = generation;
        public Texture2D? Own { get; } = own;
        public long LastUsed { get; set; }

        public void Free()
        {
            if (Own is { } t) Raylib.UnloadTexture(t);
        }
    }

    /// <summary>
    /// Takes over the texture of the uploaded entry, which must not be freed separately. Version
    /// stays 0 because the text lookup does not compare it.
    /// </summary>
    private sealed class TextEntry(Entry uploaded, TextLayout layout, RectF placement)
        : Entry(uploaded.Region, 0, uploaded.Generation, uploaded.Own)
    {
        public TextLayout Layout { get; } = layout;
        public RectF Placement { get; } = placement;
    }
}
