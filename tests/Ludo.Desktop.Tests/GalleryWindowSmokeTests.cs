using System.Diagnostics;
using Ludo.Engine.Core;
using Ludo.Engine.Desktop.Rendering;
using Ludo.Engine.Desktop.Text;
using Ludo.Engine.Gallery;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.Scenes;
using Ludo.Engine.Text;
using SkiaSharp;

namespace Ludo.Desktop.Tests;

/// <summary>Starts the real desktop program under a virtual display and checks the frame it saves.</summary>
public class GalleryWindowSmokeTests
{
    [SkippableFact]
    public void The_gallery_window_opens_draws_and_saves_a_screenshot()
    {
        var xvfb = FindOnPath("xvfb-run");
        Skip.If(xvfb is null, "xvfb-run is not installed");
        var program = Path.Combine(AppContext.BaseDirectory, "Ludo.Desktop.dll");
        var shot = Path.Combine(Path.GetTempPath(), $"ludo-gallery-{Guid.NewGuid():N}.png");
        var start = new ProcessStartInfo(xvfb!) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", program, "--gallery", "--screenshot", shot })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(90)), "the window did not close after its screenshot");
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {stderr.Result}");

        using var image = SKBitmap.Decode(shot);
        File.Delete(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The page background, the dark title text and the blue play button are all on screen.
        AssertNear(SKColor.Parse("#EEF2F8"), image.GetPixel(8, 8));
        Assert.True(CountPixels(image, new SKRectI(32, 20, 300, 70), c => c.Red < 80 && c.Green < 80 && c.Blue < 90) > 300, "no title text");
        Assert.True(CountPixels(image, new SKRectI(48, 130, 215, 178), c => c.Blue > 180 && c.Red < 120) > 3000, "no play button");
        Assert.True(CountPixels(image, new SKRectI(48, 540, 700, 700), c => c.Red < 100 && c.Green < 100) > 2000, "no script lines");
        AssertLooksLikeTheRasterRendering(image);
    }

    /// <summary>
    /// The GPU frame matches the CPU rendering of the same gallery block by block (the animated die and star
    /// aside), so a widget the window draws wrongly or not at all shows up as a block that differs.
    /// </summary>
    private static void AssertLooksLikeTheRasterRendering(SKBitmap window)
    {
        var context = new EngineContext("raster");
        context.Set<ITextMeasurer>(TextLayoutEngine.Shared);
        var loop = new GameLoop(context);
        var stage = Stage.For(context);
        context.Run(() =>
        {
            GalleryScene.Register(SceneManager.Current);
            SceneManager.Current.Load(GalleryScene.NAME);
        });
        for (var i = 0; i < 30; i++) loop.Tick(1f / 60f);
        var list = new DrawList();
        context.Run(() => SceneRenderer.Build(stage.Root, list));
        using var raster = SKBitmap.FromImage(new SkiaRenderer().Render(list, 1280, 720, Ludo.Engine.Core.Color.Black));
        var animated = new[] { stage.Root.Find("Die")!.WorldBounds, stage.Root.Find("Star")!.WorldBounds };
        const int BLOCK = 32;
        for (var by = 0; by < 720; by += BLOCK)
        for (var bx = 0; bx < 1280; bx += BLOCK)
        {
            var block = new RectF(bx, by, Math.Min(BLOCK, 1280 - bx), Math.Min(BLOCK, 720 - by));
            if (animated.Any(a => a.Inset(-4, -4, -4, -4).Overlaps(block))) continue;
            long diff = 0;
            for (var y = by; y < block.Bottom; y++)
            for (var x = bx; x < block.Right; x++)
            {
                var (a, b) = (window.GetPixel(x, y), raster.GetPixel(x, y));
                diff += Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
            }
            var mean = diff / (3.0 * block.Width * block.Height);
            Assert.True(mean < 12, $"the window differs from the raster rendering around ({bx}, {by}): mean difference {mean:0.0}");
        }
    }

    private static int CountPixels(SKBitmap image, SKRectI area, Func<SKColor, bool> match)
    {
        var n = 0;
        for (var y = area.Top; y < area.Bottom; y++)
        for (var x = area.Left; x < area.Right; x++)
            if (match(image.GetPixel(x, y))) n++;
        return n;
    }

    private static void AssertNear(SKColor expected, SKColor actual) =>
        Assert.True(Math.Abs(expected.Red - actual.Red) + Math.Abs(expected.Green - actual.Green) + Math.Abs(expected.Blue - actual.Blue) < 12,
            $"expected {expected}, got {actual}");

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(p => Path.Combine(p, name)).FirstOrDefault(File.Exists);
}
