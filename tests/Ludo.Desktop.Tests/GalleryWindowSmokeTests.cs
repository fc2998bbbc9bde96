using System.Diagnostics;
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
