using Ludo.Engine.Core;

namespace Ludo.Engine.Graphics;

/// <summary>Turns the bytes of a PNG or JPEG file (a downloaded picture) into a sprite.</summary>
public interface IImageDecoder
{
    /// <summary>The largest side any decoder accepts.</summary>
    public const int MAX_SIDE = 8192;

    /// <summary>
    /// The picture as a sprite, or null when the bytes are not an image this decoder reads or a side is longer than
    /// <paramref name="maxSide"/> pixels (checked on the header, before any pixel is decoded).
    /// </summary>
    Sprite? Decode(string name, ReadOnlySpan<byte> data, int maxSide = MAX_SIDE);
}

/// <summary>The image decoder of a context: the installed one (the desktop's decodes fully), else <see cref="HeaderImageDecoder"/>.</summary>
public static class ImageDecoding
{
    public static IImageDecoder For(EngineContext context)
    {
        if (context.Get<IImageDecoder>() is { } d) return d;
        var headers = new HeaderImageDecoder();
        context.Set<IImageDecoder>(headers);
        return headers;
    }
}

/// <summary>
/// The headless decoder: reads only the size from a PNG or JPEG header and gives a grey sprite of that size, so code
/// that checks a picture's size behaves as with real pixels.
/// </summary>
public sealed class HeaderImageDecoder : IImageDecoder
{
    public Sprite? Decode(string name, ReadOnlySpan<byte> data, int maxSide = IImageDecoder.MAX_SIDE)
    {
        if (!TryReadSize(data, out var width, out var height) || width > maxSide || height > maxSide) return null;
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 128;
            pixels[i + 3] = 255;
        }
        return Sprite.FromPixels(name, width, height, pixels);
    }

    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length >= 24 && data[..8].SequenceEqual(png))
        {
            width = BigEndian(data[16..20]);
            height = BigEndian(data[20..24]);
        }
        else if (data.Length > 4 && data[0] == 0xFF && data[1] == 0xD8)
        {
            var i = 2;
            while (i + 9 < data.Length && data[i] == 0xFF)
            {
                var marker = data[i + 1];
                var length = (data[i + 2] << 8) | data[i + 3];
                // Start-of-frame markers carry the size; C4, C8 and CC are other tables.
                if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC))
                {
                    height = (data[i + 5] << 8) | data[i + 6];
                    width = (data[i + 7] << 8) | data[i + 8];
                    break;
                }
                if (length < 2) return false;
                i += 2 + length;
            }
        }
        return width is > 0 and <= IImageDecoder.MAX_SIDE && height is > 0 and <= IImageDecoder.MAX_SIDE;
    }

    private static int BigEndian(ReadOnlySpan<byte> b) => b[0] << 24 | b[1] << 16 | b[2] << 8 | b[3];
}
