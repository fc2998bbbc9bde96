using Ludo.Engine.Desktop.Window;
using SkiaSharp;

namespace Ludo.Engine.Desktop.Tests;

/// <summary>Atlas entries carry a ring of their own edge pixels, so filtering at an edge never reads a neighbour.</summary>
public class AtlasExtrusionTests
{
    [Fact]
    public void The_ring_repeats_the_nearest_edge_pixel_corners_included()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(2, 2, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.SetPixel(0, 0, new SKColor(10, 0, 0, 255));
        bitmap.SetPixel(1, 0, new SKColor(20, 0, 0, 255));
        bitmap.SetPixel(0, 1, new SKColor(30, 0, 0, 255));
        bitmap.SetPixel(1, 1, new SKColor(40, 0, 0, 255));
        using var pixels = bitmap.PeekPixels();

        var extruded = TextureAtlas.Extruded(pixels, 2);

        // Red channel of each of the 6 x 6 pixels, row by row.
        int[] expected =
        [
            10, 10, 10, 20, 20, 20,
            10, 10, 10, 20, 20, 20,
            10, 10, 10, 20, 20, 20,
            30, 30, 30, 40, 40, 40,
            30, 30, 30, 40, 40, 40,
            30, 30, 30, 40, 40, 40,
        ];
        Assert.Equal(expected, Enumerable.Range(0, 36).Select(i => (int)extruded[i * 4]));
        Assert.All(Enumerable.Range(0, 36), i => Assert.Equal(255, extruded[i * 4 + 3]));
    }
}
