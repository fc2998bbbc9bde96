/*
 * Turns encoded picture bytes into a sprite of straight-alpha RGBA pixels, checking the size the
 * codec reports before any pixel memory is allocated; input that is unreadable, has an empty side
 * or is too large gives null.
 */
using Ludo.Engine.Graphics;
using SkiaSharp;

namespace Ludo.Engine.Desktop.Graphics;

/// <summary>Decodes PNG, JPEG, WebP and GIF pictures with Skia (the first frame of animations).</summary>
public sealed class SkiaImageDecoder : IImageDecoder
{
    public Sprite? Decode(string name, ReadOnlySpan<byte> data, int maxSide = IImageDecoder.MAX_SIDE)
    {
        using var stream = new SKMemoryStream(data.ToArray());
        using var codec = SKCodec.Create(stream);
        if (codec is null) return null;
        var (w, h) = (codec.Info.Width, codec.Info.Height);
        var limit = Math.Min(maxSide, IImageDecoder.MAX_SIDE);
        if (w <= 0 || h <= 0 || w > limit || h > limit) return null;
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var result = codec.GetPixels(bitmap.Info, bitmap.GetPixels());
        // IncompleteInput passes too, so a truncated picture still gives a sprite, with whatever
        // was decoded before the data ended.
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return null;
        return Sprite.FromPixels(name, w, h, bitmap.Bytes);
    }
}
