using Ludo.Engine.Core;
using Ludo.Engine.Desktop.Rendering;
using Ludo.Engine.Rendering;
using Ludo.Engine.Scenes;
using SkiaSharp;
using Color = Ludo.Engine.Core.Color;

namespace Ludo.Game.Tests.UI;

/// <summary>Draws a client's whole stage to a PNG in the temporary folder with the desktop's raster backend, and checks it is not blank.</summary>
internal static class ScenePng
{
    /// <summary>Saves /tmp/<paramref name="name"/>.png (call on the client's thread) and returns its path.</summary>
    public static string Save(EngineContext context, string name)
    {
        var path = Path.Combine(Path.GetTempPath(), name + ".png");
        var list = new DrawList();
        SceneRenderer.Build(Stage.For(context).Root, list);
        new SkiaRenderer().SavePng(list, 1280, 720, Color.Black, path);

        using var image = SKBitmap.Decode(path);
        var colours = new HashSet<SKColor>();
        for (var y = 0; y < image.Height; y += 16)
        for (var x = 0; x < image.Width; x += 16)
            colours.Add(image.GetPixel(x, y));
        Assert.True(colours.Count > 8, $"{path} looks blank");
        return path;
    }
}
