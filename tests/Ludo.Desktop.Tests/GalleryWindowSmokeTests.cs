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
    /// A press and release that reach the window within one frame (xdotool sends them back to back) still click: the
    /// play button's label in the window's last frame reads as in a raster rendering of the gallery after a tap on it.
    /// </summary>
    [SkippableFact]
    public void A_press_and_release_within_one_frame_is_a_click()
    {
        Skip.If(FindOnPath("xvfb-run") is null || FindOnPath("xdotool") is null, "xvfb-run or xdotool is not installed");
        var program = Path.Combine(AppContext.BaseDirectory, "Ludo.Desktop.dll");
        var shot = Path.Combine(Path.GetTempPath(), $"ludo-tap-{Guid.NewGuid():N}.png");
        // The window saves its frame after a while with nothing to do; the tap comes as soon as it shows.
        var script = $"dotnet '{program}' --gallery --screenshot '{shot}' --screenshot-frames 600 & app=$!; "
                     + "xdotool search --sync --onlyvisible --name 'widget gallery' >/dev/null; sleep 1; "
                     + $"xdotool mousemove {PlayButton.X} {PlayButton.Y} mousedown 1 mouseup 1; wait $app";
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", script }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(120)), "the window did not close after its screenshot");
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {stderr.Result}");

        using var window = SKBitmap.Decode(shot);
        File.Delete(shot);
        using var tapped = GalleryRaster(tap: true, out _);
        using var untapped = GalleryRaster(tap: false, out _);
        var button = new RectF(PlayButton.X - 80, PlayButton.Y - 22, 160, 44);
        Assert.True(MeanDifference(tapped, untapped, button) > 5, "the tap does not change the play button's label");
        Assert.True(MeanDifference(window, tapped, button) < 5, "the quick tap was lost");
    }

    private static readonly SKPointI PlayButton = new(131, 154);

    /// <summary>
    /// The GPU frame matches the CPU rendering of the same gallery block by block (the animated die, star and
    /// timer aside), so a widget the window draws wrongly or not at all shows up as a block that differs.
    /// </summary>
    private static void AssertLooksLikeTheRasterRendering(SKBitmap window)
    {
        using var raster = GalleryRaster(tap: false, out var animated);
        const int BLOCK = 32;
        for (var by = 0; by < 720; by += BLOCK)
        for (var bx = 0; bx < 1280; bx += BLOCK)
        {
            var block = new RectF(bx, by, Math.Min(BLOCK, 1280 - bx), Math.Min(BLOCK, 720 - by));
            if (animated.Any(a => a.Inset(-4, -4, -4, -4).Overlaps(block))) continue;
            var mean = MeanDifference(window, raster, block);
            Assert.True(mean < 12, $"the window differs from the raster rendering around ({bx}, {by}): mean difference {mean:0.0}");
        }
    }

    /// <summary>The gallery drawn by the raster renderer after 30 frames (with a tap on the play button first); <paramref name="animated"/> gets what moves.</summary>
    private static SKBitmap GalleryRaster(bool tap, out RectF[] animated)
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
        for (var i = 0; i < 30; i++)
        {
            if (tap && i == 1) context.Run(() => stage.Input.Tap(new System.Numerics.Vector2(PlayButton.X, PlayButton.Y)));
            loop.Tick(1f / 60f);
        }
        var list = new DrawList();
        context.Run(() => SceneRenderer.Build(stage.Root, list));
        // The timer ring starts after 2 s, which a loaded machine's window can pass within its first 30 frames.
        animated = new[] { "Die", "Star", "Timer" }.Select(name => stage.Root.Find(name)!.WorldBounds).ToArray();
        return SKBitmap.FromImage(new SkiaRenderer().Render(list, 1280, 720, Ludo.Engine.Core.Color.Black));
    }

    private static double MeanDifference(SKBitmap a, SKBitmap b, RectF area)
    {
        long diff = 0;
        for (var y = (int)area.Y; y < (int)area.Bottom; y++)
        for (var x = (int)area.X; x < (int)area.Right; x++)
        {
            var (p, q) = (a.GetPixel(x, y), b.GetPixel(x, y));
            diff += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
        }
        return diff / (3.0 * (int)area.Width * (int)area.Height);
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
