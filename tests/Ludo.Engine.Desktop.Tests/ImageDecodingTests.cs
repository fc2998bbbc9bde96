/*
 * Checks two decoders on a picture encoded on the spot: SkiaImageDecoder, which yields pixels, and
 * HeaderImageDecoder, which is asked only for the size. Encode draws the same 10 x 4 picture for
 * each format, and the expected sizes, pixels and side limits all rest on it.
 */
using Ludo.Engine.Desktop.Graphics;
using Ludo.Engine.Graphics;
using SkiaSharp;

namespace Ludo.Engine.Desktop.Tests;

public class ImageDecodingTests
{
    private static byte[] Encode(SKEncodedImageFormat format)
    {
        // Unpremultiplied storage keeps the half-transparent pixel's blue at 255; premultiplied,
        // it would be stored as about 128.
        using var bitmap = new SKBitmap(new SKImageInfo(10, 4, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(SKColors.Blue);
        bitmap.SetPixel(0, 0, SKColors.Red);
        bitmap.SetPixel(1, 0, new SKColor(0, 0, 255, 128));
        using var image = SKImage.FromBitmap(bitmap);
        return image.Encode(format, 95).ToArray();
    }

    [Fact]
    public void A_downloaded_png_becomes_a_sprite_with_its_pixels_and_draws_as_such()
    {
        var sprite = new SkiaImageDecoder().Decode("avatar", Encode(SKEncodedImageFormat.Png))!;
        Assert.Equal((10, 4), (sprite.Width, sprite.Height));
        // Eight bytes are the first two pixels in RGBA order: opaque red, then blue with alpha 128
        // and its colour not scaled by it.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 }, sprite.Pixels![..8]);
        using var drawn = SKBitmap.FromImage(new SpriteRasterizer().Get(sprite, 4));
        Assert.Equal(10, drawn.Width);
        Assert.Equal(SKColors.Red, drawn.GetPixel(0, 0));
        Assert.Equal(SKColors.Blue, drawn.GetPixel(5, 2));
        Assert.Equal(128, drawn.GetPixel(1, 0).Alpha);
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Png)]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    public void The_headless_decoder_reads_the_size_from_the_header(SKEncodedImageFormat format)
    {
        var sprite = new HeaderImageDecoder().Decode("picture", Encode(format))!;
        Assert.Equal((10, 4), (sprite.Width, sprite.Height));
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Png)]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    [InlineData(SKEncodedImageFormat.Webp)]
    public void A_picture_with_a_side_over_the_limit_is_refused_before_decoding(SKEncodedImageFormat format)
    {
        var bytes = Encode(format);
        // The longer side is 10, so a limit of 9 refuses the picture and a limit of 10 accepts it:
        // the limit itself is allowed.
        Assert.Null(new SkiaImageDecoder().Decode("wide", bytes, maxSide: 9));
        Assert.NotNull(new SkiaImageDecoder().Decode("wide", bytes, maxSide: 10));
        if (format != SKEncodedImageFormat.Webp)
            Assert.Null(new HeaderImageDecoder().Decode("wide", bytes, maxSide: 9));
    }

    [Fact]
    public void Bytes_that_are_no_picture_give_no_sprite()
    {
        byte[] html = "<html>Not found</html>"u8.ToArray();
        Assert.Null(new SkiaImageDecoder().Decode("x", html));
        Assert.Null(new HeaderImageDecoder().Decode("x", html));
        // A PNG signature has eight bytes; with only the first four, the decoder must return null
        // and not read past the end.
        Assert.Null(new HeaderImageDecoder().Decode("x", [0x89, (byte)'P', (byte)'N', (byte)'G']));
    }
}
