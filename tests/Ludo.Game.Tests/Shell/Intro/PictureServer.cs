/*
 * Serves a fixed set of pictures over HTTP for download tests, using an in-process ASP.NET Core
 * server. xUnit awaits InitializeAsync before the tests and DisposeAsync after them, so Address
 * and Url are usable only in between. The good pictures are drawn or built in memory, and the
 * others differ from them in one respect each.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using SkiaSharp;

namespace Ludo.Game.Tests.Shell.Intro;

/// <summary>A loopback web server with pictures that work and pictures that fail in each way a download can.</summary>
public sealed class PictureServer : IAsyncLifetime
{
    /// <summary>
    /// The limit is 65536 bytes, and /heavy.png sends 65537, one byte too many.
    /// </summary>
    public const int MAX_BYTES = 64 * 1024;

    private WebApplication _app = null!;

    public Uri Address { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port, so parallel runs don't collide; the real
        // address is known only once the server has started.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        _app.MapGet("/banner.png", () => Results.Bytes(PngHeader(512, 256), "image/png"));
        _app.MapGet("/art.png", () => Results.Bytes(Art(), "image/png"));
        // Only 33 bytes long but declaring 4096 x 4096, so it is large in pixels while far below
        // MAX_BYTES.
        _app.MapGet("/huge.png", () => Results.Bytes(PngHeader(4096, 4096), "image/png"));
        _app.MapGet("/heavy.png", () => Results.Bytes(new byte[MAX_BYTES + 1], "image/png"));
        _app.MapGet("/junk.png", () => Results.Text("<html>not a picture</html>", "image/png"));
        _app.MapGet("/slow.png", async (HttpContext context) =>
        {
            // Never completes by itself: the wait ends with a cancellation exception when the
            // client drops the request, so the return below only satisfies the compiler.
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
            return Results.Empty;
        });
        await _app.StartAsync();
        Address = new Uri(_app.Urls.First());
    }

    public string Url(string path) => new Uri(Address, path).ToString();

    /// <summary>A real 512 x 256 banner: a diagonal gradient with a ring.</summary>
    private static byte[] Art()
    {
        using var surface = SKSurface.Create(new SKImageInfo(512, 256));
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(512, 256),
            [new SKColor(0x1e, 0x88, 0xe5), new SKColor(0x8e, 0x24, 0xaa)], SKShaderTileMode.Clamp);
        surface.Canvas.DrawRect(0, 0, 512, 256, paint);
        using var ring = new SKPaint { IsAntialias = true, Color = SKColors.Gold, Style = SKPaintStyle.Stroke, StrokeWidth = 18 };
        surface.Canvas.DrawCircle(256, 128, 80, ring);
        using var image = surface.Snapshot();
        return image.Encode(SKEncodedImageFormat.Png, 100).ToArray();
    }

    /// <summary>The signature and header chunk of a PNG: enough for the headless decoder to read its size.</summary>
    private static byte[] PngHeader(int width, int height)
    {
        // The 8 signature bytes, the chunk length 13 and IHDR fill offsets 0 to 15, which puts the
        // width at 16 and the height at 20. PNG stores both big-endian. No pixel data follows.
        byte[] bytes = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
            0, 0, 0, 0, 0, 0, 0, 0, 8, 6, 0, 0, 0, 0, 0, 0, 0];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    public async Task DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
